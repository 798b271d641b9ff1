using System.Globalization;
using Terraceworks.Platform;

namespace Terraceworks.Desktop;

/// <summary>
/// Writes log lines to the console and to terraceworks.log in the data folder. The log is appended
/// to and rotates (a few files of bounded size). Only the copy holding terraceworks.log.lock writes
/// it: a second copy started on the same folder must not cut into the running copy's log, so it
/// logs to the console only.
/// </summary>
public sealed class FileLog : IDisposable
{
    public const string FILE_NAME = "terraceworks.log";
    public const long MAX_BYTES = 2_000_000;
    public const int KEEP_FILES = 3;

    private FileStream m_lock;
    private RotatingFile m_file;
    private readonly TextWriter m_out;
    private readonly TextWriter m_err;

    public string FilePath { get; }

    /// <summary>True when another running copy holds the log; this one writes the console only.</summary>
    public bool HeldByAnotherCopy { get; }

    /// <summary>True while lines reach the file.</summary>
    public bool IsWritingFile => m_file != null;

    public FileLog(string dataDir, long maxBytes = MAX_BYTES, int keep = KEEP_FILES, TextWriter stdout = null, TextWriter stderr = null)
    {
        m_out = stdout ?? Console.Out;
        m_err = stderr ?? Console.Error;
        FilePath = Path.Combine(dataDir, FILE_NAME);
        try
        {
            Directory.CreateDirectory(dataDir);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            m_err.WriteLine("log file " + FilePath + " cannot be written: " + ex.Message);
            return;
        }
        // The lock comes first: nothing touches the log before this copy knows it is the only writer.
        try
        {
            m_lock = new FileStream(FilePath + ".lock", FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
        }
        catch (IOException)
        {
            HeldByAnotherCopy = true;
            m_err.WriteLine("log file " + FilePath + " is being written by another running copy of the game; this copy logs to the console only");
            return;
        }
        catch (UnauthorizedAccessException ex)
        {
            m_err.WriteLine("log file " + FilePath + " cannot be written: " + ex.Message);
            return;
        }
        try
        {
            m_file = new RotatingFile(FilePath, maxBytes, keep);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            m_err.WriteLine("log file " + FilePath + " cannot be written: " + ex.Message);
            ReleaseLock();
        }
    }

    /// <summary>A log line with its date: runs of several days in one file stay readable.</summary>
    public static string Format(DateTime utc, LogLine line) =>
        utc.ToString("yyyy-MM-dd HH:mm:ss.fff", CultureInfo.InvariantCulture) + "Z [" + line.Level + "] " + line.Text;

    public void Write(LogLine line)
    {
        var text = Format(DateTime.UtcNow, line);
        if (line.Level >= LogLevel.Warning) m_err.WriteLine(text); else m_out.WriteLine(text);
        if (m_file == null) return;
        try { m_file.WriteLine(text); }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            m_err.WriteLine("log file " + FilePath + " stopped: " + ex.Message);
            m_file.Dispose();
            m_file = null;
        }
    }

    private void ReleaseLock()
    {
        m_lock?.Dispose();
        m_lock = null;
    }

    public void Dispose()
    {
        m_file?.Dispose();
        m_file = null;
        ReleaseLock();
    }
}
