namespace Terraceworks.Desktop;

/// <summary>Something the host draws over the 3D world each frame (the interface).</summary>
public interface IOverlayDrawer
{
    void Draw();
}
