/*
 * Adds up the padding, gaps and child widths first, because the alignment needs the total, then
 * places the children one after another from the aligned start.
 */
namespace Terraceworks.Platform.UI;

/// <summary>Lines children up left to right at their own widths, centred vertically by alignment.</summary>
public sealed class HorizontalLayoutGroup : LayoutGroup
{
    public float spacing;

    protected override void ArrangeChildren(RectTransform self, Rect rect)
    {
        float total = padding.left + padding.right + Math.Max(0, m_children.Count - 1) * spacing;
        // A stretched child adds its share of the parent: anchors 0 to 1 with sizeDelta -20 in a
        // 200 wide rect make 180.
        foreach (var c in m_children) total += c.sizeDelta.X + (c.anchorMax.X - c.anchorMin.X) * rect.width;
        // When the children do not fit, the row starts at the left padding whatever the alignment.
        float x = padding.left + Math.Max(0f, rect.width - total) * AlignX;
        float innerH = rect.height - padding.top - padding.bottom;
        foreach (var c in m_children)
        {
            float w = c.sizeDelta.X + (c.anchorMax.X - c.anchorMin.X) * rect.width;
            float h = c.sizeDelta.Y + (c.anchorMax.Y - c.anchorMin.Y) * rect.height;
            PlaceTopLeft(c, x, padding.top + (innerH - h) * AlignY, w, h);
            x += w + spacing;
        }
    }
}
