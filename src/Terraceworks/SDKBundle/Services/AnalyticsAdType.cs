/*
 * Lists the ad formats, each with an explicitly fixed number.
 */
namespace Terraceworks.Platform.Services;

public enum AnalyticsAdType
{
    Video = 0,
    RewardedVideo = 1,
    Playable = 2,
    Interstitial = 3,
    OfferWall = 4,
    Banner = 5,
}
