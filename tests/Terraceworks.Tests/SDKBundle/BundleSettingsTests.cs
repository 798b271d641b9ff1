/*
 * Checks that settings reach the parts that use them: the shipped file drives a headless game to a
 * finished rewarded ad, the frame rate switch controls the overlay label, and the analytics server
 * choice goes through the key-value store. The first test uses the real settings, the label tests
 * replace single values, and the server test needs only a booted engine.
 */
using OrvGames;
using OrvGames.Bundles.Internal;
using Shouldly;
using Terraceworks.Platform;
using Xunit;

namespace Terraceworks.Tests.AdsAndAnalytics;

public class BundleSettingsTests : SdkTestBase
{
    [Fact]
    public void The_shipped_settings_start_ads_in_a_headless_game_without_help()
    {
        // Other tests rely on this: with nothing registered the local services answer by themselves.
        var game = StartGame();
        RunUntil(() => AdManager.Instance.IsRewardADReady(), 15);
        var s = SDKBundle.SDKSettings;
        // These numbers pin the shipped settings file, so a change there has to be made here too.
        s.enableOpenIntervalTime.ShouldBeTrue();
        s.firstOpenInterstitialIntervalTime.ShouldBe(180f);
        s.OpenInterstitialIntervalTime.ShouldBe(60f);
        s.interstitialIntervalTime.ShouldBe(15f);
        SDKBundle.GetRewardUnitID().ShouldBe(s.androidRewardAdUnitID);
        SDKBundle.GetRewardUnitID().ShouldNotBeNullOrEmpty();
        AdsHandler.Instance.rewardId.ShouldBe(s.androidRewardAdUnitID);

        bool rewarded = false;
        AdManager.Instance.ShowRewardAD("fly", () => rewarded = true);
        // The limit comes from the countdown setting plus one, so a longer countdown does not
        // break the test.
        RunUntil(() => rewarded, s.localServices.rewardedCountdownSeconds + 1);
    }

    [Fact]
    public void The_frame_rate_label_follows_the_frames_when_switched_on()
    {
        var game = StartSdkGame(FastAds(), resources: ResourcesWith(SettingsText(("enableFPS", "true"))));
        game.RunFor(1.5);
        OrvSDKBundleBehaviour.Current.fpsText.ShouldBe("FPS: 60");
        OrvSDKBundleBehaviour.Current.overlayFontSize.ShouldBe(30);
    }

    [Fact]
    public void The_frame_rate_label_stays_empty_when_off()
    {
        var game = StartSdkGame(FastAds());
        game.RunFor(1.5);
        OrvSDKBundleBehaviour.Current.fpsText.ShouldBe("");
    }

    [Theory]
    [InlineData(EnvironmentSettings.Server.Staging, EnvironmentSettings.Server.Staging)]
    [InlineData(EnvironmentSettings.Server.Dev, EnvironmentSettings.Server.Dev)]
    [InlineData((EnvironmentSettings.Server)7, EnvironmentSettings.Server.Tech)]
    public void The_analytics_server_choice_is_stored_and_read_back(EnvironmentSettings.Server chosen, EnvironmentSettings.Server read)
    {
        BootEngine();
        // Nothing is stored yet, so this is the default.
        EnvironmentSettings.AnalyticsServer.ShouldBe(EnvironmentSettings.Server.Tech);
        EnvironmentSettingsLocalStorage.SetServer(EnvironmentSettings.Api.Analytics, chosen);
        // Writing a different value for the other API shows that the two choices have separate
        // keys.
        EnvironmentSettingsLocalStorage.SetServer(EnvironmentSettings.Api.RemoteConfig, EnvironmentSettings.Server.Dev);
        Engine.Store.GetInt("AnalyticsServer", -1).ShouldBe((int)chosen);
        Engine.Store.GetInt("RemoteConfigServer", -1).ShouldBe(2);
        EnvironmentSettings.AnalyticsServer.ShouldBe(read);
    }
}
