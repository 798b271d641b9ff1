/*
 * Connects the bottom bar to the managers, the message bus and the window manager. The constructor
 * only finds the children; OnOpen draws the bar, adds the click handlers and subscribes, and
 * OnClose undoes the last two. In between, bus messages drive the redraw: their handlers ignore
 * the arguments and rerun the Refresh method of the part concerned, which reads current values
 * from the managers. The navigation buttons only send messages and the list buttons open windows
 * by name, while the collect button changes the factory directly.
 */
using Terraceworks.Core;
using Terraceworks.Economy;
using Terraceworks.Platform;
using Terraceworks.Platform.UI;
using Terraceworks.Progression;
using Terraceworks.RefData;

namespace Terraceworks.UI;

/// <summary>The bottom bar: factory navigation, the coin collector and the list windows with their badges.</summary>
public class BottomPanelProxy
{
    /// <summary>
    /// These names are the keys passed to OpenWindow, so they must match the names the windows are
    /// known by.
    /// </summary>
    public const string SHOP_WINDOW = "ShopWindow";
    public const string MISSION_WINDOW = "MissionWindow";
    public const string UPGRADE_WINDOW = "UpgradeWindow";
    public const string ACHIEVEMENT_WINDOW = "AchievementWindow";

    public GameObject ItemGO;
    public Transform Trans;
    public GameObject BG;
    public Button btnShop;
    public Button btnMission;
    public Button btnCollect;
    public Button btnNext;
    public Button btnPre;
    public Text txtCoin;
    public Text txtAchTip;
    public Text txtMissionTip;
    public Transform achTipTR;
    public Transform missionTipTR;
    public CoinBurst psCoin;
    public Button btnUpgrade;
    public Button btnAchievement;
    public Button btnNew;
    /// <summary>
    /// Holds the bar's bus subscriptions so that OnClose can drop them together.
    /// </summary>
    private readonly MsgSubscriptions m_msgs = new();

    public BottomPanelProxy(GameObject go)
    {
        ItemGO = go;
        Trans = go?.transform;
        BG = UIFind.GO(go, "BG");
        btnShop = UIFind.Get<Button>(go, "btnShop");
        // The child is spelled btnMisson, here and in both tip paths below; the strings must match
        // the layout, not the field name.
        btnMission = UIFind.Get<Button>(go, "btnMisson");
        btnCollect = UIFind.Get<Button>(go, "btnCollect");
        btnNext = UIFind.Get<Button>(go, "btnNext");
        btnPre = UIFind.Get<Button>(go, "btnPre");
        txtCoin = UIFind.Get<Text>(go, "btnCollect/txtGold");
        txtAchTip = UIFind.Get<Text>(go, "btnAchievement/tip/Text");
        txtMissionTip = UIFind.Get<Text>(go, "btnMisson/tip/Text");
        achTipTR = UIFind.Child(go, "btnAchievement/tip");
        missionTipTR = UIFind.Child(go, "btnMisson/tip");
        psCoin = UIFind.Get<CoinBurst>(go, "btnCollect/FX_box_ui/getcash");
        btnUpgrade = UIFind.Get<Button>(go, "btnUpgrade");
        btnAchievement = UIFind.Get<Button>(go, "btnAchievement");
        btnNew = UIFind.Get<Button>(go, "btnNew");
    }

    /// <summary>
    /// Must be balanced by OnClose before the next call, or handlers would be added again. A button
    /// missing from the layout is skipped.
    /// </summary>
    public void OnOpen()
    {
        Refresh();
        btnPre?.onClick.AddListener(OnBtnPreClick);
        btnNext?.onClick.AddListener(OnBtnNextClick);
        btnShop?.onClick.AddListener(OnBtnShopClick);
        btnMission?.onClick.AddListener(OnBtnMissionClick);
        btnUpgrade?.onClick.AddListener(OnBtnUpgradeClick);
        btnAchievement?.onClick.AddListener(OnBtnAchievementClick);
        btnNew?.onClick.AddListener(OnBtnNewClick);
        btnCollect?.onClick.AddListener(OnBtnCollectClick);
        RefreshBtnNew();
        // Three messages share one handler, since each can change how many achievements are ready
        // to complete.
        m_msgs.Register(SendType.WorldChange, OnAchievementChange);
        m_msgs.Register(SendType.AchievementProfitChange, OnAchievementChange);
        m_msgs.Register(SendType.AchievementCanComplete, OnAchievementChange);
        m_msgs.Register(SendType.MissionTip, OnMissionTip);
        m_msgs.Register(SendType.FloorUnlock, OnFloorUnlock);
        m_msgs.Register(SendType.FactoryChange, OnFactoryChange);
        m_msgs.Register(SendType.FactoryCoinChange, OnFactoryCoinChange);
        // A change of number notation alters how the same coin amount is written, so it redraws
        // the label like a coin change.
        m_msgs.Register(SendType.NotationChange, OnFactoryCoinChange);
        m_msgs.Register(SendType.UnlockAllView, OnUnlockAllView);
        m_msgs.Register(SendType.CameraClosetChange, OnCameraClosetChange);
    }

    public void OnClose()
    {
        btnPre?.onClick.RemoveListener(OnBtnPreClick);
        btnNext?.onClick.RemoveListener(OnBtnNextClick);
        btnShop?.onClick.RemoveListener(OnBtnShopClick);
        btnMission?.onClick.RemoveListener(OnBtnMissionClick);
        btnUpgrade?.onClick.RemoveListener(OnBtnUpgradeClick);
        btnAchievement?.onClick.RemoveListener(OnBtnAchievementClick);
        btnNew?.onClick.RemoveListener(OnBtnNewClick);
        btnCollect?.onClick.RemoveListener(OnBtnCollectClick);
        m_msgs.Clear();
    }

    /// <summary>
    /// Toggles only the BG child; ItemGO, the click handlers and the subscriptions stay as they
    /// are.
    /// </summary>
    public void ShowBtn(bool isShow) => UIFind.SetActive(BG, isShow);

    /// <summary>
    /// Leaves out the btnNew check, which OnOpen and OnCameraClosetChange run through
    /// RefreshBtnNew.
    /// </summary>
    public void Refresh()
    {
        RefreshMissionTip();
        RefreshFactoryCoin();
        RefreshNextWorld();
        RefreshAchievement();
    }

    public void RefreshAchievement()
    {
        // At 0 the badge is hidden, though its text is still set to "0"; at 3 it shows with "3".
        int n = AchievementMgr.Instance.GetCanCompleteCount();
        UIFind.SetActive(achTipTR, n > 0);
        UIFind.SetText(txtAchTip, n.ToString(System.Globalization.CultureInfo.InvariantCulture));
    }

    public void RefreshMissionTip()
    {
        int n = MissionMgr.Instance.CompleteCount;
        UIFind.SetActive(missionTipTR, n > 0);
        UIFind.SetText(txtMissionTip, n.ToString(System.Globalization.CultureInfo.InvariantCulture));
    }

    public void RefreshFactoryCoin()
    {
        var factory = CurrentFactory();
        if (factory == null) return;
        if (txtCoin == null) return;
        // Every ride changes the coin: its text is written into the label's own buffer, no string made.
        var text = new CharBuilder(stackalloc char[64]);
        // The builder goes by ref so the number lands in this instance. SetText reads the
        // characters before Dispose gives the builder up.
        ToolMgr.Instance.AppendACNum(ref text, factory.Coin, false, 3);
        txtCoin.SetText(text.Written);
        text.Dispose();
    }

    public void RefreshNextWorld() => UIFind.SetActive(btnNext, FactoryMgr.Instance.IsShowNextWorld());

    // The camera's close-up belongs to the world view; until it exists the camera is never close.
    public void RefreshBtnNew()
    {
        var mgr = FactoryMgr.Instance;
        // Needs at least one unlocked floor and a last floor that can be unlocked. CameraIsClose
        // returns false, so at present those two conditions decide.
        UIFind.SetActive(btnNew, mgr.GetUnlcokFloorCount() != 0 && mgr.IsLastFloorCanUnlock() && !CameraIsClose());
    }

    private static bool CameraIsClose() => false;

    public void OnAchievementChange(object[] objs) => RefreshAchievement();

    public void OnMissionTip(object[] objs) => RefreshMissionTip();

    public void OnFloorUnlock(object[] objs) => RefreshNextWorld();

    /// <summary>
    /// The new factory has its own coin amount, and the next button may appear or vanish with it.
    /// </summary>
    public void OnFactoryChange(object[] objs)
    {
        RefreshFactoryCoin();
        RefreshNextWorld();
        Send.SendMsg(SendType.ShowTopPanel, Send.EMPTY);
    }

    public void OnFactoryCoinChange(object[] objs) => RefreshFactoryCoin();

    /// <summary>
    /// Shows the bar again and redraws the parts covered by Refresh.
    /// </summary>
    public void OnUnlockAllView(object[] objs)
    {
        ShowBtn(true);
        Refresh();
    }

    public void OnCameraClosetChange(object[] objs) => RefreshBtnNew();

    /// <summary>
    /// Asks for the top panel itself, so that request goes out even if no FactoryChange follows.
    /// </summary>
    public void OnBtnPreClick()
    {
        Send.SendMsg(SendType.ShowTopPanel, Send.EMPTY);
        Send.SendMsg(SendType.PreFactory, Send.EMPTY);
    }

    public void OnBtnNextClick() => Send.SendMsg(SendType.NextFactory, Send.EMPTY);

    public void OnBtnShopClick() => WindowMgr.Instance.OpenWindow(SHOP_WINDOW);

    public void OnBtnMissionClick() => WindowMgr.Instance.OpenWindow(MISSION_WINDOW);

    public void OnBtnUpgradeClick() => WindowMgr.Instance.OpenWindow(UPGRADE_WINDOW);

    public void OnBtnAchievementClick() => WindowMgr.Instance.OpenWindow(ACHIEVEMENT_WINDOW);

    // Moving the camera to the close-up is the world view's; it arrives with it.
    public void OnBtnNewClick() { }

    /// <summary>
    /// FactoryCoinCollect is sent before anything is checked, so its listeners hear of the tap even
    /// with no factory or no coin. The amount is read after that message, so it includes whatever
    /// the listeners did to it.
    /// </summary>
    public void OnBtnCollectClick()
    {
        Send.SendMsg(SendType.FactoryCoinCollect, Send.EMPTY);
        var factory = CurrentFactory();
        if (factory == null) return;
        // An empty collector neither collects nor plays the burst.
        if (factory.Coin > 0)
        {
            factory.CollectCoin();
            psCoin?.Play();
        }
        // Sent even when nothing was collected. This bar listens to it too, and that is how its
        // own label is redrawn after collecting.
        Send.SendMsg(SendType.FactoryCoinChange, new object[] { factory.FactoryID });
    }

    // The current factory without the manager's error line for a missing id: a missing factory
    // simply leaves the label as it is.
    private static FactoryInfo CurrentFactory()
    {
        // Gives null both before the dictionary exists and when the current id is not in it, so
        // callers must check.
        var mgr = FactoryMgr.Instance;
        return mgr.FactoryDic != null && mgr.FactoryDic.TryGetValue(mgr.CurFactoryID, out var f) ? f : null;
    }
}
