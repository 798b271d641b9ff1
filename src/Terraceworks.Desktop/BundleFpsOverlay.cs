using OrvGames.Bundles.Internal;
using Raylib_cs;

namespace Terraceworks.Desktop;

/// <summary>The ads and analytics bundle's frame-rate label, drawn only when its settings switch it on.</summary>
public sealed class BundleFpsOverlay : IOverlayDrawer
{
    public void Draw()
    {
        var bundle = OrvSDKBundleBehaviour.Current;
        if (bundle == null || !bundle.IsStarted || bundle._Settings?.enableFPS != true || string.IsNullOrEmpty(bundle.fpsText)) return;
        // At (40, 0) in a 100 x 20 label, as the bundle places it.
        Raylib.DrawRectangle(40, 0, 100, 20, new Color(0, 0, 0, 120));
        Raylib.DrawText(bundle.fpsText, 44, 2, 16, Color.RayWhite);
    }
}
