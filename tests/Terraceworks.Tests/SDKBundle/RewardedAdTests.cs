/*
 * Exercises the rewarded-ad path of the ad manager from load to payout, in a headless game where
 * time moves only when a test runs frames. A typical test boots with FastAds settings, waits with
 * RunUntil until an ad is ready, calls Ads.ShowRewardAD and ends the break by hand with
 * Screen.Last.Close. Results are read from the callbacks, the counters and flags on Ads, the
 * key-value store and the design events in the local event log.
 */
using OrvGames;
using OrvGames.Bundles.Internal;
using Shouldly;
using Terraceworks.Platform;
using Xunit;

namespace Terraceworks.Tests.AdsAndAnalytics;

public class RewardedAdTests : SdkTestBase
{
    [Fact]
    public void The_reward_runs_a_tenth_of_a_second_after_the_network_reports_it()
    {
        var game = StartSdkGame(FastAds());
        RunUntil(() => Ads.IsRewardADReady(), 5);

        // -1 stands for "has not happened": game time is not negative, so ">= 0" turns true once
        // the callback has stored a time.
        double rewardReported = -1, rewardRun = -1;
        AdsHandler.Instance.OnRVRewardUserEvent.Add(() => rewardReported = game.Clock.Time);
        Ads.ShowRewardAD("Offline", () => rewardRun = game.Clock.Time);
        Ads.IsPlayingAD.ShouldBeTrue();
        Ads.AdName.ShouldBe("Offline");

        // At the moment of the network's report the counter and its stored copy already read 1
        // while the caller's action has not run. Counting and paying are thus two separate steps.
        RunUntil(() => rewardReported >= 0, 2);
        rewardRun.ShouldBe(-1);
        Ads.RewardAdCount.ShouldBe(1);
        game.Store.GetInt("PLAYER_AD_COUNT", 0).ShouldBe(1);
        // With the default step of 1/60 s the accepted gap is 0.1 to about 0.133 s, because the
        // delay can only end on a frame. The 1e-6 absorbs floating-point error.
        RunUntil(() => rewardRun >= 0, 1);
        (rewardRun - rewardReported).ShouldBeInRange(0.1 - 1e-6, 0.1 + 2 * game.FrameStep);

        Screen.Last.Close();
        game.Tick(2);
        Ads.IsPlayingAD.ShouldBeFalse();

        var events = DesignEvents();
        events.ShouldContain("ad_Offline_Reward_BtnClick");
        events.ShouldContain("ad_aa_Reward_Showed:ad_Offline_Reward_Showed");
        events.IndexOf("ad_Offline_Reward_Showed").ShouldBeLessThan(events.IndexOf("ad_Total_Reward_Showed"));
        events.IndexOf("ad_Offline_Reward_Done").ShouldBeLessThan(events.IndexOf("ad_Total_Reward_Done"));
        events.ShouldContain("minutes_Ad_Reward:0");
        // A fresh ad is requested after the close.
        events.Count(e => e == "ad_Total_Reward_Request").ShouldBe(2);
    }

    [Fact]
    public void Closing_before_the_countdown_ends_gives_nothing()
    {
        var game = StartSdkGame(FastAds());
        RunUntil(() => Ads.IsRewardADReady(), 5);
        bool rewarded = false;
        Ads.ShowRewardAD("Spin", () => rewarded = true);
        // Half of the 1 s countdown. The full second after the close is far longer than the 0.1 s
        // payout delay, so a reward wrongly queued would have run by the checks.
        game.RunFor(0.5);
        Screen.Last.CountdownDone.ShouldBeFalse();
        Screen.Last.Close();
        game.RunFor(1);

        rewarded.ShouldBeFalse();
        Ads.RewardAdCount.ShouldBe(0);
        Ads.IsPlayingAD.ShouldBeFalse();
        DesignEvents().ShouldNotContain("ad_Total_Reward_Done");
    }

    [Fact]
    public void A_break_without_a_countdown_still_pays_its_reward()
    {
        var ads = FastAds();
        ads.rewardedCountdownSeconds = 0f;
        var game = StartSdkGame(ads);
        RunUntil(() => Ads.IsRewardADReady(), 5);
        bool rewarded = false;
        Ads.ShowRewardAD("Spin", () => rewarded = true);
        // No frame has run since the show, so a zero countdown has to count as done from the
        // moment the break opens.
        Screen.Last.CountdownDone.ShouldBeTrue();
        RunUntil(() => rewarded, 1);
        Screen.Last.Close();
        game.Tick(2);
        Ads.RewardAdCount.ShouldBe(1);
        Ads.IsPlayingAD.ShouldBeFalse();
    }

    [Fact]
    public void A_failed_show_runs_the_failure_action_and_loads_again()
    {
        // Loading still succeeds here, as only the show fail rate is 1. The ad becomes ready and
        // the failure comes from the show itself.
        var game = StartSdkGame(FastAds(showFailRate: 1f));
        RunUntil(() => Ads.IsRewardADReady(), 5);
        bool rewarded = false, failed = false;
        Ads.ShowRewardAD("Prestige", () => rewarded = true, () => failed = true);
        RunUntil(() => failed, 1);

        rewarded.ShouldBeFalse();
        Ads.IsPlayingAD.ShouldBeFalse();
        Screen.Opened.ShouldBeEmpty();
        var events = DesignEvents();
        events.ShouldContain("ad_Prestige_Reward_FailedShow");
        // The total event carries a detail after the colon, so only its prefix is matched.
        events.ShouldContain(e => e.StartsWith("ad_Total_Reward_FailedShow:"));
        RunUntil(() => Ads.IsRewardADReady(), 5);
    }

    [Fact]
    public void Without_a_loaded_ad_nothing_shows_and_the_events_are_throttled()
    {
        var game = StartSdkGame(FastAds(failRate: 1f));
        game.RunFor(2);
        Ads.IsRewardADReady().ShouldBeFalse();
        // Both clicks come without a frame between them, so the second falls inside the throttle
        // window of the first.
        Ads.ShowRewardAD("fly", () => throw new InvalidOperationException("no ad, no reward"));
        Ads.ShowRewardAD("fly", () => { });
        game.RunFor(1);

        var events = DesignEvents();
        events.Count(e => e == "ad_Total_Reward_Not_Load").ShouldBe(1);
        events.Count(e => e == "ad_fly_Reward_Not_Load").ShouldBe(1);
        events.Count(e => e == "ad_fly_Reward_BtnClick").ShouldBe(1, "the second click falls in the 5 s after a not-loaded event");
        Ads.IsPlayingAD.ShouldBeFalse();
        Screen.Opened.ShouldBeEmpty();
    }

    [Fact]
    public void Before_ads_start_the_not_loaded_events_still_come_every_five_seconds()
    {
        var dialog = new ManualConsentDialog();
        var game = StartSdkGame(FastAds(), consent: dialog);
        // While the dialog stays open ads do not start, so the throttle has to work without an
        // initialised network. The second click comes 5.5 s after the first, past the 5 s window,
        // and both are counted.
        RunUntil(() => dialog.IsOpen, 1);
        Ads.ShowRewardAD("Spin", () => { });
        game.RunFor(5.5);
        Ads.ShowRewardAD("Spin", () => { });
        DesignEvents().Count(e => e == "ad_Total_Reward_Not_Load").ShouldBe(2);
        DesignEvents().Count(e => e == "ad_Spin_Reward_BtnClick").ShouldBe(2);
        Ads.IsInitialised.ShouldBeFalse("the consent question is still open");
    }

    [Fact]
    public void Counter_milestones_send_one_social_event_each()
    {
        var game = StartSdkGame(FastAds());
        RunUntil(() => Ads.IsInitialised, 1);
        // The counters are stepped one at a time so that each milestone is really passed. Values
        // such as 2 or 21 send nothing, which leaves five reward events and one interstitial
        // event.
        for (int i = 1; i <= 21; i++) Ads.RewardAdCount = i;
        for (int i = 1; i <= 2; i++) Ads.InterstitialAdCount = i;
        game.RunFor(2); // the social service starts late; the queued events follow

        SocialEvents().ShouldBe(new[]
        {
            "ad_Reward_Count_1", "ad_Reward_Count_5", "ad_Reward_Count_10", "ad_Reward_Count_15", "ad_Reward_Count_20",
            "ad_Interstitial_Count_1",
        });
        game.Store.GetInt("PLAYER_AD_COUNT", 0).ShouldBe(21);
    }
}
