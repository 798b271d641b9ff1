using Terraceworks.Platform;

namespace OrvGames.Bundles.Internal;

/// <summary>
/// The bundle's scene-component singleton: the component found in the scene, or a new one on an
/// object named after the type. A second instance destroys itself and its object.
/// </summary>
public class BundleSingletonBehaviour<T> : Behaviour where T : BundleSingletonBehaviour<T>, new()
{
    private static T _instance;
    private static bool s_registered;

    public static T Instance
    {
        get
        {
            if (_instance == null || _instance.IsDestroyed)
            {
                _instance = Engine.Scene.FindObjectOfType<T>(true);
                if (_instance == null) _instance = new GameObject(typeof(T).Name).AddComponent<T>();
                if (!s_registered)
                {
                    s_registered = true;
                    StaticState.Register(() => { _instance = null; s_registered = false; });
                }
            }
            return _instance;
        }
    }

    public static bool HasInstance => _instance != null && !_instance.IsDestroyed;

    protected override void Awake()
    {
        if (ReferenceEquals(this, Instance)) return;
        GameObject.Destroy(gameObject);
        Log.Warning("has instance destory " + typeof(T).Name);
    }
}
