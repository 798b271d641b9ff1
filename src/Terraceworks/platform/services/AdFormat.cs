namespace Terraceworks.Platform.Services;

/// <summary>The kinds of advertisement an ad network serves.</summary>
public enum AdFormat
{
    Interstitial = 0,
    Rewarded = 1,
    Banner = 2,
}
