/*
 * Keys each throttle to one ad kind: interstitial, rewarded or banner.
 */
namespace OrvGames.Bundles.Internal;

public enum RequestType
{
    Inter = 0,
    Reward = 1,
    Banner = 2,
}
