using System.Diagnostics;
using System.Runtime.InteropServices;
using System.Text;

namespace Terraceworks.Tests.Desktop;

/// <summary>The desktop game run as a child process on a test X server, its output collected.</summary>
public sealed class DesktopProcess : IDisposable
{
    private readonly Process m_process;
    private readonly StringBuilder m_out = new();
    private readonly StringBuilder m_err = new();

    [DllImport("libc", SetLastError = true)]
    private static extern int kill(int pid, int sig);

    public DesktopProcess(string display, string dataDir, params string[] args) : this(display, dataDir, null, args) { }

    /// <param name="ignoredSignals">Signals the game starts with ignored, as nohup would leave them ("HUP,INT").</param>
    public DesktopProcess(string display, string dataDir, string ignoredSignals, string[] args)
    {
        DataDir = dataDir;
        var dll = Path.Combine(AppContext.BaseDirectory, "Terraceworks.Desktop.dll");
        if (!File.Exists(dll)) throw new FileNotFoundException("the desktop host was not built beside the tests", dll);
        var psi = new ProcessStartInfo("/usr/bin/env")
        {
            UseShellExecute = false,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            RedirectStandardInput = true,
        };
        // Ignored signals pass to children: a test run started as a script's background job ignores
        // INT, one under nohup HUP. The game gets a player's launch, whatever started the tests.
        psi.ArgumentList.Add("--default-signal=HUP,INT,TERM");
        if (ignoredSignals != null) psi.ArgumentList.Add("--ignore-signal=" + ignoredSignals);
        psi.ArgumentList.Add("dotnet");
        psi.ArgumentList.Add(dll);
        psi.ArgumentList.Add("--data-dir");
        psi.ArgumentList.Add(dataDir);
        foreach (var a in args) psi.ArgumentList.Add(a);
        psi.Environment["DISPLAY"] = display;
        m_process = Process.Start(psi)!;
        m_process.OutputDataReceived += (_, e) => { if (e.Data != null) lock (m_out) m_out.AppendLine(e.Data); };
        m_process.ErrorDataReceived += (_, e) => { if (e.Data != null) lock (m_err) m_err.AppendLine(e.Data); };
        m_process.BeginOutputReadLine();
        m_process.BeginErrorReadLine();
    }

    public string DataDir { get; }
    public int Id => m_process.Id;
    public bool HasExited => m_process.HasExited;
    public string Output { get { lock (m_out) return m_out.ToString(); } }
    public string Errors { get { lock (m_err) return m_err.ToString(); } }
    public string SavePath => Path.Combine(DataDir, "save.db");

    /// <summary>Waits until the output holds the text; false after the time-out or when the process ended first.</summary>
    public bool WaitForOutput(string text, double seconds = 60)
    {
        var watch = Stopwatch.StartNew();
        while (watch.Elapsed.TotalSeconds < seconds)
        {
            if (Output.Contains(text)) return true;
            if (m_process.HasExited) { m_process.WaitForExit(); return Output.Contains(text); }
            Thread.Sleep(50);
        }
        return false;
    }

    /// <summary>Waits until start-up has settled the time away (the game is playing).</summary>
    public void WaitUntilPlaying()
    {
        if (!WaitForOutput("OffTime :")) throw new TimeoutException("the game did not start:\n" + Output + Errors);
    }

    public void Signal(int signal)
    {
        if (kill(m_process.Id, signal) != 0) throw new InvalidOperationException("kill failed: " + Marshal.GetLastPInvokeError());
    }

    /// <summary>The exit code, or null when it did not end in time.</summary>
    public int? WaitForExit(double seconds = 30)
    {
        if (!m_process.WaitForExit(TimeSpan.FromSeconds(seconds))) return null;
        m_process.WaitForExit(); // drains the output
        return m_process.ExitCode;
    }

    public void Dispose()
    {
        if (!m_process.HasExited) { m_process.Kill(); m_process.WaitForExit(5000); }
        m_process.Dispose();
    }
}
