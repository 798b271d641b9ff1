using System.Buffers;
using Terraceworks.Platform.UI;

namespace Terraceworks.Platform;

/// <summary>
/// The one loaded scene: its root objects in order, activation and destruction, and the live sets
/// of behaviours per kind that frames, rays, drawing and hit testing read instead of walking the tree.
/// </summary>
public sealed class Scene
{
    private readonly List<GameObject> m_roots = new();
    private readonly HashSet<GameObject> m_constructing = new();
    private readonly HashSet<GameObject> m_keepOnLoad = new();
    private readonly SceneSet<Behaviour> m_behaviours;
    private readonly SceneSet<Behaviour> m_updating;
    private readonly Dictionary<Type, FrameHooks> m_typeUpdates = new();
    private readonly SceneSet<MeshRenderer> m_meshRenderers;
    private readonly SceneSet<Camera> m_cameras;
    private readonly SceneSet<BoxCollider> m_colliders;
    private readonly SceneSet<Canvas> m_canvases;
    private Camera m_mainCamera;
    private int m_mainCameraVersion = -1;
    private int m_tagVersion;
    private int m_mainCameraTagVersion = -1;
    private int m_orderStamp;
    private int m_rootsStamp;

    public Scene()
    {
        var order = new SceneOrder();
        m_behaviours = new SceneSet<Behaviour>(order, SceneSlot.All);
        m_updating = new SceneSet<Behaviour>(order, SceneSlot.Update);
        m_meshRenderers = new SceneSet<MeshRenderer>(order, SceneSlot.Kind);
        m_cameras = new SceneSet<Camera>(order, SceneSlot.Kind);
        m_colliders = new SceneSet<BoxCollider>(order, SceneSlot.Kind);
        m_canvases = new SceneSet<Canvas>(order, SceneSlot.Kind);
    }

    public string Name { get; set; } = "Main";

    public IReadOnlyList<GameObject> Roots => m_roots;

    /// <summary>Every enabled behaviour on an active object, in scene order; focus and quit notices go to these.</summary>
    public SceneSet<Behaviour> Behaviours => m_behaviours;

    /// <summary>
    /// The live behaviours with a Start, Update or LateUpdate of their own, in scene order: the ones
    /// a frame runs (a renderer or a collider has nothing to do in a frame, so frames skip it).
    /// </summary>
    public SceneSet<Behaviour> UpdatingBehaviours => m_updating;

    /// <summary>Enabled mesh renderers on active objects, in scene order.</summary>
    public SceneSet<MeshRenderer> MeshRenderers => m_meshRenderers;

    /// <summary>Enabled cameras on active objects, in scene order.</summary>
    public SceneSet<Camera> Cameras => m_cameras;

    /// <summary>Enabled box colliders on active objects, in scene order.</summary>
    public SceneSet<BoxCollider> Colliders => m_colliders;

    /// <summary>Enabled canvases (root or nested) on active objects, in scene order.</summary>
    public SceneSet<Canvas> Canvases => m_canvases;

    internal void AddRoot(GameObject go)
    {
        if (m_roots.Contains(go)) return;
        m_roots.Add(go);
        m_rootsStamp = NextOrderStamp();
    }

    internal void RemoveRoot(GameObject go)
    {
        if (m_roots.Remove(go)) m_rootsStamp = NextOrderStamp();
    }

    internal int RootIndex(GameObject go) => m_roots.IndexOf(go);

    internal void SetRootIndex(GameObject go, int index)
    {
        if (!m_roots.Remove(go)) return;
        m_roots.Insert(Math.Clamp(index, 0, m_roots.Count), go);
        m_rootsStamp = NextOrderStamp();
    }

    // One counter for every child list and the root list, so a stamp never repeats across lists.
    internal int NextOrderStamp() => ++m_orderStamp;

    internal int CachedRootIndex(Transform root)
    {
        if (!root.HasSiblingCache(m_rootsStamp))
            for (int i = 0; i < m_roots.Count; i++) m_roots[i].transform.SetSiblingCache(i, m_rootsStamp);
        return root.SiblingCache;
    }

    /// <summary>Marks an object to outlive scene loads (the game has one scene, so this is a flag).</summary>
    public void DontDestroyOnLoad(GameObject go) { if (go != null) m_keepOnLoad.Add(go); }

    public bool IsKeptOnLoad(GameObject go) => go != null && m_keepOnLoad.Contains(go);

    // While a template is being built its objects get their components without hooks running;
    // the hooks run once the whole tree and its field values are in place.
    internal void BeginConstruct(GameObject root) => m_constructing.Add(root);

    internal void EndConstruct(GameObject root)
    {
        m_constructing.Remove(root);
        if (root.activeInHierarchy) PropagateActivation(root, true);
    }

    internal bool IsConstructing(GameObject go)
    {
        if (m_constructing.Count == 0) return false;
        for (var t = go.transform; t != null; t = t.parent)
            if (m_constructing.Contains(t.gameObject)) return true;
        return false;
    }

    internal void Activate(Component c)
    {
        if (c.IsDestroyed) return;
        c.InternalAwake();
        if (c.IsDestroyed || c.gameObject == null || !c.gameObject.activeInHierarchy) return;
        if (c is Behaviour b)
        {
            if (b.enabled) b.InternalEnable();
        }
        else c.InternalEnable();
    }

    internal void PropagateActivation(GameObject go, bool active)
    {
        if (go.IsDestroyed) return;
        // Copy: hooks may add or remove components and children while we walk. Pooled copies,
        // so objects taken from and returned to pools every frame cost nothing to switch.
        var source = go.Components;
        int count = source.Count;
        var comps = ArrayPool<Component>.Shared.Rent(count);
        for (int i = 0; i < count; i++) comps[i] = source[i];
        try
        {
            for (int i = 0; i < count; i++)
            {
                var c = comps[i];
                if (active) Activate(c);
                else if (c is Behaviour b) b.InternalDisable();
                else c.InternalDisable();
                if (go.IsDestroyed) return;
            }
        }
        finally
        {
            Array.Clear(comps, 0, count);
            ArrayPool<Component>.Shared.Return(comps);
        }
        var kids = go.transform.Children;
        int childCount = kids.Count;
        if (childCount == 0) return;
        var children = ArrayPool<Transform>.Shared.Rent(childCount);
        for (int i = 0; i < childCount; i++) children[i] = kids[i];
        try
        {
            for (int i = 0; i < childCount; i++)
            {
                var child = children[i];
                if (child.gameObject.activeSelf && !child.IsDestroyed) PropagateActivation(child.gameObject, active);
            }
        }
        finally
        {
            Array.Clear(children, 0, childCount);
            ArrayPool<Transform>.Shared.Return(children);
        }
    }

    internal void Destroy(GameObject go)
    {
        if (go == null || go.IsDestroyed) return;
        if (go.activeInHierarchy) PropagateActivation(go, false);
        DestroyTree(go);
        go.transform.DetachForDestroy();
        m_keepOnLoad.Remove(go);
    }

    private void DestroyTree(GameObject go)
    {
        if (go.IsDestroyed) return;
        go.MarkDestroyed();
        foreach (var c in go.Components.ToArray())
        {
            c.IsDestroyed = true;
            Track(c);
            c.InternalDestroy();
        }
        foreach (var child in go.transform.Children.ToArray()) DestroyTree(child.gameObject);
    }

    internal void Destroy(Component c)
    {
        if (c == null || c.IsDestroyed) return;
        if (c is Transform) { Destroy(c.gameObject); return; }
        if (c is Behaviour b) b.InternalDisable(); else c.InternalDisable();
        c.IsDestroyed = true;
        Track(c);
        c.InternalDestroy();
        c.gameObject?.RemoveComponent(c);
    }

    /// <summary>Finds an object by its path from a root ("UIRoot/Canvas/Win_MainWindow").</summary>
    public GameObject Find(string path)
    {
        if (string.IsNullOrEmpty(path)) return null;
        int slash = path.IndexOf('/');
        string rootName = slash < 0 ? path : path[..slash];
        foreach (var root in m_roots)
        {
            if (root.name != rootName || root.IsDestroyed) continue;
            if (slash < 0) return root;
            var t = root.transform.Find(path[(slash + 1)..]);
            if (t != null) return t.gameObject;
        }
        return null;
    }

    public T FindObjectOfType<T>(bool includeInactive = false) where T : class
    {
        foreach (var root in m_roots)
        {
            if (root.IsDestroyed) continue;
            var found = root.GetComponentInChildren<T>(includeInactive);
            if (found != null) return found;
        }
        return null;
    }

    public List<T> FindObjectsOfType<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        foreach (var root in m_roots)
            if (!root.IsDestroyed) list.AddRange(root.GetComponentsInChildren<T>(includeInactive));
        return list;
    }

    /// <summary>The camera tagged "MainCamera", else the first enabled camera; kept until a camera or a tag changes.</summary>
    public Camera MainCamera
    {
        get
        {
            var cams = m_cameras;
            int count = cams.Count;
            if (m_mainCameraVersion == cams.Version && m_mainCameraTagVersion == m_tagVersion) return m_mainCamera;
            Camera found = null;
            for (int i = 0; i < count; i++)
            {
                var cam = cams[i];
                if (cam.gameObject.tag == "MainCamera") { found = cam; break; }
                found ??= cam;
            }
            m_mainCamera = found;
            m_mainCameraVersion = cams.Version;
            m_mainCameraTagVersion = m_tagVersion;
            return found;
        }
    }

    internal void TagChanged() => m_tagVersion++;

    // The sets follow one rule: a behaviour is a member while it is enabled, not destroyed and its
    // object is active in the hierarchy. Every change to one of those inputs calls in here, before
    // any hook runs, so hooks see the sets as they are.

    /// <summary>Re-checks one component (added, enabled or disabled, destroyed).</summary>
    internal void Track(Component c)
    {
        if (c is not Behaviour b) return;
        var go = b.gameObject;
        SetMember(b, b.enabled && !b.IsDestroyed && go != null && go.activeInHierarchy);
    }

    /// <summary>An object's activity in the hierarchy became <paramref name="active"/>: re-checks its branch.</summary>
    internal void TrackTree(GameObject go, bool active)
    {
        active &= !go.IsDestroyed;
        var comps = go.Components;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is Behaviour b) SetMember(b, active && b.enabled && !b.IsDestroyed);
        var t = go.transform;
        // Below an inactive child nothing is a member before or after, so its branch is skipped.
        for (int i = 0; i < t.childCount; i++)
        {
            var child = t.GetChild(i).gameObject;
            if (child.activeSelf) TrackTree(child, active);
        }
    }

    /// <summary>An active branch moved in the tree (re-parented, sibling order): its members find their places again.</summary>
    internal void Reorder(GameObject go)
    {
        if (go.IsDestroyed || !go.activeSelf) return;
        var comps = go.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is not Behaviour b || !b.inScene) continue;
            m_behaviours.Reposition(b);
            m_updating.Reposition(b);
            switch (b)
            {
                case MeshRenderer m: m_meshRenderers.Reposition(m); break;
                case Camera cam: m_cameras.Reposition(cam); break;
                case BoxCollider col: m_colliders.Reposition(col); break;
                case Canvas canvas: m_canvases.Reposition(canvas); break;
            }
        }
        var t = go.transform;
        for (int i = 0; i < t.childCount; i++) Reorder(t.GetChild(i).gameObject);
    }

    private FrameHooks HooksOf(Type type)
    {
        if (m_typeUpdates.TryGetValue(type, out var hooks)) return hooks;
        hooks = (Overrides(type, "Start") ? FrameHooks.Start : 0) | (Overrides(type, "Update") ? FrameHooks.Update : 0) |
            (Overrides(type, "LateUpdate") ? FrameHooks.LateUpdate : 0);
        m_typeUpdates[type] = hooks;
        return hooks;
    }

    private static bool Overrides(Type type, string method) =>
        type.GetMethod(method, System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Public, Type.EmptyTypes)
            ?.DeclaringType != typeof(Behaviour);

    private void SetMember(Behaviour b, bool member)
    {
        if (b.inScene == member) return;
        b.inScene = member;
        if (member)
        {
            m_behaviours.Add(b);
            b.hooks = HooksOf(b.GetType());
            if (b.hooks != FrameHooks.None) m_updating.Add(b);
            switch (b)
            {
                case MeshRenderer m: m_meshRenderers.Add(m); break;
                case Camera cam: m_cameras.Add(cam); break;
                case BoxCollider col: m_colliders.Add(col); break;
                case Canvas canvas: m_canvases.Add(canvas); break;
            }
        }
        else
        {
            m_behaviours.Remove(b);
            m_updating.Remove(b);
            switch (b)
            {
                case MeshRenderer m: m_meshRenderers.Remove(m); break;
                case Camera cam: m_cameras.Remove(cam); break;
                case BoxCollider col: m_colliders.Remove(col); break;
                case Canvas canvas: m_canvases.Remove(canvas); break;
            }
        }
    }

    /// <summary>Destroys every object (used when a host shuts a game down).</summary>
    internal void DestroyAll()
    {
        foreach (var root in m_roots.ToArray()) Destroy(root);
        m_roots.Clear();
        m_rootsStamp = NextOrderStamp();
        m_keepOnLoad.Clear();
        foreach (var b in m_behaviours) b.inScene = false;
        m_behaviours.Clear();
        m_updating.Clear();
        m_meshRenderers.Clear();
        m_cameras.Clear();
        m_colliders.Clear();
        m_canvases.Clear();
    }
}
