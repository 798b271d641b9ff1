namespace Terraceworks.Platform.Services;

/// <summary>
/// One loaded interstitial or rewarded advertisement. Every notification arrives on the game's
/// main loop, never from inside the call that caused it.
/// </summary>
public interface IFullScreenAd
{
    AdFormat Format { get; }
    string UnitId { get; }

    /// <summary>Loaded, not shown yet and not discarded.</summary>
    bool CanShow { get; }

    /// <summary>The advertisement covers the screen.</summary>
    event Action Opened;
    /// <summary>The advertisement could not be shown; the text says why.</summary>
    event Action<string> FailedToShow;
    /// <summary>The player closed the advertisement.</summary>
    event Action Closed;
    /// <summary>The advertisement was seen (revenue report).</summary>
    event Action<AdImpression> Impression;

    /// <summary>Shows it. <paramref name="onRewardEarned"/> runs (rewarded ads only) once the player has watched it to the end.</summary>
    void Show(Action onRewardEarned = null);

    /// <summary>Frees it; it can no longer be shown and raises nothing more.</summary>
    void Discard();
}
