using Raylib_cs;

namespace Terraceworks.Desktop;

/// <summary>Opens the window as the player left it (size, place), with its minimum size and icon, and remembers it at the end.</summary>
public static class WindowMemory
{
    public static void OpenWindow(DesktopOptions options, string dataDir)
    {
        var placement = WindowPlacement.Load(dataDir);
        var (w, h) = options.SizeGiven || placement == null
            ? (options.Width, options.Height)
            : placement.Value.SizeAtLeast(DesktopOptions.MIN_WIDTH, DesktopOptions.MIN_HEIGHT);
        Raylib.InitWindow(w, h, "Terraceworks");
        Raylib.SetWindowMinSize(DesktopOptions.MIN_WIDTH, DesktopOptions.MIN_HEIGHT);
        var icon = AppIcon.Paint();
        Raylib.SetWindowIcon(icon);
        Raylib.UnloadImage(icon);
        if (placement is { } p && new WindowPlacement(p.X, p.Y, w, h).IsOnAnyMonitor(Monitors()))
            Raylib.SetWindowPosition(p.X, p.Y);
    }

    /// <summary>Keeps the window's place for the next run; a minimised window keeps the last one.</summary>
    public static void Remember(string dataDir)
    {
        if (!Raylib.IsWindowReady() || Raylib.IsWindowMinimized() || Raylib.IsWindowFullscreen()) return;
        var pos = Raylib.GetWindowPosition();
        new WindowPlacement((int)pos.X, (int)pos.Y, Raylib.GetScreenWidth(), Raylib.GetScreenHeight()).Save(dataDir);
    }

    private static IEnumerable<(int, int, int, int)> Monitors()
    {
        int n = Raylib.GetMonitorCount();
        for (int i = 0; i < n; i++)
        {
            var at = Raylib.GetMonitorPosition(i);
            yield return ((int)at.X, (int)at.Y, Raylib.GetMonitorWidth(i), Raylib.GetMonitorHeight(i));
        }
    }
}
