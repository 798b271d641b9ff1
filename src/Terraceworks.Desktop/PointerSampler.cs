using System.Numerics;
using Raylib_cs;

namespace Terraceworks.Desktop;

/// <summary>
/// Reads the mouse once a frame as the engine's pointer, and replays taps too quick for the window
/// library to see (press and release between two frames) as a press this frame and a release the next.
/// </summary>
public sealed class PointerSampler : IDisposable
{
    private readonly QuickClickWatcher m_watcher = new();
    private bool m_replayRelease;

    /// <summary>Drains the quick-tap watcher; call every frame, also while the game is in the background.</summary>
    public (int presses, int releases) Drain() => m_watcher.Poll();

    /// <summary>The pointer for this frame. Quick taps count only when <paramref name="acceptQuickTaps"/> (the window is the one in front).</summary>
    public (Vector2 position, bool down) Sample((int presses, int releases) quick, bool acceptQuickTaps)
    {
        var mouse = Raylib.GetMousePosition();
        bool down = Raylib.IsMouseButtonDown(MouseButton.Left);
        if (m_replayRelease)
        {
            m_replayRelease = false;
            return (mouse, false);
        }
        bool inside = mouse.X >= 0 && mouse.Y >= 0 && mouse.X < Raylib.GetScreenWidth() && mouse.Y < Raylib.GetScreenHeight();
        bool libSawIt = down || Raylib.IsMouseButtonPressed(MouseButton.Left) || Raylib.IsMouseButtonReleased(MouseButton.Left);
        if (acceptQuickTaps && inside && !libSawIt && quick.presses > 0 && quick.releases > 0)
        {
            m_replayRelease = true;
            return (mouse, true);
        }
        return (mouse, down);
    }

    public void Dispose() => m_watcher.Dispose();
}
