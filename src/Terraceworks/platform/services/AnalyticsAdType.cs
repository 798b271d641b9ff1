namespace Terraceworks.Platform.Services;

/// <summary>The kind of advertisement an analytics ad event is about.</summary>
public enum AnalyticsAdType
{
    Interstitial = 0,
    RewardedVideo = 1,
    Banner = 2,
}
