/*
 * Checks when an interstitial may open: after the launch quiet period, after the regular interval
 * since the last ad closed, and not while a video plays. Each test starts a game with chosen
 * interval settings, waits until an ad is loaded so that a refusal can only come from pacing, then
 * moves the clock to just before and just after a limit. Screen.Opened counts the breaks that
 * really appeared, and CloseBreak finishes the latest one, which restarts the interval.
 */
using OrvGames;
using Shouldly;
using Terraceworks.Platform;
using Xunit;

namespace Terraceworks.Tests.AdsAndAnalytics;

public class AdPacingTests : SdkTestBase
{
    /// <summary>
    /// The two skip messages tell which rule refused an interstitial: the regular interval, or the
    /// quiet period after launch.
    /// </summary>
    private const string SKIP_INTERVAL = " SDKBundle/AdManager: 【Skip Inter! Interval time not reached";
    private const string SKIP_QUIET = " SDKBundle/AdManager: 【Skip Inter! CutDown Open Time";

    /// <summary>
    /// Gives 30 seconds of quiet on the first launch, 20 on later ones and 10 between
    /// interstitials. The three differ, so a test can tell from the timing which one was applied.
    /// With on false, only the 10 matters.
    /// </summary>
    private string QuietPeriod(bool on) => ResourcesWith(SettingsText(
        ("enableOpenIntervalTime", on ? "true" : "false"),
        ("firstOpenInterstitialIntervalTime", "30"),
        ("OpenInterstitialIntervalTime", "20"),
        ("interstitialIntervalTime", "10")));

    /// <summary>
    /// Needs a break already open. It waits out the countdown, so the close counts as a completed
    /// view, and the two ticks afterwards let the close notifications arrive, since they come on a
    /// later frame than the call.
    /// </summary>
    private void CloseBreak()
    {
        Screen.Last.ShouldNotBeNull();
        Game.RunFor(1.1); // the countdown
        Screen.Last.CountdownDone.ShouldBeTrue();
        Screen.Last.Close();
        Game.Tick(2);
    }

    [Fact]
    public void Quiet_period_off_shows_at_the_first_occasion_and_then_counts_the_interval_from_the_close()
    {
        var game = StartSdkGame(FastAds(), resources: QuietPeriod(false));
        RunUntil(() => Ads.IsInterstitialADReady(), 5);
        game.Tick(1);

        Ads.ShowInterstitialAD();
        Ads.InterstitialAdCount.ShouldBe(1);
        Screen.Opened.Count.ShouldBe(1);
        // The count is written to the store at once, not only held in memory.
        game.Store.GetInt("PLAYER_INTERSTITIAL_AD_COUNT", 0).ShouldBe(1);

        // A second occasion at once: skipped, the interval has not passed.
        game.Log.Clear();
        Ads.ShowInterstitialAD();
        game.Log.Contains(SKIP_INTERVAL).ShouldBeTrue();

        // Watching the break takes time that does not count towards the next one.
        game.RunFor(5);
        CloseBreak();
        // Break and countdown took over 6 seconds. Had they counted towards the interval, it would
        // have run out about 4 seconds from here, and the attempt at 9.8 would open a second
        // break.
        double closed = game.Clock.Time;
        RunUntil(() => Ads.IsInterstitialADReady(), 5);
        RunTo(closed + 9.8);
        Ads.ShowInterstitialAD();
        Screen.Opened.Count.ShouldBe(1);
        RunTo(closed + 10.1);
        Ads.ShowInterstitialAD();
        Screen.Opened.Count.ShouldBe(2);
        Ads.InterstitialAdCount.ShouldBe(2);
    }

    [Fact]
    public void Quiet_period_on_holds_interstitials_back_for_the_first_launch_and_a_shorter_one_later()
    {
        // Both launches share this store, which carries the first-open mark, the consent answer
        // and the counter from one to the next.
        var store = new MemoryKeyValueStore();
        var resources = QuietPeriod(true);
        var game = StartSdkGame(FastAds(), store: store, resources: resources);
        RunUntil(() => Ads.IsInitialised, 1);
        // The quiet period runs from the manager's start, which may fall inside the boot frames.
        double started = game.Clock.Time - (30 - Ads.cutdownOpenTime);
        RunUntil(() => Ads.IsInterstitialADReady(), 5);
        // The mark is already flipped while the first quiet period still runs; this session keeps
        // its 30 seconds, and the next launch gets 20.
        store.GetInt("AD_IS_FIRST_OPEN", 1).ShouldBe(-1);

        Ads.ShowInterstitialAD();
        game.Log.Contains(SKIP_QUIET).ShouldBeTrue();
        RunTo(started + 29.8);
        Ads.ShowInterstitialAD();
        Screen.Opened.ShouldBeEmpty();
        RunTo(started + 30.1);
        Ads.ShowInterstitialAD();
        Screen.Opened.Count.ShouldBe(1, "right after the quiet period");

        // The next launch waits the shorter quiet period.
        game.Dispose();
        game = StartSdkGame(FastAds(), store: store, resources: resources);
        Ads.IsInitialised.ShouldBeTrue("consent was given on the first launch, so ads start at once");
        Ads.interIntervalTime.ShouldBe(20f);
        // The same sum as before, now with the later-launch period of 20 seconds.
        started = game.Clock.Time - (20 - Ads.cutdownOpenTime);
        RunUntil(() => Ads.IsInterstitialADReady(), 5);
        RunTo(started + 19.8);
        Ads.ShowInterstitialAD();
        Screen.Opened.ShouldBeEmpty();
        RunTo(started + 20.1);
        Ads.ShowInterstitialAD();
        Screen.Opened.Count.ShouldBe(1);
        Ads.InterstitialAdCount.ShouldBe(2, "the counter is kept across launches");
    }

    [Fact]
    public void A_quiet_period_of_zero_still_keeps_the_regular_interval()
    {
        var game = StartSdkGame(FastAds(), resources: ResourcesWith(SettingsText(
            ("enableOpenIntervalTime", "true"), ("firstOpenInterstitialIntervalTime", "0"), ("interstitialIntervalTime", "10"))));
        RunUntil(() => Ads.IsInterstitialADReady(), 5);
        game.Tick(1);
        Ads.ShowInterstitialAD();
        Screen.Opened.Count.ShouldBe(1, "no quiet period: the first occasion shows one");
        CloseBreak();
        RunUntil(() => Ads.IsInterstitialADReady(), 5);
        // An ad is loaded again, so it is the 10-second interval, started by the close, that
        // refuses this one.
        Ads.ShowInterstitialAD();
        Screen.Opened.Count.ShouldBe(1);
        Ads.interIntervalTime.ShouldBe(10f);
    }

    [Fact]
    public void A_completed_rewarded_video_restarts_the_interstitial_interval()
    {
        var game = StartSdkGame(FastAds(), resources: QuietPeriod(false));
        RunUntil(() => Ads.IsRewardADReady() && Ads.IsInterstitialADReady(), 5);
        // The interval is open before the video, so the skip further down can only come from the
        // video having restarted it.
        Ads.isReadyInterTime.ShouldBeTrue();

        bool rewarded = false;
        Ads.ShowRewardAD("Spin", () => rewarded = true);
        CloseBreak();
        rewarded.ShouldBeTrue();

        Ads.ShowInterstitialAD();
        game.Log.Contains(SKIP_INTERVAL).ShouldBeTrue();
        Screen.Opened.Count.ShouldBe(1);
        // Just past 10 seconds from the video's close.
        game.RunFor(10.2);
        Ads.ShowInterstitialAD();
        Screen.Opened.Count.ShouldBe(2);
        Screen.Last.Format.ShouldBe(Terraceworks.Platform.Services.AdFormat.Interstitial);
    }

    [Fact]
    public void An_occasion_while_a_video_plays_is_skipped_and_not_counted()
    {
        var game = StartSdkGame(FastAds(), resources: QuietPeriod(false));
        RunUntil(() => Ads.IsRewardADReady() && Ads.IsInterstitialADReady(), 5);
        // The break is left open on purpose: the video has to be playing when the interstitial is
        // asked for.
        Ads.ShowRewardAD("Offline", () => { });
        Ads.IsPlayingAD.ShouldBeTrue();
        Ads.ShowInterstitialAD();
        Ads.InterstitialAdCount.ShouldBe(0);
        // The one opened break is the video itself.
        Screen.Opened.Count.ShouldBe(1);
    }

    [Fact]
    public void No_interstitial_loaded_sends_the_not_loaded_event_at_most_every_five_seconds()
    {
        var game = StartSdkGame(FastAds(failRate: 1f), resources: QuietPeriod(false));
        game.RunFor(2);
        // The first call sends the event. The second, at the same moment, and the third, 4 seconds
        // later, fall within the five seconds; the fourth, at 5.1, sends it again.
        Ads.ShowInterstitialAD();
        Ads.ShowInterstitialAD();
        game.RunFor(4);
        Ads.ShowInterstitialAD();
        DesignEvents().Count(e => e == "ad_Total_Interstitial_Not_Load").ShouldBe(1);
        game.RunFor(1.1);
        Ads.ShowInterstitialAD();
        DesignEvents().Count(e => e == "ad_Total_Interstitial_Not_Load").ShouldBe(2);
        // An occasion with nothing to show leaves the counter alone.
        Ads.InterstitialAdCount.ShouldBe(0);
    }
}
