using System.Numerics;

namespace Terraceworks.Platform.UI;

/// <summary>
/// Finds the graphics of its element's subtree under a screen point. The base reports every hit,
/// top-most first; subclasses may report fewer.
/// </summary>
public class GraphicRaycaster : UIBehaviour
{
    // Where this raycaster's nodes lie in the last layout that laid it out (kept by the layout).
    internal UILayout spanLayout;
    internal long spanBuild;
    internal int spanFirst, spanLast;

    protected override void OnEnable() => UIEventSystem.Current.Register(this);

    protected override void OnDisable() => UIEventSystem.Current.Unregister(this);

    /// <summary>Appends the hits among the nodes this raycaster serves.</summary>
    public virtual void Raycast(UILayout layout, Vector2 screenPoint, List<RaycastResult> results)
    {
        var nodes = layout.Nodes;
        layout.SpanOf(this, out int first, out int last);
        for (int i = last; i >= first; i--)
        {
            var n = nodes[i];
            if (n.raycaster != this || !UILayout.IsHitCandidate(n, true) || !n.ContainsScreenPoint(screenPoint)) continue;
            results.Add(new RaycastResult(n.gameObject, (Graphic)n.image ?? n.text, n.depth, this));
        }
    }
}
