using Terraceworks.Platform;
using Terraceworks.Platform.UI;

namespace Terraceworks.UI;

/// <summary>The root of the interface, holding the four panels windows live in.</summary>
public class UIRootTwoD : Behaviour
{
    public const string TEMPLATE = "ui/UIRoot";

    private static UIRootTwoD s_instance;
    private static bool s_registered;

    public Transform normalCanvas;
    public Transform modalCanvas;
    public Transform tipCanvas;
    public Transform systemCanvas;

    public static UIRootTwoD Instance => s_instance != null && !s_instance.IsDestroyed ? s_instance : null;

    protected override void Awake()
    {
        if (Instance != null && Instance != this)
        {
            GameObject.Destroy(gameObject);
            Log.Info(" UIRoot2D Already Awaked !!! ");
            return;
        }
        s_instance = this;
        if (!s_registered)
        {
            s_registered = true;
            StaticState.Register(() => { s_instance = null; s_registered = false; });
        }
        normalCanvas = transform.Find("NormalPanel");
        modalCanvas = transform.Find("ModalPanel");
        tipCanvas = transform.Find("TipsPanel");
        systemCanvas = transform.Find("SystemPanel");
        Engine.Scene.DontDestroyOnLoad(gameObject);
        SpriteCatalog.Register();
        gameObject.GetOrAddComponent<GameKeys>();
        _ = UIEventSystem.Current;
    }

    // Escape closes the pop-up opened last, like a phone's back button.
    protected override void Update()
    {
        if (!Engine.Input.GetKeyDown("Escape") || !WindowMgr.IsCreated) return;
        var mgr = WindowMgr.Instance;
        for (int i = mgr.openList.Count - 1; i >= 0; i--)
        {
            var name = mgr.openList[i];
            if (mgr.allList.TryGetValue(name, out var w) && w != null && w.windowInfo.windowType == WindowType.Modal)
            {
                // A window closed from the top bar goes through that button, which hides itself as it closes it.
                var top = mgr.allList.TryGetValue(nameof(TopDataWindow), out var t) ? t as TopDataWindow : null;
                if (top != null && top.closeWindowName == name) top.OnCloseClick();
                else w.CloseWindow();
                return;
            }
        }
    }

    /// <summary>The root, built from its template the first time the interface needs it.</summary>
    public static UIRootTwoD EnsureRoot()
    {
        if (Instance != null) return Instance;
        var go = Engine.Templates.Instantiate(TEMPLATE);
        if (go == null) return null;
        return go.GetComponent<UIRootTwoD>() ?? Instance;
    }

    public Transform GetPanel(WindowType type) => type switch
    {
        WindowType.Normal => normalCanvas,
        WindowType.Modal => modalCanvas,
        WindowType.Tips => tipCanvas,
        WindowType.System => systemCanvas,
        _ => normalCanvas,
    };

    /// <summary>Puts a window under the panel of its type, keeping its local placement.</summary>
    public void SortWindow(Transform winTransform, WindowType winType)
    {
        var panel = GetPanel(winType);
        if (winTransform != null && panel != null) winTransform.SetParent(panel, false);
    }
}
