/*
 * Builds and runs the scene objects of one FactoryInfo. SetData creates the house groups, then
 * CreateFloorView adds views for unlocked floors and gives the sign to a locked one; Update ticks
 * floors, workers and houses; ClearData empties the view for reuse. Live floor views are held
 * twice, in floorViewDic by floor id and in m_order by creation, and workers in humanList and
 * humanDic, so each pair has to change together. The routing methods near the end treat floors in
 * threes, one three per stage, to choose where a worker goes next.
 */
using System.Numerics;
using Terraceworks.Core;
using Terraceworks.Economy;
using Terraceworks.Platform;
using Terraceworks.RefData;
using OrvGames;
using OrvGames.Bundles.Internal;

namespace SampleView;

/// <summary>
/// The scene view of one factory: its floor views, house groups, live workers, earnings pop-ups and
/// the unlock sign of the next floor.
/// </summary>
public class FactoryView
{
    public GameObject ItemGO;
    public Transform Trans;
    public FactoryInfo FactoryInfo;
    public ItemState State;

    public Transform FloorParent;
    public List<Transform> floorList = new();
    public float offsetPosX = 150f;
    public float time = 0.25f;
    public Tween? moveTW;

    public Transform factoryUITF;
    public FactoryUI factoryUI;
    public Dictionary<int, FloorView> floorViewDic = new();
    /// <summary>
    /// Spare views kept from the last ClearData, not the live ones; CreateFloorView takes matching
    /// ones back from here.
    /// </summary>
    public List<FloorView> floorViewList = new();

    public Transform House;
    public List<HouseView> houseViewList = new();
    /// <summary>
    /// Has to agree with the literal 3 in CreateFloorView, HouseViewInit and the routing methods,
    /// since both say how many floors make a group.
    /// </summary>
    public int houseFloorNum = 3;
    public float floorOffset = 2f;
    public float moveTime = 0.2f;

    public List<FxEarnProxy> earnProxyList = new();
    public Transform human;
    public List<Human> humanList = new();
    public Dictionary<Transform, Human> humanDic = new();
    public Transform firstPos;

    // Floor views by creation order, for the routing rules that address them by position.
    private readonly List<FloorView> m_order = new();

    public FactoryView(GameObject _itemGO)
    {
        ItemGO = _itemGO;
        Trans = _itemGO.transform;
        FloorParent = Trans.Find("Floors");
        House = Trans.Find("House");
        factoryUITF = Trans.Find("FactoryUI");
        human = Trans.Find("Human");
        firstPos = Trans.Find("FirstPos");
        if (factoryUITF != null) factoryUI = new FactoryUI(factoryUITF.gameObject);
        if (FloorParent != null)
            for (int i = 0; i < FloorParent.childCount; i++) floorList.Add(FloorParent.GetChild(i));
    }

    public void SetData(FactoryInfo _factoryInfo, bool showAnim, bool isRight, Action action)
    {
        FactoryInfo = _factoryInfo;
        State = ItemState.InUse;
        houseViewList.Clear();
        if (House != null)
        {
            int start = 0;
            for (int k = 0; k < House.childCount; k++)
            {
                var view = new HouseView(House.GetChild(k).gameObject, this, k) { startIndex = start };
                // startIndex is the number of houses in earlier groups: groups of 4, 3 and 5 start
                // at 0, 4 and 7.
                start += view.GetHouseNum();
                houseViewList.Add(view);
            }
        }
        HouseViewInit();
        CreateFloorView(false);
        Show(showAnim, isRight, action);
        ItemGO.SetActive(true);
    }

    public void ClearData()
    {
        moveTW?.Kill();
        moveTW = null;
        State = ItemState.None;
        // Live views join the spares before the dictionary is emptied, so the next SetData can
        // reuse their objects; the Contains test keeps a view from being listed twice.
        foreach (var view in floorViewDic.Values)
            if (!floorViewList.Contains(view)) floorViewList.Add(view);
        foreach (var house in houseViewList) house.ClearData();
        // Index 0 is taken each time, so it does not matter whether fx.ClearData already removed
        // the pop-up through HideEarn; the Remove here guarantees that the loop ends.
        while (earnProxyList.Count > 0)
        {
            var fx = earnProxyList[0];
            fx.ClearData();
            earnProxyList.Remove(fx);
        }
        houseViewList.Clear();
        floorViewDic.Clear();
        m_order.Clear();
        foreach (var spare in floorViewList) spare.ClearData();
        factoryUI?.ClearData();
        while (humanList.Count > 0)
        {
            var man = humanList[0];
            man.ClearData(this);
            humanList.Remove(man); // in case the worker was not listed by its transform
        }
        humanList.Clear();
        humanDic.Clear();
        ItemGO.SetActive(false);
    }

    public void Update(float mul)
    {
        for (int i = 0; i < m_order.Count; i++)
            if (m_order[i].State == ItemState.InUse) m_order[i].Update(mul);
        // A worker may leave the list while updating (it entered a house): walk a stable count.
        for (int i = 0; i < humanList.Count; i++)
        {
            var man = humanList[i];
            man.Update(mul);
            // If the worker at i left, its successor has moved into that place, and stepping back
            // visits it: when B leaves A, B, C, index 1 now holds C. When the last one leaves, i
            // equals Count and the loop ends.
            if (i < humanList.Count && !ReferenceEquals(humanList[i], man)) i--;
        }
        for (int i = 0; i < houseViewList.Count; i++) houseViewList[i].Update(mul);
    }

    // ---- slides

    public void Show(bool anim, bool right, Action _action)
    {
        // The flag names the side the view comes from: true starts at X 150 and slides to 0.
        // HideFactoryView with true leaves towards -150, so an old and a new view given the same
        // flag travel the same way.
        if (anim)
        {
            moveTW?.Kill();
            Trans.position = new Vector3(right ? offsetPosX : -offsetPosX, 0, 0);
            moveTW = TweenLocalX(0f).OnComplete(() => { moveTW = null; _action?.Invoke(); });
        }
        else
        {
            Trans.position = Vector3.Zero;
        }
    }

    public void HideFactoryView(bool anim, bool right)
    {
        if (!anim)
        {
            ClearData();
            return;
        }
        moveTW?.Kill();
        moveTW = TweenLocalX(right ? -offsetPosX : offsetPosX).OnComplete(() => { moveTW = null; ClearData(); });
    }

    private Tween TweenLocalX(float x)
    {
        var p = Trans.localPosition;
        return Trans.TweenLocalMove(new Vector3(x, p.Y, p.Z), time);
    }

    // ---- floors

    public void CreateFloorView(bool isUnlock)
    {
        if (FactoryInfo == null) return;
        // A floor opened past the sign (unlock all) leaves the sign offering nothing: it moves on.
        if (factoryUI != null && factoryUI.go.activeSelf && factoryUI.floorInfo != null && factoryUI.floorInfo.State == FloorState.Unlock)
            factoryUI.ClearData();
        // Repeated calls only add what is missing: a floor whose id is in floorViewDic is skipped,
        // and once the sign is active further locked floors are passed over. An inactive sign
        // therefore goes to the first locked floor in FloorDic's enumeration order.
        foreach (var floor in FactoryInfo.FloorDic.Values)
        {
            if (floor.State != FloorState.Unlock)
            {
                if (factoryUI != null && !factoryUI.go.activeSelf)
                {
                    factoryUI.SetData(this);
                    factoryUI.FreshPos(floor);
                }
                continue;
            }
            // Two numbers for one floor: id is the key in floorViewDic, while slot is the 1-based
            // place used for anchors and house groups.
            int id = floor.RefFloor.FloorID;
            if (floorViewDic.ContainsKey(id)) continue;

            int slot = floor.GetFloorID();
            FloorView view = null;
            for (int i = 0; i < floorViewList.Count; i++)
            {
                var spare = floorViewList[i];
                // A spare fits only when it holds no FloorInfo and was built for the same type;
                // the entrance animation further down runs for new objects only.
                if (spare.FloorInfo == null && spare.AnimalType == floor.FactoryType)
                {
                    view = spare;
                    floorViewList.RemoveAt(i);
                    break;
                }
            }
            if (view == null)
            {
                // Slot 1 uses floorList[0]; a slot beyond the listed anchors falls back to the
                // factory's own transform.
                var anchor = slot - 1 < floorList.Count ? floorList[slot - 1] : Trans;
                var go = ObjectPool.Instance.Get("Floor", "Floor", anchor, false);
                if (go == null) continue;
                view = new FloorView(go, floor.FactoryType);
                view.Trans.localEulerAngles = Vector3.Zero;
                if (isUnlock)
                {
                    // A newly unlocked floor starts floorOffset behind its anchor and slides to
                    // zero once ActiveAnim calls back; the ad request waits for that slide and is
                    // left out for slot 1.
                    view.Trans.localPosition = -anchor.forward * floorOffset;
                    var popped = view;
                    ToolMgr.Instance.ActiveAnim(view.Trans, 0.2f, () =>
                    {
                        popped.Trans.TweenLocalMove(Vector3.Zero, moveTime).OnComplete(() =>
                        {
                            if (slot > 1) AdManager.Instance.ShowInterstitialAD();
                        });
                    });
                    // Once the delay is over, this flag switches CameraViewMgr.LateUpdate from
                    // following the worker to gliding to the houses.
                    if (!CameraViewMgr.Instance.isGuildeUnlock)
                        ToolMgr.Instance.DelayCallBack(() => CameraViewMgr.Instance.isGuildeUnlock = true, 1f);
                }
                else
                {
                    view.Trans.localPosition = Vector3.Zero;
                }
            }
            // Slots 1 to 3 give group 1, 4 to 6 group 2 and 7 to 9 group 3. Group 0 depends on no
            // floor and is set up in HouseViewInit.
            int group = (slot - 1) / 3 + 1;
            if (group < houseViewList.Count) houseViewList[group].OnFloorUnlock(isUnlock);
            floorViewDic[id] = view;
            m_order.Add(view);
            view.SetData(floor, FactoryViewMgr.FLOOR_HEIGHT);
        }
    }

    public void HouseViewInit()
    {
        if (houseViewList.Count == 0) return;
        houseViewList[0].SetData();
        if (FactoryInfo == null) return;
        foreach (var floor in FactoryInfo.FloorDic.Values)
        {
            if (floor.State != FloorState.Unlock) continue;
            int group = (floor.GetFloorID() - 1) / 3 + 1;
            if (group < houseViewList.Count) houseViewList[group].OnFloorUnlock(false);
        }
    }

    public void RefreshFloor()
    {
        if (FactoryInfo == null) return;
        foreach (var floor in FactoryInfo.FloorDic.Values)
            if (floor.State == FloorState.Unlock && floorViewDic.TryGetValue(floor.RefFloor.FloorID, out var view))
                view.Refresh();
    }

    /// <summary>The view of the floor at <paramref name="slot"/> (1..9) of this factory, or null.</summary>
    public FloorView GetFloorView(int slot)
    {
        foreach (var view in floorViewDic.Values)
            if (view.FloorInfo != null && view.Slot == slot) return view;
        return null;
    }

    public void RefreshUI()
    {
        foreach (var view in floorViewDic.Values) view.RefreshUI();
    }

    public void RefreshSpeed()
    {
        foreach (var view in floorViewDic.Values) view.RefreshAnimSpeed();
    }

    public void RefreshAllFloorIncome()
    {
        if (FactoryInfo != null)
            foreach (var floor in FactoryInfo.FloorDic.Values)
                if (floor.State == FloorState.Unlock && floorViewDic.TryGetValue(floor.RefFloor.FloorID, out var view))
                    view.RefreshIncome();
        foreach (var house in houseViewList) house.RefreshAllGain();
    }

    public void FreshPrestige(int floorID) => GetFloorViewWithID(floorID)?.OnPrestigeUpgrade();

    public FloorView GetFloorViewWithID(int floorID) => floorViewDic.TryGetValue(floorID, out var v) ? v : null;

    public FloorView GetFloorViewWithInfo(FloorInfo info) => info == null ? null : GetFloorViewWithID(info.RefFloor.FloorID);

    /// <summary>The floor view at a 0-based position in creation order.</summary>
    public FloorView GetFloorViewAt(int position) => position >= 0 && position < m_order.Count ? m_order[position] : null;

    public int FloorViewCount => m_order.Count;

    // ---- effects

    public void ShowEarn(double gain, Transform animEarn)
    {
        if (animEarn == null) return;
        var go = ObjectPool.Instance.Get("Particle", "coinCount", false);
        if (go == null) return;
        float dx = (float)(Engine.Random.NextDouble() * 0.5 - 0.25);
        go.transform.position = animEarn.position + new Vector3(dx, 0, 0);
        var fx = go.GetOrAddComponent<FxEarnProxy>();
        fx.SetData(gain, this);
        // A pooled object can come back with a component that is already listed; a double entry
        // would outlive the single Remove in HideEarn.
        if (!earnProxyList.Contains(fx)) earnProxyList.Add(fx);
    }

    public void HideEarn(FxEarnProxy fx) => earnProxyList.Remove(fx);

    /// <summary>The earnings texts of this factory's pop-ups.</summary>
    public EarnTextCache EarnTexts { get; } = new();

    public void GetFX(FXType fXType, Transform parent, Vector3 pos)
    {
        var go = InstantiateMgr.Instance.GetFromObjectPool("Particle", fXType.ToString());
        if (go == null) return;
        if (fXType == FXType.Coin)
        {
            go.transform.SetParent(parent);
            go.transform.localScale = Vector3.One;
        }
        go.transform.position = pos;
        go.SetActive(true);
        // A delay tween with a cached callback: a routine and a closure for every burst would be garbage.
        Engine.Tweens.Delay(1f, s_recover, go);
    }

    private static readonly Action<object> s_recover = o => InstantiateMgr.Instance.RecoveryObject((GameObject)o);

    // ---- workers

    public void SetHuman(Human man, bool setParent)
    {
        if (man == null) return;
        if (setParent) man.Trans.SetParent(human);
        // The parent is changed even for a known worker; only the listing is guarded, so both
        // collections keep one entry per transform.
        if (humanDic.ContainsKey(man.Trans)) return;
        humanDic[man.Trans] = man;
        humanList.Add(man);
        // The workers' parent holds nearly all of them at a busy moment: its room grows with the list's, not at that moment.
        human?.EnsureChildCapacity(humanList.Capacity + 8);
    }

    public void OnHumanClear(Human man)
    {
        if (man == null) return;
        humanDic.Remove(man.Trans);
        humanList.Remove(man);
    }

    public void SetParent(Human man) => man?.Trans.SetParent(human);

    public Human GetHuman(Transform man) => man != null && humanDic.TryGetValue(man, out var h) ? h : null;

    public Transform GetCurUnlockFloor() => factoryUI?.Trans;

    public Transform GetFirstFloorPos() => firstPos;

    public HouseProxy GetRandomHousePos(int stage, int floorID) =>
        stage >= 0 && stage < houseViewList.Count ? houseViewList[stage].GetRandomHouse(floorID) : null;

    public List<Transform> GetRandomPos(int stage, Human man) =>
        stage >= 0 && stage < houseViewList.Count ? houseViewList[stage].GetRandomPos(man) : new List<Transform>();

    public void GetHumanToFloor(Human man, int floorID)
    {
        int n = m_order.Count;
        if (n == 0 || houseViewList.Count == 0) return;
        // A non-zero floorID becomes a 0-based position, and higher ids wrap round: if
        // MAX_FLOOR_COUNT is 9, id 12 gives 2. Zero picks at random among the first houseFloorNum
        // floors, or among fewer if fewer exist. A position that has no view leaves the worker as
        // it was.
        int p = floorID != 0
            ? (floorID - 1) % FactoryInfo.MAX_FLOOR_COUNT
            : Engine.Random.Range(0, Math.Min(n, houseFloorNum));
        var view = GetFloorViewAt(p);
        if (view == null) return;
        houseViewList[0].GetHumanToFloor(view, man);
    }

    /// <summary>
    /// Stage 1 needs a fourth floor, stage 2 a seventh.
    /// </summary>
    public bool NextStageCheck(int curStage) => curStage * 3 < m_order.Count;

    public void SetToNextFloor(int curStage, Human man)
    {
        if (man == null) return;
        int n = m_order.Count;
        if (n <= curStage * 3) return;
        int separate = FactoryViewMgr.Instance.separateID;
        int chosen = -1;
        if (curStage >= 2 && man.hasGoRight)
        {
            // From stage 2 on, hasGoRight leads only to position separateID - 1, and hasGoSeparate
            // alone only to positions from separateID up. Both need more than separateID floors;
            // otherwise the worker turns back.
            if (man.hasGoSeparate || n <= separate || m_order[separate - 1].IsOrderMax()) { man.FreshState(HumanState.Back); return; }
            chosen = separate - 1;
        }
        else if (curStage >= 2 && man.hasGoSeparate)
        {
            if (n <= separate) { man.FreshState(HumanState.Back); return; }
            for (int i = n - 1; i >= separate; i--)
                if (!m_order[i].IsOrderMax()) { chosen = i; break; }
        }
        else
        {
            // In the remaining cases the stage's own three floors are tried from the newest down,
            // passing over those that report IsOrderMax: stage 1 with 5 floors tries positions 4
            // and 3.
            for (int i = Math.Min(3 * (curStage + 1), n) - 1; i >= 3 * curStage; i--)
                if (!m_order[i].IsOrderMax()) { chosen = i; break; }
        }
        // chosen is still -1 when each candidate was full; the worker then turns back, as it does
        // for position 0.
        if (chosen <= 0) { man.FreshState(HumanState.Back); return; }
        SendToFloor(man, m_order[chosen]);
    }

    public bool SetFloorCheck(int curStage, int floorID, Human man)
    {
        int b = curStage * 3;
        if (curStage <= 0 || m_order.Count <= b || floorID - 1 <= b) return false;
        // Tries floors beyond the stage's first one, from floorID's position down: stage 1,
        // floorID 6 and 5 floors give b = 3 and a start of min(5, 4) = 4, so only position 4 is
        // tried. A false result means the worker was not touched.
        for (int i = Math.Min(floorID - 1, m_order.Count - 1); i > b; i--)
        {
            if (m_order[i].IsOrderMax()) continue;
            SendToFloor(man, m_order[i]);
            return true;
        }
        return false;
    }

    private static void SendToFloor(Human man, FloorView view)
    {
        man.FreshState(HumanState.GoFloor);
        man.SetFloor(view);
        man.SetTarget(view.upPos, view.upPos.position, null);
    }

    // ---- house groups

    public bool IsPreHouseUnlockFinish(int stage) => stage == 0 || (stage - 1 < houseViewList.Count && houseViewList[stage - 1].isUnlockFinish);

    public void HouseUnlockFinish(int stage)
    {
        // The next group opens only if unlocked floors reach it: after group 1, 1 * 3 < count asks
        // for a fourth floor, the first that CreateFloorView assigns to group 2. After group 0 one
        // floor is enough.
        if (stage + 1 < houseViewList.Count && stage * houseFloorNum < FactoryMgr.Instance.GetUnlcokFloorCount())
            houseViewList[stage + 1].SetData();
    }
}
