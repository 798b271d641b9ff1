namespace Terraceworks.Platform;

/// <summary>
/// Reuses instances of templates by path: <see cref="Take"/> hands out an idle one (or builds one
/// when none is idle), <see cref="Return"/> takes it back inactive under the pool's root. Components
/// implementing <see cref="IPoolable"/> hear both. Everything is released when the engine shuts down.
/// </summary>
public sealed class TemplatePool
{
    public const string ROOT_NAME = "TemplatePool";

    private sealed class Instance
    {
        public string Path;
        public bool Idle;
    }

    private readonly Dictionary<string, List<GameObject>> m_idle = new(StringComparer.Ordinal);
    private readonly Dictionary<GameObject, Instance> m_instances = new(ReferenceEqualityComparer.Instance);
    private readonly List<IPoolable> m_hooks = new();
    private Transform m_root;
    private int m_pruneAt = 64;

    /// <summary>The inactive object idle instances wait under (made on first use, kept across scene loads).</summary>
    public Transform Root
    {
        get
        {
            if (m_root == null || m_root.IsDestroyed)
            {
                var go = new GameObject(ROOT_NAME);
                go.SetActive(false);
                Engine.Scene.DontDestroyOnLoad(go);
                m_root = go.transform;
            }
            return m_root;
        }
    }

    /// <summary>
    /// An instance of the template at <paramref name="path"/> under <paramref name="parent"/>, active
    /// unless asked otherwise; null (with the library's error line) when the template is missing.
    /// </summary>
    public GameObject Take(string path, Transform parent = null, bool activate = true)
    {
        var go = TakeIdle(path) ?? Build(path);
        if (go == null) return null;
        m_instances[go].Idle = false;
        // Off first when it is to stay off, so leaving the inactive root wakes nothing.
        if (!activate) go.SetActive(false);
        go.transform.SetParent(parent, false);
        if (activate) go.SetActive(true);
        CallHooks(go, taking: true);
        return go;
    }

    /// <summary>
    /// Takes an instance back: its hooks run, then it is deactivated and moved under the root.
    /// False (and a log line) for an object the pool did not hand out, one already back, or a destroyed one.
    /// </summary>
    public bool Return(GameObject go)
    {
        if (go == null) { Log.Warning("pool: nothing to return"); return false; }
        if (!m_instances.TryGetValue(go, out var inst))
        {
            Log.Error("pool: " + go.name + " was not taken from the pool; left alone");
            return false;
        }
        if (go.IsDestroyed)
        {
            m_instances.Remove(go);
            Log.Error("pool: " + go.name + " (" + inst.Path + ") was destroyed while in use; forgotten");
            return false;
        }
        if (inst.Idle)
        {
            Log.Warning("pool: " + go.name + " (" + inst.Path + ") is already back");
            return false;
        }
        CallHooks(go, taking: false);
        if (go.IsDestroyed) { m_instances.Remove(go); return false; } // a hook destroyed it
        go.SetActive(false);
        go.transform.SetParent(Root, false);
        inst.Idle = true;
        IdleList(inst.Path).Add(go);
        return true;
    }

    /// <summary>Builds idle instances until <paramref name="count"/> of the template wait; how many were built.</summary>
    public int Prewarm(string path, int count)
    {
        int built = 0;
        while (IdleCount(path) < count)
        {
            var go = Build(path);
            if (go == null) break;
            go.SetActive(false);
            m_instances[go].Idle = true;
            IdleList(path).Add(go);
            built++;
        }
        return built;
    }

    /// <summary>Idle instances of a template waiting under the root.</summary>
    public int IdleCount(string path)
    {
        if (path == null || !m_idle.TryGetValue(path, out var list)) return 0;
        list.RemoveAll(go => go.IsDestroyed);
        return list.Count;
    }

    /// <summary>Instances of a template handed out and not yet back (destroyed ones no longer count).</summary>
    public int InUseCount(string path)
    {
        Prune();
        int n = 0;
        foreach (var inst in m_instances.Values) if (!inst.Idle && inst.Path == path) n++;
        return n;
    }

    /// <summary>Destroys every idle instance and the root, and forgets the instances in use.</summary>
    public void ReleaseAll()
    {
        foreach (var list in m_idle.Values)
            foreach (var go in list) if (!go.IsDestroyed) GameObject.Destroy(go);
        if (m_root != null && !m_root.IsDestroyed) GameObject.Destroy(m_root.gameObject);
        m_idle.Clear();
        m_instances.Clear();
        m_hooks.Clear();
        m_root = null;
    }

    private GameObject TakeIdle(string path)
    {
        if (path == null || !m_idle.TryGetValue(path, out var list)) return null;
        while (list.Count > 0)
        {
            var go = list[^1];
            list.RemoveAt(list.Count - 1);
            if (!go.IsDestroyed) return go;
            m_instances.Remove(go);
        }
        return null;
    }

    // New instances are built under the inactive root, so nothing of them wakes before they are taken.
    /// <summary>How many objects the pool has built so far (not handed out again): growth shows here.</summary>
    public long Built { get; private set; }

    private GameObject Build(string path)
    {
        var go = Engine.Templates.Instantiate(path, Root);
        if (go == null) return null;
        Built++;
        if (m_instances.Count >= m_pruneAt) Prune();
        m_instances[go] = new Instance { Path = path, Idle = true };
        return go;
    }

    private List<GameObject> IdleList(string path)
    {
        if (!m_idle.TryGetValue(path, out var list)) m_idle[path] = list = new List<GameObject>();
        return list;
    }

    // Instances destroyed while in use would otherwise be held for ever; dropped now and then.
    private void Prune()
    {
        List<GameObject> dead = null;
        foreach (var go in m_instances.Keys) if (go.IsDestroyed) (dead ??= new()).Add(go);
        if (dead != null) foreach (var go in dead) m_instances.Remove(go);
        m_pruneAt = Math.Max(64, m_instances.Count * 2);
    }

    private void CallHooks(GameObject go, bool taking)
    {
        m_hooks.Clear();
        CollectHooks(go, m_hooks);
        int count = m_hooks.Count;
        if (count == 0) return;
        // Copied out: a hook may take or return other instances, which reuses the buffer.
        var hooks = System.Buffers.ArrayPool<IPoolable>.Shared.Rent(count);
        m_hooks.CopyTo(hooks);
        m_hooks.Clear();
        try
        {
            for (int i = 0; i < count; i++)
            {
                var h = hooks[i];
                try
                {
                    if (taking) h.OnTakeFromPool();
                    else h.OnReturnToPool();
                }
                catch (Exception ex)
                {
                    Engine.ReportFailure(h.GetType().Name + (taking ? ".OnTakeFromPool" : ".OnReturnToPool"), ex);
                }
            }
        }
        finally
        {
            Array.Clear(hooks, 0, count);
            System.Buffers.ArrayPool<IPoolable>.Shared.Return(hooks);
        }
    }

    private static void CollectHooks(GameObject go, List<IPoolable> into)
    {
        var comps = go.Components;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is IPoolable p && !comps[i].IsDestroyed) into.Add(p);
        var t = go.transform;
        for (int i = 0; i < t.childCount; i++) CollectHooks(t.GetChild(i).gameObject, into);
    }
}
