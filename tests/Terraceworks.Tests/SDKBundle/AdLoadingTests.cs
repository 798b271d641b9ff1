/*
 * Drives ad loading through failures, recoveries and banner requests, and reads the outcome from
 * design events, readiness flags and the handler's wait requests. The first test works a single
 * WaitRequest by hand. The others start a headless game with FastAds settings, move its clock on
 * by frames or seconds and then assert, so StartSdkGame has to come before they touch Ads, Network
 * or AdsHandler.
 */
using OrvGames;
using OrvGames.Bundles.Internal;
using Shouldly;
using Terraceworks.Platform.Services;
using Xunit;

namespace Terraceworks.Tests.AdsAndAnalytics;

public class AdLoadingTests : SdkTestBase
{
    [Fact]
    public void Consecutive_failures_wait_0_1_2_4_8_seconds_more_and_a_success_resets_them()
    {
        var r = new WaitRequest(RequestType.Reward);
        var waits = new List<float>();
        for (int i = 0; i < 5; i++)
        {
            // waitTime accumulates, so each step is measured as a difference: after five failures
            // the total stands at 0 + 1 + 2 + 4 + 8 = 15 seconds.
            float before = r.waitTime;
            r.AddFailTime();
            waits.Add(r.waitTime - before);
        }
        waits.ShouldBe(new[] { 0f, 1f, 2f, 4f, 8f });
        r.IsReadyRequest.ShouldBeFalse();
        // One success drops the whole 15 seconds and the failure count together, not just the
        // latest step.
        r.RemoveFailTime();
        r.IsReadyRequest.ShouldBeTrue();
        r.RequestCount.ShouldBe(0);

        // The plain delay between requests outlasts 0.6 seconds but not 1.2. The overshoot is cut
        // off at exactly 0, so no negative wait is carried into the next delay.
        r.AddDelayTime();
        r.Update(0.6f);
        r.IsReadyRequest.ShouldBeFalse();
        r.Update(0.6f);
        r.IsReadyRequest.ShouldBeTrue();
        r.waitTime.ShouldBe(0f);
    }

    [Fact]
    public void After_each_failed_load_the_next_request_waits_the_back_off()
    {
        // Loads take longer than the one-second request spacing, so only the back-off holds a retry.
        var game = StartSdkGame(FastAds(failRate: 1f, loadDelay: 2f));
        var failedAt = new List<double>();
        var requestedAt = new List<double>();
        AdsHandler.Instance.OnRVLoadFailedEvent.Add(() => failedAt.Add(game.Clock.Time));
        int seen = 0;
        game.TickUntil(() =>
        {
            var n = DesignEvents().Count(e => e == "ad_Total_Reward_Request");
            // The event list only grows, so entries beyond seen are new; each is stamped with the
            // time of the frame in which it turned up.
            for (; seen < n; seen++) requestedAt.Add(game.Clock.Time);
            return requestedAt.Count >= 5;
        }, 60 * 60);

        requestedAt.Count.ShouldBe(5);
        // Failure i is paired with request i + 1, so five requests give four gaps. Rounding to a
        // tenth absorbs the frame or so between the wait running out and the request being seen.
        var gaps = Enumerable.Range(0, 4).Select(i => Math.Round(requestedAt[i + 1] - failedAt[i], 1)).ToList();
        gaps.ShouldBe(new[] { 0.0, 1.0, 2.0, 4.0 });
        DesignEvents().ShouldContain("ad_Total_Reward_LoadFailed:No fill");
    }

    [Fact]
    public void A_load_after_failures_resets_the_back_off()
    {
        var game = StartSdkGame(FastAds(failRate: 1f));
        game.RunFor(4);
        // This order is what makes index 1 the rewarded request below.
        AdsHandler.Instance.waitRequestList.Select(w => w.CurType).ShouldBe(new[] { RequestType.Inter, RequestType.Reward, RequestType.Banner });
        var reward = AdsHandler.Instance.waitRequestList[1];
        // More than one failure has to be on record, or the later reset to 0 would prove nothing.
        reward.RequestCount.ShouldBeGreaterThan(1);

        // Changed while the game runs: the retry still sits out its pending back-off, and then
        // succeeds.
        Network.Settings.adLoadFailRate = 0f;
        RunUntil(() => Ads.IsRewardADReady(), 10);
        reward.RequestCount.ShouldBe(0);
        reward.waitTime.ShouldBe(0f);
    }

    [Fact]
    public void After_a_failed_interstitial_show_the_next_one_is_loaded()
    {
        // With the quiet period on, the show would be skipped before it could fail.
        var resources = ResourcesWith(SettingsText(("enableOpenIntervalTime", "false")));
        var game = StartSdkGame(FastAds(showFailRate: 1f), resources: resources);
        RunUntil(() => Ads.IsInterstitialADReady(), 5);
        Ads.ShowInterstitialAD();
        RunUntil(() => DesignEvents().Any(e => e.StartsWith("ad_Total_Interstitial_FailedShow:")), 1);
        Ads.IsPlayingAD.ShouldBeFalse();
        RunUntil(() => Ads.IsInterstitialADReady(), 5);
        // One load for the ad whose show failed, one for its replacement.
        DesignEvents().Count(e => e == "ad_Total_Interstitial_Loaded").ShouldBe(2);
    }

    [Fact]
    public void Every_notification_comes_on_a_later_frame_than_the_call()
    {
        var game = StartSdkGame(FastAds());
        RunUntil(() => Ads.IsRewardADReady(), 5);
        var frames = new List<long>();
        var h = AdsHandler.Instance;
        h.OnRVShownEvent.Add(() => frames.Add(game.Frames));
        long calledAt = game.Frames;
        Ads.ShowRewardAD("TipGift", () => { });
        // Nothing may arrive inside the call itself, so a caller can finish its own work before a
        // handler runs.
        frames.ShouldBeEmpty();
        game.Tick(1);
        frames.ShouldHaveSingleItem().ShouldBeGreaterThan(calledAt);
    }

    [Fact]
    public void The_banner_loads_and_shows_only_when_asked()
    {
        var game = StartSdkGame(FastAds());
        RunUntil(() => Ads.IsRewardADReady(), 5);
        Ads.IsBannerADReady().ShouldBeFalse();
        AdsHandler.Instance.bannerAD.ShouldBeNull("the game never asks for a banner");

        // Asked for with no banner loaded, so this one call has to start the load and also be
        // remembered as a wish to show it.
        Ads.ShowBannerAD();
        RunUntil(() => Ads.IsBannerADReady(), 5);
        AdsHandler.Instance.CoLoadBanner.ShouldBeNull("the request went out");
        AdsHandler.Instance.bannerAD.IsVisible.ShouldBeTrue("a banner asked for before it loaded shows once loaded");
        DesignEvents().ShouldContain("ad_Total_Banner_Loaded");
        Ads.HideBannerAD();
        AdsHandler.Instance.bannerAD.IsVisible.ShouldBeFalse();
        // The banner object still exists once hidden, yet it no longer counts as ready.
        Ads.IsBannerADReady().ShouldBeFalse();
    }
}
