namespace Terraceworks.Platform;

/// <summary>Anything attached to a <see cref="GameObject"/>.</summary>
public abstract class Component
{
    private GameObject m_gameObject;
    // Kept beside the object: renderers and behaviours read their transform every frame.
    private Transform m_transform;

    public GameObject gameObject
    {
        get => m_gameObject;
        internal set
        {
            m_gameObject = value;
            m_transform = value?.transform;
        }
    }

    public Transform transform => m_transform;
    public string name
    {
        get => gameObject?.name;
        set { if (gameObject != null) gameObject.name = value; }
    }

    /// <summary>True once the component or its object was destroyed.</summary>
    public bool IsDestroyed { get; internal set; }

    // Things whose life ends with this component's (its bus listeners, for one).
    private List<IDisposable> m_owned;

    /// <summary>
    /// The one <typeparamref name="T"/> this component owns, made on first use and disposed when the
    /// component is destroyed; null once it is destroyed, so nothing new is tied to a dead owner.
    /// </summary>
    public T Owned<T>() where T : class, IDisposable, new()
    {
        if (IsDestroyed) return null;
        m_owned ??= new List<IDisposable>(1);
        foreach (var item in m_owned)
            if (item is T found) return found;
        var made = new T();
        m_owned.Add(made);
        return made;
    }

    public T GetComponent<T>() where T : class => gameObject?.GetComponent<T>();
    public T GetComponentInChildren<T>(bool includeInactive = false) where T : class => gameObject?.GetComponentInChildren<T>(includeInactive);
    public T GetComponentInParent<T>() where T : class => gameObject?.GetComponentInParent<T>();

    /// <summary>True when the reference is null or points at something already destroyed.</summary>
    public static bool IsNullOrDestroyed(Component c) => c == null || c.IsDestroyed;

    internal virtual void InternalAwake() { }
    internal virtual void InternalEnable() { }
    internal virtual void InternalDisable() { }
    internal virtual void InternalDestroy()
    {
        var owned = m_owned;
        if (owned == null) return;
        m_owned = null;
        foreach (var item in owned) item.Dispose();
    }
}
