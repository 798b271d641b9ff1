using System.Numerics;

namespace Terraceworks.Platform.UI;

/// <summary>One laid-out interface element of the current frame: where it is on screen and how it is drawn.</summary>
public sealed class UINode
{
    public RectTransform rect;
    public GameObject gameObject;
    public Canvas canvas;
    /// <summary>Local rectangle coordinates (y up) to screen pixels (y down).</summary>
    public Matrix3x2 toScreen;
    public Rect local;
    /// <summary>Canvas units to pixels along the element's axes (its world scale).</summary>
    public float pixelScale;
    /// <summary>Accumulated group alpha.</summary>
    public float alpha;
    public bool blocksRaycasts;
    public bool interactable;
    /// <summary>Brightness of a held button (1 normally).</summary>
    public float tint;
    /// <summary>Inside a button that cannot be pressed.</summary>
    public bool grey;
    public bool hasClip;
    /// <summary>Screen-pixel clip rectangle from the masks above.</summary>
    public Rect clip;
    /// <summary>Drawing order over every canvas this frame; larger is on top.</summary>
    public int depth;
    public bool rotated;
    public GraphicRaycaster raycaster;
    public Image image;
    public Text text;
    public Shadow shadow;
    public Outline outline;

    /// <summary>The element's four corners on screen: bottom-left, top-left, top-right, bottom-right.</summary>
    public void Corners(Span<Vector2> into)
    {
        into[0] = Vector2.Transform(new Vector2(local.xMin, local.yMin), toScreen);
        into[1] = Vector2.Transform(new Vector2(local.xMin, local.yMax), toScreen);
        into[2] = Vector2.Transform(new Vector2(local.xMax, local.yMax), toScreen);
        into[3] = Vector2.Transform(new Vector2(local.xMax, local.yMin), toScreen);
    }

    /// <summary>The on-screen bounding box (exact for unrotated elements).</summary>
    public Rect ScreenRect()
    {
        Span<Vector2> c = stackalloc Vector2[4];
        Corners(c);
        float x0 = Math.Min(Math.Min(c[0].X, c[1].X), Math.Min(c[2].X, c[3].X));
        float x1 = Math.Max(Math.Max(c[0].X, c[1].X), Math.Max(c[2].X, c[3].X));
        float y0 = Math.Min(Math.Min(c[0].Y, c[1].Y), Math.Min(c[2].Y, c[3].Y));
        float y1 = Math.Max(Math.Max(c[0].Y, c[1].Y), Math.Max(c[2].Y, c[3].Y));
        return Rect.MinMax(x0, y0, x1, y1);
    }

    public bool ContainsScreenPoint(Vector2 p)
    {
        if (hasClip && !clip.Contains(p)) return false;
        if (!Matrix3x2.Invert(toScreen, out var inv)) return false;
        return local.Contains(Vector2.Transform(p, inv));
    }
}
