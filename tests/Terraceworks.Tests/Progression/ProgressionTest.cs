using Terraceworks.Hosting;
using Terraceworks.Platform;
using Terraceworks.Core;
using Terraceworks.Progression;

namespace Terraceworks.Tests.Progression;

/// <summary>
/// Starts the real game on the shipped data with some tables replaced (a copy in a temporary
/// folder), records messages and catches what the rewards ask the interface to show.
/// </summary>
public abstract class ProgressionTest : GameTest
{
    protected MemoryKeyValueStore Store = new();
    protected readonly List<string> Toasts = new();
    protected int RateWindowsOpened;
    private readonly List<(SendType type, object[] objs)> m_sent = new();
    private readonly List<string> m_folders = new();

    /// <summary>Table texts by file name ("mission"), each with its comment line and header.</summary>
    protected readonly Dictionary<string, string> Tables = new();

    protected HeadlessGame Boot(DateTimeOffset? start = null, int seed = 12345, float frameStep = 1f / 60f)
    {
        string resources = null;
        if (Tables.Count > 0 || ExtraFiles.Count > 0)
        {
            resources = Path.Combine(Path.GetTempPath(), "tw-progression-" + Guid.NewGuid().ToString("N"));
            m_folders.Add(resources);
            CopyTree(EngineOptions.DefaultResourcesRoot, resources);
            foreach (var (name, text) in Tables) File.WriteAllText(Path.Combine(resources, "refdata", name + ".txt"), text);
            foreach (var (path, bytes) in ExtraFiles)
            {
                var file = Path.Combine(resources, path);
                Directory.CreateDirectory(Path.GetDirectoryName(file)!);
                File.WriteAllBytes(file, bytes);
            }
        }
        var game = StartGame(new HeadlessOptions { ResourcesPath = resources, Store = Store, StartTime = start, Seed = seed, FrameStep = frameStep });
        ProgressionHooks.ShowToast = (format, args) => Toasts.Add(Util.Format(format, args));
        ProgressionHooks.OpenRateWindow = () => RateWindowsOpened++;
        return game;
    }

    /// <summary>Files to add to the data folder (path under Resources → content).</summary>
    protected readonly Dictionary<string, byte[]> ExtraFiles = new();

    /// <summary>A table text: a comment line, the header and the rows; cells are written apart by ';'.</summary>
    protected static string Table(string header, params string[] rows) =>
        "test table\n" + header.Replace(';', '\t') + "\n" + string.Join("\n", rows.Select(r => r.Replace(';', '\t'))) + "\n";

    protected void Record(params SendType[] types)
    {
        foreach (var t in types)
        {
            var type = t;
            Send.RegisterMsg(type, objs => m_sent.Add((type, objs)));
        }
    }

    protected List<object[]> Sent(SendType type) => m_sent.Where(m => m.type == type).Select(m => m.objs).ToList();

    protected List<SendType> SentOrder => m_sent.Select(m => m.type).ToList();

    protected void ClearSent() => m_sent.Clear();

    /// <summary>Ends this game and starts another on the same store, as a restart does.</summary>
    protected HeadlessGame Restart(DateTimeOffset? start = null)
    {
        var resources = Game.Options.ResourcesPath;
        int seed = Game.Options.Seed;
        Game.Dispose();
        m_sent.Clear();
        var game = StartGame(new HeadlessOptions { ResourcesPath = resources, Store = Store, StartTime = start, Seed = seed });
        ProgressionHooks.ShowToast = (format, args) => Toasts.Add(Util.Format(format, args));
        ProgressionHooks.OpenRateWindow = () => RateWindowsOpened++;
        return game;
    }

    protected static IEnumerable<string> ErrorTexts(HeadlessGame game) => game.Log.Errors.Select(l => l.Text);

    private static void CopyTree(string from, string to)
    {
        foreach (var dir in Directory.EnumerateDirectories(from, "*", SearchOption.AllDirectories))
            Directory.CreateDirectory(Path.Combine(to, Path.GetRelativePath(from, dir)));
        Directory.CreateDirectory(to);
        foreach (var file in Directory.EnumerateFiles(from, "*", SearchOption.AllDirectories))
            File.Copy(file, Path.Combine(to, Path.GetRelativePath(from, file)));
    }

    public override void Dispose()
    {
        base.Dispose();
        foreach (var f in m_folders)
        {
            try { Directory.Delete(f, true); } catch (IOException) { }
        }
    }
}
