namespace Terraceworks.Platform;

/// <summary>
/// Calls into the device by class and method name, the way a phone build reaches its native
/// plugins. Each bridge is registered here; on the desktop the stand-ins answer.
/// </summary>
public sealed class PlatformBridges
{
    private readonly Dictionary<(string className, string method), Action<object[]>> m_bridges = new();

    /// <summary>Every call made, in order (class, method), for hosts and tests to read.</summary>
    public List<(string className, string method)> Calls { get; } = new();

    public void Register(string className, string method, Action<object[]> call) => m_bridges[(className, method)] = call;

    public bool Has(string className, string method) => m_bridges.ContainsKey((className, method));

    /// <summary>Calls a static bridge method; false (with a warning) when no bridge answers to the name.</summary>
    public bool CallStatic(string className, string method, params object[] args)
    {
        Calls.Add((className, method));
        if (!m_bridges.TryGetValue((className, method), out var call))
        {
            Log.Warning("no platform bridge " + className + "." + method);
            return false;
        }
        call(args ?? Array.Empty<object>());
        return true;
    }

    /// <summary>The bridges of a desktop build.</summary>
    public static PlatformBridges WithStandIns()
    {
        var bridges = new PlatformBridges();
        StoreReviewStandIn.Register(bridges);
        return bridges;
    }
}
