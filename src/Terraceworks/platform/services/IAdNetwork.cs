namespace Terraceworks.Platform.Services;

/// <summary>
/// The advertising network. A real network's client can stand behind this; the desktop uses
/// <see cref="LocalAdNetwork"/>. Every completion and notification is delivered on the main loop.
/// </summary>
public interface IAdNetwork
{
    /// <summary>The network's name, as analytics reports it.</summary>
    string Name { get; }

    bool IsInitialized { get; }

    /// <summary>Starts the network; <paramref name="onComplete"/> runs once it is ready to load.</summary>
    void Initialize(Action onComplete);

    /// <summary>Whether the app pauses while an ad is on screen (on phones that need it), and that notifications come on the main loop.</summary>
    void SetOptions(bool pauseAppDuringAds, bool raiseEventsOnMainLoop);

    /// <summary>Loads an interstitial or rewarded ad for a unit id; the callback gets the ad, or null and the error text.</summary>
    void Load(AdFormat format, string unitId, Action<IFullScreenAd, string> onComplete);

    /// <summary>Makes a banner view for a unit id at the bottom of the screen (not loaded yet).</summary>
    IBannerAdView CreateBanner(string unitId);
}
