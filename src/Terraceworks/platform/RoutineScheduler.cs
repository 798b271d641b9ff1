using System.Collections;

namespace Terraceworks.Platform;

/// <summary>
/// Runs cooperative routines once a frame. A routine runs to its first yield as soon as it is started.
/// It may yield null (next frame), <see cref="WaitSeconds"/>, <see cref="WaitUntil"/>, another
/// <see cref="Routine"/> or a nested <see cref="IEnumerator"/> (both: wait until it is done).
/// </summary>
public sealed class RoutineScheduler
{
    private readonly List<Routine> m_routines = new();
    private readonly List<Routine> m_snapshot = new();

    public int Count => m_routines.Count;

    public Routine Start(Behaviour owner, IEnumerator body)
    {
        if (body == null) throw new ArgumentNullException(nameof(body), "cannot start a null routine");
        var r = new Routine(owner, body);
        m_routines.Add(r);
        Step(r);
        return r;
    }

    /// <summary>
    /// Runs an ended routine again on <paramref name="body"/>, keeping its handle (one still running
    /// is stopped first): a routine its owner starts over and over makes no new one each time. Only
    /// for a handle its owner alone holds: whoever waited on it would wait again.
    /// </summary>
    public void Restart(Routine r, IEnumerator body)
    {
        if (r == null) throw new ArgumentNullException(nameof(r), "cannot restart a null routine");
        if (body == null) throw new ArgumentNullException(nameof(body), "cannot restart a routine on a null body");
        if (!r.IsDone) Stop(r);
        r.Reuse(body);
        m_routines.Add(r);
        Step(r);
    }

    public void Stop(Routine r)
    {
        if (r == null) throw new ArgumentNullException(nameof(r), "cannot stop a null routine");
        if (r.IsDone) return;
        r.IsDone = true;
        r.WasStopped = true;
        m_routines.Remove(r);
    }

    public void Stop(Behaviour owner, IEnumerator body)
    {
        if (body == null) throw new ArgumentNullException(nameof(body), "cannot stop a null routine");
        foreach (var r in m_routines.ToArray())
            if (r.Owner == owner && r.Body == body) Stop(r);
    }

    public void Stop(Behaviour owner, string routineName)
    {
        if (routineName == null) throw new ArgumentNullException(nameof(routineName));
        foreach (var r in m_routines.ToArray())
            if (r.Owner == owner && r.Name == routineName) Stop(r);
    }

    public void StopAllOwnedBy(Behaviour owner)
    {
        for (int i = m_routines.Count - 1; i >= 0; i--)
        {
            var r = m_routines[i];
            if (r.Owner == owner) { r.IsDone = true; r.WasStopped = true; m_routines.RemoveAt(i); }
        }
    }

    internal void Clear() => m_routines.Clear();

    /// <summary>Advances every routine whose wait is over. Called once a frame by the frame driver.</summary>
    public void Tick()
    {
        if (m_routines.Count == 0) return;
        m_snapshot.Clear();
        m_snapshot.AddRange(m_routines);
        long frame = Engine.Clock.FrameCount;
        for (int i = 0; i < m_snapshot.Count; i++)
        {
            var r = m_snapshot[i];
            if (r.IsDone || r.LastStepFrame == frame) continue;
            if (!IsReady(r)) continue;
            if (r.Waiting is Routine waited && waited.Faulted) { r.Faulted = true; Finish(r); continue; }
            Step(r);
        }
        m_snapshot.Clear();
    }

    private static bool IsReady(Routine r)
    {
        switch (r.Waiting)
        {
            case null: return true;
            case WaitSeconds:
                return (r.WaitIsReal ? Engine.Clock.UnscaledTime : Engine.Clock.Time) >= r.WaitUntilTime;
            case WaitUntil wu: return wu.Condition == null || wu.Condition();
            case Routine other: return other.IsDone;
            default: return true;
        }
    }

    private void Step(Routine r)
    {
        r.LastStepFrame = Engine.Clock.FrameCount;
        r.Waiting = null;
        while (true)
        {
            if (r.Stack.Count == 0) { Finish(r); return; }
            var top = r.Stack.Peek();
            bool moved;
            try { moved = top.MoveNext(); }
            catch (Exception ex)
            {
                // Like the engine it stands in for: the failing routine ends, the frame goes on,
                // and whoever waits for it ends with it.
                r.Faulted = true;
                Finish(r);
                Engine.ReportFailure("routine " + r.Name, ex);
                return;
            }
            if (r.IsDone) return; // stopped from inside its own body
            if (!moved) { r.Stack.Pop(); continue; }

            var y = top.Current;
            switch (y)
            {
                case null:
                    r.Waiting = null;
                    return;
                case WaitSeconds ws:
                    r.Waiting = ws;
                    r.WaitIsReal = ws.RealTime;
                    r.WaitUntilTime = (ws.RealTime ? Engine.Clock.UnscaledTime : Engine.Clock.Time) + ws.Seconds;
                    return;
                case WaitUntil wu:
                    if (wu.Condition == null || wu.Condition()) continue;
                    r.Waiting = wu;
                    return;
                case Routine other:
                    if (other.Faulted) { r.Faulted = true; Finish(r); return; }
                    if (other.IsDone) continue;
                    r.Waiting = other;
                    return;
                case IEnumerator nested:
                    r.Stack.Push(nested);
                    continue;
                default:
                    r.Waiting = null;
                    return;
            }
        }
    }

    private void Finish(Routine r)
    {
        r.IsDone = true;
        m_routines.Remove(r);
    }
}
