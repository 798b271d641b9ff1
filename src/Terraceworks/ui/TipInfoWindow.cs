using Terraceworks.Platform;
using Terraceworks.Platform.UI;
using Terraceworks.Progression;

namespace Terraceworks.UI;

/// <summary>Base of the tip windows: close and OK buttons, title, button text and icon; refreshes on every opening and returns its tip when it closes.</summary>
public class TipInfoWindow<T> : BaseWindow where T : BaseWindow
{
    protected static T instance_;
    private static bool s_registered;

    public Button btnClose;
    public Button btnOK;
    public Text txtTitle;
    public Text txtBtn;
    public Image imgIcon;
    public TipInfo tipInfo;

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

    public override void InitCtrl()
    {
        btnClose = GetChildControl<Button>("Root/BG/btnClose");
        btnOK = GetChildControl<Button>("Root/BG/btnOK");
        txtTitle = GetChildControl<Text>("Root/BG/title");
        txtBtn = GetChildControl<Text>("Root/BG/btnOK/Text");
        imgIcon = GetChildControl<Image>("Root/BG/icon");
        // The buttons answer only while the window is open: a tap during the closing animation
        // must not pay or lead anywhere a second time.
        btnClose?.onClick.AddListener(() => { if (hasOpen) OnCloseClick(); });
        btnOK?.onClick.AddListener(() => { if (hasOpen) OnOKClick(); });
    }

    public override void OnPreOpen() => Refresh();

    /// <summary>However the window closes, its tip goes back to its group.</summary>
    public override void OnPreClose()
    {
        base.OnPreClose();
        tipInfo?.Recycle();
        tipInfo = null;
    }

    public virtual void OnCloseClick() { }
    public virtual void OnOKClick() { }
    public virtual void Refresh() { }
}
