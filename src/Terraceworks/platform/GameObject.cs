/*
 * Keeps a scene node's components and its own active switch, and passes changes on to
 * Engine.Scene. Construction ties the transform to the node, lists it as the first component and
 * registers the node as a root; components added later are listed, tracked and, on a live node,
 * activated. Whether a node is effectively active is worked out on demand by walking up the parent
 * transforms. Component lookups go through the list in order of addition and skip destroyed
 * entries.
 */
namespace Terraceworks.Platform;

/// <summary>A node of the scene: a name, an active switch, a layer, a transform and components.</summary>
public sealed class GameObject
{
    private readonly List<Component> m_components = new();
    private bool m_activeSelf = true;

    public string name;
    public int layer;
    private string m_tag = "Untagged";

    /// <summary>"MainCamera" marks the main camera; the scene's cached one is refreshed on a change.</summary>
    public string tag
    {
        get => m_tag;
        set
        {
            if (m_tag == value) return;
            m_tag = value;
            Engine.Scene.TagChanged();
        }
    }

    public Transform transform { get; }
    public bool IsDestroyed { get; private set; }

    public GameObject(string name = "GameObject") : this(name, new Transform()) { }

    /// <summary>Creates an object with a given kind of transform (an interface rect, say).</summary>
    public GameObject(string name, Transform transform)
    {
        this.name = name ?? "GameObject";
        this.transform = transform ?? new Transform();
        // The back reference has to be there before the scene gets the object, because walks up
        // the hierarchy read t.gameObject without a null check.
        this.transform.gameObject = this;
        m_components.Add(this.transform);
        Engine.Scene.AddRoot(this);
    }

    /// <summary>Creates an object with a transform of type <typeparamref name="T"/>.</summary>
    public static GameObject Create<T>(string name, Transform parent = null) where T : Transform, new()
    {
        var go = new GameObject(name, new T());
        if (parent != null) go.transform.SetParent(parent, false);
        return go;
    }

    public bool activeSelf => m_activeSelf;

    public bool activeInHierarchy
    {
        // One switched-off ancestor is enough to make this false, even when activeSelf is true.
        get
        {
            if (IsDestroyed) return false;
            for (var t = transform; t != null; t = t.parent)
                if (!t.gameObject.m_activeSelf) return false;
            return true;
        }
    }

    public IReadOnlyList<Component> Components => m_components;

    public void SetActive(bool value)
    {
        if (IsDestroyed || m_activeSelf == value) return;
        // Effective state is sampled on both sides of the switch. Under an inactive parent both
        // samples are false, so only the switch is stored and the scene hears nothing.
        bool wasActive = activeInHierarchy;
        m_activeSelf = value;
        bool nowActive = activeInHierarchy;
        if (wasActive == nowActive) return;
        Engine.Scene.TrackTree(this, nowActive);
        // While the scene reports the object as under construction, the change is tracked but
        // activation is not propagated.
        if (!Engine.Scene.IsConstructing(this)) Engine.Scene.PropagateActivation(this, nowActive);
    }

    public T AddComponent<T>() where T : Component, new() => (T)AddComponent(new T());

    public Component AddComponent(Type type)
    {
        // Null, unrelated and abstract types are logged and give null. A Transform type passes
        // this test but throws in the overload below.
        if (type == null || !typeof(Component).IsAssignableFrom(type) || type.IsAbstract)
        {
            Log.Error("AddComponent: not a component type " + type);
            return null;
        }
        return AddComponent((Component)Activator.CreateInstance(type));
    }

    /// <summary>
    /// The owner and the list entry are set before Track and Activate, so code run by the
    /// activation can already find the component through GetComponent.
    /// </summary>
    internal Component AddComponent(Component c)
    {
        if (c is Transform) throw new InvalidOperationException("an object has exactly one transform");
        c.gameObject = this;
        m_components.Add(c);
        Engine.Scene.Track(c);
        if (!Engine.Scene.IsConstructing(this) && activeInHierarchy) Engine.Scene.Activate(c);
        return c;
    }

    /// <summary>
    /// The earliest added match wins. T may be an interface, since the constraint asks only for a
    /// reference type.
    /// </summary>
    public T GetComponent<T>() where T : class
    {
        for (int i = 0; i < m_components.Count; i++)
            if (m_components[i] is T t && !m_components[i].IsDestroyed) return t;
        return null;
    }

    public Component GetComponent(Type type)
    {
        foreach (var c in m_components)
            if (type.IsInstanceOfType(c) && !c.IsDestroyed) return c;
        return null;
    }

    /// <summary>
    /// A destroyed component counts as absent, so a new one is added beside it.
    /// </summary>
    public T GetOrAddComponent<T>() where T : Component, new() => GetComponent<T>() ?? AddComponent<T>();

    public List<T> GetComponents<T>() where T : class
    {
        var list = new List<T>();
        foreach (var c in m_components)
            if (c is T t && !c.IsDestroyed) list.Add(t);
        return list;
    }

    /// <summary>
    /// Searches depth first: own components, then each child's subtree in index order, stopping at
    /// the first match.
    /// </summary>
    public T GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !activeInHierarchy) return null;
        var own = GetComponent<T>();
        if (own != null) return own;
        for (int i = 0; i < transform.childCount; i++)
        {
            var found = transform.GetChild(i).gameObject.GetComponentInChildren<T>(includeInactive);
            if (found != null) return found;
        }
        return null;
    }

    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        CollectInChildren(list, includeInactive);
        return list;
    }

    private void CollectInChildren<T>(List<T> list, bool includeInactive) where T : class
    {
        // Returning here leaves out the whole subtree of a switched-off object, not just its own
        // components.
        if (!includeInactive && !m_activeSelf) return;
        foreach (var c in m_components)
            if (c is T t && !c.IsDestroyed) list.Add(t);
        for (int i = 0; i < transform.childCount; i++)
            transform.GetChild(i).gameObject.CollectInChildren(list, includeInactive);
    }

    public T GetComponentInParent<T>() where T : class
    {
        // The search starts at this object itself and ignores active switches.
        for (var t = transform; t != null; t = t.parent)
        {
            var c = t.gameObject.GetComponent<T>();
            if (c != null) return c;
        }
        return null;
    }

    /// <summary>
    /// Brings a behaviour in line with its enabled flag and the hierarchy: both must be on for it
    /// to be activated, otherwise it is disabled.
    /// </summary>
    internal void RefreshBehaviour(Behaviour b)
    {
        if (IsDestroyed || b.IsDestroyed) return;
        if (b.enabled && activeInHierarchy) Engine.Scene.Activate(b);
        else b.InternalDisable();
    }

    /// <summary>
    /// Only sets the flag; from then on activeInHierarchy is false and SetActive does nothing.
    /// </summary>
    internal void MarkDestroyed() => IsDestroyed = true;

    internal void RemoveComponent(Component c) => m_components.Remove(c);

    /// <summary>Destroys an object with all its children, or a single component.</summary>
    public static void Destroy(GameObject go) => Engine.Scene.Destroy(go);

    public static void Destroy(Component c) => Engine.Scene.Destroy(c);

    public static bool IsNullOrDestroyed(GameObject go) => go == null || go.IsDestroyed;

    /// <summary>Path from the root, names joined by '/'.</summary>
    public string Path
    {
        get
        {
            // Names are gathered leaf first and then reversed, so a "Lamp" under "Hall" gives
            // "Hall/Lamp".
            var parts = new List<string>();
            for (var t = transform; t != null; t = t.parent) parts.Add(t.gameObject.name);
            parts.Reverse();
            return string.Join("/", parts);
        }
    }

    public override string ToString() => name;
}
