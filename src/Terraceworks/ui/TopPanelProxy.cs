/*
 * Ties the top of the main screen together and owns the timer, CEO and tip panels. OnOpen fills
 * these panels, draws the boost and attaches the button and message handlers; OnClose detaches
 * them again, so the two calls belong in pairs. In between, messages show or hide the whole object
 * or redraw the multiplier, and Update feeds the timer panel.
 */
using Terraceworks.Core;
using Terraceworks.Economy;
using Terraceworks.Platform;
using Terraceworks.Platform.UI;

namespace Terraceworks.UI;

/// <summary>The top of the main screen: the boost multiplier, the spin wheel and the left column of timers, CEOs and tips.</summary>
public class TopPanelProxy
{
    public const string SPIN_WINDOW = "SpinWindow";
    public const string SHOP_WINDOW = "ShopWindow";

    public GameObject ItemGO;
    public Transform Trans;
    public Button btnSpin;
    public Button btnMultiple;
    public Text txtMultiple;
    public TimePanelProxy timePanelProxy;
    public CEOPanelProxy ceoPanelProxy;
    public TipPanelProxy tipPanelProxy;
    /// <summary>
    /// Collects this panel's message registrations so that OnClose can drop them with one Clear;
    /// the tip panel keeps its own set.
    /// </summary>
    private readonly MsgSubscriptions m_msgs = new();

    public TopPanelProxy(GameObject go)
    {
        ItemGO = go;
        Trans = go?.transform;
        btnSpin = UIFind.Get<Button>(go, "btnSpin");
        btnMultiple = UIFind.Get<Button>(go, "btnMultiple");
        txtMultiple = UIFind.Get<Text>(go, "btnMultiple/txtMultiple");
        timePanelProxy = new TimePanelProxy(UIFind.GO(go, "LeftPanel/TimeProgress"));
        ceoPanelProxy = new CEOPanelProxy(UIFind.GO(go, "LeftPanel/CEO"));
        tipPanelProxy = new TipPanelProxy(UIFind.GO(go, "LeftPanel/Tip"));
    }

    public void OnOpen()
    {
        tipPanelProxy.SetData();
        ceoPanelProxy.SetData();
        timePanelProxy.SetData();
        RefreshBoost();
        // Opening twice without OnClose in between would add these handlers a second time.
        btnSpin?.onClick.AddListener(OnSpinClick);
        btnMultiple?.onClick.AddListener(OnMultipleClick);
        m_msgs.Register(SendType.ShowTopPanel, OnShowTopPanel);
        m_msgs.Register(SendType.HideTopPanel, OnHideTopPanel);
        m_msgs.Register(SendType.UnlockAllView, OnUnlockAllView);
        m_msgs.Register(SendType.TotalBoostMulChange, OnTotalBoostMulChange);
    }

    public void OnClose()
    {
        tipPanelProxy.ClearData();
        ceoPanelProxy.ClearData();
        timePanelProxy.ClearData();
        btnSpin?.onClick.RemoveListener(OnSpinClick);
        btnMultiple?.onClick.RemoveListener(OnMultipleClick);
        m_msgs.Clear();
    }

    public void ShowBtn(bool isShow) => UIFind.SetActive(ItemGO, isShow);

    public void OnShowTopPanel(object[] objs) => UIFind.SetActive(ItemGO, true);

    /// <summary>
    /// Has the same effect as ShowTopPanel: the whole panel becomes visible, whatever the message
    /// carries.
    /// </summary>
    public void OnUnlockAllView(object[] objs) => UIFind.SetActive(ItemGO, true);

    public void OnHideTopPanel(object[] objs) => UIFind.SetActive(ItemGO, false);

    public void OnTotalBoostMulChange(object[] objs) => RefreshBoost();

    public void RefreshBoost()
    {
        if (txtMultiple == null) return;
        UIFind.SetText(txtMultiple, BoostMgr.Instance.GetBoostMulDes() ?? "");
        // The label shows only above 1: a multiplier of 1.5 is displayed, while exactly 1 hides
        // the text. The button around it is not touched, so it still leads to the shop.
        UIFind.SetActive(txtMultiple, BoostMgr.Instance.GetTotalMul() > 1.0f);
    }

    /// <summary>
    /// Meant to run once per frame by the owner, because it passes on the length of the current
    /// frame; a second call in the same frame would hand the timers that time twice.
    /// </summary>
    public void Update() => timePanelProxy.Update(Engine.Clock.DeltaTime);

    private void OnSpinClick() => WindowMgr.Instance.OpenWindow(SPIN_WINDOW);

    private void OnMultipleClick() => WindowMgr.Instance.OpenWindow(SHOP_WINDOW);
}
