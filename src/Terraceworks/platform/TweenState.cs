using System.Numerics;

namespace Terraceworks.Platform;

/// <summary>
/// The pooled body of a tween. What it moves is kept in typed fields rather than in closures, so a
/// tween costs no allocation once the pool is warm. <see cref="Version"/> changes each time the body
/// is handed out again, so an old <see cref="Tween"/> handle cannot act on its next use.
/// </summary>
internal sealed class TweenState
{
    internal enum Kind { Custom, Float, Move, LocalMove, Scale, Rotate, LocalRotate, LookAt, Path, Fade, Fill }

    public int Version;
    public Kind What;
    public object Target;
    public float Duration;
    public float Delay;
    public Ease Ease;
    public bool UseRealTime;
    public int Loops;
    public LoopType LoopType;
    public bool IsActive;
    public bool IsComplete;
    public string Id;

    // Custom and Float tweens.
    public Action OnStart;
    public Action<float> Apply;
    public Func<float> Getter;
    public Action<float> Setter;

    // What the typed kinds move.
    public Transform Trans;
    public IHasAlpha Alpha;
    public IHasFill Fill;
    public Vector3 FromV, ToV;
    public Quaternion FromQ, ToQ;
    public float FromF, ToF;
    public IReadOnlyList<Vector3> PathPoints;
    public readonly List<Vector3> PathTrack = new();
    public float[] PathLengths = new float[8];

    private Action m_onComplete;
    private Action<object> m_onCompleteWith;
    private object m_onCompleteState;
    private bool m_begun;
    private float m_elapsed;
    private int m_loopsDone;

    public void Reset(Kind what, object target, float duration)
    {
        What = what;
        Target = target;
        Duration = Math.Max(0f, duration);
        Delay = 0f;
        Ease = Ease.OutQuad;
        UseRealTime = false;
        Loops = 1;
        LoopType = LoopType.Restart;
        IsActive = true;
        IsComplete = false;
        Id = null;
        m_begun = false;
        m_elapsed = 0f;
        m_loopsDone = 0;
    }

    /// <summary>Drops every reference it held, so a pooled body keeps nothing alive.</summary>
    public void Release()
    {
        Version++;
        IsActive = false;
        Target = null;
        OnStart = null;
        Apply = null;
        Getter = null;
        Setter = null;
        Trans = null;
        Alpha = null;
        Fill = null;
        PathPoints = null;
        PathTrack.Clear();
        Id = null;
        m_onComplete = null;
        m_onCompleteWith = null;
        m_onCompleteState = null;
    }

    public void AddOnComplete(Action callback)
    {
        if (callback != null) m_onComplete += callback;
    }

    /// <summary>
    /// A callback with its state, kept without a closure when it is the first; later ones chain
    /// through one, so the callbacks still run in the order they were added.
    /// </summary>
    public void AddOnComplete(Action<object> callback, object state)
    {
        if (callback == null) return;
        if (m_onCompleteWith == null && m_onComplete == null) { m_onCompleteWith = callback; m_onCompleteState = state; return; }
        m_onComplete += Bind(callback, state);
    }

    // Apart, so the closure is made only on this rare path and not on every call of the one above.
    private static Action Bind(Action<object> callback, object state) => () => callback(state);

    public void Kill(bool complete)
    {
        if (!IsActive) return;
        IsActive = false;
        if (complete)
        {
            if (!m_begun) { m_begun = true; Begin(); }
            Step(Easing.Evaluate(Ease, 1f));
            IsComplete = true;
            Complete();
        }
    }

    /// <summary>Advances by the frame's time; returns false when finished.</summary>
    public bool Advance(float gameDelta, float realDelta)
    {
        if (!IsActive) return false;
        float dt = UseRealTime ? realDelta : gameDelta;
        if (Delay > 0f)
        {
            Delay -= dt;
            if (Delay > 0f) return true;
            dt = -Delay;
            Delay = 0f;
        }
        if (!m_begun) { m_begun = true; Begin(); }
        m_elapsed += dt;
        float t = Duration <= 0f ? 1f : Math.Min(1f, m_elapsed / Duration);
        float p = LoopType == LoopType.Yoyo && (m_loopsDone % 2 == 1) ? 1f - t : t;
        Step(Easing.Evaluate(Ease, p));
        if (t < 1f) return true;

        m_loopsDone++;
        if (Loops < 0 || m_loopsDone < Loops)
        {
            m_elapsed = Duration <= 0f ? 0f : m_elapsed - Duration;
            return true;
        }
        IsActive = false;
        IsComplete = true;
        Complete();
        return false;
    }

    private void Complete()
    {
        // Read both before calling: a callback may start tweens, but never reuses this body before
        // the manager has taken it off its list.
        var plain = m_onComplete;
        var with = m_onCompleteWith;
        var state = m_onCompleteState;
        with?.Invoke(state);
        plain?.Invoke();
    }

    // The start values are read when the tween begins (after its delay), not when it is made.
    private void Begin()
    {
        switch (What)
        {
            case Kind.Custom: OnStart?.Invoke(); break;
            case Kind.Float: FromF = Getter(); break;
            case Kind.Move: FromV = Trans.position; break;
            case Kind.LocalMove: FromV = Trans.localPosition; break;
            case Kind.Scale: FromV = Trans.localScale; break;
            case Kind.Rotate: FromQ = Trans.rotation; break;
            case Kind.LocalRotate: FromQ = Trans.localRotation; break;
            case Kind.LookAt:
                FromQ = Trans.rotation;
                var dir = ToV - Trans.position;
                ToQ = dir.LengthSquared() < 1e-12f ? FromQ : MathUtil.LookRotation(Vector3.Normalize(dir), Vector3.UnitY);
                break;
            case Kind.Path: BeginPath(); break;
            case Kind.Fade: FromF = Alpha.Alpha; break;
            case Kind.Fill: FromF = Fill.FillAmount; break;
        }
    }

    private void Step(float p)
    {
        switch (What)
        {
            case Kind.Custom: Apply?.Invoke(p); break;
            case Kind.Float: Setter(FromF + (ToF - FromF) * p); break;
            case Kind.Move: Trans.position = Vector3.Lerp(FromV, ToV, p); break;
            case Kind.LocalMove: Trans.localPosition = Vector3.Lerp(FromV, ToV, p); break;
            case Kind.Scale: Trans.localScale = Vector3.Lerp(FromV, ToV, p); break;
            case Kind.Rotate:
            case Kind.LookAt: Trans.rotation = Quaternion.Slerp(FromQ, ToQ, p); break;
            case Kind.LocalRotate: Trans.localRotation = Quaternion.Slerp(FromQ, ToQ, p); break;
            case Kind.Path: StepPath(p); break;
            case Kind.Fade: Alpha.Alpha = FromF + (ToF - FromF) * p; break;
            case Kind.Fill: Fill.FillAmount = FromF + (ToF - FromF) * p; break;
        }
    }

    private void BeginPath()
    {
        PathTrack.Clear();
        PathTrack.Add(Trans.position);
        var points = PathPoints;
        if (points != null) for (int i = 0; i < points.Count; i++) PathTrack.Add(points[i]);
        if (PathLengths.Length < PathTrack.Count) PathLengths = new float[Math.Max(PathTrack.Count, PathLengths.Length * 2)];
        PathLengths[0] = 0f;
        for (int i = 1; i < PathTrack.Count; i++) PathLengths[i] = PathLengths[i - 1] + Vector3.Distance(PathTrack[i - 1], PathTrack[i]);
    }

    // Evenly by distance along the points.
    private void StepPath(float p)
    {
        int n = PathTrack.Count;
        var cum = PathLengths;
        float total = cum[n - 1];
        if (total <= 0f) { Trans.position = PathTrack[n - 1]; return; }
        float d = Math.Clamp(p, 0f, 1f) * total;
        int i = 1;
        while (i < n - 1 && cum[i] < d) i++;
        float seg = cum[i] - cum[i - 1];
        float k = seg <= 0f ? 1f : (d - cum[i - 1]) / seg;
        Trans.position = Vector3.Lerp(PathTrack[i - 1], PathTrack[i], k);
    }
}
