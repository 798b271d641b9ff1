using System.Numerics;
using Terraceworks.Hosting;
using Terraceworks.Platform;
using Terraceworks.Platform.UI;

namespace Terraceworks.Tests.UI;

/// <summary>
/// A bare engine over a scratch resources folder holding the shipped interface templates plus
/// whatever window templates a test writes; helpers to run frames and tap the screen.
/// </summary>
public abstract class UITestBase : GameTest
{
    protected const float FRAME = 1f / 60f;
    protected string Root { get; }

    protected UITestBase()
    {
        Root = Path.Combine(Path.GetTempPath(), "tw-ui-" + Guid.NewGuid().ToString("N"));
        // Everything the game ships but the fonts, so a full boot finds its data too.
        var shipped = EngineOptions.DefaultResourcesRoot;
        foreach (var f in Directory.EnumerateFiles(shipped, "*", SearchOption.AllDirectories))
        {
            if (f.EndsWith(".ttf", StringComparison.OrdinalIgnoreCase)) continue;
            var dest = Path.Combine(Root, Path.GetRelativePath(shipped, f));
            Directory.CreateDirectory(Path.GetDirectoryName(dest)!);
            File.Copy(f, dest);
        }
        WindowJournal.Lines.Clear();
    }

    protected void Boot() => BootEngine(resources: Root);

    protected HeadlessGame StartGameHere() => StartGame(new HeadlessOptions { ResourcesPath = Root });

    protected static List<string> Journal => WindowJournal.Lines;

    /// <summary>Writes "ui/Win_{name}" with the given WindowInfo lines ("field: value; …") and a 300 x 300 content button.</summary>
    protected void WriteWindow(string name, string info = "", string component = null)
    {
        var infoLines = string.Join("\n", info.Split(';', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries).Select(kv => "    " + kv));
        var yaml = $@"name: Win_{name}
layer: 5
transform: {{ type: RectTransform, anchorMin: [0, 0], anchorMax: [1, 1], sizeDelta: [0, 0] }}
components:
  - type: {component ?? name}
  - type: WindowInfo
{infoLines}
children:
  - name: Content
    layer: 5
    transform: {{ type: RectTransform, sizeDelta: [300, 300] }}
    components:
      - {{ type: Image, raycastTarget: true }}
      - {{ type: Button }}
";
        File.WriteAllText(Path.Combine(Root, "ui", "Win_" + name + ".yaml"), yaml);
    }

    protected static void Frames(int n = 1)
    {
        for (int i = 0; i < n; i++) { Engine.Input.FeedIdle(); Engine.Frames.RunFrame(FRAME); }
    }

    protected static void Seconds(float s) => Frames((int)Math.Ceiling(s / FRAME));

    /// <summary>Screen pixel of a canvas point (canvas origin at the centre, y up).</summary>
    protected static Vector2 Screen(float cx, float cy)
    {
        float s = Canvas.ScaleFactor;
        return new Vector2(Engine.Screen.width * 0.5f + cx * s, Engine.Screen.height * 0.5f - cy * s);
    }

    /// <summary>A finger down and up at a canvas point, one frame each.</summary>
    protected static void Tap(float cx, float cy)
    {
        var p = Screen(cx, cy);
        Engine.Input.FeedPointer(p, true);
        Engine.Frames.RunFrame(FRAME);
        Engine.Input.FeedPointer(p, false);
        Engine.Frames.RunFrame(FRAME);
    }

    protected static IEnumerable<string> Errors => Engine.Logger.Lines.Where(l => l.Level == LogLevel.Error).Select(l => l.Text);

    public override void Dispose()
    {
        base.Dispose();
        try { Directory.Delete(Root, true); } catch (IOException) { }
    }
}
