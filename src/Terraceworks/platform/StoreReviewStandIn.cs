namespace Terraceworks.Platform;

/// <summary>The store-review bridge of a desktop build: there is no store, so the request is only logged.</summary>
public static class StoreReviewStandIn
{
    public const string CLASS_NAME = "com.aar.rate.RateUtils";
    public const string SHOW_RATE = "ShowRate";

    public static void Register(PlatformBridges bridges) =>
        bridges.Register(CLASS_NAME, SHOW_RATE, _ => Log.Info("store review requested (no store on this platform)"));
}
