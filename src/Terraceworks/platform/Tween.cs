namespace Terraceworks.Platform;

public enum LoopType { Restart, Yoyo }

/// <summary>
/// A handle to one running interpolation. Built by the helpers of <see cref="TweenExtensions"/> or
/// <see cref="TweenManager.To"/>; configured fluently; advanced by the frame driver. The body behind
/// it goes back to a pool once the tween is killed or completes: from then on the handle reads as
/// inactive and every call on it does nothing, even after the body serves another tween.
/// </summary>
public readonly struct Tween : IEquatable<Tween>
{
    private readonly TweenState m_state;
    private readonly int m_version;

    internal Tween(TweenState state)
    {
        m_state = state;
        m_version = state.Version;
    }

    /// <summary>The body while it still belongs to this tween, else null.</summary>
    private TweenState Live => m_state != null && m_state.Version == m_version ? m_state : null;

    public object Target => Live?.Target;
    public float Duration => Live?.Duration ?? 0f;
    public float Delay => Live?.Delay ?? 0f;
    public Ease Ease => Live?.Ease ?? Ease.OutQuad;
    public bool UseRealTime => Live?.UseRealTime ?? false;
    public int Loops => Live?.Loops ?? 1;
    public LoopType LoopType => Live?.LoopType ?? LoopType.Restart;
    public bool IsActive => Live?.IsActive ?? false;
    /// <summary>Ran to its end (or was killed with complete), until its body is reused: then false.</summary>
    public bool IsComplete => Live?.IsComplete ?? false;
    public string Id => Live?.Id;

    public Tween SetEase(Ease ease) { var s = Live; if (s != null) s.Ease = ease; return this; }
    public Tween SetDelay(float seconds) { var s = Live; if (s != null) s.Delay = Math.Max(0f, seconds); return this; }
    /// <summary>Runs on unscaled real time instead of game time.</summary>
    public Tween SetRealTime(bool realTime = true) { var s = Live; if (s != null) s.UseRealTime = realTime; return this; }
    /// <summary>Loops: -1 forever.</summary>
    public Tween SetLoops(int loops, LoopType type = LoopType.Restart)
    {
        var s = Live;
        if (s != null) { s.Loops = loops == 0 ? 1 : loops; s.LoopType = type; }
        return this;
    }
    public Tween SetId(string id) { var s = Live; if (s != null) s.Id = id; return this; }
    public Tween OnComplete(Action callback) { Live?.AddOnComplete(callback); return this; }

    /// <summary>
    /// Calls back with <paramref name="state"/> when done: with a delegate made once (a static lambda
    /// or a cached one) and the state in an object the caller already has, adding it allocates nothing.
    /// </summary>
    public Tween OnComplete(Action<object> callback, object state) { Live?.AddOnComplete(callback, state); return this; }

    /// <summary>Stops the tween where it is; with complete, jumps to the end and runs the callback.</summary>
    public void Kill(bool complete = false) => Live?.Kill(complete);

    public bool Equals(Tween other) => ReferenceEquals(m_state, other.m_state) && m_version == other.m_version;
    public override bool Equals(object obj) => obj is Tween t && Equals(t);
    public override int GetHashCode() => HashCode.Combine(m_state, m_version);
    public static bool operator ==(Tween a, Tween b) => a.Equals(b);
    public static bool operator !=(Tween a, Tween b) => !a.Equals(b);
}
