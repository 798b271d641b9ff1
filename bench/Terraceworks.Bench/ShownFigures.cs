using Terraceworks.Platform;
using Terraceworks.Platform.UI;

namespace Terraceworks.Bench;

/// <summary>
/// Every text in the scene when made, to tell a frame that shows a new figure (a counter's text is
/// made when its figure changes) from one that allocates for nothing. Checking allocates nothing.
/// </summary>
public sealed class ShownFigures
{
    private readonly List<Text> m_texts = new();
    private readonly string[] m_shown;

    public ShownFigures()
    {
        foreach (var root in Engine.Scene.Roots) Collect(root.transform);
        m_shown = new string[m_texts.Count];
        for (int k = 0; k < m_texts.Count; k++) m_shown[k] = m_texts[k].text;
    }

    /// <summary>True when some text reads differently from the last call (the same words set again do not count).</summary>
    public bool Changed()
    {
        bool changed = false;
        for (int k = 0; k < m_texts.Count; k++)
        {
            var now = m_texts[k].text;
            if (ReferenceEquals(now, m_shown[k])) continue;
            if (!string.Equals(now, m_shown[k], StringComparison.Ordinal)) changed = true;
            m_shown[k] = now;
        }
        return changed;
    }

    private void Collect(Transform t)
    {
        var text = t.gameObject.GetComponent<Text>();
        if (text != null) m_texts.Add(text);
        foreach (var c in t.Children) Collect(c);
    }
}
