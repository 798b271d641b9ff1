/*
 * Columns turns the constraint and the width into a column count; ArrangeChildren derives the
 * rows, aligns the whole block inside the padding and places each child by its index. Children
 * take the cell size, whatever their own.
 */
using System.Numerics;

namespace Terraceworks.Platform.UI;

/// <summary>Places children in a grid of equal cells, row by row from the top left.</summary>
public sealed class GridLayoutGroup : LayoutGroup
{
    public Vector2 cellSize = new(100f, 100f);
    public Vector2 spacing = Vector2.Zero;
    public GridConstraint constraint = GridConstraint.Flexible;
    public int constraintCount = 2;

    public int Columns(Rect rect, int count)
    {
        if (count <= 0) return 1;
        switch (constraint)
        {
            case GridConstraint.FixedColumnCount: return Math.Max(1, constraintCount);
            // Rounds up: 7 children in 3 rows give (7 + 2) / 3 = 3 columns.
            case GridConstraint.FixedRowCount: return Math.Max(1, (count + Math.Max(1, constraintCount) - 1) / Math.Max(1, constraintCount));
            default:
                float inner = rect.width - padding.left - padding.right;
                // The last cell needs no gap, so one spacing is added: 320 wide with cells of 100
                // and spacing 10 gives 330 / 110 = 3. The 0.001 keeps an exact fit from rounding
                // down.
                return Math.Max(1, (int)Math.Floor((inner + spacing.X + 0.001f) / (cellSize.X + spacing.X)));
        }
    }

    protected override void ArrangeChildren(RectTransform self, Rect rect)
    {
        int n = m_children.Count;
        if (n == 0) return;
        // No more columns than children, so a single short row is aligned by the width it really
        // takes.
        int cols = Math.Min(Columns(rect, n), n);
        int rows = (n + cols - 1) / cols;
        float usedW = cols * cellSize.X + (cols - 1) * spacing.X;
        float usedH = rows * cellSize.Y + (rows - 1) * spacing.Y;
        float x0 = padding.left + (rect.width - padding.left - padding.right - usedW) * AlignX;
        float y0 = padding.top + (rect.height - padding.top - padding.bottom - usedH) * AlignY;
        for (int i = 0; i < n; i++)
        {
            int c = i % cols, r = i / cols;
            PlaceTopLeft(m_children[i], x0 + c * (cellSize.X + spacing.X), y0 + r * (cellSize.Y + spacing.Y), cellSize.X, cellSize.Y);
        }
    }
}
