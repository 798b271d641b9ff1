using Terraceworks.Platform;

namespace Terraceworks.UI;

/// <summary>A window with a per-type accessor that creates it (hidden) on first use without opening it.</summary>
public class BaseWindowWrapper<T> : BaseWindow where T : BaseWindow
{
    protected static T instance_;
    private static bool s_registered;

    public static T Instance
    {
        get
        {
            if (!WindowMgr.IsCreated) return null;
            if (instance_ == null || instance_.IsDestroyed)
            {
                instance_ = WindowMgr.Instance.GetWindow(typeof(T).Name) as T;
                if (!s_registered)
                {
                    s_registered = true;
                    StaticState.Register(() => { instance_ = null; s_registered = false; });
                }
            }
            return instance_;
        }
    }
}
