namespace Terraceworks.Platform;

/// <summary>Owns every running tween and advances them once a frame.</summary>
public sealed class TweenManager
{
    private readonly List<Tween> m_tweens = new();
    private readonly List<Tween> m_snapshot = new();

    public int Count => m_tweens.Count;

    public Tween Add(Tween t) { m_tweens.Add(t); return t; }

    /// <summary>A float tween from the getter's value (read when the tween starts) to the target.</summary>
    public Tween To(Func<float> getter, Action<float> setter, float to, float duration, object target = null)
    {
        float from = 0f;
        return Add(new Tween(target, duration, () => from = getter(), p => setter(from + (to - from) * p)));
    }

    /// <summary>A tween that only reports eased progress.</summary>
    public Tween Progress(Action<float> apply, float duration, object target = null) =>
        Add(new Tween(target, duration, null, apply));

    /// <summary>A callback after a delay, as a tween so it can be killed with its target.</summary>
    public Tween Delay(float seconds, Action callback, bool realTime = false, object target = null)
    {
        var t = new Tween(target, 0f, null, null).SetDelay(seconds).SetRealTime(realTime).OnComplete(callback);
        return Add(t);
    }

    /// <summary>Kills every tween of the target; returns how many.</summary>
    public int Kill(object target, bool complete = false)
    {
        if (target == null) return 0;
        int n = 0;
        foreach (var t in m_tweens.ToArray())
            if (t.IsActive && ReferenceEquals(t.Target, target)) { t.Kill(complete); n++; }
        m_tweens.RemoveAll(t => !t.IsActive);
        return n;
    }

    public int KillById(string id)
    {
        int n = 0;
        foreach (var t in m_tweens.ToArray())
            if (t.IsActive && t.Id == id) { t.Kill(); n++; }
        m_tweens.RemoveAll(t => !t.IsActive);
        return n;
    }

    public bool IsTweening(object target)
    {
        foreach (var t in m_tweens) if (t.IsActive && ReferenceEquals(t.Target, target)) return true;
        return false;
    }

    internal void Clear() => m_tweens.Clear();

    public void Tick(float gameDelta, float realDelta)
    {
        if (m_tweens.Count == 0) return;
        m_snapshot.Clear();
        m_snapshot.AddRange(m_tweens);
        for (int i = 0; i < m_snapshot.Count; i++)
        {
            var t = m_snapshot[i];
            if (!t.IsActive) continue;
            // A tween whose target object was destroyed ends quietly.
            if (t.Target is Component c && c.IsDestroyed) { t.IsActive = false; continue; }
            try { t.Advance(gameDelta, realDelta); }
            catch (Exception ex) { t.IsActive = false; Engine.ReportFailure("tween callback", ex); }
        }
        m_snapshot.Clear();
        m_tweens.RemoveAll(t => !t.IsActive);
    }
}
