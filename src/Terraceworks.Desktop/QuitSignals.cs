using System.Globalization;
using System.Runtime.InteropServices;

namespace Terraceworks.Desktop;

/// <summary>
/// SIGTERM, SIGHUP and Ctrl+C ask the game to quit the way closing the window does: the loop ends,
/// the quit save runs and the process exits 0. A second signal ends the process at once, in case the
/// loop never gets round to the first.
/// </summary>
/// <remarks>
/// A signal the launcher set to be ignored (nohup, a script's background job) stays ignored: the
/// runtime keeps it that way, as Unix programs should. <see cref="Ignored"/> names those, so the log
/// says why such a signal does nothing.
/// </remarks>
public sealed class QuitSignals : IDisposable
{
    private static readonly PosixSignal[] s_signals = { PosixSignal.SIGTERM, PosixSignal.SIGHUP, PosixSignal.SIGINT };
    private static readonly int[] s_numbers = { 15, 1, 2 }; // the Linux numbers of the above

    private readonly List<PosixSignalRegistration> m_registrations = new();
    private int m_count;
    private string m_name;

    public QuitSignals()
    {
        foreach (var signal in s_signals)
        {
            try { m_registrations.Add(PosixSignalRegistration.Create(signal, OnSignal)); }
            catch (PlatformNotSupportedException) { } // SIGHUP has no meaning on some systems
        }
        Ignored = IgnoredNow();
    }

    /// <summary>Set by the first signal; the name is published with it, so the log never sees one without the other.</summary>
    public bool Requested => Volatile.Read(ref m_name) != null;

    /// <summary>The signal that asked, for the log.</summary>
    public string Name => Volatile.Read(ref m_name);

    /// <summary>Quit signals that were ignored when the game started and so will not reach it.</summary>
    public IReadOnlyList<string> Ignored { get; }

    private void OnSignal(PosixSignalContext context)
    {
        if (Interlocked.Increment(ref m_count) > 1) return;
        context.Cancel = true;
        Volatile.Write(ref m_name, context.Signal.ToString());
    }

    private static IReadOnlyList<string> IgnoredNow()
    {
        // Linux shows the process's ignored signals as a hex mask, bit n-1 for signal n.
        if (!OperatingSystem.IsLinux()) return Array.Empty<string>();
        try
        {
            var line = File.ReadLines("/proc/self/status").FirstOrDefault(l => l.StartsWith("SigIgn:", StringComparison.Ordinal));
            if (line == null || !ulong.TryParse(line.AsSpan(7).Trim(), NumberStyles.HexNumber, CultureInfo.InvariantCulture, out var mask))
                return Array.Empty<string>();
            var ignored = new List<string>();
            for (int i = 0; i < s_signals.Length; i++)
                if ((mask & (1UL << (s_numbers[i] - 1))) != 0) ignored.Add(s_signals[i].ToString());
            return ignored;
        }
        catch (IOException) { return Array.Empty<string>(); }
        catch (UnauthorizedAccessException) { return Array.Empty<string>(); }
    }

    public void Dispose()
    {
        foreach (var r in m_registrations) r.Dispose();
        m_registrations.Clear();
    }
}
