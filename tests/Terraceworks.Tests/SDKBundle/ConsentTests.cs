/*
 * Follows consent from the first question to the start of ads, with a dialog that the test answers
 * by hand. Ads wait while a question is open, but start without one when the date is too early,
 * when consent is not required, or when the request fails. The answer lives in the key-value
 * store, so a second game on the same store behaves like a later launch. The nested service stands
 * in for a request that fails.
 */
using OrvGames.Bundles.Internal.Consent;
using Shouldly;
using Terraceworks.Platform;
using Terraceworks.Platform.Services;
using Xunit;

namespace Terraceworks.Tests.AdsAndAnalytics;

public class ConsentTests : SdkTestBase
{
    [Fact]
    public void The_player_is_asked_once_and_ads_start_after_the_answer()
    {
        // Shared by both launches below; it is the only thing that carries the answer over.
        var store = new MemoryKeyValueStore();
        var dialog = new ManualConsentDialog();
        var game = StartSdkGame(FastAds(), store: store, consent: dialog);
        game.RunFor(2);

        dialog.IsOpen.ShouldBeTrue();
        ConsentMgr.Instance.CanRequestAds.ShouldBeFalse();
        ConsentMgr.Instance.AdsStarted.ShouldBeFalse();
        Ads.IsInitialised.ShouldBeFalse();
        Ads.IsRewardADReady().ShouldBeFalse();

        dialog.Answer(personalised: true);
        RunUntil(() => Ads.IsRewardADReady(), 5);
        ConsentMgr.Instance.CanRequestAds.ShouldBeTrue();
        BundleConsent.PersonalisedAds.ShouldBe(true);
        // A yes is stored as 1. The fallback of -1 would show that nothing was written.
        store.GetInt(LocalConsentService.ANSWER_KEY, -1).ShouldBe(1);
        game.Log.Contains(" SDKBundle/ConsentMgr: Consent status: Obtained").ShouldBeTrue();

        // The next launch remembers the answer and asks nothing.
        game.Dispose();
        var again = new ManualConsentDialog();
        StartSdkGame(FastAds(), store: store, consent: again);
        // No frame is run first: with a remembered answer, ads are initialised by the time the
        // start returns.
        Ads.IsInitialised.ShouldBeTrue();
        again.Asked.ShouldBe(0);
    }

    [Fact]
    public void A_no_is_stored_too_and_still_lets_ads_be_requested()
    {
        var dialog = new ManualConsentDialog();
        var game = StartSdkGame(FastAds(), consent: dialog);
        RunUntil(() => dialog.IsOpen, 1);
        dialog.Answer(personalised: false);
        RunUntil(() => Ads.IsRewardADReady(), 5);
        // A no changes only the kind of ads, so PersonalisedAds is false while CanRequestAds is
        // true.
        BundleConsent.PersonalisedAds.ShouldBe(false);
        ConsentMgr.Instance.CanRequestAds.ShouldBeTrue();
    }

    [Fact]
    public void Before_the_fifteenth_of_January_2024_no_consent_is_gathered()
    {
        var dialog = new ManualConsentDialog();
        // One minute before the date. The two seconds run below end at 23:59:02, still on the
        // early side.
        var game = StartSdkGame(FastAds(), consent: dialog, start: new DateTimeOffset(2024, 1, 14, 23, 59, 0, TimeSpan.Zero));
        Ads.IsInitialised.ShouldBeTrue("ads start at once");
        game.Log.Contains(" SDKBundle/ConsentMgr: Not Time Show Ads gathering consent.").ShouldBeTrue();
        game.RunFor(2);
        dialog.Asked.ShouldBe(0);
    }

    [Fact]
    public void Where_no_consent_is_required_nobody_is_asked()
    {
        var dialog = new ManualConsentDialog();
        var game = StartSdkGame(FastAds(), consent: dialog, resources: ResourcesWith(SettingsText(("consentRequired", "false"))));
        RunUntil(() => Ads.IsRewardADReady(), 5);
        dialog.Asked.ShouldBe(0);
        BundleConsent.Status.ShouldBe(ConsentStatus.NotRequired);
        // Null means the player gave no answer, which differs from false, a refusal.
        BundleConsent.PersonalisedAds.ShouldBeNull();
    }

    [Theory]
    [InlineData(2024, 1, 14, 23, false)]
    [InlineData(2024, 1, 15, 0, true)]
    [InlineData(2030, 6, 1, 12, true)]
    public void Show_time_follows_the_game_clock_in_UTC(int y, int m, int d, int h, bool expected)
    {
        var game = StartSdkGame(FastAds());
        // The clock is moved after the start, so IsShowTime must read it on each call. The minutes
        // are always 30: 14 January 23:30 is too early, 15 January 00:30 is not.
        game.Clock.SetWallClock(new DateTimeOffset(y, m, d, h, 30, 0, TimeSpan.Zero));
        ConsentMgr.Instance.IsShowTime().ShouldBe(expected);
    }

    [Fact]
    public void A_failed_consent_request_is_logged_and_ads_start_anyway()
    {
        var game = StartGame(new Terraceworks.Hosting.HeadlessOptions
        {
            ConfigureServices = s => s.Register<IConsentService>(new FailingConsent()),
        });
        // The failure is posted to the main loop, so it needs frames to arrive.
        game.Tick(2);
        game.Log.Contains(" SDKBundle/ConsentMgr: Failed to gather consent with error: offline", LogLevel.Error).ShouldBeTrue();
        OrvGames.AdManager.Instance.IsInitialised.ShouldBeTrue();
    }

    private static IConsentService BundleConsent => OrvGames.Bundles.Internal.BundleServices.Consent;

    /// <summary>
    /// Fails every request and never allows ads, so ads that start in the test do so in spite of
    /// CanRequestAds being false.
    /// </summary>
    private sealed class FailingConsent : IConsentService
    {
        public ConsentStatus Status => ConsentStatus.Unknown;
        public bool CanRequestAds => false;
        public bool? PersonalisedAds => null;
        /// <summary>
        /// Answers through the main loop instead of inside the call, so the caller has returned
        /// before the error reaches it.
        /// </summary>
        public void RequestInfoUpdate(bool underAgeOfConsent, Action<string> onComplete) =>
            MainLoopDispatcher.Current.Post(() => onComplete("offline"));
        /// <summary>
        /// After a failed request no form may be opened; throwing keeps such a call from passing
        /// unnoticed.
        /// </summary>
        public void LoadAndShowFormIfRequired(Action<string> onComplete) => throw new InvalidOperationException("not reached");
    }
}
