/*
 * Runs a worker as a state machine over a nav agent: FreshState switches the state along with the
 * agent and the walking animation, and Update steers by that state until a distance check passes.
 * Queue, boat and door steps run through callbacks whose arguments wait in fields until a tween or
 * arrival invokes them. floorList serves as a stack, with the last floor handled next. A trip
 * starts with For and SetData and ends in ClearData, which returns the scene object to the pool
 * and drops the listeners, so the same instance can serve again.
 */
using System.Numerics;
using Terraceworks.Core;
using Terraceworks.Economy;
using Terraceworks.Platform;
using Terraceworks.Platform.Navigation;
using Terraceworks.Platform.UI;
using Terraceworks.RefData;

namespace SampleView;

/// <summary>
/// A walking worker: goes from a house to a floor, queues, rides, and walks into a house with room
/// on the stage it reached, or wanders and heads further up or back down.
/// </summary>
public class Human
{
    public const string MOVE = "isMove";

    public GameObject go;
    public Transform Trans;
    public Animator anim;
    public bool isMove;
    public NavAgent ai;
    public HumanProxy humanProxy;
    /// <summary>
    /// Change it through FreshState: a direct write leaves the agent, the animation and the proxy's
    /// copy behind, and a later FreshState to that same value then returns without doing anything.
    /// </summary>
    public HumanState state = HumanState.None;
    public Transform target;
    public Vector3 targetPos;
    /// <summary>
    /// Run on arrival. In Move and Walk it stays set and runs again at each Update within range
    /// until the state or target changes; UpdateGoHome clears it before running it once.
    /// </summary>
    public Action action;
    public List<Transform> moveList = new(16);
    public int curIndex;
    public int curStage;
    public List<FloorView> floorList = new(4);
    public HouseProxy startHouse;
    /// <summary>
    /// The house whose OnHumanGetIn runs once the worker has turned to the door, whereas
    /// targetHouse is the one told through OnHumanClear that the worker no longer heads for it.
    /// </summary>
    public HouseProxy house;
    public House targetHouse;
    public FloorView targetFloor;
    /// <summary>
    /// Set when the worker is sent down from a floor; from then on OnFloorUnlock no longer turns it
    /// round to go up. ClearData resets it for the next trip.
    /// </summary>
    public bool isBack;
    public bool hasGoSeparate;
    public bool hasGoRight;

    /// <summary>
    /// Arrival distances: this one serves targetPos and the start house door, doorOffset the door
    /// in GoHome, walkOffset the points of moveList, and floorCheckDis the ends of a floor.
    /// </summary>
    public float offset = 0.3f;
    public float doorOffset = 0.7f;
    public float walkOffset = 0.5f;
    public float floorCheckDis = 3f;
    public float moveSpeed = 2f;
    public float lookTime = 0.2f;
    public float disTime = 0.5f;
    public float moveTime = 0.2f;
    public float unlockWaitTime = 1f;

    // Its four listeners: a worker pooled ahead first registers them deep into play.
    private readonly MsgSubscriptions m_msgs = new(4);
    /// <summary>
    /// The state stays Back while the worker turns and shrinks into its start house, so this flag
    /// keeps UpdateBack from starting those tweens again at each Update.
    /// </summary>
    private bool m_entering;

    public Human(GameObject _go)
    {
        go = _go;
        Trans = _go.transform;
        anim = Trans.Find("Man")?.gameObject.GetComponent<Animator>();
        ai = go.GetComponent<NavAgent>();
        humanProxy = go.GetOrAddComponent<HumanProxy>();
        humanProxy.human = this;
        // Everything a worker needs on its way is made with it, so its first ride costs nothing more.
        m_onFloorUnlock = OnFloorUnlock;
        m_onHomeUnlock = OnHomeUnlock;
        m_onBoostOpen = OnBoostOpen;
        m_onSpeedUpgrade = HumanSpeedUpgrade;
        m_joinedQueue = OnJoinedQueue;
        m_movedUpQueue = OnMovedUpQueue;
        m_walkedOut = WalkedOut;
        m_landed = OnLanded;
        m_turnedToHome = TurnedToHome;
        m_turnedToStartHouse = TurnedToStartHouse;
        m_inStartHouse = InStartHouse;
        m_gone = Gone;
        anim?.SetBool(MOVE, false);
    }

    private static readonly string[] s_templates = { "Man_1", "Man_2", "Man_3", "Man_4" };

    /// <summary>The worker template a spawn picks: Man_1 to Man_4 at random (names made once).</summary>
    public static string RandomTemplate() => s_templates[Engine.Random.Range(1, 5) - 1];

    /// <summary>Gives a worker object the pool has just made its worker, so the first trip of one made ahead of need costs nothing.</summary>
    public static readonly Action<GameObject> Made = go => For(go);

    /// <summary>A worker object of a random template from the pool, inactive under the pool root; null when none can be made.</summary>
    public static GameObject TakeObject() => InstantiateMgr.Instance.GetFromObjectPool("Man", RandomTemplate(), Made);

    /// <summary>
    /// The worker of a scene object just taken from the pool: the one it carried before it went back
    /// (cleared then), made like new, else a new one. Workers come and go all through play, and each
    /// new one would bring its lists and listeners again.
    /// </summary>
    public static Human For(GameObject go)
    {
        // Reuse needs a worker that belongs to this very object, is in state None and holds no
        // listeners, which is how ClearData leaves it. Otherwise a new one is made, and its
        // constructor takes over the proxy's link.
        var man = go.GetComponent<HumanProxy>()?.human;
        if (man == null || !ReferenceEquals(man.go, go) || man.state != HumanState.None || man.m_msgs.Count > 0) return new Human(go);
        // These are the fields ClearData leaves as they were; without the reset a reused worker
        // could act on the target, queue or door of its last trip.
        man.target = null;
        man.targetPos = default;
        man.isMove = false;
        man.m_queueFloor = null;
        man.m_outFloor = null;
        man.m_boat = null;
        man.m_enterHome = null;
        man.m_enterDoor = null;
        man.m_enterMul = 1f;
        return man;
    }

    public void SetData(int startStage)
    {
        curStage = startStage;
        Trans.localScale = Vector3.One;
        // The agent has no speed until FreshState enters a walking state and calls FreshSpeed.
        if (ai != null) ai.speed = 0;
        go.SetActive(true);
        // The listeners are made once per worker: workers come and go all through play.
        m_msgs.Register(SendType.FloorUnlock, m_onFloorUnlock ??= OnFloorUnlock);
        m_msgs.Register(SendType.OnHomeUnlock, m_onHomeUnlock ??= OnHomeUnlock);
        m_msgs.Register(SendType.SpeedBoostOpen, m_onBoostOpen ??= OnBoostOpen);
        m_msgs.Register(SendType.HumanSpeedUpgrade, m_onSpeedUpgrade ??= HumanSpeedUpgrade);
    }

    private BroadcastCallBack m_onFloorUnlock, m_onHomeUnlock, m_onBoostOpen, m_onSpeedUpgrade;

    public void ClearData(FactoryView factoryView)
    {
        // House and floor are told first, while the worker still holds its trip data and before
        // the fields that point to them are emptied.
        targetHouse?.OnHumanClear(this);
        targetFloor?.OnHumanClear(this);
        hasGoRight = false;
        isBack = false;
        hasGoSeparate = false;
        house = null;
        action = null;
        floorList.Clear();
        moveList.Clear();
        curIndex = 0;
        startHouse = null;
        targetHouse = null;
        targetFloor = null;
        curStage = 0;
        m_entering = false;
        // Tweens end before the scale is restored, so a shrink still under way cannot make the
        // worker small again and a pending completion cannot act on its next trip.
        Trans.KillTweens();
        Trans.localScale = Vector3.One;
        state = HumanState.None;
        if (humanProxy != null) humanProxy.state = HumanState.None;
        ai?.ResetPath();
        InstantiateMgr.Instance.RecoveryObject(go);
        if (factoryView != null) factoryView.OnHumanClear(this);
        else FactoryViewMgr.Instance.OnHumanClear(this);
        // For reuses the instance only when no listener is left, so this must be done before the
        // object is handed out again.
        m_msgs.Clear();
    }

    public void SetTarget(Transform _target, Vector3 _targetPos, Action _aciton)
    {
        target = _target;
        // Keeps the worker's own height, so a target above or below it does not count as distance.
        targetPos = new Vector3(_targetPos.X, Trans.position.Y, _targetPos.Z);
        action = _aciton;
    }

    public void SetTarget(List<Transform> _moveList, Action action)
    {
        // The points are added to those already listed, then the whole list is put in walking
        // order and begun from its first point.
        if (_moveList != null) moveList.AddRange(_moveList);
        RandomList();
        curIndex = 0;
    }

    public void SetFloor(FloorView floorView) => floorList.Add(floorView);

    /// <summary>
    /// Moves by tween, without the agent, and leaves the state alone; the callback has to set what
    /// comes next.
    /// </summary>
    public void OffsetMove(Vector3 pos, Action action)
    {
        Trans.TweenMove(pos, moveTime).OnComplete(action);
    }

    // ---- arrival callbacks, each made once per worker with what it needs in fields, since workers
    // queue, re-queue and walk in all the time

    private FloorView m_queueFloor;
    private bool m_queueUp;
    private Action m_joinedQueue, m_movedUpQueue;

    /// <summary>On reaching a new place in a floor's queue: board at its head, else wait, facing the marker.</summary>
    internal Action JoinedQueue(FloorView floor, bool isUp)
    {
        m_queueFloor = floor;
        m_queueUp = isUp;
        return m_joinedQueue ??= OnJoinedQueue;
    }

    /// <summary>On moving up the queue: the same, once the floor is still shown and the worker still walks.</summary>
    internal Action MovedUpQueue(FloorView floor, bool isUp)
    {
        m_queueFloor = floor;
        m_queueUp = isUp;
        return m_movedUpQueue ??= OnMovedUpQueue;
    }

    private void OnJoinedQueue()
    {
        var floor = m_queueFloor;
        if (floor == null) return;
        // The place is looked up on arrival, because the queue may have moved on during the walk.
        // A worker no longer in it gets -1 and so waits rather than boards.
        int now = floor.Queue(m_queueUp).IndexOf(this);
        FreshState(now == 0 ? HumanState.FloorMove : HumanState.Wait);
        LookAtMarker(floor.Marker(m_queueUp));
    }

    private void OnMovedUpQueue()
    {
        var floor = m_queueFloor;
        if (floor == null || !floor.ItemGO.activeSelf) return;
        // A worker whose state has changed since the move began keeps that state and only turns to
        // the marker.
        if (state == HumanState.Move)
            FreshState(floor.Queue(m_queueUp).IndexOf(this) == 0 ? HumanState.FloorMove : HumanState.Wait);
        LookAtMarker(floor.Marker(m_queueUp));
    }

    private BoatProxy m_boat;
    private int m_seat;
    private Action m_landed;

    /// <summary>On hopping off the boat from a seat: the boat sends the worker on.</summary>
    internal Action Landing(BoatProxy boat, int seat)
    {
        m_boat = boat;
        m_seat = seat;
        return m_landed ??= OnLanded;
    }

    private void OnLanded()
    {
        var boat = m_boat;
        // Cleared before the call, so a new Landing made inside Landed would not be wiped.
        m_boat = null;
        boat?.Landed(this, m_seat);
    }

    private FloorView m_outFloor;
    private Action m_walkedOut;

    /// <summary>A new worker steps out of its door, then heads for the floor.</summary>
    public void StepOutTo(Vector3 door, FloorView floorView)
    {
        m_outFloor = floorView;
        OffsetMove(door, m_walkedOut ??= WalkedOut);
    }

    private void WalkedOut()
    {
        var floor = m_outFloor;
        m_outFloor = null;
        FreshState(HumanState.GoFloor);
        if (floor != null) SetTarget(floor.upPos, floor.upPos.position, null);
    }

    /// <summary>
    /// Orders the points as a nearest-next route, not at random: each place gets the point closest
    /// to the one before it, the first being measured from the worker. From x = 0, points at 5, -4
    /// and 2 become 2, 5, -4, since 5 is nearer to 2 than -4 is.
    /// </summary>
    public void RandomList()
    {
        for (int a = 0; a < moveList.Count - 1; a++)
        {
            var reference = a == 0 ? Trans.position : moveList[a - 1].position;
            for (int j = a + 1; j < moveList.Count; j++)
            {
                if (Vector3.Distance(moveList[j].position, reference) < Vector3.Distance(moveList[a].position, reference))
                    (moveList[a], moveList[j]) = (moveList[j], moveList[a]);
            }
        }
    }

    public void FreshSpeed()
    {
        float mul = FactoryMgr.Instance.GetBoostSpeedMul();
        // The upgrade adds a share of the base speed and the boost multiplies the sum: base 2,
        // profit 0.5 and boost 2 give (2 + 1) * 2 = 6. The animation below follows the boost
        // alone.
        if (ai != null) ai.speed = (moveSpeed + moveSpeed * UpgradeMgr.Instance.GetProfit(ProfitType.ConveyorSpeed)) * mul;
        if (anim != null) anim.speed = mul;
    }

    public void OnBoostOpen(object[] o) => FreshSpeed();
    public void HumanSpeedUpgrade(object[] o) => FreshSpeed();

    public void ChangeStage(int value) => curStage += value;

    public void FreshState(HumanState _state)
    {
        // Entering the current state again does nothing, so the agent is not restarted and the
        // speed is not worked out anew.
        if (_state == state) return;
        state = _state;
        if (humanProxy != null) humanProxy.state = _state;
        // None has no case: the agent and the animation stay as they are, so a worker entering a
        // house keeps its walking animation while it steps through the door.
        switch (_state)
        {
            case HumanState.Idle:
            case HumanState.Wait:
            case HumanState.FloorMove:
                if (ai != null) ai.isStopped = true;
                SetMove(false);
                break;
            case HumanState.Walk:
            case HumanState.GoFloor:
            case HumanState.GoHome:
            case HumanState.Back:
            case HumanState.Move:
                if (ai != null) ai.isStopped = false;
                FreshSpeed();
                SetMove(true);
                break;
        }
    }

    private void SetMove(bool value)
    {
        isMove = value;
        anim?.SetBool(MOVE, value);
    }

    /// <summary>
    /// Distance on the ground only: the point is lifted to the worker's height first.
    /// </summary>
    private float Flat(Vector3 p)
    {
        var me = Trans.position;
        return Vector3.Distance(me, new Vector3(p.X, me.Y, p.Z));
    }

    private void WalkTo(Vector3 p)
    {
        if (ai == null) return;
        ai.SetDestination(new Vector3(p.X, Trans.position.Y, p.Z));
    }

    /// <summary>Turns to face a queue marker (its x and z, own height).</summary>
    public void LookAtMarker(Transform marker)
    {
        if (marker == null) return;
        var p = marker.position;
        Trans.TweenLookAt(new Vector3(p.X, Trans.position.Y, p.Z), lookTime);
    }

    public void Update(float mul)
    {
        if (!go.activeSelf) return;
        switch (state)
        {
            case HumanState.Walk: UpdateWalk(); break;
            case HumanState.GoFloor: UpdateGoFloor(); break;
            case HumanState.GoHome: UpdateGoHome(mul); break;
            case HumanState.Back: UpdateBack(); break;
            case HumanState.FloorMove:
                // Stops the agent again if something restarted it, as a boarding worker is moved
                // by others.
                if (ai != null && !ai.isStopped) ai.isStopped = true;
                break;
            case HumanState.Move:
                if (Flat(targetPos) <= offset)
                {
                    var a = action;
                    a?.Invoke();
                }
                else
                {
                    if (ai != null) ai.isStopped = false;
                    WalkTo(targetPos);
                }
                break;
        }
    }

    private void UpdateWalk()
    {
        if (moveList.Count == 0)
        {
            // With no points left to visit, Walk heads for the single target instead.
            if (Flat(targetPos) <= offset) action?.Invoke();
            else WalkTo(targetPos);
            return;
        }
        // The index is held to the last point, so it cannot run past the end of the list.
        var point = moveList[Math.Min(curIndex, moveList.Count - 1)];
        if (Flat(point.position) <= walkOffset)
        {
            curIndex++;
            if (curIndex >= moveList.Count)
            {
                moveList.Clear();
                curIndex = 0;
                // With the round finished, the worker goes on to a floor of the next stage if the
                // check allows it, else turns back.
                if (FactoryViewMgr.Instance.NextStageCheck(curStage)) FactoryViewMgr.Instance.SetToNextFloor(curStage, this);
                else FreshState(HumanState.Back);
            }
        }
        else
        {
            WalkTo(point.position);
        }
    }

    /// <summary>
    /// Walks until within floorCheckDis of the target, then settles the last floor in the list:
    /// join it if it has room, else let the factory view find another, else drop it and go back or
    /// home.
    /// </summary>
    private void UpdateGoFloor()
    {
        if (Flat(targetPos) > floorCheckDis)
        {
            WalkTo(targetPos);
            return;
        }
        if (floorList.Count == 0)
        {
            GoStartHouse();
            return;
        }
        var last = floorList[^1];
        if (!last.IsOrderMax())
        {
            last.StartSend(this, true);
        }
        else if (FactoryViewMgr.Instance.SetFloorCheck(curStage, last.Slot, this))
        {
            // Removed by reference, not by position, so it is still the full floor that goes even
            // if the call has added another one after it.
            floorList.Remove(last);
        }
        else
        {
            floorList.RemoveAt(floorList.Count - 1);
            // With no earlier floor left the worker is still at its starting level and walks to
            // its start house; otherwise it must ride down through the floor now last.
            if (floorList.Count == 0) GoStartHouse();
            else FreshState(HumanState.Back);
        }
    }

    private void GoStartHouse()
    {
        FreshState(HumanState.GoHome);
        if (startHouse != null) SetTarget(startHouse.doorPos, startHouse.doorPos.position, null);
        // Makes the start house the one that counts the worker in when TurnedToHome runs.
        house = startHouse;
    }

    private void UpdateGoHome(float mul)
    {
        if (target == null) return;
        if (Flat(target.position) > doorOffset)
        {
            WalkTo(target.position);
            return;
        }
        if (ai != null) { ai.isStopped = true; ai.ResetPath(); }
        // Leaving GoHome stops later Updates from coming here again while the door tweens run.
        FreshState(HumanState.None);
        var a = action;
        // Cleared before the call, so an action set by the callback itself is kept.
        action = null;
        a?.Invoke();
        // The multiplier divides the tween times, so zero or less falls back to 1. A boost of 2
        // turns the 0.2 look into 0.1.
        EnterHome(mul > 0 ? mul : 1f, target);
    }

    // Walking in: turn to the door, shrink while stepping through it, then leave the scene. The
    // steps are delegates made once per worker, with the door and the speed in fields.
    private float m_enterMul = 1f;
    private Transform m_enterDoor;
    private HouseProxy m_enterHome;
    private Action m_turnedToHome, m_turnedToStartHouse, m_inStartHouse, m_gone;

    private void EnterHome(float m, Transform door)
    {
        m_enterMul = m;
        m_enterDoor = door;
        Trans.TweenLookAt(new Vector3(targetPos.X, Trans.position.Y, targetPos.Z), lookTime / m).OnComplete(m_turnedToHome ??= TurnedToHome);
    }

    private void TurnedToHome()
    {
        float m = m_enterMul;
        var door = m_enterDoor;
        targetHouse?.OnHumanClear(this);
        // Emptied here so that ClearData, at the end of the walk in, does not tell the house a
        // second time.
        targetHouse = null;
        house?.OnHumanGetIn();
        Trans.TweenScale(Vector3.Zero, disTime / m);
        // Shrink and step last equally long, so the end of the step alone can finish the trip.
        Trans.TweenMove(door.position + door.forward, disTime / m).OnComplete(m_gone ??= Gone);
    }

    private void Gone() => ClearData(null);

    /// <summary>
    /// The way in for a worker that came back down: the start house comes from its own field rather
    /// than from house, and the times are not shortened by the boost.
    /// </summary>
    private void EnterStartHouse(HouseProxy home, Transform door)
    {
        m_enterHome = home;
        m_enterDoor = door;
        Trans.TweenLookAt(new Vector3(door.position.X, Trans.position.Y, door.position.Z), lookTime).OnComplete(m_turnedToStartHouse ??= TurnedToStartHouse);
    }

    private void TurnedToStartHouse()
    {
        var door = m_enterDoor;
        if (ai != null) { ai.isStopped = true; ai.ResetPath(); }
        Trans.TweenScale(Vector3.Zero, disTime);
        Trans.TweenMove(door.position + door.forward, disTime).OnComplete(m_inStartHouse ??= InStartHouse);
    }

    private void InStartHouse()
    {
        // Taken into a local, as the field is emptied before the house is told and the worker goes
        // back to the pool.
        var home = m_enterHome;
        m_enterHome = null;
        home.OnHumanGetIn();
        ClearData(null);
    }

    private void UpdateBack()
    {
        if (floorList.Count == 0)
        {
            // Without a start house the worker stays in Back and does not move, until an unlock
            // gives it somewhere to go.
            if (startHouse == null || m_entering) return;
            var door = startHouse.doorPos;
            if (Flat(door.position) > offset)
            {
                WalkTo(door.position);
                return;
            }
            m_entering = true;
            EnterStartHouse(startHouse, door);
            return;
        }
        var last = floorList[^1];
        // Unlike the other arrival checks, this one includes the difference in height.
        if (Vector3.Distance(Trans.position, last.downPos.position) > floorCheckDis)
        {
            WalkTo(last.downPos.position);
            return;
        }
        isBack = true;
        // Set before StartSend, so that a state the floor gives the worker there is not
        // overwritten.
        FreshState(HumanState.FloorMove);
        last.StartSend(this, false);
        floorList.RemoveAt(floorList.Count - 1);
    }

    public void OnFloorUnlock(object[] o)
    {
        if (o == null || o.Length < 1 || o[0] is not int floor) return;
        int max = FactoryMgr.Instance.GetMaxFloorCount();
        // Brings a running floor number into 1 to max: with max 30, floor 31 becomes 1, and floor
        // 60 gives 0, which the next line turns into 30.
        int a = max > 0 ? floor % max : floor;
        if (a == 0) a = max;
        if (state == HumanState.Back)
        {
            // Three floors make a stage, counted from 0: floors 1 to 3 give 0 and floor 7 gives 2.
            // A floor below the worker's stage opens no way up for it.
            if ((a - 1) / 3 < curStage || isBack) return;
            if (FactoryViewMgr.Instance.NextStageCheck(curStage))
            {
                isBack = false;
                FactoryViewMgr.Instance.SetToNextFloor(curStage, this);
            }
        }
        else if (state == HumanState.Idle && floorList.Count == 0)
        {
            float mul = FactoryMgr.Instance.GetBoostSpeedMul();
            ToolMgr.Instance.DelayCallBack(() =>
            {
                // Checked again after the delay, since the worker may by then have set off or gone
                // back to the pool.
                if (state == HumanState.Idle && go.activeSelf) FactoryViewMgr.Instance.GetHumanToFloor(this);
            }, unlockWaitTime / (mul > 0 ? mul : 1f));
        }
    }

    public void OnHomeUnlock(object[] o)
    {
        // Only workers strolling or heading back are drawn to a new house; those queueing, riding
        // or already bound for a door carry on.
        if (state != HumanState.Walk && state != HumanState.Back) return;
        if (o == null || o.Length < 2 || o[0] is not int stage || o[1] is not int index) return;
        if (curStage != stage) return;
        HouseProxy proxy;
        var mgr = FactoryViewMgr.Instance;
        if (stage == 3)
        {
            // On this stage the houses are split at separateHouseIndex, and a worker may take only
            // those on the side of the floor it came by. With no floor listed the slot counts as
            // 0.
            var last = floorList.Count > 0 ? floorList[^1] : null;
            int slot = last?.Slot ?? 0;
            if (index < mgr.separateHouseIndex && slot != mgr.separateID) return;
            if (index >= mgr.separateHouseIndex && slot != 8 && slot != 9) return;
            proxy = mgr.GetRandomHousePos(curStage, slot);
        }
        else
        {
            proxy = mgr.GetRandomHousePos(curStage, 0);
        }
        if (proxy == null) return;
        // Puts the worker on the house's advance list before it sets off, so the house knows of it
        // while it is still walking.
        proxy.house?.AddPreList(this);
        FreshState(HumanState.GoHome);
        SetTarget(proxy.doorPos, proxy.doorPos.position, null);
        house = proxy;
    }
}
