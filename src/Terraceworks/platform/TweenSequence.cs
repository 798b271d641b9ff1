namespace Terraceworks.Platform;

/// <summary>
/// Tweens run one after another (Append) or alongside the previous step (Join), with intervals
/// and callbacks in between. The sequence starts on the next frame.
/// </summary>
public sealed class TweenSequence
{
    private sealed class Step
    {
        public Func<Tween> Make;
        public Action Callback;
        public float Interval;
        public bool Join;
    }

    private readonly List<Step> m_steps = new();
    private readonly List<Tween> m_running = new();
    private Action m_onComplete;
    private bool m_killed;
    private bool m_realTime;

    public TweenSequence(object target = null) { Target = target; }

    public object Target { get; }
    public bool IsActive { get; private set; }

    /// <summary>The factory is called when the step begins, so the tween reads values from then.</summary>
    public TweenSequence Append(Func<Tween> make) { m_steps.Add(new Step { Make = make }); return this; }
    public TweenSequence Join(Func<Tween> make) { m_steps.Add(new Step { Make = make, Join = true }); return this; }
    public TweenSequence AppendInterval(float seconds) { m_steps.Add(new Step { Interval = seconds }); return this; }
    public TweenSequence AppendCallback(Action callback) { m_steps.Add(new Step { Callback = callback }); return this; }
    public TweenSequence OnComplete(Action callback) { m_onComplete += callback; return this; }
    public TweenSequence SetRealTime(bool realTime = true) { m_realTime = realTime; return this; }

    /// <summary>Plays from the first step; a sequence killed or finished before plays again from the start.</summary>
    public TweenSequence Play()
    {
        m_killed = false;
        IsActive = true;
        RunFrom(0);
        return this;
    }

    // The group of steps running now: how many of its tweens are still going, and where the next
    // group starts. One group runs at a time, so fields serve and a step's callback needs no closure.
    private int m_pending;
    private int m_next;
    private static readonly Action<object> s_stepDone = o => ((TweenSequence)o).StepDone();

    private void StepDone()
    {
        m_pending--;
        if (m_pending == 0 && !m_killed) RunFrom(m_next);
    }

    public void Kill()
    {
        m_killed = true;
        IsActive = false;
        foreach (var t in m_running) t.Kill();
        m_running.Clear();
    }

    private void RunFrom(int index)
    {
        if (m_killed) return;
        m_running.Clear();
        int i = index;
        while (i < m_steps.Count)
        {
            var s = m_steps[i];
            if (s.Callback != null)
            {
                s.Callback();
                i++;
                if (m_killed) return;
                continue;
            }
            // Gather this step and every Join that follows it.
            int end = i + 1;
            while (end < m_steps.Count && m_steps[end].Join) end++;
            m_pending = 0;
            m_next = end;
            for (int k = i; k < end; k++)
            {
                var st = m_steps[k];
                Tween tw = st.Make != null ? st.Make() : Engine.Tweens.Delay(st.Interval, null);
                if (tw == default) continue; // the step made no tween
                if (m_realTime) tw.SetRealTime();
                m_pending++;
                m_running.Add(tw);
                tw.OnComplete(s_stepDone, this);
            }
            if (m_pending > 0) return;
            i = end;
        }
        IsActive = false;
        m_onComplete?.Invoke();
    }
}
