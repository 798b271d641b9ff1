/*
 * Keeps a view for each factory built so far and turns game messages into calls on the one being
 * shown. Init builds the first view and then subscribes; after that Update and the worker services
 * act on currentFactoryView and do nothing, or give an empty answer, while it is null. CreateView
 * makes or refills a view and uses lastFactoryInfo to refuse the same factory twice in a row.
 * NextFactor slides between factories and holds inChange until the slide's callback lowers it.
 * Portals are kept by name, and SetPortal shows at most one of them.
 */
using System.Globalization;
using Terraceworks.Core;
using Terraceworks.Economy;
using Terraceworks.Platform;
using Terraceworks.RefData;

namespace SampleView;

/// <summary>
/// The scene side of the factories: one view per factory shown since start-up, the current one
/// driven every frame, the slide to a neighbouring factory, the portal to the next world, and the
/// routing questions of the walking workers.
/// </summary>
public class FactoryViewMgr : Singleton<FactoryViewMgr>
{
    public const float FLOOR_HEIGHT = 2.4f;

    public Dictionary<string, Transform> portalDic = new();
    /// <summary>
    /// Keyed by FactoryID. Clearing a view's data does not take it out, so the same view is
    /// refilled when its factory comes back.
    /// </summary>
    public Dictionary<int, FactoryView> factoryViewDic = new();
    public FactoryView currentFactoryView;
    /// <summary>
    /// The info last accepted by CreateView, compared by reference. A repeated FactoryChange for
    /// the same factory therefore leaves the shown view as it is.
    /// </summary>
    public FactoryInfo lastFactoryInfo;
    public bool inChange;
    /// <summary>
    /// The slot that divides the floors in FloorView.SetBoard: riders who find no house are sent on
    /// differently below 7, at 7 and above 7.
    /// </summary>
    public int separateID = 7;
    public int separateHouseIndex = 4;
    /// <summary>How many levels a floor panel's upgrade button buys; one choice for every panel.</summary>
    public BulkBuy bulkMode = BulkBuy.One;

    private readonly MsgSubscriptions m_msgs = new();

    public void Init()
    {
        // Production pauses while a slide runs.
        EconomyHooks.FactoryViewInChange = () => Instance.inChange;
        InitFactory();
        // Comes after InitFactory, so the handlers start with the first view already in place.
        InitMsg();
    }

    /// <summary>Stops listening and takes every view down (each view's listeners go with it).</summary>
    public void Clear()
    {
        ClearMsg();
        foreach (var view in factoryViewDic.Values) view.ClearData();
    }

    public void Update()
    {
        currentFactoryView?.Update(FactoryMgr.Instance.GetBoostSpeedMul());
    }

    /// <summary>
    /// Each subscription goes through m_msgs, which lets ClearMsg drop them together. Handlers that
    /// read the untyped payload check its length and types first.
    /// </summary>
    public void InitMsg()
    {
        m_msgs.Register(SendType.HidePortal, OnHidePortal);
        m_msgs.Register(SendType.PreFactory, OnPreFactory);
        m_msgs.Register(SendType.NextFactory, OnNextFactory);
        m_msgs.Register(SendType.ShowPortal, OnShowPortal);
        m_msgs.Register(SendType.GoldChange, OnRefreshUI);
        m_msgs.Register(SendType.DiamondChange, OnRefreshUI);
        m_msgs.Register(SendType.RefreshFloorView, OnRefreshUI);
        m_msgs.Register(SendType.NotationChange, OnRefreshUI);
        m_msgs.Register(SendType.WorldChange, OnWorldChange);
        m_msgs.Register(SendType.FactoryChange, OnFactoryChange);
        m_msgs.Register(SendType.FloorUnlock, OnFloorUnlock);
        m_msgs.Register(SendType.UnlockAllView, OnUnlockAllView);
        m_msgs.Register(SendType.FloorUpgrade, OnFloorUpgrade);
        m_msgs.Register(SendType.FloorPrestigeUpgrade, OnFloorPrestigeUpgrade);
        m_msgs.Register(SendType.SpeedBoostOpen, OnSpeedBoostOpen);
        m_msgs.Register(SendType.RefreshAllFloorGain, OnRefreshAllFloorGain);
        m_msgs.Register(SendType.FloorEarnCoin, OnFloorEarnCoin);
        m_msgs.Register(SendType.ShowEarn, ShowEarn);
        m_msgs.Register(SendType.GetFX, GetFX);
        m_msgs.Register(SendType.GetHumanToFloor, GetHumanToFloor);
        m_msgs.Register(SendType.ShowNewFloor, OnShowNewFloor);
        m_msgs.Register(SendType.FactoryCoinChange, OnFactoryCoinChange);
        m_msgs.Register(SendType.CheckUnlockTimeChange, OnCheckUnlockTimeChange);
        m_msgs.Register(SendType.UnlockFloorSuccess, OnUnlockFloorSuccess);
    }

    public void ClearMsg() => m_msgs.Clear();

    public void InitFactory()
    {
        var info = FactoryMgr.Instance.GetCurrentFactory();
        if (info == null) return;
        var view = CreateView(info, FactoryMgr.Instance.CurFactoryID, false, false, null);
        // Null means this info was already set up or the pool had no object; the current view then
        // stays.
        if (view != null) currentFactoryView = view;
    }

    /// <summary>
    /// Returns null for a null info, for the info set up last, and when the pool gives nothing. The
    /// callback is only passed on to SetData, so on a null result it is not run and the caller must
    /// undo whatever waits for it.
    /// </summary>
    public FactoryView CreateView(FactoryInfo factoryInfo, int factoryID, bool isShowAnim, bool isRight, Action action)
    {
        if (factoryInfo == null || ReferenceEquals(factoryInfo, lastFactoryInfo)) return null;
        lastFactoryInfo = factoryInfo;
        var map = FactoryMgr.Instance.GetMapFromID(factoryID);
        if (!factoryViewDic.TryGetValue(factoryInfo.FactoryID, out var view))
        {
            string name = map != null && !string.IsNullOrEmpty(map.MapName) ? map.MapName : "Factory_1";
            var go = ObjectPool.Instance.Get("Factory", name, false);
            if (go == null) return null;
            view = new FactoryView(go);
            // Stored under the info's own FactoryID, the same key the lookup uses; the factoryID
            // argument only chooses the map.
            factoryViewDic[factoryInfo.FactoryID] = view;
        }
        view.SetData(factoryInfo, isShowAnim, isRight, action);
        return view;
    }

    /// <summary>
    /// Steps to the next factory (true) or the previous one. While the portal is up, either
    /// direction only closes it and leaves the current factory ID untouched.
    /// </summary>
    public void NextFactor(bool isNext)
    {
        if (inChange) return;
        var fm = FactoryMgr.Instance;
        if (fm.InPortal)
        {
            // Lowered before FactoryChange goes out, so listeners that read it already see the
            // portal closed.
            fm.InPortal = false;
            SetPortal(null);
            Send.SendMsg(SendType.FactoryChange, Send.EMPTY);
            Terraceworks.UI.WindowMgr.Instance.CloseWindow("NewWorldWindow");
            return;
        }
        var next = fm.GetNextFactory(isNext);
        if (next == null || next.FactoryID == 0) return;
        // Already set up: no view would come back to slide in and end the switch, so none starts
        // (the shown view stays, and production with it).
        if (ReferenceEquals(next, lastFactoryInfo)) return;
        // Raised before CreateView, because the callback that lowers it is handed over there.
        // Raised afterwards, it could overwrite a callback that had already run, and every later
        // slide would be refused.
        inChange = true;
        // The old view has to be told to leave while the field still points to it; the field is
        // reassigned below.
        currentFactoryView?.HideFactoryView(true, isNext);
        var view = CreateView(next, next.FactoryID, true, isNext, () => inChange = false);
        if (view != null)
        {
            currentFactoryView = view;
            fm.CurFactoryID = next.FactoryID;
        }
        else
        {
            // No view could be made (the pool has logged why): no slide will end, so none is running.
            inChange = false;
        }
        CameraViewMgr.Instance.OnWorldChange();
    }

    public void ShowPortal()
    {
        var fm = FactoryMgr.Instance;
        fm.InPortal = true;
        // The name is both pool name and dictionary key, so it is formatted the same way under
        // every device language: ID 2 gives Portal_2.
        SetPortal(string.Format(CultureInfo.InvariantCulture, "Portal_{0}", fm.GetPortalID()));
        Send.SendMsg(SendType.FactoryChange, Send.EMPTY);
        Terraceworks.UI.WindowMgr.Instance.OpenWindow("NewWorldWindow");
    }

    /// <summary>
    /// Shows the named portal and hides the others. Null matches no key, so it hides them all. A
    /// name the pool cannot supply is not stored, and the next call asks the pool again.
    /// </summary>
    public void SetPortal(string nameKey)
    {
        if (!string.IsNullOrEmpty(nameKey) && !portalDic.ContainsKey(nameKey))
        {
            var go = ObjectPool.Instance.Get("Portal", nameKey, false);
            if (go != null) portalDic[nameKey] = go.transform;
        }
        foreach (var (key, trans) in portalDic)
            trans?.gameObject.SetActive(key == nameKey);
    }

    public Transform GetCurUnlockFloor() => currentFactoryView?.GetCurUnlockFloor();

    // ---- messages

    public void OnHidePortal(object[] o) { }
    public void OnPreFactory(object[] o) => NextFactor(false);
    public void OnNextFactory(object[] o) => NextFactor(true);
    public void OnShowPortal(object[] o) => ShowPortal();
    public void OnRefreshUI(object[] o) => currentFactoryView?.RefreshUI();

    /// <summary>x1, x10, next star, max, then x1 again; every panel shows the new price.</summary>
    public void NextBulkMode()
    {
        // The remainder wraps the choice, which needs enum values running from 0 without gaps:
        // with four modes, 3 + 1 = 4 gives 0 again.
        bulkMode = (BulkBuy)(((int)bulkMode + 1) % Enum.GetValues<BulkBuy>().Length);
        currentFactoryView?.RefreshUI();
    }

    public void OnWorldChange(object[] o)
    {
        SetPortal(null);
        // Every kept view is cleared before InitFactory, since the view it fills may be one of
        // these and clearing later would empty it.
        foreach (var view in factoryViewDic.Values) view.ClearData();
        InitFactory();
    }

    public void OnFactoryChange(object[] o) => InitFactory();
    public void OnFloorUnlock(object[] o) => currentFactoryView?.CreateFloorView(true);

    public void OnUnlockAllView(object[] o)
    {
        if (currentFactoryView == null) return;
        currentFactoryView.CreateFloorView(true);
        currentFactoryView.RefreshFloor();
    }

    public void OnFloorUpgrade(object[] o) => currentFactoryView?.RefreshFloor();

    public void OnFloorPrestigeUpgrade(object[] o)
    {
        if (currentFactoryView == null) return;
        currentFactoryView.RefreshFloor();
        // The refresh above runs with any payload; this step needs the floor's id as an int in the
        // first entry.
        if (o != null && o.Length > 0 && o[0] is int id) currentFactoryView.FreshPrestige(id);
    }

    public void OnSpeedBoostOpen(object[] o) => currentFactoryView?.RefreshSpeed();
    public void OnRefreshAllFloorGain(object[] o) => currentFactoryView?.RefreshAllFloorIncome();

    /// <summary>
    /// Expects a floor id and an amount. The floor view answers by sending ShowEarn with its own
    /// anchor, which arrives at the ShowEarn handler here and only then reaches the factory view.
    /// </summary>
    public void OnFloorEarnCoin(object[] o)
    {
        if (currentFactoryView == null || o == null || o.Length < 2 || o[0] is not int id) return;
        var gain = Convert.ToDouble(o[1], CultureInfo.InvariantCulture);
        currentFactoryView.GetFloorViewWithID(id)?.ShowEarn(gain);
    }

    public void ShowEarn(object[] o)
    {
        if (currentFactoryView == null || o == null || o.Length < 2) return;
        currentFactoryView.ShowEarn(Convert.ToDouble(o[0], CultureInfo.InvariantCulture), o[1] as Transform);
    }

    public void GetFX(object[] o)
    {
        if (currentFactoryView == null || o == null || o.Length < 3 || o[0] is not FXType type) return;
        // Anything but a Vector3 in the third entry becomes the zero position.
        var pos = o[2] is System.Numerics.Vector3 v ? v : System.Numerics.Vector3.Zero;
        currentFactoryView.GetFX(type, o[1] as Transform, pos);
    }

    public void GetHumanToFloor(object[] o)
    {
        if (currentFactoryView == null || o == null || o.Length < 1 || o[0] is not int id) return;
        // The message names a floor and no worker; the Human overload does the reverse and passes
        // floor 0.
        currentFactoryView.GetHumanToFloor(null, id);
    }

    public void OnShowNewFloor(object[] o)
    {
        if (o == null || o.Length < 1 || o[0] is not FloorInfo floor) return;
        WindowCalls.OpenWithFloor("NewFloorWindow", floor);
    }

    public void OnFactoryCoinChange(object[] o) { }
    public void OnCheckUnlockTimeChange(object[] o) { }
    public void OnUnlockFloorSuccess(object[] o) { }

    // ---- worker services, all on the current view

    public void SetHuman(Human man, bool setParent) => currentFactoryView?.SetHuman(man, setParent);
    public void SetParent(Human man) => currentFactoryView?.SetParent(man);
    public void OnHumanClear(Human man) => currentFactoryView?.OnHumanClear(man);
    public Human GetHuman(Transform man) => currentFactoryView?.GetHuman(man);
    public Transform GetFirstFloorPos() => currentFactoryView?.GetFirstFloorPos();
    public HouseProxy GetRandomHousePos(int stage, int floorID) => currentFactoryView?.GetRandomHousePos(stage, floorID);
    /// <summary>
    /// Gives an empty list instead of null, so FloorView.SetBoard can hand the result straight to
    /// SetTarget.
    /// </summary>
    public List<Transform> GetRandomPos(int stage, Human man) => currentFactoryView?.GetRandomPos(stage, man) ?? new List<Transform>();
    public void GetHumanToFloor(Human man) => currentFactoryView?.GetHumanToFloor(man, 0);
    public bool NextStageCheck(int curStage) => currentFactoryView != null && currentFactoryView.NextStageCheck(curStage);
    public void SetToNextFloor(int curStage, Human man) => currentFactoryView?.SetToNextFloor(curStage, man);
    public bool SetFloorCheck(int curStage, int floorID, Human man) => currentFactoryView != null && currentFactoryView.SetFloorCheck(curStage, floorID, man);
}
