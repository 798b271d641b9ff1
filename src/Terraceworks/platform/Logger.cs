namespace Terraceworks.Platform;

/// <summary>
/// The one logger. Lines are captured in memory (tests read them) and handed to any sinks
/// the host attaches (console, log file).
/// </summary>
public sealed class Logger
{
    private readonly List<LogLine> m_lines = new();
    private readonly List<Action<LogLine>> m_sinks = new();

    /// <summary>Lines kept in memory; the oldest half is dropped past this so long runs stay small.</summary>
    public int Capacity { get; set; } = 200_000;

    public LogLevel MinimumLevel { get; set; } = LogLevel.Debug;

    /// <summary>Longest line kept; a longer one is cut, so no value blows up the log or the memory.</summary>
    public const int MAX_LINE_CHARS = 4000;

    public IReadOnlyList<LogLine> Lines => m_lines;

    public Func<long> FrameSource { get; set; }

    public void AddSink(Action<LogLine> sink)
    {
        if (sink != null) m_sinks.Add(sink);
    }

    public void Write(LogLevel level, string text)
    {
        if (level < MinimumLevel) return;
        var line = new LogLine(level, Log.Shorten(text ?? "", MAX_LINE_CHARS), FrameSource?.Invoke() ?? 0);
        if (m_lines.Count >= Capacity) m_lines.RemoveRange(0, Capacity / 2);
        m_lines.Add(line);
        for (int i = 0; i < m_sinks.Count; i++)
        {
            try { m_sinks[i](line); }
            catch { /* a broken sink must never take the game down */ }
        }
    }

    public void Clear() => m_lines.Clear();

    public bool Contains(string text, LogLevel? level = null)
    {
        foreach (var l in m_lines)
            if ((level == null || l.Level == level) && l.Text.Contains(text, StringComparison.Ordinal)) return true;
        return false;
    }

    public IEnumerable<LogLine> Errors => m_lines.Where(l => l.Level == LogLevel.Error);
}
