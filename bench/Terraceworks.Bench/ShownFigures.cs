using Terraceworks.Platform;
using Terraceworks.Platform.UI;

namespace Terraceworks.Bench;

/// <summary>
/// Every text in the scene when made, to tell a frame that shows a new figure from one that
/// allocates for nothing. Checking reads each text's version, so it makes no string and allocates nothing.
/// </summary>
public sealed class ShownFigures
{
    private readonly List<Text> m_texts = new();
    private readonly int[] m_shown;
    private readonly int[] m_changes;

    public ShownFigures()
    {
        foreach (var root in Engine.Scene.Roots) Collect(root.transform);
        m_shown = new int[m_texts.Count];
        m_changes = new int[m_texts.Count];
        for (int k = 0; k < m_texts.Count; k++) m_shown[k] = m_texts[k].Version;
    }

    /// <summary>True when some text reads differently from the last call (the same words set again do not count).</summary>
    public bool Changed()
    {
        bool changed = false;
        for (int k = 0; k < m_texts.Count; k++)
        {
            int now = m_texts[k].Version;
            if (now == m_shown[k]) continue;
            changed = true;
            m_changes[k]++;
            m_shown[k] = now;
        }
        return changed;
    }

    /// <summary>The texts that changed most often so far, as "path xN".</summary>
    public string MostChanged(int n)
    {
        var order = Enumerable.Range(0, m_texts.Count).Where(k => m_changes[k] > 0).OrderByDescending(k => m_changes[k]).Take(n);
        return string.Join(", ", order.Select(k => $"{PathOf(m_texts[k].transform)} x{m_changes[k]}"));
    }

    private static string PathOf(Transform t) => t.parent == null ? t.gameObject.name : PathOf(t.parent) + "/" + t.gameObject.name;

    private void Collect(Transform t)
    {
        var text = t.gameObject.GetComponent<Text>();
        if (text != null) m_texts.Add(text);
        foreach (var c in t.Children) Collect(c);
    }
}
