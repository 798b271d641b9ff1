using Terraceworks.Platform;
using Terraceworks.App;

namespace Terraceworks.Hosting;

/// <summary>
/// Runs the real game in-process without a window: the same boot object and frame driver as the
/// desktop, a fixed frame step and a clock tests can set. Only one runs at a time; disposing it
/// forgets every singleton, listener and static so the next one starts like a fresh process.
/// </summary>
public sealed class HeadlessGame : IDisposable
{
    private static HeadlessGame s_current;
    private readonly bool m_ownsStore;
    private bool m_disposed;

    private HeadlessGame(HeadlessOptions options, IKeyValueStore store, bool ownsStore)
    {
        Options = options;
        Store = store;
        m_ownsStore = ownsStore;
    }

    public HeadlessOptions Options { get; }
    public IKeyValueStore Store { get; }
    public Clock Clock => Engine.Clock;
    public Logger Log => Engine.Logger;
    public bool HasFocus => Engine.HasFocus;
    public float FrameStep => Options.FrameStep;
    public long Frames => Engine.Clock.FrameCount;

    public static HeadlessGame Start(HeadlessOptions options = null)
    {
        options ??= new HeadlessOptions();
        if (s_current != null && !s_current.m_disposed)
            throw new InvalidOperationException("A headless game is already running in this process; dispose it first.");

        IKeyValueStore store = options.Store;
        bool owns = false;
        if (store == null && options.StorePath != null) { store = SqliteKeyValueStore.Open(options.StorePath); owns = true; }
        store ??= new MemoryKeyValueStore();

        Engine.Boot(new EngineOptions
        {
            ResourcesRoot = options.ResourcesPath ?? EngineOptions.DefaultResourcesRoot,
            Store = store,
            StartWallMs = (options.StartTime ?? HeadlessOptions.DefaultStart).ToUnixTimeMilliseconds(),
            Seed = options.Seed,
            ScreenWidth = options.ScreenWidth,
            ScreenHeight = options.ScreenHeight,
            DataDirectory = options.DataDirectory,
        });
        // The step is fixed and chosen by the caller: never cut it.
        Engine.Loop.MaxFrameSeconds = Math.Max(GameLoop.MAX_FRAME_SECONDS, options.FrameStep);
        options.ConfigureServices?.Invoke(Engine.Services);

        var game = new HeadlessGame(options, store, owns);
        s_current = game;
        try
        {
            new GameObject("Launch").AddComponent<Launch>();
            if (options.WaitUntilReady && !game.TickUntil(() => Launch.Instance.IsReady, options.MaxBootFrames))
            {
                // A start-up that never finishes must not pass for a running game.
                var failure = Engine.Failures.Count > 0 ? Engine.Failures[0] : default;
                throw new InvalidOperationException($"start-up did not finish within {options.MaxBootFrames} frames"
                    + (failure.error != null ? ": " + failure.where + ": " + failure.error.Message : ""), failure.error);
            }
        }
        catch
        {
            game.Dispose();
            throw;
        }
        return game;
    }

    /// <summary>Runs steps of the game loop. While the game is unfocused, or after quit, time passes on the wall clock only.</summary>
    public void Tick(int frames = 1)
    {
        ThrowIfDisposed();
        var loop = Engine.Loop;
        for (int i = 0; i < frames; i++)
        {
            if (loop.RunsFrames) Engine.Input.FeedIdle();
            loop.Step(Options.FrameStep);
        }
    }

    /// <summary>Runs frames covering this many seconds.</summary>
    public void RunFor(double seconds) => Tick((int)Math.Ceiling(seconds / Options.FrameStep - 1e-9));

    /// <summary>Runs frames until the condition holds; false when it did not within the limit.</summary>
    public bool TickUntil(Func<bool> condition, int maxFrames)
    {
        for (int i = 0; i < maxFrames; i++)
        {
            if (condition()) return true;
            Tick();
        }
        return condition();
    }

    public void LoseFocus() { ThrowIfDisposed(); Engine.Loop.SetFocus(false); }
    public void RegainFocus() { ThrowIfDisposed(); Engine.Loop.SetFocus(true); }
    /// <summary>The application closes (once): the quit save runs and no frame runs after it.</summary>
    public void Quit() { ThrowIfDisposed(); Engine.Loop.Quit(); }

    /// <summary>Presses the button at a scene path ("UIRoot/Canvas/Win_MainWindow/BtnUpgrade"); false when it is not interactable.</summary>
    public bool Click(string objectPath)
    {
        ThrowIfDisposed();
        var go = Engine.Scene.Find(objectPath) ?? throw new InvalidOperationException("Click: nothing at " + objectPath);
        if (!go.activeInHierarchy) return false;
        var button = go.GetComponent<IClickable>() ?? throw new InvalidOperationException("Click: " + objectPath + " is not a button");
        if (!button.CanClick) return false;
        button.Click();
        return true;
    }

    /// <summary>The object at a scene path, or null.</summary>
    public GameObject Find(string objectPath) => Engine.Scene.Find(objectPath);

    public void Dispose()
    {
        if (m_disposed) return;
        m_disposed = true;
        Engine.Shutdown();
        if (m_ownsStore) Store.Dispose();
        if (s_current == this) s_current = null;
    }

    private void ThrowIfDisposed()
    {
        if (m_disposed) throw new ObjectDisposedException(nameof(HeadlessGame));
    }
}
