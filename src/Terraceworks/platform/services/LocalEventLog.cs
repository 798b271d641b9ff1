using System.Globalization;
using System.Text;
using System.Text.Json;
using Terraceworks.Platform;

namespace Terraceworks.Platform.Services;

/// <summary>
/// Where the local analytics and social stand-ins put their events: one JSON object per line in
/// events.jsonl in the player's data folder, each line flushed as it is written so a crash loses at
/// most the line being written. Without a data folder, or once the file fails, events stay in memory.
/// </summary>
public sealed class LocalEventLog
{
    public const string FILE_NAME = "events.jsonl";
    /// <summary>Events kept in memory; older ones are dropped past this.</summary>
    public const int MEMORY_LIMIT = 20_000;
    /// <summary>Size of one events file; past it the file rotates like the game's log.</summary>
    public const long MAX_FILE_BYTES = 2_000_000;
    /// <summary>Older events files kept beside the current one.</summary>
    public const int KEEP_FILES = 3;

    private readonly List<LoggedEvent> m_events = new();
    private RotatingFile m_writer;
    private bool m_failed;

    public LocalEventLog(string directory)
    {
        FilePath = string.IsNullOrEmpty(directory) ? null : Path.Combine(directory, FILE_NAME);
    }

    /// <summary>The log of the running engine.</summary>
    public static LocalEventLog Current => Engine.Services.GetOrAdd(() => new LocalEventLog(Engine.DataDirectory));

    /// <summary>Size bound of one file (tests make it small).</summary>
    public long MaxFileBytes { get; init; } = MAX_FILE_BYTES;

    /// <summary>The file written to, or null when events stay in memory.</summary>
    public string FilePath { get; }

    /// <summary>True while lines reach the file.</summary>
    public bool IsWritingFile => FilePath != null && !m_failed;

    public IReadOnlyList<LoggedEvent> Events => m_events;

    /// <summary>Writes one event. <paramref name="fields"/> adds the event's own members.</summary>
    public void Append(string source, string kind, string name, Action<Utf8JsonWriter> fields = null)
    {
        string json = ToJson(source, kind, name, fields);
        if (m_events.Count >= MEMORY_LIMIT) m_events.RemoveRange(0, MEMORY_LIMIT / 4);
        m_events.Add(new LoggedEvent(source, kind, name, json));
        WriteLine(json);
    }

    public void Close()
    {
        try { m_writer?.Dispose(); }
        catch (IOException) { }
        m_writer = null;
    }

    private static string ToJson(string source, string kind, string name, Action<Utf8JsonWriter> fields)
    {
        using var buffer = new MemoryStream();
        using (var w = new Utf8JsonWriter(buffer))
        {
            w.WriteStartObject();
            w.WriteString("time", Engine.Clock.UtcNow.ToString("yyyy-MM-dd'T'HH:mm:ss.fff'Z'", CultureInfo.InvariantCulture));
            w.WriteNumber("frame", Engine.Clock.FrameCount);
            w.WriteString("source", source ?? "");
            w.WriteString("kind", kind ?? "");
            w.WriteString("name", name ?? "");
            fields?.Invoke(w);
            w.WriteEndObject();
        }
        return Encoding.UTF8.GetString(buffer.ToArray());
    }

    private void WriteLine(string json)
    {
        if (FilePath == null || m_failed) return;
        try
        {
            if (m_writer == null)
            {
                m_writer = new RotatingFile(FilePath, MaxFileBytes, KEEP_FILES);
                StaticState.Register(Close);
            }
            m_writer.WriteLine(json);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or NotSupportedException or System.Security.SecurityException)
        {
            m_failed = true;
            Close();
            Log.Error("events file " + FilePath + " cannot be written (" + ex.Message + "); events are kept in memory only");
        }
    }
}
