namespace Terraceworks.Platform;

/// <summary>
/// Game time (scaled), frame time, unscaled real time and the wall clock. The frame driver
/// advances it; tests set the wall clock directly.
/// </summary>
public sealed class Clock
{
    private double m_wallBaseMs; // fractional, so many small advances add up exactly
    private double m_wallBaseReal;
    private readonly Func<long> m_systemWallMs;

    /// <param name="systemWallMs">When given, the wall clock follows this source (desktop); otherwise
    /// it starts at <paramref name="startWallMs"/> and moves with unscaled real time (headless).</param>
    public Clock(long startWallMs, Func<long> systemWallMs = null)
    {
        m_wallBaseMs = startWallMs;
        m_systemWallMs = systemWallMs;
    }

    public float TimeScale { get; set; } = 1f;
    public double Time { get; private set; }
    public float DeltaTime { get; private set; }
    public double UnscaledTime { get; private set; }
    public float UnscaledDeltaTime { get; private set; }
    public long FrameCount { get; private set; }

    /// <summary>Milliseconds since 1970-01-01 UTC.</summary>
    public long UtcNowMilliseconds
    {
        get
        {
            if (m_systemWallMs != null) return m_systemWallMs() + (long)Math.Floor(m_wallBaseMs);
            return (long)Math.Floor(m_wallBaseMs + (UnscaledTime - m_wallBaseReal) * 1000.0);
        }
    }

    /// <summary>Whole seconds since 1970-01-01 UTC.</summary>
    public long UtcNowSeconds => Math.DivRem(UtcNowMilliseconds, 1000L).Quotient;

    public DateTime UtcNow => DateTimeOffset.FromUnixTimeMilliseconds(UtcNowMilliseconds).UtcDateTime;

    /// <summary>Local date-time of the wall clock (the player's calendar).</summary>
    public DateTime Now => UtcNow.ToLocalTime();

    /// <summary>Moves the wall clock to the given instant; game and real time are untouched.</summary>
    public void SetWallClock(DateTimeOffset instant)
    {
        long target = instant.ToUnixTimeMilliseconds();
        if (m_systemWallMs != null) { m_wallBaseMs = target - m_systemWallMs(); return; }
        m_wallBaseMs = target;
        m_wallBaseReal = UnscaledTime;
    }

    /// <summary>Moves the wall clock forward (or back) without running any frame.</summary>
    public void AdvanceWallClock(double seconds)
    {
        m_wallBaseMs += seconds * 1000.0;
    }

    internal void BeginFrame(float realDelta)
    {
        if (realDelta < 0 || float.IsNaN(realDelta)) realDelta = 0;
        UnscaledDeltaTime = realDelta;
        UnscaledTime += realDelta;
        DeltaTime = realDelta * TimeScale;
        Time += DeltaTime;
        FrameCount++;
    }

    /// <summary>Real time passes with the game not advancing (the app is in the background).</summary>
    internal void PassRealTimeOnly(double seconds)
    {
        // A wall clock that follows the system has moved on by itself.
        if (seconds <= 0 || m_systemWallMs != null) return;
        // Keep the wall clock moving while frames are not running.
        m_wallBaseMs += seconds * 1000.0;
    }
}
