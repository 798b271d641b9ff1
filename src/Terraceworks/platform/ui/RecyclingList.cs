namespace Terraceworks.Platform.UI;

/// <summary>
/// A long list in a scroll view that builds only the rows in sight and reuses them as the view
/// scrolls. Rows are numbered from 1; the cell callback fills a row object for a row number each
/// time a row comes into view, and for every visible row on <see cref="RefreshList"/>.
/// </summary>
public sealed class RecyclingList : Behaviour
{
    /// <summary>The row template (hidden; rows are copies of it).</summary>
    public GameObject cellTemplate;
    public float spacing = 10f;
    public float paddingTop = 10f;
    public float paddingBottom = 10f;
    /// <summary>Rows kept beyond each edge of the view.</summary>
    public int extraRows = 1;

    private readonly List<(GameObject go, int index)> m_cells = new();
    private readonly Stack<GameObject> m_free = new();
    private Action<GameObject, int> m_callback;
    private ScrollRect m_scroll;
    private int m_count;

    public int Count => m_count;

    /// <summary>Row numbers shown right now, in order.</summary>
    public IEnumerable<int> VisibleRows => m_cells.Select(c => c.index).OrderBy(i => i);

    public GameObject CellOf(int row) => m_cells.FirstOrDefault(c => c.index == row).go;

    public void Init(GameObject template, Action<GameObject, int> callback)
    {
        if (template != null) cellTemplate = template;
        if (cellTemplate != null) cellTemplate.SetActive(false);
        m_callback = callback;
    }

    private ScrollRect Scroll => m_scroll ??= gameObject.GetComponent<ScrollRect>();

    private float CellHeight
    {
        get
        {
            if (cellTemplate?.transform is not RectTransform rt) return 100f;
            return Math.Max(1f, rt.sizeDelta.Y);
        }
    }

    /// <summary>Shows this many rows: sizes the content and fills the rows in view.</summary>
    public void ShowList(int count)
    {
        m_count = Math.Max(0, count);
        var content = Scroll?.content;
        if (content != null)
        {
            float h = paddingTop + paddingBottom + m_count * CellHeight + Math.Max(0, m_count - 1) * spacing;
            content.SetHeight(h);
            Scroll.Offset = Scroll.Offset; // re-clamp to the new length
        }
        foreach (var c in m_cells) Release(c.go);
        m_cells.Clear();
        UpdateVisible();
    }

    /// <summary>Calls back every visible row again (the data changed).</summary>
    public void RefreshList()
    {
        foreach (var (go, index) in m_cells.OrderBy(c => c.index).ToArray()) Fill(go, index);
    }

    protected override void LateUpdate() => UpdateVisible();

    private void UpdateVisible()
    {
        var scroll = Scroll;
        if (scroll?.content == null || cellTemplate == null) return;
        float view = scroll.Viewport.rect.height;
        float top = scroll.Offset.Y;
        float step = CellHeight + spacing;
        int first = Math.Max(1, (int)Math.Floor((top - paddingTop) / step) + 1 - extraRows);
        int last = Math.Min(m_count, (int)Math.Floor((top + view - paddingTop) / step) + 1 + extraRows);

        for (int i = m_cells.Count - 1; i >= 0; i--)
        {
            var (go, index) = m_cells[i];
            if (index < first || index > last || index > m_count) { Release(go); m_cells.RemoveAt(i); }
        }
        for (int row = first; row <= last; row++)
        {
            bool shown = false;
            foreach (var c in m_cells) if (c.index == row) { shown = true; break; }
            if (shown) continue;
            var go = Acquire(scroll.content);
            Place(go, row);
            m_cells.Add((go, row));
            Fill(go, row);
        }
    }

    private void Place(GameObject go, int row)
    {
        if (go.transform is not RectTransform rt || cellTemplate.transform is not RectTransform tpl) return;
        rt.anchorMin = new System.Numerics.Vector2(tpl.anchorMin.X, 1f);
        rt.anchorMax = new System.Numerics.Vector2(tpl.anchorMax.X, 1f);
        rt.pivot = tpl.pivot;
        rt.sizeDelta = tpl.sizeDelta;
        float y = paddingTop + (row - 1) * (CellHeight + spacing);
        rt.anchoredPosition = new System.Numerics.Vector2(tpl.anchoredPosition.X, -(y + (1f - rt.pivot.Y) * CellHeight));
    }

    private void Fill(GameObject go, int row)
    {
        if (!go.activeSelf) go.SetActive(true);
        try { m_callback?.Invoke(go, row); }
        catch (Exception ex) { Engine.ReportFailure("list row " + row, ex); }
    }

    private GameObject Acquire(RectTransform content)
    {
        while (m_free.Count > 0)
        {
            var go = m_free.Pop();
            if (!go.IsDestroyed) return go;
        }
        var copy = ObjectCopier.Copy(cellTemplate, content);
        copy.name = cellTemplate.name;
        return copy;
    }

    private void Release(GameObject go)
    {
        if (go == null || go.IsDestroyed) return;
        go.SetActive(false);
        m_free.Push(go);
    }
}
