/*
 * Runs the sponsor break and the consent question through their real windows, finding controls by
 * scene path and clicking them as a player would. StartWithWindows registers the window-based
 * services together with a local ad network. On a store without an answer the consent question
 * comes first and holds ads back, so the break tests call AnswerConsent before they wait for an
 * ad. Tests that launch twice hand the same store to both games to see what was remembered.
 */
using OrvGames;
using Shouldly;
using Terraceworks.Hosting;
using Terraceworks.Platform;
using Terraceworks.Platform.Services;
using Xunit;
using Terraceworks.Platform.UI;
using Terraceworks.UI;

namespace Terraceworks.Tests.AdsAndAnalytics;

/// <summary>The sponsor break and the consent question as the desktop shows them, in their windows.</summary>
public class AdScreenTests : SdkTestBase
{
    /// <summary>
    /// Scene paths of the two windows; the tests append control paths such as /Root/btnClose to
    /// them, so they must match the templates' hierarchy.
    /// </summary>
    private const string BREAK = "UIRoot/SystemPanel/Win_SponsorBreakWindow";
    private const string CONSENT = "UIRoot/SystemPanel/Win_ConsentWindow";

    /// <summary>
    /// Both formats get a 3-second countdown, long enough to read its text at several points. A
    /// null store or resources path is passed on as it is.
    /// </summary>
    private HeadlessGame StartWithWindows(IKeyValueStore store = null, string resources = null)
    {
        var ads = FastAds();
        ads.rewardedCountdownSeconds = ads.interstitialCountdownSeconds = 3f;
        return StartGame(new HeadlessOptions
        {
            Store = store,
            ResourcesPath = resources,
            ConfigureServices = s =>
            {
                s.Register<IAdNetwork>(new LocalAdNetwork(ads));
                s.Register<ISponsorBreakScreen>(new WindowSponsorBreakScreen());
                s.Register<IConsentDialog>(new WindowConsentDialog());
            },
        });
    }

    /// <summary>
    /// Takes btnYes or btnNo. It needs a store without an answer, because otherwise the question
    /// does not come up. The window may not exist yet in the first frames, hence the null-tolerant
    /// lookup.
    /// </summary>
    private void AnswerConsent(string button)
    {
        RunUntil(() => Game.Find(CONSENT)?.activeInHierarchy == true, 2);
        Game.RunFor(0.3); // its opening animation
        Game.Click(CONSENT + "/Root/BG/" + button).ShouldBeTrue();
    }

    private static Text TextAt(HeadlessGame game, string path) => game.Find(path).GetComponent<Text>();

    [Fact]
    public void Without_its_window_the_consent_question_stays_unanswered_and_ads_start()
    {
        var resources = ResourcesWith(SettingsText());
        // Removed before the game starts, so the window has no template to be built from.
        File.Delete(Path.Combine(resources, "ui", "Win_ConsentWindow.yaml"));
        var store = new MemoryKeyValueStore();
        var game = StartWithWindows(store, resources);
        RunUntil(() => Ads.IsInitialised, 2);
        // The -1 is only the fallback for a missing entry; a stored "no" would read 0.
        store.GetInt(LocalConsentService.ANSWER_KEY, -1).ShouldBe(-1, "the player said nothing");
        OrvGames.Bundles.Internal.BundleServices.Consent.PersonalisedAds.ShouldBeNull();
    }

    [Fact]
    public void The_consent_window_asks_once_survives_the_switch_to_the_main_screen_and_stores_the_answer()
    {
        var store = new MemoryKeyValueStore();
        var game = StartWithWindows(store);
        RunUntil(() => game.Find(CONSENT)?.activeInHierarchy == true, 2);
        game.RunFor(3); // the loading screen has gone meanwhile; the question stays
        game.Find(CONSENT).activeInHierarchy.ShouldBeTrue();
        TextAt(game, CONSENT + "/Root/BG/TitleBar/title").text.ShouldBe(ConsentWindow.TITLE);
        Ads.IsInitialised.ShouldBeFalse();

        // The window refuses its own CloseWindow while it is asking. Closing it through WindowMgr,
        // as another test does, gets past that.
        ConsentWindow.Instance.CloseWindow(); // a tap beside it, a group switch
        game.RunFor(0.5);
        game.Find(CONSENT).activeInHierarchy.ShouldBeTrue("it closes only with an answer");
        ConsentWindow.Instance.IsAsking.ShouldBeTrue();

        game.Click(CONSENT + "/Root/BG/btnNo").ShouldBeTrue();
        game.RunFor(0.5);
        game.Find(CONSENT).activeInHierarchy.ShouldBeFalse();
        // A "no" is an answer too: ads start and load after it.
        RunUntil(() => Ads.IsRewardADReady(), 5);
        store.GetInt(LocalConsentService.ANSWER_KEY, -1).ShouldBe(0);

        game.Dispose();
        // The second launch finds the stored answer, so ads start without the window.
        game = StartWithWindows(store);
        game.RunFor(1);
        (game.Find(CONSENT)?.activeInHierarchy ?? false).ShouldBeFalse();
        Ads.IsInitialised.ShouldBeTrue();
    }

    [Fact]
    public void Both_templates_carry_every_control_their_windows_look_up()
    {
        StartWithWindows();
        var ad = (SponsorBreakWindow)WindowMgr.Instance.GetWindow(nameof(SponsorBreakWindow));
        // A null here means that a control's lookup found nothing in the template, which would
        // otherwise only show once the window is used.
        new object[] { ad.txtLabel, ad.txtSponsor, ad.txtTagline, ad.txtCountdown, ad.btnClose, ad.btnSkip }.ShouldAllBe(c => c != null);
        var consent = (ConsentWindow)WindowMgr.Instance.GetWindow(nameof(ConsentWindow));
        new object[] { consent.txtTitle, consent.txtBody, consent.btnYes, consent.btnNo }.ShouldAllBe(c => c != null);
        ad.windowInfo.group.ShouldNotBeInRange(0, 4);
        consent.windowInfo.group.ShouldNotBeInRange(0, 4);
    }

    [Fact]
    public void A_consent_window_closed_without_an_answer_stores_nothing_and_asks_again_next_time()
    {
        var store = new MemoryKeyValueStore();
        var game = StartWithWindows(store);
        RunUntil(() => game.Find(CONSENT)?.activeInHierarchy == true, 2);
        // Goes through the manager, which closes the window although no answer was given.
        WindowMgr.Instance.CloseWindow(nameof(ConsentWindow));
        game.RunFor(1);

        game.Find(CONSENT).activeInHierarchy.ShouldBeFalse();
        game.Log.Contains(" SDKBundle/ConsentMgr: Failed to gather consent with error: " + LocalConsentService.DISMISSED, LogLevel.Error).ShouldBeTrue();
        Ads.IsInitialised.ShouldBeTrue("ads start whatever the outcome");
        // Starting the ads and being allowed to request them are separate: the first happened, the
        // second still needs an answer.
        OrvGames.Bundles.Internal.BundleServices.Consent.CanRequestAds.ShouldBeFalse();
        // With no entry written, the next launch has to ask again.
        store.HasKey(LocalConsentService.ANSWER_KEY).ShouldBeFalse();

        game.Dispose();
        game = StartWithWindows(store);
        RunUntil(() => game.Find(CONSENT)?.activeInHierarchy == true, 2);
    }

    [Fact]
    public void An_interstitial_break_counts_down_then_offers_its_close_control()
    {
        // The quiet period is off, so the first occasion opens a break instead of being skipped.
        var game = StartWithWindows(resources: ResourcesWith(SettingsText(("enableOpenIntervalTime", "false"))));
        AnswerConsent("btnYes");
        RunUntil(() => Ads.IsInterstitialADReady(), 5);
        Ads.ShowInterstitialAD();
        game.Tick(1);

        game.Find(BREAK).activeInHierarchy.ShouldBeTrue();
        TextAt(game, BREAK + "/Root/Card/txtSponsor").text.ShouldNotBeNullOrEmpty();
        TextAt(game, BREAK + "/Root/txtCountdown").text.ShouldBe("Close in 3");
        game.Find(BREAK + "/Root/btnClose").activeSelf.ShouldBeFalse();
        // Skipping belongs to rewarded breaks; an interstitial offers no such button, even during
        // its countdown.
        game.Find(BREAK + "/Root/btnSkip").activeSelf.ShouldBeFalse();
        SponsorBreakWindow.Instance.CloseWindow(); // no way out during the countdown
        game.Tick(1);
        Ads.IsPlayingAD.ShouldBeTrue();

        game.RunFor(1.5);
        // The countdown rounds up: about 1.5 of the 3 seconds are gone, and the 1.5 left read as
        // 2. Another 1.6 seconds take it past 3, and the close button appears.
        TextAt(game, BREAK + "/Root/txtCountdown").text.ShouldBe("Close in 2");
        game.RunFor(1.6);
        game.Find(BREAK + "/Root/btnClose").activeSelf.ShouldBeTrue();
        game.Click(BREAK + "/Root/btnClose").ShouldBeTrue();
        game.RunFor(0.5);

        game.Find(BREAK).activeInHierarchy.ShouldBeFalse();
        Ads.IsPlayingAD.ShouldBeFalse();
        DesignEvents().ShouldContain("ad_Total_Interstitial_Showed");
    }

    [Fact]
    public void A_rewarded_break_pays_only_when_its_countdown_completed()
    {
        var game = StartWithWindows();
        AnswerConsent("btnYes");
        RunUntil(() => Ads.IsRewardADReady(), 5);

        int rewards = 0;
        Ads.ShowRewardAD("Spin", () => rewards++);
        game.Tick(1);
        // Unlike an interstitial, a rewarded break can be left from its first frame, at the price
        // of the reward.
        game.Find(BREAK + "/Root/btnSkip").activeSelf.ShouldBeTrue();
        TextAt(game, BREAK + "/Root/txtCountdown").text.ShouldBe("Reward in 3");
        game.RunFor(1);
        // Skipped after about 1 of 3 seconds, so the callback must not run, even in the second
        // that follows.
        game.Click(BREAK + "/Root/btnSkip").ShouldBeTrue();
        game.RunFor(1);
        rewards.ShouldBe(0);
        game.Find(BREAK).activeInHierarchy.ShouldBeFalse();

        // The skipped ad is used up; another has to load first.
        RunUntil(() => Ads.IsRewardADReady(), 5);
        Ads.ShowRewardAD("Spin", () => rewards++);
        game.RunFor(3.2);
        TextAt(game, BREAK + "/Root/txtCountdown").text.ShouldBe("Reward earned!");
        // Once the reward is earned there is nothing left to skip, and only the close button
        // remains.
        game.Find(BREAK + "/Root/btnSkip").activeSelf.ShouldBeFalse();
        rewards.ShouldBe(1, "the reward comes with the end of the countdown, before the close");
        game.Click(BREAK + "/Root/btnClose").ShouldBeTrue();
        game.RunFor(0.5);
        // Closing must not pay a second time.
        rewards.ShouldBe(1);
        // Two videos were opened, but the skipped one is not counted.
        Ads.RewardAdCount.ShouldBe(1);
        Ads.IsPlayingAD.ShouldBeFalse();
    }
}
