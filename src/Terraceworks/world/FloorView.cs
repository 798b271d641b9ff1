/*
 * Runs one floor's lift: shelves leave at intervals, and each launch also moves the head of the up
 * queue and of the down queue one step on. SetData binds a floor and ClearData releases it; the
 * travel speeds come from Refresh, which runs a frame after SetData. Workers enter through
 * StartSend, are handed to a shelf by UpQueueStep or DownQueueStep, and are sent on by SetBoard,
 * which also pays for a ride up. FloorInfo.curNum holds the load along that path: boarding adds
 * one and SetBoard takes one off, so a change on one side needs its match on the other.
 */
using System.Collections;
using System.Numerics;
using Terraceworks.Core;
using Terraceworks.Economy;
using Terraceworks.Platform;
using Terraceworks.Progression;
using Terraceworks.RefData;

namespace SampleView;

/// <summary>
/// One floor drawn as a lift: the shelves that carry products and riders up and down, the two
/// queues at its boarding points, and its panel. Each ride up earns the floor one product.
/// </summary>
public class FloorView
{
    public GameObject ItemGO;
    public Transform Trans;
    public FactoryType AnimalType;
    public FloorInfo FloorInfo;
    public ItemState State;
    public FloorUI floorUI;
    public Transform animEarn;
    public Transform step;
    public List<Transform> stepModelList = new();

    /// <summary>
    /// Panel position by slot: slot 1 uses the first entry, slot 9 the last. A slot outside the
    /// table leaves the panel where it is.
    /// </summary>
    public Vector3[] floorUIPos =
    {
        new(-2.25f, 4.076f, -0.501f),
        new(-2.25f, 4.076f, -0.501f),
        new(-2.389f, 4.557f, -0.742f),
        new(-1.978f, 5.449f, -1.245f),
        new(-2.196f, 5.568f, -0.428f),
        new(-2.25f, 4.076f, -0.501f),
        new(-2.323f, 5.291f, -1.079f),
        new(-2.25f, 4.076f, -0.501f),
        new(-1.817f, 5.336f, -1.086f),
    };

    public Transform upPos;
    public Transform downPos;
    /// <summary>
    /// The horizontal gap between the markers, measured along local Z despite the X in the name;
    /// Refresh turns it into speedX.
    /// </summary>
    public float upDownOffsetX;
    public float upDownOffsetY;
    public float speedY;
    public float speedX;
    public float spawnTime = 3f;
    public float moveTime = 2.5f;
    public float curTime;
    public int curIndex;
    public List<ShelfItemView> upShelfList = new();
    public List<ShelfItemView> downShelfList = new();
    // Sized ahead: a queue longer than any before would otherwise grow in the middle of play.
    public List<Human> orderList = new(8);
    public List<Human> downOrderList = new(128);
    public int maxOrder = 5;
    public int upOrder = 3;
    public float orderDis = 0.5f;
    public float checkDis = 1.5f;
    public float offsetY = 1f;
    public float leaveDis = 3f;

    /// <summary>
    /// The refresh waiting for the next frame, null when there is none; SetData and ClearData use
    /// it to cancel.
    /// </summary>
    private Routine m_refresh;

    public FloorView(GameObject go, FactoryType type)
    {
        ItemGO = go;
        Trans = go.transform;
        AnimalType = type;
        var ui = Trans.Find("ElevatorUI");
        floorUI = new FloorUI(ui != null ? ui.gameObject : new GameObject("ElevatorUI"));
        animEarn = Trans.Find("coinCount");
        step = Trans.Find("Level");
        // Both markers must be set before AddShelves, which parks each shelf at one of them. A
        // floor without markers uses its own transform, which makes both offsets 0.
        upPos = Trans.Find("UpPos") ?? Trans;
        downPos = Trans.Find("DownPos") ?? Trans;
        AddShelves(Trans.Find("Shelf/UpShelf/Shelf"), true, upShelfList);
        AddShelves(Trans.Find("Shelf/DownShelf/Shelf"), false, downShelfList);
        upDownOffsetX = Math.Abs(downPos.localPosition.Z - upPos.localPosition.Z);
        upDownOffsetY = Math.Abs(downPos.localPosition.Y - upPos.localPosition.Y);
        if (step != null)
            for (int i = 0; i < step.childCount; i++) stepModelList.Add(step.GetChild(i));
    }

    private void AddShelves(Transform parent, bool isUp, List<ShelfItemView> list)
    {
        if (parent == null) return;
        for (int i = 0; i < parent.childCount; i++)
        {
            var shelf = new ShelfItemView(parent.GetChild(i).gameObject, isUp);
            // Parked at its boarding point until its first trip.
            shelf.Trans.position = isUp ? upPos.position : downPos.position;
            list.Add(shelf);
        }
    }

    /// <summary>
    /// Reads 1 while no floor is bound.
    /// </summary>
    public int Slot => FloorInfo == null ? 1 : FloorInfo.GetFloorID();

    public void SetData(FloorInfo _floorInfo, float heigh)
    {
        FloorInfo = _floorInfo;
        floorUI.SetData(this);
        animEarn?.gameObject.SetActive(false);
        floorUI.Trans.eulerAngles = new Vector3(60f, 0f, 0f);
        int slot = Slot;
        if (slot >= 1 && slot <= floorUIPos.Length) floorUI.Trans.localPosition = floorUIPos[slot - 1];
        // A refresh still pending from an earlier SetData is stopped, so a view refilled within a
        // frame refreshes once.
        if (m_refresh != null) CoDelegator.StopCoroutineEx(m_refresh);
        m_refresh = CoDelegator.Coroutine(RefreshNextFrame());
        State = ItemState.InUse;
        ItemGO.SetActive(true);
        ShowStepModel();
    }

    private IEnumerator RefreshNextFrame()
    {
        yield return null;
        // Cleared before the refresh, as nothing is left to cancel from here on.
        m_refresh = null;
        if (FloorInfo != null) Refresh();
    }

    /// <summary>
    /// Puts the cycle back to its start and empties both queues. The null FloorInfo is what makes
    /// Update stop, even when the clearing happens in the middle of its call.
    /// </summary>
    public void ClearData()
    {
        curTime = 0;
        curIndex = 0;
        if (m_refresh != null) { CoDelegator.StopCoroutineEx(m_refresh); m_refresh = null; }
        foreach (var s in upShelfList) s.ClearData();
        foreach (var s in downShelfList) s.ClearData();
        orderList.Clear();
        downOrderList.Clear();
        FloorInfo = null;
        State = ItemState.None;
        Trans.localPosition = Vector3.Zero;
        ItemGO.SetActive(false);
    }

    public virtual void Refresh()
    {
        floorUI.Refresh();
        RefreshAnimSpeed();
        ShowStepModel();
        // The travel time, 2.5 - 0.1 = 2.4, is split into 60% for the climb (1.44) and 40% for the
        // level part (0.96), so a height of 2.88 gives a speedY of 2. moveTime must stay above
        // 0.1, or the speeds become infinite or negative.
        speedY = upDownOffsetY / ((moveTime - 0.1f) * 0.6f);
        speedX = upDownOffsetX / ((moveTime - 0.1f) * 0.4f);
    }

    public void RefreshUI() => floorUI.Refresh();
    public void RefreshIncome() => floorUI.RefreshIncome();
    public void RefreshAnimSpeed() { }

    public void ShowStepModel()
    {
        if (FloorInfo == null) return;
        int level = FloorInfo.Level;
        int s = level <= 15 ? level / 5 + 1 : (level - 15) / 10 + 4;
        // The step counts from 1 and the list from 0: level 25 gives step 5 and shows entry 4.
        // Exactly one model is on, or none when the step lies beyond the list.
        for (int i = 0; i < stepModelList.Count; i++) stepModelList[i].gameObject.SetActive(i == s - 1);
    }

    /// <summary>
    /// Counts from 1, so the matching entry of stepModelList is one lower. Without a floor the
    /// level is taken as 0, which gives 1.
    /// </summary>
    public int StepModelIndex
    {
        get
        {
            int level = FloorInfo?.Level ?? 0;
            return level <= 15 ? level / 5 + 1 : (level - 15) / 10 + 4;
        }
    }

    // The listener reads the payload while it is sent and keeps nothing, so one array serves every
    // pop-up, and the amount is boxed again only when it changes.
    private readonly object[] m_earnPayload = new object[2];
    private double m_earnBoxedValue = double.NaN;

    public void ShowEarn(double gain)
    {
        // The null test forces the first boxing. Equals is used because, unlike ==, it finds NaN
        // equal to itself, so a repeated NaN is not boxed again.
        if (m_earnPayload[0] == null || !gain.Equals(m_earnBoxedValue))
        {
            m_earnPayload[0] = gain;
            m_earnBoxedValue = gain;
        }
        m_earnPayload[1] = animEarn;
        Send.SendMsg(SendType.ShowEarn, m_earnPayload);
    }

    /// <summary>
    /// The next launch starts over from the first shelf after a full interval; shelves already
    /// under way are not touched.
    /// </summary>
    public void OnPrestigeUpgrade()
    {
        curIndex = 0;
        curTime = 0;
    }

    // ---- the production cycle

    public void Update(float mul)
    {
        if (!ItemGO.activeSelf || FloorInfo == null) return;
        for (int i = 0; i < upShelfList.Count; i++) upShelfList[i].Update(mul);
        for (int i = 0; i < downShelfList.Count; i++) downShelfList[i].Update(mul);
        if (FloorInfo == null) return; // a delivery may have cleared the view
        int capacity = Math.Max(1, FloorInfo.capacity);
        curTime += Engine.Clock.DeltaTime * mul;
        // A round of launches takes spawnTime however many shelves share it: capacity 3 sends one
        // every 3 / 3 = 1, capacity 6 one every 0.5. The Max above keeps a capacity of 0 from
        // dividing by zero.
        if (curTime < spawnTime / capacity) return;
        // Capacity can exceed the number of shelves: with 5 shelves and capacity 8, the index
        // reaches 5 and starts again at 0.
        if (curIndex >= upShelfList.Count || curIndex >= downShelfList.Count) { curIndex = 0; if (upShelfList.Count == 0) return; }
        var upShelf = upShelfList[curIndex];
        // This shelf is still travelling. curTime is not reset, so each later call tries again and
        // the shelf leaves as soon as it is free.
        if (upShelf.go.activeSelf) return;
        upShelf.SetData(this);
        UpQueueStep(upShelf);
        var downShelf = downShelfList[curIndex];
        downShelf.SetData(this);
        DownQueueStep(downShelf);
        curTime = 0;
        curIndex += 1;
        if (curIndex >= capacity) curIndex = 0;
    }

    private bool AtHeight(Human man, Transform marker) =>
        man.go.activeSelf && Math.Abs(man.Trans.position.Y - marker.position.Y) <= offsetY;

    /// <summary>
    /// Moves the head on by one state per launch: a waiting head near the marker becomes FloorMove,
    /// and a later launch puts it on a shelf. At most one head that is inactive or at the wrong
    /// height is dropped per call, hence the second test for an empty queue.
    /// </summary>
    private void UpQueueStep(ShelfItemView shelf)
    {
        if (orderList.Count == 0) return;
        if (!AtHeight(orderList[0], upPos)) orderList.RemoveAt(0);
        if (orderList.Count == 0) return;
        var head = orderList[0];
        switch (head.state)
        {
            case HumanState.Move:
                // A head that has walked nearer to the down marker than to the up one counts as
                // across without a shelf. The one added to curNum here cancels the one SetBoard
                // takes off.
                if (Vector3.Distance(head.Trans.position, downPos.position) < Vector3.Distance(head.Trans.position, upPos.position))
                {
                    orderList.RemoveAt(0);
                    FreshOrder(true);
                    FloorInfo.curNum += 1;
                    SetBoard(head, true);
                }
                break;
            case HumanState.FloorMove:
                orderList.RemoveAt(0);
                shelf.SetStartRider(head, m_upRideStarted ??= UpRideStarted);
                break;
            case HumanState.Wait:
                if (Vector3.Distance(head.Trans.position, upPos.position) < checkDis) head.FreshState(HumanState.FloorMove);
                break;
        }
    }

    // A rider has settled on a shelf: the queue moves up. Made once per floor, as riders board every few frames.
    private Action m_upRideStarted, m_downRideStarted;

    /// <summary>
    /// An up rider joins the load here, once settled. A down rider was already counted at the
    /// handover in DownQueueStep, so DownRideStarted only redraws; adding there too would count
    /// that rider twice.
    /// </summary>
    private void UpRideStarted()
    {
        if (!ItemGO.activeSelf || FloorInfo == null) return;
        FloorInfo.curNum += 1;
        FreshOrder(true);
        floorUI.FreshLoad();
    }

    private void DownRideStarted()
    {
        if (!ItemGO.activeSelf) return;
        FreshOrder(false);
        floorUI.FreshLoad();
    }

    private void DownQueueStep(ShelfItemView shelf)
    {
        if (downOrderList.Count == 0) return;
        if (!AtHeight(downOrderList[0], downPos)) downOrderList.RemoveAt(0);
        if (downOrderList.Count == 0) return;
        var head = downOrderList[0];
        switch (head.state)
        {
            case HumanState.FloorMove:
                if (FloorInfo != null) FloorInfo.curNum += 1;
                downOrderList.RemoveAt(0);
                shelf.SetStartRider(head, m_downRideStarted ??= DownRideStarted);
                break;
            case HumanState.Wait:
                if (Vector3.Distance(head.Trans.position, downPos.position) < checkDis) head.FreshState(HumanState.FloorMove);
                break;
            case HumanState.Move:
                // A head still walking more than leaveDis (3) from the marker is given up: it gets
                // the Back state, this floor is noted once in its floorList, and the queue closes
                // up.
                if (Vector3.Distance(head.Trans.position, downPos.position) > leaveDis)
                {
                    head.FreshState(HumanState.Back);
                    if (!head.floorList.Contains(this)) head.floorList.Add(this);
                    downOrderList.RemoveAt(0);
                    FreshOrder(false);
                }
                break;
        }
    }

    // ---- queues

    private Vector3 QueuePlace(bool isUp, int k) => isUp
        ? upPos.position - upPos.forward * orderDis * (k + 1)
        : downPos.position + downPos.forward * orderDis * (k + 1);

    /// <summary>
    /// Null and a worker already in this queue are ignored, so nobody holds two places.
    /// </summary>
    public void StartSend(Human man, bool isUp)
    {
        var queue = isUp ? orderList : downOrderList;
        if (man == null || queue.Contains(man)) return;
        queue.Add(man);
        man.targetFloor = this;
        man.FreshState(HumanState.Move);
        // The newcomer's own index, taken after the Add: the first stands 0.5 from the marker, the
        // third 0.5 * 3 = 1.5. The up queue extends against its marker's forward direction, the
        // down queue along it.
        int k = queue.Count - 1;
        SendToPlace(man, isUp, isUp ? upPos : downPos, QueuePlace(isUp, k));
    }

    private void SendToPlace(Human man, bool isUp, Transform marker, Vector3 place) =>
        man.SetTarget(marker, place, man.JoinedQueue(this, isUp));

    /// <summary>The queue of one direction and its boarding marker.</summary>
    internal List<Human> Queue(bool isUp) => isUp ? orderList : downOrderList;
    internal Transform Marker(bool isUp) => isUp ? upPos : downPos;

    /// <summary>
    /// Sends each worker to the place of their present index. All are set to Move, and the queue
    /// steps hand only a FloorMove head to a shelf, so the new head cannot board straight away. The
    /// up head goes 0.5 behind its marker, the down head (k = 0) onto the marker itself.
    /// </summary>
    public void FreshOrder(bool isUp)
    {
        var queue = isUp ? orderList : downOrderList;
        var marker = isUp ? upPos : downPos;
        for (int k = 0; k < queue.Count; k++)
        {
            var man = queue[k];
            man.FreshState(HumanState.Move);
            var place = isUp
                ? upPos.position - upPos.forward * orderDis * (k + 1)
                : downPos.position + downPos.forward * orderDis * k;
            man.SetTarget(marker, place, man.MovedUpQueue(this, isUp));
        }
    }

    public bool IsOrderMax()
    {
        // The pattern tests the remainder against 1, 2 and 3: FloorID 10 leaves 1 and allows
        // maxOrder (5), while 4 and 9 leave 4 and 0 and allow upOrder (3). Without a floor the
        // limit is upOrder.
        int limit = FloorInfo != null && FloorInfo.RefFloor.FloorID % 9 is 1 or 2 or 3 ? maxOrder : upOrder;
        return orderList.Count == limit;
    }

    public void OnHumanClear(Human man)
    {
        // A queue is sent to new places only if the worker really stood in it; otherwise everyone
        // would be set walking for nothing.
        if (orderList.Remove(man)) FreshOrder(true);
        if (downOrderList.Remove(man)) FreshOrder(false);
    }

    // ---- handing riders on

    // Every ride up posts one product; the listeners read the payload while it is sent and keep
    // nothing, so one array serves, its product boxed again only when the floor's product changes.
    private static readonly object s_productType = AchievementType.Product, s_oneProduct = 1;
    private readonly object[] m_achievementPayload = { s_productType, null, s_oneProduct };

    private object[] AchievementPayload(int productId)
    {
        // On the first call the entry is null, fails the int test and is boxed; later calls with
        // the same product reuse that box.
        if (!(m_achievementPayload[1] is int id && id == productId)) m_achievementPayload[1] = productId;
        return m_achievementPayload;
    }

    /// <summary>
    /// Ends a ride: shifts the worker one stage, takes one off the load, then picks a house on the
    /// new stage or, failing that, a walk, another floor or the way home.
    /// </summary>
    public void SetBoard(Human man, bool isUp)
    {
        if (man == null) return;
        var factory = FactoryViewMgr.Instance.currentFactoryView;
        int slot = Slot;
        // Must come before the lookups below, as they and the test for stage 0 read the new
        // curStage.
        man.ChangeStage(isUp ? 1 : -1);
        factory?.SetParent(man);
        if (FloorInfo != null)
        {
            FloorInfo.curNum -= 1;
            floorUI.FreshLoad();
        }
        int separate = FactoryViewMgr.Instance.separateID;
        HouseProxy house;
        if (isUp)
        {
            FloorInfo?.AddCoin();
            // With the floor's own product, so the rows of that product advance too (0 rows count any product).
            Send.SendMsg(SendType.AddAchievement, AchievementPayload(FloorInfo?.RefFloor.ProductID ?? 0));
            house = FactoryViewMgr.Instance.GetRandomHousePos(man.curStage, slot);
            if (house == null)
            {
                man.FreshState(HumanState.Walk);
                // No house is open on the new stage, so the worker walks a random route. Slots
                // below 7 pass no worker to the search; 7 and above pass this one.
                man.SetTarget(FactoryViewMgr.Instance.GetRandomPos(man.curStage, slot < separate ? null : man), null);
                return;
            }
        }
        else
        {
            // Back at the bottom, the worker heads for the house it started from; without one it
            // gets the state but no target.
            if (man.curStage <= 0)
            {
                man.FreshState(HumanState.GoHome);
                if (man.startHouse != null) man.SetTarget(man.startHouse.doorPos, man.startHouse.doorPos.position, null);
                man.house = man.startHouse;
                return;
            }
            house = FactoryViewMgr.Instance.GetRandomHousePos(man.curStage, 0);
            if (house == null)
            {
                // Going down with no house free, a slot below 7 turns the worker back at once.
                // Slot 7 and the higher ones each set their own flag first, so it is already up
                // when SetToNextFloor receives the worker.
                if (slot == separate) man.hasGoSeparate = true;
                else if (slot < separate) { man.FreshState(HumanState.Back); return; }
                else man.hasGoRight = true;
                FactoryViewMgr.Instance.SetToNextFloor(man.curStage, man);
                return;
            }
        }
        // Reached only with a house found, from either direction; the worker is entered on that
        // house's list before being sent to its door.
        house.house?.AddPreList(man);
        man.FreshState(HumanState.GoHome);
        man.SetTarget(house.doorPos, house.doorPos.position, null);
        man.house = house;
    }
}
