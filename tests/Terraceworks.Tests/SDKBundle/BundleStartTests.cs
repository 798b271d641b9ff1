/*
 * Follows a normal start from boot to loaded ads, then checks what that run leaves behind. The
 * first test reads the design events and the game log for the expected steps; the second shows a
 * rewarded ad with a data folder set and searches both the log and the event file for values from
 * the settings.
 */
using OrvGames;
using OrvGames.Bundles.Internal;
using OrvGames.Bundles.Internal.Consent;
using Shouldly;
using Terraceworks.Platform;
using Terraceworks.Platform.Services;
using Xunit;

namespace Terraceworks.Tests.AdsAndAnalytics;

public class BundleStartTests : SdkTestBase
{
    [Fact]
    public void Boot_starts_the_bundle_and_loads_both_ad_kinds_in_order()
    {
        var game = StartSdkGame(FastAds());
        OrvSDKBundleBehaviour.Current.ShouldNotBeNull();
        OrvSDKBundleBehaviour.Current.IsStarted.ShouldBeTrue();

        RunUntil(() => Ads.IsRewardADReady() && Ads.IsInterstitialADReady(), 5);

        var events = DesignEvents();
        // Only the two minute events have fixed places. The ad events are compared in pairs,
        // request before loaded, so the two ad kinds may overlap freely.
        events[0].ShouldBe("minutes_thousand:0");
        events[1].ShouldBe("minutes:0");
        events.IndexOf("ad_Total_Interstitial_Request").ShouldBeLessThan(events.IndexOf("ad_Total_Interstitial_Loaded"));
        events.IndexOf("ad_Total_Reward_Request").ShouldBeLessThan(events.IndexOf("ad_Total_Reward_Loaded"));
        game.Log.Contains(" SDKBundle/AdsHandler: 【Ads Initialized】", LogLevel.Info).ShouldBeTrue();
        game.Log.Contains(" SDKBundle/OrvSDKBundle: Initializing Ads", LogLevel.Info).ShouldBeTrue();
        BundleErrors().ShouldBeEmpty();
        Engine.Failures.ShouldBeEmpty();
    }

    [Fact]
    public void No_key_id_or_token_of_the_settings_reaches_a_log_line_or_the_event_file()
    {
        var dir = TempDir();
        var game = StartSdkGame(FastAds(), dataDir: dir);
        // Gives the ad time to load before it is shown; the second run lets its events be written.
        game.RunFor(5);
        Ads.ShowRewardAD("Spin", () => { });
        game.RunFor(5);

        var s = OrvGames.Bundles.Internal.OrvSDKBundleBehaviour.Current._Settings;
        var secrets = new[]
        {
            s.gameKeyAndroid, s.secretKeyAndroid, s.socialAppId, s.socialClientToken, s.androidAdAppId,
            s.androidRewardAdUnitID, s.androidInterstitialAdUnitID, s.androidBannerAdUnitID,
        }.Where(v => v.Length > 0).ToList();
        // Empty settings were filtered out because every text contains the empty string. If
        // nothing were left, the loop below would pass without checking anything.
        secrets.ShouldNotBeEmpty();
        var file = File.ReadAllText(Path.Combine(dir, LocalEventLog.FILE_NAME));
        foreach (var secret in secrets)
        {
            game.Log.Lines.ShouldNotContain(l => l.Text.Contains(secret));
            file.ShouldNotContain(secret);
        }
    }
}
