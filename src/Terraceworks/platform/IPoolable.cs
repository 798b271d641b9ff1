namespace Terraceworks.Platform;

/// <summary>
/// A component of a pooled template instance that wants to hear when the instance is handed out
/// (put itself back to a fresh state) and when it comes back (let go of what it holds).
/// </summary>
public interface IPoolable
{
    /// <summary>The instance was just taken, placed and activated.</summary>
    void OnTakeFromPool();

    /// <summary>The instance is coming back, still where its user left it, before it is deactivated.</summary>
    void OnReturnToPool();
}
