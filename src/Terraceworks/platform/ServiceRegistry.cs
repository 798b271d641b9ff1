namespace Terraceworks.Platform;

/// <summary>
/// The outside services (ad network, consent, analytics, review bridge…) by interface, so a host
/// or a test can put its own behind each one.
/// </summary>
public sealed class ServiceRegistry
{
    private readonly Dictionary<Type, object> m_services = new();

    public void Register<T>(T service) where T : class => m_services[typeof(T)] = service;

    public T Get<T>() where T : class => m_services.TryGetValue(typeof(T), out var s) ? (T)s : null;

    public T GetOrAdd<T>(Func<T> make) where T : class
    {
        var s = Get<T>();
        if (s != null) return s;
        s = make();
        Register(s);
        return s;
    }

    public bool Has<T>() where T : class => m_services.ContainsKey(typeof(T));
}
