using System.Diagnostics;
using System.Globalization;
using System.Text;
using Terraceworks.Platform;

namespace Terraceworks.Desktop;

/// <summary>
/// Where start-up spends its time: named marks in milliseconds since the process started, written
/// to the log as one line once the playable screen is up. Only when TW_STARTUP_TRACE is set, so a
/// normal start pays nothing for it; without it every call returns at once.
/// </summary>
public sealed class StartupTrace
{
    public const string ENV = "TW_STARTUP_TRACE";

    private readonly DateTime m_processStart;
    private readonly StringBuilder m_marks = new();
    private double m_last;
    private bool m_written;

    private StartupTrace()
    {
        m_processStart = Process.GetCurrentProcess().StartTime.ToUniversalTime();
    }

    /// <summary>A trace when the environment asks for one, else null.</summary>
    public static StartupTrace FromEnvironment() =>
        Environment.GetEnvironmentVariable(ENV) is { Length: > 0 } v && v != "0" ? new StartupTrace() : null;

    /// <summary>The line is written; marks from now on are ignored (callers skip building their names).</summary>
    public bool Done => m_written;

    public double SinceProcessStartMs => (DateTime.UtcNow - m_processStart).TotalMilliseconds;

    /// <summary>Marks the end of a step: its time since the process start and since the last mark.</summary>
    public void Mark(string name)
    {
        if (m_written) return;
        double now = SinceProcessStartMs;
        m_marks.Append(' ').Append(name).Append('=')
            .Append(now.ToString("F0", CultureInfo.InvariantCulture)).Append("(+")
            .Append((now - m_last).ToString("F0", CultureInfo.InvariantCulture)).Append(')');
        m_last = now;
    }

    /// <summary>The line for the log, once; later marks are ignored.</summary>
    public string Finish()
    {
        if (m_written) return null;
        m_written = true;
        // What the runtime spent on the way: compiling (a first start without a record compiles most)
        // and collecting (a pause lands in whichever step allocates past the budget).
        var ci = CultureInfo.InvariantCulture;
        m_marks.Append(" | jit ").Append(System.Runtime.JitInfo.GetCompiledMethodCount().ToString(ci)).Append(" methods ")
            .Append(System.Runtime.JitInfo.GetCompilationTime().TotalMilliseconds.ToString("F0", ci)).Append(" ms, gc ")
            .Append(GC.CollectionCount(0).ToString(ci)).Append('/').Append(GC.CollectionCount(1).ToString(ci)).Append('/')
            .Append(GC.CollectionCount(2).ToString(ci)).Append(" paused ").Append(GC.GetTotalPauseDuration().TotalMilliseconds.ToString("F0", ci))
            .Append(" ms, ").Append((GC.GetTotalAllocatedBytes() >> 20).ToString(ci)).Append(" MB allocated");
        return "start-up ms since process start:" + m_marks;
    }

    public void WriteToLog()
    {
        var line = Finish();
        if (line != null) Log.Info(line);
    }
}
