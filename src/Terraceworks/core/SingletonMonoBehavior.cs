using Terraceworks.Platform;

namespace Terraceworks.Core;

/// <summary>
/// A scene component with one instance: found in the scene or made on its own object on first use;
/// any second one destroys itself when it is created.
/// </summary>
public class SingletonMonoBehavior<T> : Behaviour where T : SingletonMonoBehavior<T>, new()
{
    protected static T _Instance;
    private static bool s_registered;

    public static T Instance
    {
        get
        {
            if (_Instance == null || _Instance.IsDestroyed)
            {
                _Instance = Engine.Scene.FindObjectOfType<T>();
                if (_Instance == null)
                {
                    var go = new GameObject(typeof(T).Name);
                    _Instance = go.AddComponent<T>();
                }
                if (!s_registered)
                {
                    s_registered = true;
                    StaticState.Register(() => { _Instance = null; s_registered = false; });
                }
            }
            return _Instance;
        }
    }

    /// <summary>True when an instance is alive, without making one.</summary>
    public static bool HasInstance => _Instance != null && !_Instance.IsDestroyed;

    protected override void Awake()
    {
        if (!ReferenceEquals(this, Instance))
        {
            var goName = typeof(T).Name;
            GameObject.Destroy(gameObject);
            Log.Warning("has instance destory " + goName);
        }
    }
}
