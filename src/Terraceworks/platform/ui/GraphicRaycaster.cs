using System.Numerics;

namespace Terraceworks.Platform.UI;

/// <summary>
/// Finds the graphics of its element's subtree under a screen point. The base reports every hit,
/// top-most first; subclasses may report fewer.
/// </summary>
public class GraphicRaycaster : Behaviour
{
    protected override void OnEnable() => UIEventSystem.Current.Register(this);

    protected override void OnDisable() => UIEventSystem.Current.Unregister(this);

    /// <summary>Appends the hits among the nodes this raycaster serves.</summary>
    public virtual void Raycast(UILayout layout, Vector2 screenPoint, List<RaycastResult> results)
    {
        var nodes = layout.Nodes;
        for (int i = nodes.Count - 1; i >= 0; i--)
        {
            var n = nodes[i];
            if (n.raycaster != this || !UILayout.IsHitCandidate(n, true) || !n.ContainsScreenPoint(screenPoint)) continue;
            results.Add(new RaycastResult(n.gameObject, (Graphic)n.image ?? n.text, n.depth, this));
        }
    }
}
