using System.Collections;
using System.Numerics;
using Terraceworks.Core;
using Terraceworks.Economy;
using Terraceworks.Platform;
using Terraceworks.Platform.UI;

namespace Terraceworks.UI;

/// <summary>
/// The flying bonus: it enters from the side, crosses the screen every seven seconds on a wiggly
/// path, offers cash or a timed bonus when tapped, and flies out after thirty seconds untouched.
/// Positions are in the HUD's units (<see cref="UNIT"/> canvas pixels each), depth kept for the path.
/// </summary>
public class FlyRewardProxy
{
    public const float ANIM_TIME = 4.0f;
    public const float WAIT_TIME = 3.0f;
    public const float Z_POS = 99.0f;
    public const float REWARD_DISAPPEAR_TIME = 30.0f;
    /// <summary>Canvas pixels per HUD unit: the canvas is 7.5 units wide, so x = 4 is just off its edge.</summary>
    public const float UNIT = 100f;
    public const int PATH_POINTS = 5;
    public const int CURVE_STEPS = 10;

    public GameObject ItemGO;
    public Transform Trans;
    public int dir = 1;
    public float startTime;
    public Button btnReward;
    public Vector3 offsetPos = new(0, -1, 0);
    public Vector3 spawnPos = new(4, 0, 99);
    public Vector3 repePos = new(2, 3, 99);
    public Tween? moveTW;
    public Tween? repeTW;
    public bool isRecycle;
    public Routine coDelay;
    public double reward;
    public FlyRewardType curRewardType = FlyRewardType.Coin;
    public List<Transform> rewardModelList = new();
    public List<Vector3> posList = new() { new(2, 3, 99), new(0, 0, 100), new(2, -3, 99) };

    private readonly Behaviour m_owner;
    private readonly MsgSubscriptions m_msgs = new();
    private readonly List<FlyRewardType> m_candidates = new(3);

    public FlyRewardProxy(GameObject go, Behaviour owner)
    {
        ItemGO = go;
        Trans = go?.transform;
        m_owner = owner;
        btnReward = UIFind.Get<Button>(go, "Button");
        var fly = UIFind.Child(go, "Button/fly");
        if (fly != null)
            for (int i = 0; i < fly.childCount; i++) rewardModelList.Add(fly.GetChild(i));
        spawnPos += offsetPos;
        repePos += offsetPos;
        for (int i = 0; i < posList.Count; i++) posList[i] += offsetPos;
        UIFind.SetActive(go, false);
    }

    public bool IsShown => ItemGO != null && ItemGO.activeSelf;

    /// <summary>Where the bonus stands now, in HUD units.</summary>
    public Vector3 Position
    {
        get
        {
            if (Trans == null) return Vector3.Zero;
            var p = Trans.localPosition;
            return new Vector3(p.X / UNIT, p.Y / UNIT, Z_POS);
        }
        set { if (Trans != null) Trans.localPosition = new Vector3(value.X * UNIT, value.Y * UNIT, 0f); }
    }

    public void OnOpen()
    {
        StopAnim();
        UIFind.SetActive(ItemGO, false);
        btnReward?.onClick.AddListener(OnRewardClick);
        m_msgs.Register(SendType.ShowFlyReward, OnShowFlyReward);
    }

    public void OnClose()
    {
        StopAnim();
        UIFind.SetActive(ItemGO, false);
        btnReward?.onClick.RemoveListener(OnRewardClick);
        m_msgs.Clear();
    }

    public void OnShowFlyReward(object[] objs)
    {
        isRecycle = false;
        Show();
    }

    public void Show()
    {
        Reset();
        var factories = FactoryMgr.Instance;
        if (!(factories.FactorysPerSecondIncome > 0))
        {
            StopAnim();
            return;
        }
        m_candidates.Clear();
        m_candidates.Add(FlyRewardType.Coin);
        if (!factories.BoostOpen) m_candidates.Add(FlyRewardType.Boost);
        if (!factories.AutoCollect) m_candidates.Add(FlyRewardType.AutoCollect);
        curRewardType = m_candidates[Engine.Random.Range(0, m_candidates.Count)];
        string model;
        switch (curRewardType)
        {
            case FlyRewardType.Coin:
                reward = factories.FactorysPerSecondIncome * 300;
                model = "Bonus_3";
                break;
            case FlyRewardType.Boost:
                model = "Bonus_2";
                break;
            default:
                reward = 0;
                model = "Bonus_1";
                break;
        }
        foreach (var m in rewardModelList) UIFind.SetActive(m.gameObject, m.gameObject.name == model);
        UIFind.SetActive(ItemGO, true);
    }

    public void Reset()
    {
        StopAnim();
        RandomPos();
        Position = spawnPos;
        isRecycle = false;
        dir = 1;
        startTime = (float)Engine.Clock.Time;
        m_raw.Clear();
        m_raw.Add(spawnPos);
        m_raw.Add(repePos);
        moveTW = TweenPosition(m_raw, 2.0f, false).OnComplete(m_entered ??= Entered);
    }

    // The bonus crosses the screen every few seconds while shown: its path, curve and callbacks
    // live in buffers and delegates made once (one tween runs at a time, the others killed first).
    private readonly List<Vector3> m_raw = new(PATH_POINTS);
    private readonly List<Vector3> m_pts = new();
    private float[] m_cum = new float[64];
    private Action<float> m_applyPath;
    private Action m_entered, m_crossed, m_flownOut;
    private WaitSeconds m_repeWait;

    private void Entered() { moveTW = null; RepeMove(); }
    private void Crossed() => repeTW = null;

    private void FlownOut()
    {
        repeTW = null;
        Send.SendMsg(SendType.HideFlyReward, Send.EMPTY);
        StopAnim();
        UIFind.SetActive(ItemGO, false);
    }

    public void Hide()
    {
        Send.SendMsg(SendType.HideFlyReward, Send.EMPTY);
        StopAnim();
        UIFind.SetActive(ItemGO, false);
    }

    public void RandomPos()
    {
        if (posList.Count == 0) return;
        // Three distinct points: a different one comes up within a few draws.
        for (int tries = 0; tries < 64; tries++)
        {
            var p = posList[Engine.Random.Range(0, posList.Count)];
            if (p != repePos) { repePos = p; return; }
        }
    }

    public List<Vector3> GetMovePath(Vector3 start, Vector3 end, int number) => GetMovePath(start, end, number, new List<Vector3>(Math.Max(0, number)));

    /// <summary>The same into a list the caller keeps (cleared first).</summary>
    public List<Vector3> GetMovePath(Vector3 start, Vector3 end, int number, List<Vector3> list)
    {
        list.Clear();
        if (number <= 0) return list;
        list.Add(new Vector3(start.X, start.Y * 1.2f, start.Z));
        for (int i = 1; i < number; i++)
            list.Add(new Vector3(list[i - 1].X + (end.X - start.X) / number, start.Y * 1.2f + GetRamdomLength(i), Z_POS));
        list[^1] = end;
        return list;
    }

    public float GetRamdomLength(int i) =>
        i % 2 == 1 ? Engine.Random.Range(0.05f, 0.15f) : Engine.Random.Range(-0.15f, -0.05f);

    public void RepeMove()
    {
        RandomPos();
        dir = -dir;
        var path = GetMovePath(Position, new Vector3(repePos.X * dir, repePos.Y, repePos.Z), PATH_POINTS, m_raw);
        repeTW = TweenPosition(path, ANIM_TIME, true).OnComplete(m_crossed ??= Crossed);
        // One waiting routine serves every crossing of a showing: it calls this again after each wait.
        if (coDelay != null || m_owner == null || m_owner.IsDestroyed) return;
        // The routine and its body are kept from one showing to the next and started over.
        m_repeWait ??= new WaitSeconds(ANIM_TIME + WAIT_TIME);
        if (m_delayRepe == null) { m_delayRepe = new DelayRepe(this); coDelay = m_delayRoutine = m_owner.StartCoroutine(m_delayRepe); return; }
        m_delayRepe.Reset();
        Engine.Routines.Restart(m_delayRoutine, m_delayRepe);
        coDelay = m_delayRoutine;
    }

    private DelayRepe m_delayRepe;
    private Routine m_delayRoutine;

    /// <summary>Waits out a crossing and starts the next, for as long as the bonus shows.</summary>
    private sealed class DelayRepe : IEnumerator
    {
        private readonly FlyRewardProxy m_proxy;
        private bool m_waited;

        public DelayRepe(FlyRewardProxy proxy) { m_proxy = proxy; }

        public object Current => m_proxy.m_repeWait;

        public bool MoveNext()
        {
            if (m_waited) m_proxy.RepeMove();
            m_waited = true;
            return true;
        }

        public void Reset() => m_waited = false;
    }

    public void RecycleMove()
    {
        var path = GetMovePath(Position, new Vector3(spawnPos.X * dir, spawnPos.Y, spawnPos.Z), PATH_POINTS, m_raw);
        repeTW = TweenPosition(path, 2.0f, true).OnComplete(m_flownOut ??= FlownOut);
    }

    public void StopAnim()
    {
        moveTW?.Kill();
        moveTW = null;
        repeTW?.Kill();
        repeTW = null;
        if (coDelay != null) m_owner?.StopCoroutine(coDelay);
        coDelay = null;
    }

    public void Update()
    {
        if (BoostMgr.Instance.IsShowFly && !IsShown) Show();
        if (IsShown && !isRecycle && Engine.Clock.Time - startTime >= REWARD_DISAPPEAR_TIME)
        {
            isRecycle = true;
            StopAnim();
            RecycleMove();
        }
    }

    public void OnRewardClick()
    {
        Hide();
        FlyRewardWindow.OpenWindow(curRewardType, reward);
    }

    // Follows the points (through a smooth curve when asked), evenly by distance, in and out gently.
    private Tween TweenPosition(List<Vector3> points, float duration, bool smooth)
    {
        if (smooth) SmoothCurve(points, CURVE_STEPS, m_pts);
        else { m_pts.Clear(); m_pts.AddRange(points); }
        if (m_cum.Length < m_pts.Count) m_cum = new float[m_pts.Count * 2];
        m_cum[0] = 0f;
        for (int i = 1; i < m_pts.Count; i++) m_cum[i] = m_cum[i - 1] + Vector3.Distance(m_pts[i - 1], m_pts[i]);
        return Engine.Tweens.Custom(Trans, duration, null, m_applyPath ??= ApplyPath).SetEase(Ease.InOutQuad);
    }

    private void ApplyPath(float p)
    {
        var pts = m_pts;
        var cum = m_cum;
        int n = pts.Count;
        if (n < 2) { if (n > 0) Position = pts[^1]; return; }
        float total = cum[n - 1];
        if (total <= 0f) { Position = pts[^1]; return; }
        float d = Math.Clamp(p, 0f, 1f) * total;
        int i = 1;
        while (i < n - 1 && cum[i] < d) i++;
        float seg = cum[i] - cum[i - 1];
        Position = Vector3.Lerp(pts[i - 1], pts[i], seg <= 0f ? 1f : (d - cum[i - 1]) / seg);
    }

    /// <summary>A Catmull-Rom curve through the points, <paramref name="steps"/> samples per segment, ends included.</summary>
    public static List<Vector3> SmoothCurve(List<Vector3> points, int steps) => SmoothCurve(points, steps, new List<Vector3>());

    /// <summary>The same into a list the caller keeps (cleared first).</summary>
    public static List<Vector3> SmoothCurve(List<Vector3> points, int steps, List<Vector3> result)
    {
        result.Clear();
        if (points.Count < 3) { result.AddRange(points); return result; }
        for (int k = 0; k < points.Count - 1; k++)
        {
            var a = points[Math.Max(0, k - 1)];
            var b = points[k];
            var c = points[k + 1];
            var d = points[Math.Min(points.Count - 1, k + 2)];
            for (int s = 0; s < steps; s++)
            {
                float u = s / (float)steps;
                result.Add(0.5f * ((-a + 3 * b - 3 * c + d) * u * u * u + (2 * a - 5 * b + 4 * c - d) * u * u + (-a + c) * u + 2 * b));
            }
        }
        result.Add(points[^1]);
        return result;
    }
}
