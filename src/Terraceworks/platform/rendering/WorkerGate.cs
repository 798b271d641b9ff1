using System.Runtime.ExceptionServices;

namespace Terraceworks.Platform.Rendering;

/// <summary>
/// A thread of its own that runs one job at a time for the drawing thread: <see cref="Start"/> hands
/// a job over, the job may publish how far it has got (<see cref="Publish"/>), and the drawing thread
/// waits for a point (<see cref="WaitFor"/>) or for the end (<see cref="WaitDone"/>). A job's failure
/// is kept for the drawing thread to take. With one core, or asked to, the job runs in
/// <see cref="Start"/> itself. Nothing is allocated per job.
/// </summary>
public sealed class WorkerGate<T> : IDisposable where T : class
{
    private readonly object m_lock = new();
    private readonly Thread m_thread;
    private readonly Func<T, int> m_run;
    private T m_job;
    private bool m_pending, m_quit, m_disposed;
    // How far the job has got (what it last published, or its end count) and whether it has ended; under the lock.
    private int m_progress;
    private bool m_done = true;
    private ExceptionDispatchInfo m_failure;

    /// <param name="run">The job: returns its end count, which <see cref="WaitFor"/> then measures against (0 when it throws).</param>
    public WorkerGate(string name, Func<T, int> run, bool background = true)
    {
        m_run = run ?? throw new ArgumentNullException(nameof(run));
        if (!background || Environment.ProcessorCount < 2) return;
        m_thread = new Thread(Work) { IsBackground = true, Name = name };
        m_thread.Start();
    }

    /// <summary>True when jobs run on the gate's own thread.</summary>
    public bool Background => m_thread != null;

    /// <summary>Hands the job over (or runs it here, without a thread). The previous job must have ended (<see cref="WaitDone"/>).</summary>
    public void Start(T job)
    {
        ObjectDisposedException.ThrowIf(m_disposed, this);
        lock (m_lock)
        {
            m_progress = 0;
            m_done = false;
            m_failure = null;
            if (m_thread != null)
            {
                m_job = job;
                m_pending = true;
                Monitor.PulseAll(m_lock);
                return;
            }
        }
        Run(job);
    }

    /// <summary>From the job: it has got as far as <paramref name="progress"/>; whoever waits for less goes on.</summary>
    public void Publish(int progress)
    {
        if (m_thread == null || progress <= Volatile.Read(ref m_progress)) return;
        lock (m_lock)
        {
            m_progress = progress;
            Monitor.PulseAll(m_lock);
        }
    }

    /// <summary>
    /// Waits until the job has got past <paramref name="index"/> (true) or has ended short of it
    /// (false). A failure of the job is thrown here, once.
    /// </summary>
    public bool WaitFor(int index)
    {
        lock (m_lock)
        {
            while (m_progress <= index && !m_done) Monitor.Wait(m_lock);
            ThrowFailure();
            return index < m_progress;
        }
    }

    /// <summary>Waits for the job to end; its failure stays for <see cref="WaitFor"/>, <see cref="ThrowFailure"/> or <see cref="TakeFailure"/>.</summary>
    public void WaitDone()
    {
        lock (m_lock)
            while (!m_done) Monitor.Wait(m_lock);
    }

    /// <summary>Throws the job's failure, if it had one not yet taken.</summary>
    public void ThrowFailure() => TakeFailure()?.Throw();

    /// <summary>The job's failure not yet taken, or null; taken, it is gone.</summary>
    public ExceptionDispatchInfo TakeFailure()
    {
        lock (m_lock)
        {
            var failure = m_failure;
            m_failure = null;
            return failure;
        }
    }

    private void Work()
    {
        while (true)
        {
            T job;
            lock (m_lock)
            {
                while (!m_pending && !m_quit) Monitor.Wait(m_lock);
                // A job handed over before Dispose still runs, so nobody waits for it in vain.
                if (!m_pending) return;
                m_pending = false;
                job = m_job;
                m_job = null;
            }
            Run(job);
        }
    }

    private void Run(T job)
    {
        int end = 0;
        ExceptionDispatchInfo failure = null;
        try
        {
            end = m_run(job);
        }
        catch (Exception ex)
        {
            failure = ExceptionDispatchInfo.Capture(ex);
        }
        lock (m_lock)
        {
            m_progress = end;
            m_done = true;
            m_failure = failure;
            Monitor.PulseAll(m_lock);
        }
    }

    /// <summary>Lets a job already handed over finish, then ends the thread.</summary>
    public void Dispose()
    {
        m_disposed = true;
        if (m_thread == null) return;
        lock (m_lock)
        {
            m_quit = true;
            Monitor.PulseAll(m_lock);
        }
        m_thread.Join();
    }
}
