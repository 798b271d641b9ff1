using Terraceworks.Platform;

namespace Terraceworks.Core;

/// <summary>A plain process-wide object, made on first use of <see cref="Instance"/>.</summary>
public class Singleton<T> : ISingleton where T : class, new()
{
    private static T _instance;

    public static T Instance
    {
        get
        {
            if (_instance == null)
            {
                _instance = new T();
                // Hosts that start a second game in the same process need a fresh one.
                StaticState.Register(() => _instance = null);
            }
            return _instance;
        }
    }
}
