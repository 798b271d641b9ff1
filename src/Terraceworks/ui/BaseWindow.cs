using System.Numerics;
using Terraceworks.Core;
using Terraceworks.Platform;
using Terraceworks.Platform.UI;

namespace Terraceworks.UI;

/// <summary>
/// Base of every window: runs the open and close life cycle with its hooks and animations, the
/// dimming mask and the tap-outside close area. Windows fill in the hooks.
/// </summary>
public class BaseWindow : Behaviour
{
    public const string NOT_IMPLEMENTED = "未实现";

    public GameObject emptyClose;
    public MaskItemView mask;
    protected WindowInfo m_windowInfo;
    public bool hasOpen;
    public Tween? tweener;
    public CanvasGroup canvasGroup;
    // The fade that runs beside the scale tween; killed with it so a re-open never fights an old fade.
    private Tween? m_alphaTweener;

    public WindowInfo windowInfo
    {
        get
        {
            if (m_windowInfo == null) m_windowInfo = gameObject.GetComponent<WindowInfo>();
            if (m_windowInfo == null) m_windowInfo = gameObject.AddComponent<WindowInfo>();
            return m_windowInfo;
        }
    }

    // Creation: once, when the window's template copy is made.
    protected override void Awake()
    {
        AddClose();
        InitCtrl();
        canvasGroup = gameObject.GetComponent<CanvasGroup>() ?? gameObject.AddComponent<CanvasGroup>();
    }

    public virtual void InitCtrl() { }
    public virtual void DestroyUI() { }
    public virtual void OnPreOpen() { }
    public virtual void OnOpen() { }
    public virtual void OnPreClose() { }

    /// <summary>Releases the mask and hides the window. Overrides run this too.</summary>
    public virtual void OnClose()
    {
        if (mask != null)
        {
            mask.ClearData();
            mask = null;
        }
        gameObject.SetActive(false);
    }

    public virtual void InitMsg() { }
    public virtual void ClearMsg() { }

    /// <summary>
    /// Registers a bus listener for as long as the window is open: InitMsg uses this, and the
    /// close (or the window's destruction) removes it, so no window lists its handlers twice.
    /// </summary>
    protected void RegisterMsg(SendType type, BroadcastCallBack callback) => Send.RegisterMsg(this, type, callback);

    public virtual void InitBtn() { }

    /// <summary>Closes this window through the window manager (the tap-outside area and groups call this).</summary>
    public virtual void CloseWindow() => WindowMgr.Instance.CloseWindow(GetType().Name);

    public void OnDestory() => DestroyUI();

    public void DoOpen()
    {
        if (hasOpen) return;
        hasOpen = true;
        ResetWindow();
        OnPreOpen();
        InitMsg();
        gameObject.SetActive(true);
        PlayOpenAnim();
        AddMask();
    }

    public void DoClose(bool needPlay)
    {
        if (!hasOpen) return;
        hasOpen = false;
        ClearMsg();
        // Every listener the window owns: what its InitMsg registered.
        Send.UnregisterAll(this);
        OnPreClose();
        if (needPlay) PlayCloseAnim();
        else OnClose();
    }

    public void ResetWindow()
    {
        var info = windowInfo;
        transform.localPosition = info.openPos;
        transform.localScale = Vector3.One;
        if (canvasGroup != null) canvasGroup.alpha = 1f;
    }

    private void KillTweens()
    {
        tweener?.Kill();
        tweener = null;
        m_alphaTweener?.Kill();
        m_alphaTweener = null;
    }

    public void PlayOpenAnim()
    {
        KillTweens();
        var info = windowInfo;
        float time = info.animTime;
        switch (info.openAnimType)
        {
            case OpenAnimType.Position:
                transform.localPosition = info.defaultPos;
                tweener = transform.TweenLocalMove(info.openPos, time);
                break;
            case OpenAnimType.Scale:
                transform.localScale = Vector3.Zero;
                tweener = transform.TweenScale(Vector3.One, time);
                break;
            case OpenAnimType.Alpha:
                canvasGroup.alpha = 0f;
                tweener = canvasGroup.TweenFade(1f, time);
                break;
            case OpenAnimType.ScaleAndAlpha:
                canvasGroup.alpha = 0f;
                transform.localScale = Vector3.Zero;
                tweener = transform.TweenScale(Vector3.One, time);
                m_alphaTweener = canvasGroup.TweenFade(1f, time).SetRealTime();
                break;
            case OpenAnimType.Custom:
                Log.Error(NOT_IMPLEMENTED);
                OnOpen();
                return;
            default:
                OnOpen();
                return;
        }
        tweener.Value.SetRealTime().OnComplete(() => { tweener = null; OnOpen(); });
    }

    public void PlayCloseAnim()
    {
        KillTweens();
        var info = windowInfo;
        float time = info.animTime;
        switch (info.closeAnimType)
        {
            case OpenAnimType.Position:
                transform.localPosition = info.openPos;
                tweener = transform.TweenLocalMove(info.defaultPos, time);
                break;
            case OpenAnimType.Scale:
                tweener = transform.TweenScale(Vector3.Zero, time);
                break;
            case OpenAnimType.Alpha:
                tweener = canvasGroup.TweenFade(0f, time);
                break;
            case OpenAnimType.ScaleAndAlpha:
                tweener = transform.TweenScale(Vector3.Zero, time);
                m_alphaTweener = canvasGroup.TweenFade(0f, time).SetRealTime();
                break;
            case OpenAnimType.Custom:
                Log.Error(NOT_IMPLEMENTED);
                OnClose();
                return;
            default:
                OnClose();
                return;
        }
        tweener.Value.SetRealTime().OnComplete(() => { tweener = null; OnClose(); });
    }

    public void AddMask()
    {
        if (!windowInfo.mask) return;
        if (mask != null) { mask.ClearData(); mask = null; }
        mask = WindowMgr.Instance.GetMaskView(transform);
    }

    public void AddClose()
    {
        if (!windowInfo.closeOnEmpty || emptyClose != null) return;
        var go = WindowMgr.InstantiateUIPrefab(WindowMgr.WINDOW_CLOSE);
        if (go == null) return;
        go.layer = gameObject.layer;
        go.name = "EmptyClose";
        go.transform.SetParent(transform, false);
        go.transform.SetAsFirstSibling();
        var button = go.GetComponent<Button>() ?? go.AddComponent<Button>();
        button.onClick.RemoveAllListeners();
        button.onClick.AddListener(CloseWindow);
        emptyClose = go;
    }

    /// <summary>The component on the child at a path below the window (the window itself for an empty path), or null.</summary>
    protected T GetChildControl<T>(string path) where T : class
    {
        var t = string.IsNullOrEmpty(path) ? transform : transform.Find(path);
        return t?.gameObject.GetComponent<T>();
    }
}
