using System.Globalization;
using OrvGames.Bundles.Internal;
using OrvGames.Bundles.Internal.Social;
using Terraceworks.Platform;

/// <summary>
/// What the game calls to report its happenings to analytics, and the bundle's settings.
/// </summary>
public static class SDKBundle
{
    public const string Version = "1.2.4";
    /// <summary>Most values one array event should carry.</summary>
    public const int maxEventCount = 4;

    public static string token = "";

    private static SDKBundleSettings _sdkSettings;
    private static bool s_settingsRead;
    private static string s_settingsProblem;

    internal static readonly CultureInfo EnUs = CultureInfo.GetCultureInfo("en-US");

    /// <summary>The settings resource, read on first use; null when it is missing or malformed.</summary>
    public static SDKBundleSettings SDKSettings
    {
        get
        {
            if (!s_settingsRead)
            {
                s_settingsRead = true;
                StaticState.Register(() => { _sdkSettings = null; s_settingsRead = false; s_settingsProblem = null; token = ""; });
                _sdkSettings = SDKBundleSettings.Load(out s_settingsProblem);
            }
            return _sdkSettings;
        }
    }

    /// <summary>Why the settings could not be read, or what was wrong in them; null when all was well.</summary>
    public static string SettingsProblem
    {
        get { _ = SDKSettings; return s_settingsProblem; }
    }

    public static void GameLevelEvent(int worldID, int level) =>
        AnalyticsManager.SendDesignEvent(string.Format(EnUs, "level:{0}:{1}", worldID, level));

    public static void GameProductionEvent(int worldID, int index) =>
        AnalyticsManager.SendDesignEvent(string.Format(EnUs, "production:{0}:{1}", worldID, index));

    public static void OnGameStarted(string level) => AnalyticsManager.SendDesignEvent("OnGameStarted:" + level);

    public static void GameSuccess(string level, int score) =>
        AnalyticsManager.SendDesignEvent(string.Format(EnUs, "GameSuccess:{0}:{1}", level, score));

    public static void GameFailed(string level, int score) =>
        AnalyticsManager.SendDesignEvent(string.Format(EnUs, "GameFailed:{0}:{1}", level, score));

    public static void TrackCustomEvent(string eventName, Dictionary<string, object> eventProperties) =>
        AnalyticsManager.TrackCustomEvent(eventName, eventProperties);

    public static void TrackCustomEvent(string eventName, object[] _objs) =>
        AnalyticsManager.TrackCustomEvent(eventName, _objs);

    public static void TrackSocialCustomEvent(string eventName, Dictionary<string, object> eventProperties) =>
        AnalyticsManager.TrackSocialCustomEvent(eventName, eventProperties);

    /// <summary>Kept for builds that add a second analytics service; this build has none, so nothing is sent.</summary>
    public static void TrackSecondaryCustomEvent(string eventName, Dictionary<string, object> eventProperties) { }

    // Settings the ad manager reads; a missing resource reads as a freshly made settings object.
    private static SDKBundleSettings SettingsOrDefault => SDKSettings ?? s_defaults;
    private static readonly SDKBundleSettings s_defaults = new();

    public static bool IsEnableOpenIntervalTime() => SettingsOrDefault.enableOpenIntervalTime;
    public static float GetFirstOpenInterIntervalTime() => SettingsOrDefault.firstOpenInterstitialIntervalTime;
    public static float GetOpenInterIntervalTime() => SettingsOrDefault.OpenInterstitialIntervalTime;
    public static float GetInterIntervalTime() => SettingsOrDefault.interstitialIntervalTime;
    public static string GetRewardUnitID() => SettingsOrDefault.androidRewardAdUnitID;
    public static string GetInterUnitID() => SettingsOrDefault.androidInterstitialAdUnitID;
    public static string GetBannerUnitID() => SettingsOrDefault.androidBannerAdUnitID;
}
