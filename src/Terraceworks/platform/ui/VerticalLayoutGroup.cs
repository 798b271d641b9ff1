namespace Terraceworks.Platform.UI;

/// <summary>Stacks children top to bottom at their own heights; can stretch their widths and fit its own height.</summary>
public sealed class VerticalLayoutGroup : LayoutGroup
{
    public float spacing;
    /// <summary>Children take the group's inner width.</summary>
    public bool controlChildWidth = true;
    /// <summary>The group's height follows its children.</summary>
    public bool fitHeight;

    protected override void ArrangeChildren(RectTransform self, Rect rect)
    {
        float total = padding.top + padding.bottom;
        foreach (var c in m_children) total += c.sizeDelta.Y + (c.anchorMax.Y - c.anchorMin.Y) * rect.height;
        total += Math.Max(0, m_children.Count - 1) * spacing;
        if (fitHeight && Math.Abs(total - rect.height) > 0.01f) { self.SetHeight(total); rect = self.rect; }
        float y = padding.top + Math.Max(0f, rect.height - total) * AlignY;
        float inner = rect.width - padding.left - padding.right;
        foreach (var c in m_children)
        {
            float h = c.sizeDelta.Y + (c.anchorMax.Y - c.anchorMin.Y) * rect.height;
            float w = controlChildWidth ? inner : c.sizeDelta.X + (c.anchorMax.X - c.anchorMin.X) * rect.width;
            float x = padding.left + (inner - w) * AlignX;
            PlaceTopLeft(c, x, y, w, h);
            y += h + spacing;
        }
    }
}
