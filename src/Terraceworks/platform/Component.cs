namespace Terraceworks.Platform;

/// <summary>Anything attached to a <see cref="GameObject"/>.</summary>
public abstract class Component
{
    public GameObject gameObject { get; internal set; }
    public Transform transform => gameObject?.transform;
    public string name
    {
        get => gameObject?.name;
        set { if (gameObject != null) gameObject.name = value; }
    }

    /// <summary>True once the component or its object was destroyed.</summary>
    public bool IsDestroyed { get; internal set; }

    public T GetComponent<T>() where T : class => gameObject?.GetComponent<T>();
    public T GetComponentInChildren<T>(bool includeInactive = false) where T : class => gameObject?.GetComponentInChildren<T>(includeInactive);
    public T GetComponentInParent<T>() where T : class => gameObject?.GetComponentInParent<T>();

    /// <summary>True when the reference is null or points at something already destroyed.</summary>
    public static bool IsNullOrDestroyed(Component c) => c == null || c.IsDestroyed;

    internal virtual void InternalAwake() { }
    internal virtual void InternalEnable() { }
    internal virtual void InternalDisable() { }
    internal virtual void InternalDestroy() { }
}
