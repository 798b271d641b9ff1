namespace Terraceworks.Platform;

public sealed class EngineOptions
{
    /// <summary>Folder of game data; default the Resources folder beside the program.</summary>
    public string ResourcesRoot;
    /// <summary>The save store; default a fresh in-memory store.</summary>
    public IKeyValueStore Store;
    /// <summary>Wall clock start in ms since 1970 (headless); ignored when <see cref="SystemWallClock"/>.</summary>
    public long StartWallMs;
    /// <summary>Follow the machine's clock (desktop).</summary>
    public bool SystemWallClock;
    public int Seed = 12345;
    public IAudioDevice Audio;
    public IHaptics Haptics;
    public int ScreenWidth = 450;
    public int ScreenHeight = 800;
    /// <summary>Directory for the player's files (logs, event logs).</summary>
    public string DataDirectory;
    /// <summary>
    /// The mesh library and render list, made beforehand (a host builds them on another thread while
    /// its window opens); default a new one. For one boot only: a second boot needs a fresh one.
    /// </summary>
    public Rendering.WorldGraphics Graphics;

    public static string DefaultResourcesRoot => Path.Combine(AppContext.BaseDirectory, "Resources");
}
