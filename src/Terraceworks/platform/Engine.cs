namespace Terraceworks.Platform;

/// <summary>
/// The runtime the game stands on: one scene, clock, random source, logger, store, resources,
/// input, routines and tweens. Hosts <see cref="Boot"/> it, drive it through <see cref="Loop"/>,
/// and <see cref="Shutdown"/> it, which forgets every piece of process-wide state.
/// </summary>
public static class Engine
{
    private static Logger s_logger = new();

    public static bool IsRunning { get; private set; }
    public static Scene Scene { get; private set; } = new();
    public static Clock Clock { get; private set; } = new(0);
    public static GameRandom Random { get; private set; } = new(12345);
    public static Logger Logger => s_logger;
    public static IKeyValueStore Store { get; private set; } = new MemoryKeyValueStore();
    public static ResourceStore Resources { get; private set; } = new(EngineOptions.DefaultResourcesRoot);
    public static TemplateLibrary Templates { get; private set; } = new();
    public static InputState Input { get; private set; } = new();
    public static ScreenInfo Screen { get; private set; } = new();
    public static RoutineScheduler Routines { get; private set; } = new();
    public static TweenManager Tweens { get; private set; } = new();
    public static SceneLoader SceneLoader { get; private set; } = new();
    public static ServiceRegistry Services { get; private set; } = new();
    public static IAudioDevice Audio { get; private set; } = new SilentAudioDevice();
    public static IHaptics Haptics { get; private set; } = new RecordingHaptics();
    public static FrameDriver Frames { get; private set; } = new();
    public static GameLoop Loop { get; private set; } = new(Frames);
    public static TemplatePool Pool { get; private set; } = new();
    private static Rendering.WorldGraphics s_graphics;

    /// <summary>The mesh library and the render list the desktop draws.</summary>
    /// <remarks>Made when first asked for, not with the class: building every mesh takes milliseconds,
    /// and a boot makes its own anyway.</remarks>
    public static Rendering.WorldGraphics Graphics { get => s_graphics ??= new(); private set => s_graphics = value; }
    public static string DataDirectory { get; private set; }
    public static bool HasFocus { get; private set; } = true;

    /// <summary>Failures caught by the runtime (a routine, an update, a tween callback that threw).</summary>
    public static List<(string where, Exception error)> Failures { get; private set; } = new();

    /// <summary>Raised for each failure the runtime catches.</summary>
    public static event Action<string, Exception> Failed;

    public static void Boot(EngineOptions options)
    {
        if (IsRunning) Shutdown();
        options ??= new EngineOptions();
        s_logger = new Logger();
        Scene = new Scene();
        long started = System.Diagnostics.Stopwatch.GetTimestamp();
        Clock = options.SystemWallClock
            ? new Clock(0, () => DateTimeOffset.UtcNow.ToUnixTimeMilliseconds(), () => System.Diagnostics.Stopwatch.GetElapsedTime(started).TotalSeconds)
            : new Clock(options.StartWallMs);
        s_logger.FrameSource = () => Clock.FrameCount;
        Random = new GameRandom(options.Seed);
        Store = options.Store ?? new MemoryKeyValueStore();
        Resources = new ResourceStore(options.ResourcesRoot ?? EngineOptions.DefaultResourcesRoot);
        Templates = new TemplateLibrary();
        Input = new InputState();
        Screen = new ScreenInfo { width = options.ScreenWidth, height = options.ScreenHeight };
        Routines = new RoutineScheduler();
        Tweens = new TweenManager();
        SceneLoader = new SceneLoader();
        Services = new ServiceRegistry();
        Audio = options.Audio ?? new SilentAudioDevice();
        Haptics = options.Haptics ?? new RecordingHaptics();
        Frames = new FrameDriver();
        Loop = new GameLoop(Frames);
        Pool = new TemplatePool();
        Graphics = options.Graphics ?? new Rendering.WorldGraphics();
        DataDirectory = options.DataDirectory;
        Failures = new List<(string, Exception)>();
        Failed = null;
        HasFocus = true;
        IsRunning = true;
    }

    /// <summary>Tears the game down: every object destroyed, every static forgotten. The store is left to its owner.</summary>
    public static void Shutdown()
    {
        try { Pool.ReleaseAll(); }
        catch (Exception ex) { s_logger.Write(LogLevel.Error, "shutdown: " + ex.Message); }
        try { Scene.DestroyAll(); }
        catch (Exception ex) { s_logger.Write(LogLevel.Error, "shutdown: " + ex.Message); }
        Routines.Clear();
        Tweens.Clear();
        StaticState.ResetAll();
        Failed = null;
        IsRunning = false;
    }

    public static void ReportFailure(string where, Exception ex)
    {
        Failures.Add((where, ex));
        s_logger.Write(LogLevel.Error, where + " failed: " + ex);
        Failed?.Invoke(where, ex);
    }

    /// <summary>The application gains or loses focus: every active behaviour hears of it.</summary>
    public static void SetFocus(bool focus)
    {
        if (HasFocus == focus) return;
        HasFocus = focus;
        Notify(focus ? s_focusGained : s_focusLost, ".OnApplicationFocus");
    }

    /// <summary>The application is closing: every active behaviour hears of it.</summary>
    public static void Quit() => Notify(s_quit, ".OnApplicationQuit");

    private static readonly Action<Behaviour> s_focusGained = b => b.InvokeFocus(true);
    private static readonly Action<Behaviour> s_focusLost = b => b.InvokeFocus(false);
    private static readonly Action<Behaviour> s_quit = b => b.InvokeQuit();

    // Every behaviour live when the news arrives hears it once, in scene order; one that a hook
    // turned off meanwhile does not, and one a hook made does not either.
    private static void Notify(Action<Behaviour> call, string hook)
    {
        var live = Scene.Behaviours;
        int count = live.Count;
        var snapshot = System.Buffers.ArrayPool<Behaviour>.Shared.Rent(Math.Max(1, count));
        live.CopyTo(snapshot, 0);
        try
        {
            for (int i = 0; i < count; i++)
            {
                var b = snapshot[i];
                if (!b.isActiveAndEnabled) continue;
                try { call(b); }
                catch (Exception ex) { ReportFailure(b.GetType().Name + hook, ex); }
            }
        }
        finally
        {
            Array.Clear(snapshot, 0, count);
            System.Buffers.ArrayPool<Behaviour>.Shared.Return(snapshot);
        }
    }
}
