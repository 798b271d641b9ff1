/*
 * Covers what the bundle does with input it cannot use: settings text that is missing or
 * malformed, values out of range, unknown keys, and bundle objects placed wrongly or twice. Some
 * tests boot a whole game with replaced settings, others call the settings parser or the object
 * API directly. The common rule is that bad input leads to a log line or a returned problem text,
 * never to a failure in the engine.
 */
using OrvGames;
using OrvGames.Bundles.Internal;
using Shouldly;
using Terraceworks.Platform;
using Terraceworks.Platform.Services;
using Xunit;
using Terraceworks.App;

namespace Terraceworks.Tests.AdsAndAnalytics;

public class BadInputTests : SdkTestBase
{
    private const string NO_SETTINGS = "Can't find OrvSDKBundle Settings file.";

    [Theory]
    [InlineData(null)]                                   // missing
    [InlineData("")]                                     // empty
    [InlineData("enableFPS: [unclosed\n")]               // not YAML
    [InlineData("interstitialIntervalTime: soon\n")]     // a number that is not one
    [InlineData("- just\n- a list\n")]                   // not a mapping
    public void Without_readable_settings_the_game_goes_on_without_ads(string settings)
    {
        var game = StartSdkGame(FastAds(), resources: ResourcesWith(settings));
        Launch.Instance.IsReady.ShouldBeTrue();
        // The whole list is compared, so all five inputs must give this one error and no second
        // one.
        BundleErrors().ShouldBe(new[] { NO_SETTINGS });
        OrvSDKBundleBehaviour.Current.ShouldBeNull();

        game.RunFor(5);
        // With no bundle running the ad calls must still be harmless: nothing is ready, no screen
        // opens and the reward callback is not run.
        Ads.IsRewardADReady().ShouldBeFalse();
        bool rewarded = false;
        Ads.ShowRewardAD("Spin", () => rewarded = true);
        Ads.ShowInterstitialAD();
        game.RunFor(2);
        rewarded.ShouldBeFalse();
        Screen.Opened.ShouldBeEmpty();
        Engine.Failures.ShouldBeEmpty();
    }

    [Fact]
    public void Out_of_range_values_are_brought_into_range_with_a_warning()
    {
        // Each value goes to the nearest bound: -5 becomes 0 and a rate of 3 becomes 1. NaN has no
        // nearest bound, as it fails every comparison, and must come out as 0.
        var s = SDKBundleSettings.Parse("interstitialIntervalTime: -5\nlocalServices:\n  adLoadFailRate: 3\n  adLoadDelaySeconds: .nan\n", out var problem);
        s.ShouldNotBeNull();
        s.interstitialIntervalTime.ShouldBe(0f);
        s.localServices.adLoadFailRate.ShouldBe(1f);
        s.localServices.adLoadDelaySeconds.ShouldBe(0f);
        problem.ShouldContain("interstitialIntervalTime");
        problem.ShouldContain("localServices.adLoadFailRate");
    }

    [Fact]
    public void Unknown_keys_are_named_in_a_warning_without_their_values()
    {
        var game = StartSdkGame(FastAds(), resources: ResourcesWith(SettingsText() + "secretKeyAndroidd: \"hunter2\"\n"));
        OrvSDKBundleBehaviour.Current.IsStarted.ShouldBeTrue();
        game.Log.Contains("unknown keys ignored: secretKeyAndroidd", LogLevel.Warning).ShouldBeTrue();
        game.Log.Lines.ShouldNotContain(l => l.Text.Contains("hunter2"));
    }

    [Fact]
    public void A_parse_error_names_the_place_but_never_quotes_the_text()
    {
        // The quote is never closed, so the error arises right at the secret, where a quoted
        // snippet would leak it.
        SDKBundleSettings.Parse("secretKeyAndroid: \"s3cr3t\nsocialClientToken: [x", out var problem).ShouldBeNull();
        problem.ShouldContain("line");
        problem.ShouldNotContain("s3cr3t");
    }

    [Fact]
    public void A_bundle_object_below_the_root_does_not_start()
    {
        BootEngine();
        var parent = new GameObject("Parent");
        var child = new GameObject("Child");
        child.transform.SetParent(parent.transform);
        child.AddComponent<OrvSDKBundleBehaviour>();
        Engine.Logger.Contains(OrvSDKBundleBehaviour.NOT_AT_ROOT_ERROR, LogLevel.Error).ShouldBeTrue();
        OrvSDKBundleBehaviour.Current.ShouldBeNull();
    }

    [Fact]
    public void A_second_bundle_object_removes_itself()
    {
        var game = StartSdkGame(FastAds());
        var first = OrvSDKBundleBehaviour.Current;
        var second = OrvSDKBundleBehaviour.CreateRoot();
        // Checked before any tick: the second object must already be gone when CreateRoot returns.
        second.IsDestroyed.ShouldBeTrue();
        OrvSDKBundleBehaviour.Current.ShouldBe(first);
        game.Tick(2);
        // One time counter must remain after the ticks.
        Engine.Scene.FindObjectsOfType<OrvSDKTime>().Count.ShouldBe(1);
    }
}
