namespace Terraceworks.Platform;

/// <summary>The one loaded scene: its root objects in order, activation and destruction.</summary>
public sealed class Scene
{
    private readonly List<GameObject> m_roots = new();
    private readonly HashSet<GameObject> m_constructing = new();
    private readonly HashSet<GameObject> m_keepOnLoad = new();
    private readonly List<Behaviour> m_frameList = new();

    public string Name { get; set; } = "Main";

    public IReadOnlyList<GameObject> Roots => m_roots;

    internal void AddRoot(GameObject go) { if (!m_roots.Contains(go)) m_roots.Add(go); }
    internal void RemoveRoot(GameObject go) => m_roots.Remove(go);
    internal int RootIndex(GameObject go) => m_roots.IndexOf(go);

    internal void SetRootIndex(GameObject go, int index)
    {
        if (!m_roots.Remove(go)) return;
        m_roots.Insert(Math.Clamp(index, 0, m_roots.Count), go);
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
        // Copy: hooks may add or remove components and children while we walk.
        var comps = go.Components.ToArray();
        foreach (var c in comps)
        {
            if (active) Activate(c);
            else if (c is Behaviour b) b.InternalDisable();
            else c.InternalDisable();
            if (go.IsDestroyed) return;
        }
        var children = go.transform.Children.ToArray();
        foreach (var child in children)
            if (child.gameObject.activeSelf && !child.IsDestroyed) PropagateActivation(child.gameObject, active);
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

    public Camera MainCamera
    {
        get
        {
            Camera first = null;
            foreach (var cam in FindObjectsOfType<Camera>())
            {
                if (!cam.enabled) continue;
                if (cam.gameObject.tag == "MainCamera") return cam;
                first ??= cam;
            }
            return first;
        }
    }

    /// <summary>Every active, enabled behaviour in scene order (roots in order, depth first).</summary>
    internal List<Behaviour> CollectActiveBehaviours()
    {
        m_frameList.Clear();
        for (int i = 0; i < m_roots.Count; i++) Collect(m_roots[i]);
        return m_frameList;
    }

    private void Collect(GameObject go)
    {
        if (!go.activeSelf || go.IsDestroyed) return;
        var comps = go.Components;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is Behaviour b && b.enabled && !b.IsDestroyed) m_frameList.Add(b);
        var t = go.transform;
        for (int i = 0; i < t.childCount; i++) Collect(t.GetChild(i).gameObject);
    }

    /// <summary>Destroys every object (used when a host shuts a game down).</summary>
    internal void DestroyAll()
    {
        foreach (var root in m_roots.ToArray()) Destroy(root);
        m_roots.Clear();
        m_keepOnLoad.Clear();
    }
}
