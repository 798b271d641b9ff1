using System.Numerics;

namespace Terraceworks.Platform.UI;

/// <summary>
/// Lays out every active canvas for the frame: positions, sizes, group alpha, button tints, clips
/// and drawing order. The hit tester and the desktop renderer both read the same pass.
/// </summary>
public sealed class UILayout
{
    private readonly List<UINode> m_nodes = new();
    private readonly List<UINode> m_pool = new();
    private readonly List<Canvas> m_canvases = new();

    /// <summary>Elements in drawing order (back to front).</summary>
    public IReadOnlyList<UINode> Nodes => m_nodes;

    public long BuiltFrame { get; private set; } = -1;

    public void Build()
    {
        m_nodes.Clear();
        Canvas.GetDrawOrder(m_canvases);
        foreach (var canvas in m_canvases)
        {
            if (!canvas.TryGetScreenPlacement(out var origin, out var ppu)) continue;
            var root = (RectTransform)canvas.transform;
            var size = canvas.CanvasSize;
            // The root canvas' own pivot sits at the origin; its scale is the placement's.
            var m = Matrix3x2.CreateScale(ppu, -ppu) * Matrix3x2.CreateTranslation(origin);
            var local = new Rect(-root.pivot.X * size.X, -root.pivot.Y * size.Y, size.X, size.Y);
            var rootGroup = root.gameObject.GetComponent<LayoutGroup>();
            if (rootGroup != null && rootGroup.enabled) rootGroup.Arrange();
            var node = Add(root, canvas, m, local, ppu, 1f, true, true, 1f, false, false, default, null, false);
            WalkChildren(root, node);
        }
        BuiltFrame = Engine.Clock.FrameCount;
    }

    private UINode Add(RectTransform rt, Canvas canvas, Matrix3x2 m, Rect local, float ppu, float alpha, bool blocks, bool interactable,
        float tint, bool grey, bool hasClip, Rect clip, GraphicRaycaster raycaster, bool rotated)
    {
        UINode n;
        if (m_nodes.Count < m_pool.Count) n = m_pool[m_nodes.Count];
        else { n = new UINode(); m_pool.Add(n); }
        var go = rt.gameObject;
        n.rect = rt;
        n.gameObject = go;
        n.canvas = canvas;
        n.toScreen = m;
        n.local = local;
        n.pixelScale = ppu;
        n.rotated = rotated;
        n.image = null; n.text = null; n.shadow = null; n.outline = null;
        var raycasterHere = raycaster;

        var comps = go.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (c.IsDestroyed) continue;
            switch (c)
            {
                case Image img when img.enabled: n.image ??= img; break;
                case Text txt when txt.enabled: n.text ??= txt; break;
                case Outline o when o.enabled: n.outline ??= o; break;
                case Shadow s when s.enabled: n.shadow ??= s; break;
                case CanvasGroup g when g.enabled:
                    alpha *= g.alpha;
                    blocks &= g.blocksRaycasts;
                    interactable &= g.interactable;
                    break;
                case Button b when b.enabled:
                    if (!b.interactable) grey = true;
                    else if (b.IsPressed) tint *= 0.8f;
                    break;
                case GraphicRaycaster r when r.enabled: raycasterHere = r; break;
            }
        }
        n.alpha = alpha;
        n.blocksRaycasts = blocks;
        n.interactable = interactable;
        n.tint = tint;
        n.grey = grey;
        n.raycaster = raycasterHere;
        n.hasClip = hasClip;
        n.clip = clip;
        if (go.GetComponent<RectMask>() is { enabled: true })
        {
            var r = n.ScreenRect();
            n.clip = hasClip ? clip.Intersect(r) : r;
            n.hasClip = true;
        }
        n.depth = m_nodes.Count;
        m_nodes.Add(n);
        return n;
    }

    private void WalkChildren(RectTransform parent, UINode pn)
    {
        var prect = pn.local;
        for (int i = 0; i < parent.childCount; i++)
        {
            if (parent.GetChild(i) is not RectTransform rt || !rt.gameObject.activeSelf || rt.gameObject.IsDestroyed) continue;
            if (rt.gameObject.GetComponent<Canvas>() is { renderMode: CanvasRenderMode.WorldSpace }) continue;
            // A group may resize itself to its children, so it arranges before its own rectangle is taken.
            var group = rt.gameObject.GetComponent<LayoutGroup>();
            if (group != null && group.enabled) group.Arrange();
            var size = rt.ComputeSize(prect);
            var pivotPos = rt.PivotInParent(prect, size);
            var ls = rt.localScale;
            bool rotated = pn.rotated;
            var m = Matrix3x2.CreateScale(ls.X, ls.Y);
            if (rt.localRotation != Quaternion.Identity)
            {
                float z = rt.localEulerAngles.Z;
                if (Math.Abs(z) > 0.01f) { m *= Matrix3x2.CreateRotation(z * MathF.PI / 180f); rotated = true; }
            }
            m *= Matrix3x2.CreateTranslation(pivotPos);
            m *= pn.toScreen;
            var local = new Rect(-rt.pivot.X * size.X, -rt.pivot.Y * size.Y, size.X, size.Y);
            float ppu = pn.pixelScale * Math.Abs(ls.X);
            var node = Add(rt, pn.canvas, m, local, ppu, pn.alpha, pn.blocksRaycasts, pn.interactable, pn.tint, pn.grey, pn.hasClip, pn.clip, pn.raycaster, rotated);
            WalkChildren(rt, node);
        }
    }

    /// <summary>The top-most node whose raycast-target graphic contains the point, or null.</summary>
    public UINode TopHit(Vector2 screenPoint, bool requireRaycaster = true)
    {
        for (int i = m_nodes.Count - 1; i >= 0; i--)
        {
            var n = m_nodes[i];
            if (IsHitCandidate(n, requireRaycaster) && n.ContainsScreenPoint(screenPoint)) return n;
        }
        return null;
    }

    internal static bool IsHitCandidate(UINode n, bool requireRaycaster)
    {
        if (!n.blocksRaycasts) return false;
        if (requireRaycaster && n.raycaster == null) return false;
        var g = (Graphic)n.image ?? n.text;
        return g != null && g.raycastTarget && g.enabled;
    }

    /// <summary>The node of an element laid out this pass, or null.</summary>
    public UINode NodeOf(GameObject go)
    {
        foreach (var n in m_nodes) if (n.gameObject == go) return n;
        return null;
    }
}
