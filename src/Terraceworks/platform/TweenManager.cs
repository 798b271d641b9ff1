namespace Terraceworks.Platform;

/// <summary>
/// Owns every running tween and advances them once a frame. A finished or killed tween's body goes
/// back to a pool when it leaves the list, so steady play makes no garbage here.
/// </summary>
public sealed class TweenManager
{
    private readonly List<TweenState> m_tweens = new();
    private readonly List<TweenState> m_snapshot = new();
    private readonly Stack<TweenState> m_free = new();
    // While a tick or a kill walks the list, a callback that kills tweens only marks them: the list
    // is compacted (and bodies reused) once the walk is over, so no walk sees a body change hands.
    private int m_walking;

    public int Count => m_tweens.Count;

    /// <summary>Tween bodies made so far: more tweens running than ever makes more, which is growth.</summary>
    public int BodiesMade => m_made;

    internal TweenState Take(TweenState.Kind what, object target, float duration)
    {
        if (m_free.Count == 0) MakeBodies();
        var s = m_free.Pop();
        s.Reset(what, target, duration);
        m_tweens.Add(s);
        return s;
    }

    // Bodies are made a quarter of those running at a time: how many tweens run swings with play, and
    // one body at each new high would be garbage now and then all through it.
    private void MakeBodies()
    {
        int n = Math.Max(4, m_tweens.Count / 4);
        m_made += n;
        // Every body made may run at once and may come back at once: the lists' room grows with them.
        m_free.EnsureCapacity(m_made);
        m_tweens.EnsureCapacity(m_made);
        m_snapshot.EnsureCapacity(m_made);
        for (int i = 0; i < n; i++) m_free.Push(new TweenState());
    }

    private int m_made;

    /// <summary>A tween of its own making: onStart runs when it begins, apply gets the eased progress.</summary>
    public Tween Custom(object target, float duration, Action onStart, Action<float> apply)
    {
        var s = Take(TweenState.Kind.Custom, target, duration);
        s.OnStart = onStart;
        s.Apply = apply;
        return new Tween(s);
    }

    /// <summary>A float tween from the getter's value (read when the tween starts) to the target.</summary>
    public Tween To(Func<float> getter, Action<float> setter, float to, float duration, object target = null)
    {
        var s = Take(TweenState.Kind.Float, target, duration);
        s.Getter = getter;
        s.Setter = setter;
        s.ToF = to;
        return new Tween(s);
    }

    /// <summary>A tween that only reports eased progress.</summary>
    public Tween Progress(Action<float> apply, float duration, object target = null) => Custom(target, duration, null, apply);

    /// <summary>A callback after a delay, as a tween so it can be killed with its target.</summary>
    public Tween Delay(float seconds, Action callback, bool realTime = false, object target = null) =>
        Custom(target, 0f, null, null).SetDelay(seconds).SetRealTime(realTime).OnComplete(callback);

    /// <summary>The same with a state for the callback, so a cached delegate serves every call.</summary>
    public Tween Delay(float seconds, Action<object> callback, object state, bool realTime = false, object target = null) =>
        Custom(target, 0f, null, null).SetDelay(seconds).SetRealTime(realTime).OnComplete(callback, state);

    /// <summary>Kills every tween of the target; returns how many.</summary>
    public int Kill(object target, bool complete = false)
    {
        if (target == null) return 0;
        int n = 0;
        m_walking++;
        try
        {
            // Tweens a callback starts while this runs are appended past the count and are spared.
            int count = m_tweens.Count;
            for (int i = 0; i < count; i++)
            {
                var t = m_tweens[i];
                if (t.IsActive && ReferenceEquals(t.Target, target)) { t.Kill(complete); n++; }
            }
        }
        finally { m_walking--; }
        Compact();
        return n;
    }

    public int KillById(string id)
    {
        int n = 0;
        m_walking++;
        try
        {
            int count = m_tweens.Count;
            for (int i = 0; i < count; i++)
            {
                var t = m_tweens[i];
                if (t.IsActive && t.Id == id) { t.Kill(false); n++; }
            }
        }
        finally { m_walking--; }
        Compact();
        return n;
    }

    public bool IsTweening(object target)
    {
        for (int i = 0; i < m_tweens.Count; i++)
        {
            var t = m_tweens[i];
            if (t.IsActive && ReferenceEquals(t.Target, target)) return true;
        }
        return false;
    }

    internal void Clear()
    {
        foreach (var t in m_tweens) t.Release();
        m_tweens.Clear();
        m_free.Clear();
    }

    public void Tick(float gameDelta, float realDelta)
    {
        if (m_tweens.Count == 0) return;
        m_snapshot.Clear();
        m_snapshot.AddRange(m_tweens);
        m_walking++;
        try
        {
            for (int i = 0; i < m_snapshot.Count; i++)
            {
                var t = m_snapshot[i];
                if (!t.IsActive) continue;
                // A tween whose target object was destroyed ends quietly.
                if (t.Target is Component c && c.IsDestroyed) { t.IsActive = false; continue; }
                try { t.Advance(gameDelta, realDelta); }
                catch (Exception ex) { t.IsActive = false; Engine.ReportFailure("tween callback", ex); }
            }
        }
        finally
        {
            m_walking--;
            m_snapshot.Clear();
        }
        Compact();
    }

    // Drops the inactive tweens, in order, and pools their bodies.
    private void Compact()
    {
        if (m_walking > 0) return;
        int kept = 0;
        for (int i = 0; i < m_tweens.Count; i++)
        {
            var t = m_tweens[i];
            if (t.IsActive) { m_tweens[kept++] = t; continue; }
            t.Release();
            m_free.Push(t);
        }
        m_tweens.RemoveRange(kept, m_tweens.Count - kept);
    }
}
