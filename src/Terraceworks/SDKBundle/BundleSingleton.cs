using Terraceworks.Platform;

namespace OrvGames.Bundles.Internal;

/// <summary>The bundle's plain singleton: made on first use, forgotten when the engine shuts down.</summary>
public class BundleSingleton<T> where T : class, new()
{
    private static T _instance;

    public static T Instance
    {
        get
        {
            if (_instance == null)
            {
                _instance = new T();
                StaticState.Register(() => _instance = null);
            }
            return _instance;
        }
    }

    public static bool HasInstance => _instance != null;
}
