namespace Terraceworks.Platform.UI;

/// <summary>Places the active children of its element; runs in the layout pass before they are laid out.</summary>
public abstract class LayoutGroup : Behaviour
{
    public Padding padding = new();
    public TextAnchor childAlignment = TextAnchor.UpperLeft;

    protected readonly List<RectTransform> m_children = new();

    internal void Arrange()
    {
        if (transform is not RectTransform self) return;
        m_children.Clear();
        for (int i = 0; i < self.childCount; i++)
            if (self.GetChild(i) is RectTransform c && c.gameObject.activeSelf) m_children.Add(c);
        ArrangeChildren(self, self.rect);
    }

    protected abstract void ArrangeChildren(RectTransform self, Rect rect);

    /// <summary>0 left/top, 0.5 centre, 1 right/bottom for the alignment's column and row.</summary>
    protected float AlignX => (int)childAlignment % 3 * 0.5f;
    protected float AlignY => (int)childAlignment / 3 * 0.5f;

    /// <summary>Puts a child's top-left corner at (x, y) below the parent's top-left corner.</summary>
    protected static void PlaceTopLeft(RectTransform child, float x, float y, float w, float h)
    {
        child.anchorMin = new System.Numerics.Vector2(0f, 1f);
        child.anchorMax = new System.Numerics.Vector2(0f, 1f);
        child.sizeDelta = new System.Numerics.Vector2(w, h);
        child.anchoredPosition = new System.Numerics.Vector2(x + child.pivot.X * w, -(y + (1f - child.pivot.Y) * h));
    }
}
