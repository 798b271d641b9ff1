namespace Terraceworks.Platform;

/// <summary>
/// The one game loop both hosts run: a frame per step while the application has focus, nothing but
/// the wall clock while it is away, an autosave every 30 s of focused play, and quit. Hosts feed
/// input and draw around <see cref="Step"/>; the game answers <see cref="Autosave"/> with its save.
/// </summary>
public sealed class GameLoop
{
    public const float AUTOSAVE_SECONDS = 30f;
    /// <summary>Longest frame the game sees: a stall (a dragged window, a breakpoint) is not a leap in play.</summary>
    public const float MAX_FRAME_SECONDS = 0.1f;

    private readonly FrameDriver m_frames;

    public GameLoop(FrameDriver frames)
    {
        m_frames = frames ?? throw new ArgumentNullException(nameof(frames));
    }

    /// <summary>Frame times above this are cut to it.</summary>
    public float MaxFrameSeconds { get; set; } = MAX_FRAME_SECONDS;

    public float AutosaveSeconds { get; set; } = AUTOSAVE_SECONDS;

    /// <summary>Focused play (frame time after the cut) since the last autosave; time away does not count.</summary>
    public double SinceAutosave { get; private set; }

    /// <summary>True once <see cref="Quit"/> has run; no frame runs after it.</summary>
    public bool HasQuit { get; private set; }

    /// <summary>A step would run a frame: not quit, and the application has focus.</summary>
    public bool RunsFrames => !HasQuit && Engine.HasFocus;

    /// <summary>Raised after a frame that completes another 30 s of focused play.</summary>
    public event Action Autosave;

    /// <summary>The application gains or loses focus (window focus, minimise); every live behaviour hears of a change.</summary>
    public void SetFocus(bool focused)
    {
        if (HasQuit) return;
        Engine.SetFocus(focused);
    }

    /// <summary>
    /// One step of <paramref name="realSeconds"/>: a frame when focused (true), else (away, or after
    /// quit) only the wall clock passes (false). The host feeds input beforehand when <see cref="RunsFrames"/>.
    /// </summary>
    public bool Step(float realSeconds)
    {
        if (float.IsNaN(realSeconds) || realSeconds < 0f) realSeconds = 0f;
        if (!RunsFrames)
        {
            Engine.Clock.PassRealTimeOnly(realSeconds);
            return false;
        }
        float dt = Math.Min(realSeconds, MaxFrameSeconds);
        m_frames.RunFrame(dt);
        SinceAutosave += dt;
        if (SinceAutosave >= AutosaveSeconds)
        {
            SinceAutosave = 0;
            try { Autosave?.Invoke(); }
            catch (Exception ex) { Engine.ReportFailure("autosave", ex); }
        }
        return true;
    }

    /// <summary>The application closes: every live behaviour hears of it, once.</summary>
    public void Quit()
    {
        if (HasQuit) return;
        HasQuit = true;
        Engine.Quit();
    }
}
