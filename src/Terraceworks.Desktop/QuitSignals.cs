using System.Runtime.InteropServices;

namespace Terraceworks.Desktop;

/// <summary>
/// SIGTERM, SIGHUP and Ctrl+C ask the game to quit the way closing the window does: the loop ends,
/// the quit save runs and the process exits 0. A second signal ends the process at once, in case the
/// loop never gets round to the first.
/// </summary>
public sealed class QuitSignals : IDisposable
{
    private readonly List<PosixSignalRegistration> m_registrations = new();
    private int m_count;

    public QuitSignals()
    {
        foreach (var signal in new[] { PosixSignal.SIGTERM, PosixSignal.SIGHUP, PosixSignal.SIGINT })
        {
            try { m_registrations.Add(PosixSignalRegistration.Create(signal, OnSignal)); }
            catch (PlatformNotSupportedException) { } // SIGHUP has no meaning on some systems
        }
    }

    public bool Requested => Volatile.Read(ref m_count) > 0;

    /// <summary>The signal that asked, for the log.</summary>
    public string Name { get; private set; }

    private void OnSignal(PosixSignalContext context)
    {
        if (Interlocked.Increment(ref m_count) > 1) return;
        Name = context.Signal.ToString();
        context.Cancel = true;
    }

    public void Dispose()
    {
        foreach (var r in m_registrations) r.Dispose();
        m_registrations.Clear();
    }
}
