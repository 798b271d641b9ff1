using System.Buffers;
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

    /// <summary>Room the in-memory records start with; they grow by doubling up to <see cref="MEMORY_BYTES"/>.</summary>
    public const int START_BYTES = 64 * 1024;
    /// <summary>Bytes of records kept in memory; the oldest quarter goes past this.</summary>
    public const int MEMORY_BYTES = 4 * 1024 * 1024;

    // The records in memory: each line's JSON and its name as UTF-8 side by side in one buffer, so
    // keeping a record makes no garbage; strings are made only when someone reads Events.
    private struct Record { public string source, kind; public int name, nameBytes, json, jsonBytes; }

    private Record[] m_records = new Record[256];
    private int m_count;
    private byte[] m_bytes = new byte[START_BYTES];
    private int m_used;
    private readonly EventList m_list;
    // One writer over one buffer, reset for each event.
    private readonly ArrayBufferWriter<byte> m_line = new(1024);
    private Utf8JsonWriter m_json;
    private RotatingFile m_writer;
    private bool m_failed;

    private static readonly JsonEncodedText TIME = JsonEncodedText.Encode("time"), FRAME = JsonEncodedText.Encode("frame"),
        SOURCE = JsonEncodedText.Encode("source"), KIND = JsonEncodedText.Encode("kind"), NAME = JsonEncodedText.Encode("name");

    public LocalEventLog(string directory)
    {
        FilePath = string.IsNullOrEmpty(directory) ? null : Path.Combine(directory, FILE_NAME);
        m_list = new EventList(this);
    }

    /// <summary>The log of the running engine.</summary>
    public static LocalEventLog Current => Engine.Services.GetOrAdd(() => new LocalEventLog(Engine.DataDirectory));

    /// <summary>Size bound of one file (tests make it small).</summary>
    public long MaxFileBytes { get; init; } = MAX_FILE_BYTES;

    /// <summary>The file written to, or null when events stay in memory.</summary>
    public string FilePath { get; }

    /// <summary>True while lines reach the file.</summary>
    public bool IsWritingFile => FilePath != null && !m_failed;

    public IReadOnlyList<LoggedEvent> Events => m_list;

    /// <summary>Bytes and records room is made for in memory: a change is growth, not a cost of the event.</summary>
    public long Capacity => m_bytes.Length + (long)m_records.Length;

    /// <summary>Writes one event. <paramref name="fields"/> adds the event's own members.</summary>
    public void Append(string source, string kind, string name, Action<Utf8JsonWriter> fields = null) =>
        Append(source, kind, (name ?? "").AsSpan(), fields);

    /// <summary>One event whose name was put together in a buffer: nothing is made a string.</summary>
    public void Append(string source, string kind, ReadOnlySpan<char> name, Action<Utf8JsonWriter> fields = null)
    {
        source ??= "";
        kind ??= "";
        m_line.ResetWrittenCount();
        if (m_json == null) m_json = new Utf8JsonWriter(m_line);
        else m_json.Reset(m_line);
        var w = m_json;
        w.WriteStartObject();
        Span<char> time = stackalloc char[32];
        Engine.Clock.UtcNow.TryFormat(time, out int timeChars, "yyyy-MM-dd'T'HH:mm:ss.fff'Z'", CultureInfo.InvariantCulture);
        w.WriteString(TIME, time[..timeChars]);
        w.WriteNumber(FRAME, Engine.Clock.FrameCount);
        w.WriteString(SOURCE, source);
        w.WriteString(KIND, kind);
        w.WriteString(NAME, name);
        fields?.Invoke(w);
        w.WriteEndObject();
        w.Flush();
        Keep(source, kind, name, m_line.WrittenSpan);
        WriteLine(m_line.WrittenSpan);
    }

    public void Close()
    {
        try { m_writer?.Dispose(); }
        catch (IOException) { }
        m_writer = null;
    }

    private void Keep(string source, string kind, ReadOnlySpan<char> name, ReadOnlySpan<byte> json)
    {
        if (m_count >= MEMORY_LIMIT) Drop(MEMORY_LIMIT / 4);
        int nameBytes = Encoding.UTF8.GetByteCount(name);
        int need = nameBytes + json.Length;
        while (m_used + need > m_bytes.Length)
        {
            if (m_bytes.Length >= MEMORY_BYTES && m_count > 0) Drop(Math.Max(1, m_count / 4));
            else Array.Resize(ref m_bytes, Math.Max(m_bytes.Length * 2, m_used + need));
        }
        if (m_count == m_records.Length) Array.Resize(ref m_records, m_records.Length * 2);
        ref var r = ref m_records[m_count++];
        r.source = source; r.kind = kind;
        r.name = m_used; r.nameBytes = Encoding.UTF8.GetBytes(name, m_bytes.AsSpan(m_used));
        m_used += r.nameBytes;
        r.json = m_used; r.jsonBytes = json.Length;
        json.CopyTo(m_bytes.AsSpan(m_used));
        m_used += json.Length;
    }

    // The oldest records go; the rest move to the front of the buffer.
    private void Drop(int n)
    {
        n = Math.Min(n, m_count);
        if (n == 0) return;
        int from = n < m_count ? m_records[n].name : m_used;
        Buffer.BlockCopy(m_bytes, from, m_bytes, 0, m_used - from);
        m_used -= from;
        Array.Copy(m_records, n, m_records, 0, m_count - n);
        m_count -= n;
        for (int i = 0; i < m_count; i++) { m_records[i].name -= from; m_records[i].json -= from; }
        Array.Clear(m_records, m_count, n);
    }

    private LoggedEvent Read(int i)
    {
        if ((uint)i >= (uint)m_count) throw new ArgumentOutOfRangeException(nameof(i));
        var r = m_records[i];
        return new LoggedEvent(r.source, r.kind, Encoding.UTF8.GetString(m_bytes, r.name, r.nameBytes), Encoding.UTF8.GetString(m_bytes, r.json, r.jsonBytes));
    }

    /// <summary>The records as the game's events, each made when read.</summary>
    private sealed class EventList : IReadOnlyList<LoggedEvent>
    {
        private readonly LocalEventLog m_log;
        public EventList(LocalEventLog log) { m_log = log; }
        public int Count => m_log.m_count;
        public LoggedEvent this[int index] => m_log.Read(index);

        public IEnumerator<LoggedEvent> GetEnumerator()
        {
            for (int i = 0; i < m_log.m_count; i++) yield return m_log.Read(i);
        }

        System.Collections.IEnumerator System.Collections.IEnumerable.GetEnumerator() => GetEnumerator();
    }

    private void WriteLine(ReadOnlySpan<byte> json)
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
