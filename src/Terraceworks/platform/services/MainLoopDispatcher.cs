using Terraceworks.Platform;

namespace Terraceworks.Platform.Services;

/// <summary>
/// Delivers the local services' callbacks on the game's main loop: a posted action runs in a later
/// frame once its real-time delay has passed, never inside the call that posted it.
/// </summary>
public sealed class MainLoopDispatcher
{
    private readonly List<(double due, long frame, Action action)> m_pending = new();
    private readonly List<Func<float, bool>> m_tickers = new();
    private GameObject m_host;

    /// <summary>The dispatcher of the running engine.</summary>
    public static MainLoopDispatcher Current => Engine.Services.GetOrAdd(() => new MainLoopDispatcher());

    public int PendingCount => m_pending.Count;

    /// <summary>Runs <paramref name="action"/> in a later frame, at least <paramref name="delaySeconds"/> of real time from now.</summary>
    public void Post(Action action, float delaySeconds = 0f)
    {
        if (action == null) return;
        EnsureHost();
        if (float.IsNaN(delaySeconds) || delaySeconds < 0f) delaySeconds = 0f;
        m_pending.Add((Engine.Clock.UnscaledTime + delaySeconds, Engine.Clock.FrameCount, action));
    }

    /// <summary>Calls <paramref name="step"/> every frame with the real frame time until it returns false.</summary>
    public void EveryFrame(Func<float, bool> step)
    {
        if (step == null) return;
        EnsureHost();
        m_tickers.Add(step);
    }

    private void EnsureHost()
    {
        if (m_host != null && !m_host.IsDestroyed) return;
        m_host = new GameObject("LocalServices");
        Engine.Scene.DontDestroyOnLoad(m_host);
        m_host.AddComponent<MainLoopPump>().Dispatcher = this;
    }

    internal void Pump()
    {
        double now = Engine.Clock.UnscaledTime;
        long frame = Engine.Clock.FrameCount;
        float dt = Engine.Clock.UnscaledDeltaTime;

        for (int i = 0; i < m_tickers.Count; i++)
        {
            bool keep;
            try { keep = m_tickers[i](dt); }
            catch (Exception ex) { Engine.ReportFailure("local service", ex); keep = false; }
            if (!keep) m_tickers.RemoveAt(i--);
        }

        if (m_pending.Count == 0) return;
        // Take the due ones out first: an action may post more.
        var due = new List<Action>();
        for (int i = 0; i < m_pending.Count; i++)
        {
            var p = m_pending[i];
            if (p.frame >= frame || p.due > now + 1e-9) continue;
            due.Add(p.action);
            m_pending.RemoveAt(i--);
        }
        foreach (var a in due)
        {
            try { a(); }
            catch (Exception ex) { Engine.ReportFailure("local service callback", ex); }
        }
    }
}
