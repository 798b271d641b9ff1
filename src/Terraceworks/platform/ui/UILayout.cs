using System.Numerics;

namespace Terraceworks.Platform.UI;

/// <summary>
/// Lays out every active canvas for the frame: positions, sizes, group alpha, button tints, clips
/// and drawing order. Brought up to date once a frame, after late update, and only built again when
/// something it reads changed since; the hit tester and the desktop renderer both read that one pass.
/// A hit test that finds the scene changed since (a window opened by a tap handler, the very first
/// frame) rebuilds it first, so it never tests missing or moved elements.
/// </summary>
public sealed class UILayout
{
    private static UILayout s_current;
    // Bumped whenever an interface element appears, vanishes or moves in the tree, or a field the
    // layout reads changes (a size, an anchor, a group's fade or flags, a button's state); a layout
    // built at another count is out of date. Only ever compared for equality, so it needs no reset.
    private static int s_sceneChanges;

    private readonly List<UINode> m_nodes = new();
    private readonly List<UINode> m_pool = new();
    private readonly List<Canvas> m_canvases = new();
    private readonly List<int> m_canvasVersions = new();
    // What each canvas was placed and ordered by, and the camera's lens, as they were at the build.
    private readonly List<(CanvasRenderMode mode, int order, float scale)> m_canvasFields = new();
    private bool m_cameraFetched;
    private float m_cameraFov, m_cameraNear, m_cameraFar;
    private Vector3 m_cameraShake;
    private int m_canvasSetVersion;
    private int m_changesAtBuild;
    private bool m_complete;
    private long m_buildSerial;
    private int m_screenWidth, m_screenHeight;
    private Camera m_camera;
    private int m_cameraVersion;

    /// <summary>The frame's layout: built by the frame driver, read by hit testing and drawing.</summary>
    public static UILayout Current
    {
        get
        {
            if (s_current == null)
            {
                s_current = new UILayout();
                StaticState.Register(() => s_current = null);
            }
            return s_current;
        }
    }

    /// <summary>Elements in drawing order (back to front).</summary>
    public IReadOnlyList<UINode> Nodes => m_nodes;

    /// <summary>Nodes made so far (they are kept and reused): more than ever on screen at once is growth.</summary>
    public int NodesMade => m_pool.Count;

    public long BuiltFrame { get; private set; } = -1;

    /// <summary>How many times this layout was built (once a frame, plus any rebuild a stale hit test asked for).</summary>
    public long BuildCount { get; private set; }

    internal static void SceneChanged() => s_sceneChanges++;

    /// <summary>
    /// True when the layout no longer shows the scene: never built, the window resized, a canvas or an
    /// interface element enabled, disabled, added, destroyed, re-parented, re-ordered, moved or resized,
    /// a group's fade or flags or a button's state changed, a canvas' mode, order or scale changed, or
    /// the camera that places world canvases moved, zoomed or shook. Layout groups' own settings are
    /// template data; one changed at run time shows from the next change of anything else.
    /// </summary>
    public bool IsStale
    {
        get
        {
            if (!m_complete || m_changesAtBuild != s_sceneChanges || m_canvasSetVersion != Engine.Scene.Canvases.Version) return true;
            if (m_screenWidth != Engine.Screen.width || m_screenHeight != Engine.Screen.height) return true;
            if (m_cameraFetched && Camera.main != m_camera) return true;
            if (m_camera != null && (!m_camera.isActiveAndEnabled || m_camera.transform.Version != m_cameraVersion
                || m_camera.fieldOfView != m_cameraFov || m_camera.nearClipPlane != m_cameraNear || m_camera.farClipPlane != m_cameraFar
                || m_camera.shakeOffset != m_cameraShake)) return true;
            for (int i = 0; i < m_canvases.Count; i++)
            {
                var c = m_canvases[i];
                if (!c.isActiveAndEnabled || c.transform.Version != m_canvasVersions[i]) return true;
                var f = m_canvasFields[i];
                if (c.renderMode != f.mode || c.sortingOrder != f.order || c.worldScale != f.scale) return true;
            }
            for (int i = 0; i < m_nodes.Count; i++)
            {
                var n = m_nodes[i];
                if (n.gameObject.IsDestroyed || !n.gameObject.activeSelf || n.rect.Version != n.version) return true;
            }
            return false;
        }
    }

    /// <summary>Rebuilds when <see cref="IsStale"/>; true when it did.</summary>
    public bool EnsureFresh()
    {
        if (!IsStale) return false;
        Build();
        return true;
    }

    public void Build()
    {
        // A build that throws half way leaves the layout stale, so the next hit test tries again.
        m_complete = false;
        m_buildSerial++;
        // Taken before the groups arrange: one that moves or resizes something laid out earlier in this
        // pass leaves the layout stale, so the next frame lays it out again until it holds still.
        int changesAtStart = s_sceneChanges;
        m_nodes.Clear();
        m_canvasVersions.Clear();
        m_canvasFields.Clear();
        m_camera = null;
        Canvas.GetDrawOrder(m_canvases);
        // World canvases are placed by the main camera: looked up once per build, and only if one exists.
        bool cameraFetched = false;
        foreach (var canvas in m_canvases)
        {
            if (canvas.renderMode == CanvasRenderMode.WorldSpace && !cameraFetched)
            {
                cameraFetched = true;
                m_camera = Camera.main;
                if (m_camera != null)
                {
                    m_cameraVersion = m_camera.transform.Version;
                    m_cameraFov = m_camera.fieldOfView;
                    m_cameraNear = m_camera.nearClipPlane;
                    m_cameraFar = m_camera.farClipPlane;
                    m_cameraShake = m_camera.shakeOffset;
                }
            }
            if (!canvas.TryGetScreenPlacement(m_camera, out var origin, out var ppu))
            {
                // Behind the camera: its hit tester has nothing to test this frame.
                if (canvas.gameObject.GetComponent<GraphicRaycaster>() is { } culled) MarkSpan(culled, 0, -1);
                continue;
            }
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
        // Arranging groups moves their children, so the versions are read once everything is placed.
        for (int i = 0; i < m_canvases.Count; i++)
        {
            var c = m_canvases[i];
            m_canvasVersions.Add(c.transform.Version);
            m_canvasFields.Add((c.renderMode, c.sortingOrder, c.worldScale));
        }
        m_cameraFetched = cameraFetched;
        for (int i = 0; i < m_nodes.Count; i++) m_nodes[i].version = m_nodes[i].rect.Version;
        m_changesAtBuild = changesAtStart;
        m_canvasSetVersion = Engine.Scene.Canvases.Version;
        m_screenWidth = Engine.Screen.width;
        m_screenHeight = Engine.Screen.height;
        BuiltFrame = Engine.Clock.FrameCount;
        BuildCount++;
        m_complete = true;
    }

    private UINode Add(RectTransform rt, Canvas canvas, Matrix3x2 m, Rect local, float ppu, float alpha, bool blocks, bool interactable,
        float tint, bool grey, bool hasClip, Rect clip, GraphicRaycaster raycaster, bool rotated)
    {
        UINode n;
        if (m_nodes.Count < m_pool.Count) n = m_pool[m_nodes.Count];
        else
        {
            // A quarter more are made at once: a screen showing more widgets than ever then finds room made before.
            for (int i = Math.Max(1, m_pool.Count / 4); i > 0; i--) m_pool.Add(new UINode());
            m_nodes.EnsureCapacity(m_pool.Count);
            n = m_pool[m_nodes.Count];
        }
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
        if (raycasterHere != null)
        {
            if (raycasterHere.spanLayout == this && raycasterHere.spanBuild == m_buildSerial) raycasterHere.spanLast = n.depth;
            else MarkSpan(raycasterHere, n.depth, n.depth);
        }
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

    private void MarkSpan(GraphicRaycaster r, int first, int last)
    {
        r.spanLayout = this;
        r.spanBuild = m_buildSerial;
        r.spanFirst = first;
        r.spanLast = last;
    }

    /// <summary>
    /// The run of nodes a raycaster serves: its elements are laid out one subtree at a time, so they
    /// sit together and a hit test need not read every other panel's. Every node when this layout
    /// did not mark it (another layout laid it out last, or the build broke off).
    /// </summary>
    internal void SpanOf(GraphicRaycaster r, out int first, out int last)
    {
        if (m_complete && r.spanLayout == this && r.spanBuild == m_buildSerial)
        {
            first = r.spanFirst;
            last = r.spanLast;
            return;
        }
        first = 0;
        last = m_nodes.Count - 1;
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
        for (int i = 0; i < m_nodes.Count; i++) if (m_nodes[i].gameObject == go) return m_nodes[i];
        return null;
    }
}
