namespace Terraceworks.Platform.Services;

/// <summary>
/// One full-window advertisement of the local ad network while it is on screen: a countdown in
/// real time, then the player may close it. A rewarded break pays only once its countdown is done;
/// closing it earlier forfeits the reward.
/// </summary>
public sealed class SponsorBreak
{
    internal SponsorBreak(AdFormat format, float countdownSeconds, string sponsor, string tagline)
    {
        Format = format;
        CountdownSeconds = Math.Max(0f, countdownSeconds);
        Remaining = CountdownSeconds;
        Sponsor = sponsor ?? "";
        Tagline = tagline ?? "";
    }

    public AdFormat Format { get; }
    public float CountdownSeconds { get; }
    public float Remaining { get; private set; }
    /// <summary>Whole seconds left, as the screen shows them.</summary>
    public int SecondsLeft => (int)Math.Ceiling(Remaining - 1e-4f);
    public bool CountdownDone { get; private set; }
    public bool IsClosed { get; private set; }
    public string Sponsor { get; }
    public string Tagline { get; }

    /// <summary>The countdown reached zero (a rewarded break has now earned its reward).</summary>
    public event Action CountdownCompleted;
    /// <summary>The break was closed, early or not.</summary>
    public event Action Closed;

    /// <summary>Closes the break. Before the countdown is done this skips it (no reward).</summary>
    public void Close()
    {
        if (IsClosed) return;
        IsClosed = true;
        Closed?.Invoke();
    }

    internal void Advance(float realSeconds)
    {
        if (IsClosed || CountdownDone) return;
        Remaining = Math.Max(0f, Remaining - Math.Max(0f, realSeconds));
        if (Remaining > 0f) return;
        CountdownDone = true;
        CountdownCompleted?.Invoke();
    }

    /// <summary>Starts an already finished countdown at once.</summary>
    internal void StartIfEmpty()
    {
        if (CountdownSeconds <= 0f) Advance(0f);
    }
}
