using Terraceworks.Core;
using Terraceworks.Platform;
using Terraceworks.Platform.UI;
using Terraceworks.Progression;

namespace Terraceworks.UI;

/// <summary>
/// The main screen's sign-in and settings buttons. The sign-in button wears a badge while a day
/// can be signed; the calendar day can turn during play, so that is looked at again every few seconds.
/// </summary>
public class SidePanelProxy
{
    public const float RECHECK_TIME = 5f;

    public GameObject ItemGO;
    public Button btnSign;
    public GameObject signTip;
    public Button btnSetting;
    private float m_recheck;
    private readonly MsgSubscriptions m_msgs = new();

    public SidePanelProxy(GameObject go)
    {
        ItemGO = go;
        btnSign = UIFind.Get<Button>(go, "btnSign");
        signTip = UIFind.GO(go, "btnSign/tip");
        btnSetting = UIFind.Get<Button>(go, "btnSetting");
    }

    public void OnOpen()
    {
        btnSign?.onClick.AddListener(OnSignClick);
        btnSetting?.onClick.AddListener(OnSettingClick);
        m_msgs.Register(SendType.SignDayChange, OnSignDayChange);
        RefreshSignTip();
    }

    public void OnClose()
    {
        btnSign?.onClick.RemoveListener(OnSignClick);
        btnSetting?.onClick.RemoveListener(OnSettingClick);
        m_msgs.Clear();
    }

    public void Update(float dt)
    {
        m_recheck += dt;
        if (m_recheck < RECHECK_TIME) return;
        m_recheck = 0f;
        RefreshSignTip();
    }

    // Looked at on the next frame: the message comes while the sign-in is still being written.
    public void OnSignDayChange(object[] objs) => m_recheck = RECHECK_TIME;

    public void RefreshSignTip() => UIFind.SetActive(signTip, SignMgr.Instance.HasCanSign());

    public void OnSignClick() => WindowMgr.Instance.OpenWindow<SignWindow>();

    public void OnSettingClick() => WindowMgr.Instance.OpenWindow<SettingWindow>();
}
