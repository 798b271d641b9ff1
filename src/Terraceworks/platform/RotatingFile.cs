using System.Text;

namespace Terraceworks.Platform;

/// <summary>
/// A text file that is only ever appended to and never grows past a bound: when the next line
/// would take it over <see cref="MaxBytes"/>, it becomes NAME.1 (NAME.1 becomes NAME.2 and so on,
/// the oldest of <see cref="Keep"/> goes) and a fresh NAME is started. Each line reaches the disk
/// as it is written, so a crash loses at most the line being written.
/// </summary>
public sealed class RotatingFile : IDisposable
{
    private static readonly UTF8Encoding s_utf8 = new(false);
    private FileStream m_stream;
    private long m_length;

    public string FilePath { get; }
    public long MaxBytes { get; }
    public int Keep { get; }

    /// <summary>Opens (or creates) the file for appending; throws the file system's exception when it cannot.</summary>
    public RotatingFile(string path, long maxBytes, int keep)
    {
        FilePath = path;
        MaxBytes = Math.Max(1024, maxBytes);
        Keep = Math.Max(1, keep);
        var dir = Path.GetDirectoryName(path);
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        Open();
    }

    /// <summary>The older files, newest first: NAME.1 .. NAME.Keep.</summary>
    public string OlderFile(int i) => FilePath + "." + i.ToString(System.Globalization.CultureInfo.InvariantCulture);

    public void WriteLine(string line)
    {
        var bytes = s_utf8.GetBytes((line ?? "") + "\n");
        if (m_length > 0 && m_length + bytes.Length > MaxBytes) Rotate();
        m_stream.Write(bytes, 0, bytes.Length);
        m_stream.Flush();
        m_length += bytes.Length;
    }

    private static readonly byte[] s_newline = { (byte)'\n' };

    /// <summary>A line already in UTF-8 (no line break in it): written as it is, nothing made to write it.</summary>
    public void WriteLine(ReadOnlySpan<byte> utf8)
    {
        long bytes = utf8.Length + 1;
        if (m_length > 0 && m_length + bytes > MaxBytes) Rotate();
        m_stream.Write(utf8);
        m_stream.Write(s_newline);
        m_stream.Flush();
        m_length += bytes;
    }

    private void Open()
    {
        m_stream = new FileStream(FilePath, FileMode.Append, FileAccess.Write, FileShare.Read);
        m_length = m_stream.Length;
    }

    private void Rotate()
    {
        m_stream.Dispose();
        m_stream = null;
        File.Delete(OlderFile(Keep));
        for (int i = Keep - 1; i >= 1; i--)
            if (File.Exists(OlderFile(i))) File.Move(OlderFile(i), OlderFile(i + 1), true);
        File.Move(FilePath, OlderFile(1), true);
        Open();
    }

    public void Dispose()
    {
        m_stream?.Dispose();
        m_stream = null;
    }
}
