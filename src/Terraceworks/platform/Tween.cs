namespace Terraceworks.Platform;

public enum LoopType { Restart, Yoyo }

/// <summary>
/// One running interpolation. Built by the helpers of <see cref="TweenExtensions"/> or
/// <see cref="TweenManager.To"/>; configured fluently; advanced by the frame driver.
/// </summary>
public sealed class Tween
{
    internal Action<float> Apply;          // eased progress 0..1 (or beyond for overshooting eases)
    internal Action OnStart;               // reads the start value when the tween begins
    private Action m_onComplete;
    private bool m_begun;
    private float m_elapsed;
    private int m_loopsDone;

    internal Tween(object target, float duration, Action onStart, Action<float> apply)
    {
        Target = target;
        Duration = Math.Max(0f, duration);
        OnStart = onStart;
        Apply = apply;
    }

    public object Target { get; }
    public float Duration { get; }
    public float Delay { get; private set; }
    public Ease Ease { get; private set; } = Ease.OutQuad;
    public bool UseRealTime { get; private set; }
    public int Loops { get; private set; } = 1;
    public LoopType LoopType { get; private set; }
    public bool IsActive { get; internal set; } = true;
    public bool IsComplete { get; private set; }
    public string Id { get; private set; }

    public Tween SetEase(Ease ease) { Ease = ease; return this; }
    public Tween SetDelay(float seconds) { Delay = Math.Max(0f, seconds); return this; }
    /// <summary>Runs on unscaled real time instead of game time.</summary>
    public Tween SetRealTime(bool realTime = true) { UseRealTime = realTime; return this; }
    /// <summary>Loops: -1 forever.</summary>
    public Tween SetLoops(int loops, LoopType type = LoopType.Restart) { Loops = loops == 0 ? 1 : loops; LoopType = type; return this; }
    public Tween SetId(string id) { Id = id; return this; }
    public Tween OnComplete(Action callback) { m_onComplete += callback; return this; }

    /// <summary>Stops the tween where it is; with complete, jumps to the end and runs the callback.</summary>
    public void Kill(bool complete = false)
    {
        if (!IsActive) return;
        IsActive = false;
        if (complete)
        {
            if (!m_begun) { m_begun = true; OnStart?.Invoke(); }
            Apply?.Invoke(Easing.Evaluate(Ease, 1f));
            IsComplete = true;
            m_onComplete?.Invoke();
        }
    }

    /// <summary>Advances by the frame's time; returns false when finished.</summary>
    internal bool Advance(float gameDelta, float realDelta)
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
        if (!m_begun) { m_begun = true; OnStart?.Invoke(); }
        m_elapsed += dt;
        float t = Duration <= 0f ? 1f : Math.Min(1f, m_elapsed / Duration);
        float p = LoopType == LoopType.Yoyo && (m_loopsDone % 2 == 1) ? 1f - t : t;
        Apply?.Invoke(Easing.Evaluate(Ease, p));
        if (t < 1f) return true;

        m_loopsDone++;
        if (Loops < 0 || m_loopsDone < Loops)
        {
            m_elapsed = Duration <= 0f ? 0f : m_elapsed - Duration;
            return true;
        }
        IsActive = false;
        IsComplete = true;
        m_onComplete?.Invoke();
        return false;
    }
}
