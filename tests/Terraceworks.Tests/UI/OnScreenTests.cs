/*
 * Opens each listed window, walks the current layout nodes and collects those whose visible
 * rectangle leaves the screen, so one failure reports every cut-off node with its path and bounds.
 * `Shows` limits the check to the window and the top bar, and `Path` names the offenders.
 */
using Terraceworks.Platform;
using Terraceworks.Platform.UI;
using Terraceworks.UI;
using Xunit;

namespace Terraceworks.Tests.UI;

/// <summary>What a window shows, and the top bar over it, stays inside the game's window at its usual size.</summary>
public class OnScreenTests : WindowsTestBase
{
    [Theory]
    [InlineData(typeof(ShopWindow))]
    [InlineData(typeof(UpgradeWindow))]
    [InlineData(typeof(CEOWindow))]
    [InlineData(typeof(MissionWindow))]
    [InlineData(typeof(AchievementWindow))]
    [InlineData(typeof(SettingWindow))]
    [InlineData(typeof(SpinWindow))]
    [InlineData(typeof(StatisticsWindow))]
    [InlineData(typeof(SignWindow))]
    [InlineData(typeof(TipNewsWindow))]
    [InlineData(typeof(TipGiftWindow))]
    [InlineData(typeof(TipGuideWindow))]
    [InlineData(typeof(PauseWindow))]
    [InlineData(typeof(RateWindow))]
    public void Nothing_a_window_draws_is_cut_off_by_the_screen_edge(Type window)
    {
        StartMain();
        WindowMgr.Instance.OpenWindow(window.Name);
        // Gives the opening time to finish, so that resting positions are measured and not
        // positions in mid-animation.
        Game.RunFor(0.6);
        Assert.True(WindowMgr.Instance.GetWindow(window.Name).hasOpen);
        float w = Engine.Screen.width, h = Engine.Screen.height;
        var cut = new List<string>();
        foreach (var n in UILayout.Current.Nodes)
        {
            if (!n.WouldDraw || n.canvas.renderMode != CanvasRenderMode.ScreenSpace || !Shows(n.gameObject, window.Name)) continue;
            var r = n.ScreenRect();
            // What a clip hides is not drawn, so rows scrolled out of a list must not count as cut
            // off; a fully clipped node ends with no area and is skipped next.
            if (n.hasClip) r = r.Intersect(n.clip);
            if (r.width <= 0 || r.height <= 0) continue;
            // Half a pixel of tolerance absorbs rounding in the layout.
            if (r.xMin < -0.5f || r.yMin < -0.5f || r.xMax > w + 0.5f || r.yMax > h + 0.5f)
                cut.Add($"{Path(n.gameObject)} {r.xMin:F0},{r.yMin:F0}..{r.xMax:F0},{r.yMax:F0}");
        }
        Assert.True(cut.Count == 0, $"cut off on a {w}x{h} screen:\n" + string.Join("\n", cut));
    }

    // The window itself and the top bar that lends it a close control.
    private static bool Shows(GameObject go, string window)
    {
        for (var t = go.transform; t != null; t = t.parent)
            if (t.gameObject.name == "Win_" + window || t.gameObject.name == "Win_TopDataWindow") return true;
        return false;
    }

    private static string Path(GameObject go)
    {
        var names = new List<string>();
        // Climbs from the node to the root, inserting at the front so that the root comes first.
        for (var t = go.transform; t != null; t = t.parent) names.Insert(0, t.gameObject.name);
        return string.Join("/", names);
    }
}
