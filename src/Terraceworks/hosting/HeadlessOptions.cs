using Terraceworks.Platform;

namespace Terraceworks.Hosting;

public sealed class HeadlessOptions
{
    /// <summary>Folder of game data; default the shipped Resources folder.</summary>
    public string ResourcesPath;
    /// <summary>A store to play on (left open at the end); default a fresh in-memory store.</summary>
    public IKeyValueStore Store;
    /// <summary>Or a save file to open (closed at the end).</summary>
    public string StorePath;
    /// <summary>Wall clock at start; default 2026-01-05 12:00 UTC.</summary>
    public DateTimeOffset? StartTime;
    /// <summary>Seconds per frame.</summary>
    public float FrameStep = 1f / 60f;
    public int Seed = 12345;
    public int ScreenWidth = 450;
    public int ScreenHeight = 800;
    /// <summary>Run frames after start until the boot sequence has finished.</summary>
    public bool WaitUntilReady = true;
    /// <summary>Frames allowed for the boot sequence before giving up.</summary>
    public int MaxBootFrames = 600;
    /// <summary>Folder for the player's files (event logs); default none.</summary>
    public string DataDirectory;
    /// <summary>Registers stand-ins for outside services (ad network, consent, analytics…) before the game starts.</summary>
    public Action<ServiceRegistry> ConfigureServices;

    public static readonly DateTimeOffset DefaultStart = new(2026, 1, 5, 12, 0, 0, TimeSpan.Zero);
}
