using Terraceworks.Platform;

namespace Terraceworks.Desktop;

/// <summary>Writes log lines to the console and to terraceworks.log in the data folder.</summary>
public sealed class FileLog : IDisposable
{
    private StreamWriter m_writer;

    public string FilePath { get; }

    public FileLog(string dataDir)
    {
        FilePath = Path.Combine(dataDir, "terraceworks.log");
        try
        {
            Directory.CreateDirectory(dataDir);
            // Keep the previous run's log beside the new one.
            if (File.Exists(FilePath)) File.Copy(FilePath, FilePath + ".1", true);
            m_writer = new StreamWriter(new FileStream(FilePath, FileMode.Create, FileAccess.Write, FileShare.Read)) { AutoFlush = true };
        }
        catch (Exception ex)
        {
            Console.Error.WriteLine("log file " + FilePath + " cannot be written: " + ex.Message);
            m_writer = null;
        }
    }

    public void Write(LogLine line)
    {
        var text = $"{DateTime.UtcNow:HH:mm:ss.fff} [{line.Level}] {line.Text}";
        if (line.Level >= LogLevel.Warning) Console.Error.WriteLine(text); else Console.WriteLine(text);
        try { m_writer?.WriteLine(text); }
        catch { m_writer = null; }
    }

    public void Dispose()
    {
        m_writer?.Dispose();
        m_writer = null;
    }
}
