/*
 * Walks the nodes of a UILayout and adds at most one hit to the results: the graphic with the
 * highest depth under the point that belongs to this raycaster. Awake finds the canvas on the same
 * object or above it, and the first cast settles the camera, without which a world-space canvas
 * reports nothing. The sorted list is static and refilled by each cast that gets past the early
 * checks, while m_RaycastResults belongs to the single raycaster.
 */
using System.Numerics;
using Terraceworks.Platform;
using Terraceworks.Platform.UI;

namespace Terraceworks.UI;

/// <summary>
/// The hit tester of an interface panel: of the panel's raycast targets under the touch it reports
/// only the top-most one.
/// </summary>
public class OrvGraphicRaycaster : GraphicRaycaster
{
    public static readonly List<Graphic> s_SortedGraphics = new();
    private static bool s_registered;

    public Camera TargetCamera;
    public Canvas canvas;
    public readonly List<RaycastResult> m_RaycastResults = new();
    private bool m_cameraLooked;

    protected override void Awake()
    {
        canvas = gameObject.GetComponent<Canvas>() ?? gameObject.GetComponentInParent<Canvas>();
    }

    public override void Raycast(UILayout layout, Vector2 screenPoint, List<RaycastResult> results)
    {
        if (!m_cameraLooked)
        {
            m_cameraLooked = true;
            TargetCamera = canvas != null && canvas.renderMode == CanvasRenderMode.WorldSpace ? Camera.main : null;
        }
        if (canvas != null && canvas.renderMode == CanvasRenderMode.WorldSpace && TargetCamera == null) return;
        // Points on the border, such as X = 0 or X = width, still count as inside.
        if (screenPoint.X < 0 || screenPoint.Y < 0 || screenPoint.X > Engine.Screen.width || screenPoint.Y > Engine.Screen.height) return;

        // Scratch only: cleared each cast so it never grows without bound.
        if (!s_registered)
        {
            s_registered = true;
            StaticState.Register(() => { s_SortedGraphics.Clear(); s_registered = false; });
        }
        s_SortedGraphics.Clear();
        m_RaycastResults.Clear();
        RaycastResult? top = null;
        var nodes = layout.Nodes;
        for (int i = 0; i < nodes.Count; i++)
        {
            var n = nodes[i];
            if (n.raycaster != this || n.depth == -1 || !UILayout.IsHitCandidate(n, true) || !n.ContainsScreenPoint(screenPoint)) continue;
            var g = (Graphic)n.image ?? n.text;
            s_SortedGraphics.Add(g);
            // The comparison is strict, so the earlier node wins a tie: depths 3, 7, 7 report the
            // second node.
            if (top == null || n.depth > top.Value.depth) top = new RaycastResult(n.gameObject, g, n.depth, this);
        }
        if (top == null) return;
        m_RaycastResults.Add(top.Value);
        // The caller's list is only appended to, so hits already in it are kept.
        results.Add(top.Value);
    }
}
