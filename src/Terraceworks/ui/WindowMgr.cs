using Terraceworks.Platform;
using Terraceworks.Core;
using Terraceworks.RefData;

namespace Terraceworks.UI;

/// <summary>
/// Loads each window once from its template "ui/Win_" + class name and keeps it; opens and closes
/// windows, keeps exclusive groups apart and pools the dimming masks.
/// </summary>
public class WindowMgr : Singleton<WindowMgr>
{
    public const string UI_PATH = "ui/";
    public const string WINDOW_PREFIX = "Win_";
    public const string WINDOW_MASK = "WindowMask";
    public const string WINDOW_CLOSE = "WindowClose";

    private static bool s_created;

    public Dictionary<string, BaseWindow> allList = new();
    public List<string> openList = new();
    public List<MaskItemView> maskItemViewList = new();

    public WindowMgr()
    {
        if (!s_created)
        {
            s_created = true;
            StaticState.Register(() => s_created = false);
        }
    }

    /// <summary>True once the manager exists (reading a window's accessor before that gives none).</summary>
    public static bool IsCreated => s_created;

    public void Init() { }

    public void Clear()
    {
        allList.Clear();
        openList.Clear();
        maskItemViewList.Clear();
    }

    public void OpenWindow<T>() where T : BaseWindow => OpenWindow(typeof(T).Name);

    /// <summary>Opens a window by its class name (the game-state switcher opens windows it only knows by name).</summary>
    public void OpenWindow(string name)
    {
        var window = GetWindow(name);
        if (window == null)
        {
            Log.Error("open window fail window is null " + name);
            return;
        }
        if (window.hasOpen) return;
        int group = window.windowInfo.group;
        if (group != 0) CloseGroupWindow(group);
        openList.Add(name);
        window.transform.SetAsLastSibling();
        window.DoOpen();
    }

    public void CloseWindow<T>() where T : BaseWindow => CloseWindow(typeof(T).Name);

    public void CloseWindow(string winName)
    {
        var window = GetWindow(winName);
        if (window == null)
        {
            Log.Error("open window fail window is null " + winName);
            return;
        }
        if (!window.hasOpen) return;
        openList.Remove(winName);
        window.DoClose(true);
    }

    public void CloseGroupWindow(int group)
    {
        foreach (var name in openList.ToArray())
        {
            if (!allList.TryGetValue(name, out var window) || window == null || window.IsDestroyed) continue;
            if (window.windowInfo.group == group) window.CloseWindow();
        }
    }

    public BaseWindow GetWindow(string name)
    {
        if (name == null) return null;
        if (allList.TryGetValue(name, out var window))
        {
            if (window == null || !window.IsDestroyed) return window;
        }
        window = InstantiateWin(name);
        allList[name] = window;
        return window;
    }

    public BaseWindow InstantiateWin(string winName)
    {
        UIRootTwoD.EnsureRoot();
        var template = Load_UI(winName);
        if (template == null)
        {
            Log.Error(string.Format("无法获得窗口{0}资源！", winName));
            return null;
        }
        var go = Engine.Templates.Instantiate(template);
        if (go == null) return null;
        go.name = WINDOW_PREFIX + winName;
        // A template saved inactive is woken once here, so its controls are bound before its first opening.
        if (!go.activeSelf) go.SetActive(true);
        go.SetActive(false);
        var window = go.GetComponent<BaseWindow>();
        if (window == null)
        {
            Log.Error("预制上没有挂对应的脚本:" + winName);
            GameObject.Destroy(go);
            return null;
        }
        WinSetParent(window);
        return window;
    }

    public void WinSetParent(BaseWindow window)
    {
        var root = UIRootTwoD.Instance;
        if (window == null || root == null) return;
        root.SortWindow(window.transform, window.windowInfo.windowType);
    }

    public MaskItemView GetMaskView(Transform winTR)
    {
        MaskItemView view = null;
        foreach (var m in maskItemViewList)
            if (m.State == UIMaskState.None && m.ItemGO != null && !m.ItemGO.IsDestroyed) { view = m; break; }
        if (view == null)
        {
            var go = InstantiateUIPrefab(WINDOW_MASK);
            if (go == null) return null;
            view = new MaskItemView(go);
            maskItemViewList.Add(view);
        }
        view.SetData(winTR);
        return view;
    }

    // Window layouts and the interface's own small templates come through the asset loader, which logs what is missing.
    private static Template Load_UI(string name) => LocalAssetMgr.Instance.Load_UI(name);

    internal static GameObject InstantiateUIPrefab(string name)
    {
        var t = LocalAssetMgr.Instance.Load_UIPrefab(name);
        return t == null ? null : Engine.Templates.Instantiate(t);
    }
}
