/*
 * Moves the boat along its path and runs its cycle of filling, docking and unloading. Update
 * advances the distance and, near the end point, stops a full boat and raises m_docked; the
 * Unloader coroutine sees that flag, sends the passengers ashore through BezierMgr and restores
 * the speed. Landed then gives a passenger its first errand. The two sides share isFull, speed,
 * coDownDelay and manList, so a change to the order in which one sets them affects the other.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using Terraceworks.Core;
using Terraceworks.Economy;
using Terraceworks.Platform;
using Terraceworks.Platform.Paths;

namespace SampleView;

/// <summary>
/// The boat that brings new workers: runs its route backwards, stops at the landing end, hops its
/// passengers onto the shore one by one, and fills up again on the far side.
/// </summary>
public sealed class BoatProxy : Behaviour
{
    /// <summary>The route; found by <see cref="pathName"/> below the boat's parent when not set.</summary>
    public PathCurve path;
    public string pathName = "Dock/Path";
    public PathEnd end = PathEnd.Loop;
    /// <summary>
    /// Share of the path per second, negative to run it backwards: from 0.1 the boat reaches 0
    /// after 2 seconds at boost 1, and a full round takes 20.
    /// </summary>
    public float moveSpeed = -0.05f;
    public float speed;
    public float dstTravelled;
    public float startPos = 0.1f;
    public bool isFull;
    public List<Human> manList = new();
    public Transform pos;
    public Vector3 targetPos;
    public Vector3[] targetOffset = { new(0, 0, 0.5f), new(0.5f, 0, 0), new(-0.5f, 0, 0), new(0, 0, -0.5f) };
    public float offset = 0.1f;
    public float lookTime = 0.2f;
    public float waitTime = 0.1f;
    public Routine coDownDelay;

    protected override void Awake()
    {
        pos = transform.Find("Boat/Pos") ?? transform.Find("Pos");
        if (path == null && transform.parent != null)
            path = transform.parent.Find(pathName)?.gameObject.GetComponent<PathCurve>();
        // Passengers land around the path's parent, whose position is read once here.
        if (path != null && path.transform.parent != null) targetPos = path.transform.parent.position;
    }

    protected override void OnEnable()
    {
        foreach (var man in manList) man.ClearData(null);
        manList.Clear();
        // Start runs only once, so a boat enabled again stays empty until Update fills it at the
        // half-way point.
        isFull = false;
        speed = moveSpeed;
    }

    protected override void OnDisable()
    {
        // The routine runs on CoDelegator, not on this boat, so disabling the boat would not end
        // it.
        if (m_unloader != null) { CoDelegator.StopCoroutineEx(m_unloader); m_unloader = null; }
        coDownDelay = null;
        m_docked = false;
        // Passengers of a boat that goes away (its factory slid out) go back to the pool with their listeners.
        foreach (var man in manList) man.ClearData(null);
        manList.Clear();
    }

    protected override void Start()
    {
        if (path != null)
        {
            transform.position = path.GetPointAt(startPos, end);
            transform.rotation = path.GetRotationAt(startPos, end);
        }
        speed = moveSpeed;
        dstTravelled = startPos;
        if (!isFull) FullBoat();
    }

    protected override void Update()
    {
        if (path == null) return;
        if (isFull)
        {
            // Holds on every frame at the landing until the unloader clears isFull; the
            // coDownDelay check keeps those frames from raising m_docked again.
            if (Vector3.Distance(transform.position, path.GetPointAt(1f, end)) < offset)
            {
                speed = 0;
                if (coDownDelay == null)
                {
                    // One unloading routine serves every trip (a routine a trip is garbage): it
                    // waits for the landing and is the unloading routine while it unloads.
                    m_docked = true;
                    m_unloader ??= CoDelegator.Coroutine(Unloader());
                    coDownDelay = m_unloader;
                }
            }
        }
        else if (Vector3.Distance(transform.position, path.GetPointAt(0.5f, end)) < offset)
        {
            FullBoat();
        }
        // Speed is already zero on the docking frame, so the boat halts there. The distance is
        // never wrapped here and falls below 0, which leaves the wrapping to the path's Loop mode.
        dstTravelled += speed * Engine.Clock.DeltaTime * FactoryMgr.Instance.GetBoostSpeedMul();
        transform.position = path.GetPointAt(dstTravelled, end);
        transform.rotation = path.GetRotationAt(dstTravelled, end);
    }

    public void FullBoat()
    {
        // Set even if no seat is found or filled: an empty boat still docks, and the unloader
        // sends it off again.
        isFull = true;
        if (pos == null) return;
        for (int i = 0; i < pos.childCount; i++)
        {
            var seat = pos.GetChild(i);
            var go = Human.TakeObject();
            if (go == null) continue;
            go.transform.SetParent(seat, false);
            go.transform.localPosition = Vector3.Zero;
            go.transform.localEulerAngles = Vector3.Zero;
            var man = Human.For(go);
            man.SetData(0);
            manList.Add(man);
        }
    }

    private Routine m_unloader;
    private bool m_docked;
    private WaitSeconds m_wait;

    private WaitSeconds Wait()
    {
        // One wait object is reused until waitTime is changed.
        if (m_wait == null || m_wait.Seconds != waitTime) m_wait = new WaitSeconds(waitTime);
        return m_wait;
    }

    private IEnumerator Unloader()
    {
        while (true)
        {
            while (!m_docked) yield return null;
            m_docked = false;
            foreach (var man in manList) man.Trans.TweenLookAt(targetPos, lookTime);
            yield return Wait();
            // Cleared before the boat leaves; otherwise Update would dock it again while it is
            // still within reach of the landing.
            isFull = false;
            int i = 0;
            while (manList.Count > 0)
            {
                var man = manList[0];
                // Counted apart from the list, whose front is removed each time; the copy gives
                // this hop its own number.
                int seat = i;
                FactoryViewMgr.Instance.SetHuman(man, true);
                // Seats 0 to 3 take their own offsets; seat 4 and later share the last, (0, 0,
                // -0.5).
                var spot = targetPos + targetOffset[Math.Min(seat, targetOffset.Length - 1)];
                BezierMgr.Instance.AddFollow(man.Trans, spot, 2f, 0.5f, man.Landing(this, seat), false);
                // From here on the passenger is no longer the boat's, and OnDisable won't clear
                // it.
                manList.RemoveAt(0);
                i++;
                yield return Wait();
            }
            yield return Wait();
            speed = moveSpeed;
            // Allows the next docking; until then Update ignores the landing.
            coDownDelay = null;
        }
    }

    internal void Landed(Human man, int seat)
    {
        // A passenger hidden during the hop gets no errand.
        if (!man.go.activeInHierarchy) return;
        // The camera follows only the first passenger of each trip.
        if (seat == 0) CameraViewMgr.Instance.SetFollow(man);
        man.Trans.position = targetPos + targetOffset[Math.Min(seat, targetOffset.Length - 1)];
        var mgr = FactoryViewMgr.Instance;
        var fm = FactoryMgr.Instance;
        // Only the first landing while hasSend is unset goes to the first floor; later ones head
        // for a random house, or a random spot if there is none.
        if (fm.hasSend)
        {
            var house = mgr.GetRandomHousePos(0, 0);
            if (house != null)
            {
                man.FreshState(HumanState.GoHome);
                man.SetTarget(house.doorPos, house.doorPos.position, null);
                man.house = house;
            }
            else
            {
                man.FreshState(HumanState.Walk);
                man.SetTarget(mgr.GetRandomPos(0, null), null);
            }
        }
        else
        {
            fm.hasSend = true;
            man.FreshState(HumanState.Walk);
            var first = mgr.GetFirstFloorPos();
            if (first != null) SendToFirstFloor(man, mgr, first);
        }
        // Keeps the heading and levels out any tilt: (20, 90, 5) turns to (0, 90, 0).
        var e = man.Trans.localEulerAngles;
        man.Trans.TweenLocalRotate(new Vector3(0, e.Y, 0), 0.2f);
    }

    // Apart from Landed: a closure over its arguments would be made on every landing, not only the first.
    private static void SendToFirstFloor(Human man, FactoryViewMgr mgr, Transform first) =>
        man.SetTarget(first, first.position, () =>
        {
            man.FreshState(HumanState.Idle);
            mgr.GetHumanToFloor(man);
        });
}
