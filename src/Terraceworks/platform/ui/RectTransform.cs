using System.Numerics;

namespace Terraceworks.Platform.UI;

/// <summary>
/// The transform of an interface element: a rectangle placed inside its parent's rectangle by
/// anchors (fractions of the parent), a pivot (fraction of its own size), a size delta and an
/// anchored position. The anchored position is the local position's x and y, so position tweens and
/// window placement move elements the same way. Canvas units have y up.
/// </summary>
public class RectTransform : Transform
{
    private Vector2 m_anchorMin = new(0.5f, 0.5f);
    private Vector2 m_anchorMax = new(0.5f, 0.5f);
    private Vector2 m_pivot = new(0.5f, 0.5f);
    private Vector2 m_sizeDelta = new(100f, 100f);

    // The frame's layout is kept until something it reads changes, so every change says so.
    public Vector2 anchorMin { get => m_anchorMin; set { if (m_anchorMin != value) { m_anchorMin = value; UILayout.SceneChanged(); } } }
    public Vector2 anchorMax { get => m_anchorMax; set { if (m_anchorMax != value) { m_anchorMax = value; UILayout.SceneChanged(); } } }
    public Vector2 pivot { get => m_pivot; set { if (m_pivot != value) { m_pivot = value; UILayout.SceneChanged(); } } }
    /// <summary>Size beyond the anchor box (the whole size when both anchors meet).</summary>
    public Vector2 sizeDelta { get => m_sizeDelta; set { if (m_sizeDelta != value) { m_sizeDelta = value; UILayout.SceneChanged(); } } }

    public Vector2 anchoredPosition
    {
        get => new(localPosition.X, localPosition.Y);
        set => localPosition = new Vector3(value.X, value.Y, localPosition.Z);
    }

    /// <summary>Fills the parent: anchors at the corners, no size delta.</summary>
    public void Stretch()
    {
        anchorMin = Vector2.Zero;
        anchorMax = Vector2.One;
        sizeDelta = Vector2.Zero;
        anchoredPosition = Vector2.Zero;
    }

    /// <summary>The parent's rectangle in its own local space (origin at its pivot).</summary>
    public Rect ParentRect()
    {
        if (parent is RectTransform p) return p.rect;
        return default;
    }

    /// <summary>This element's rectangle in its own local space (origin at the pivot).</summary>
    public Rect rect
    {
        get
        {
            var size = ComputeSize(ParentRect());
            return new Rect(-pivot.X * size.X, -pivot.Y * size.Y, size.X, size.Y);
        }
    }

    public Vector2 size => rect.size;

    internal Vector2 ComputeSize(Rect parentRect)
    {
        var canvas = gameObject?.GetComponent<Canvas>();
        if (canvas != null && canvas.isRootCanvas && canvas.renderMode == CanvasRenderMode.ScreenSpace) return canvas.CanvasSize;
        return (anchorMax - anchorMin) * parentRect.size + sizeDelta;
    }

    /// <summary>Where the pivot sits in the parent's local space.</summary>
    internal Vector2 PivotInParent(Rect parentRect, Vector2 size)
    {
        var aMin = parentRect.min + anchorMin * parentRect.size;
        var aMax = parentRect.min + anchorMax * parentRect.size;
        var anchorRef = aMin + (aMax - aMin) * pivot;
        var canvas = gameObject?.GetComponent<Canvas>();
        if (canvas != null && canvas.isRootCanvas) return Vector2.Zero;
        return anchorRef + anchoredPosition;
    }

    // A new parent or a new place among the siblings changes the drawing order: the layout is out of date.
    protected override void OnParentChanged() => UILayout.SceneChanged();

    protected override void OnSiblingOrderChanged() => UILayout.SceneChanged();

    /// <summary>Sets the height, keeping the anchors (the rect grows from its pivot).</summary>
    public void SetHeight(float height)
    {
        var pr = ParentRect();
        sizeDelta = new Vector2(sizeDelta.X, height - (anchorMax.Y - anchorMin.Y) * pr.height);
    }

    public void SetWidth(float width)
    {
        var pr = ParentRect();
        sizeDelta = new Vector2(width - (anchorMax.X - anchorMin.X) * pr.width, sizeDelta.Y);
    }
}
