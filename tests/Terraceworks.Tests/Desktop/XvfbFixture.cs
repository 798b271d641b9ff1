using System.Diagnostics;

namespace Terraceworks.Tests.Desktop;

/// <summary>A private X server for tests of the real window, on a display number nobody uses.</summary>
public sealed class XvfbFixture : IDisposable
{
    private readonly Process m_server;

    public string Display { get; }

    public XvfbFixture()
    {
        var xvfb = new[] { "/usr/bin/Xvfb", "/usr/local/bin/Xvfb" }.FirstOrDefault(File.Exists)
                   ?? throw new InvalidOperationException("Xvfb is needed for the window tests (.ci/run installs it)");
        // Xvfb picks a free display itself and writes its number: no guessing among numbers that
        // other servers (or their stale sockets) hold on a shared machine.
        for (int attempt = 0; attempt < 3 && m_server == null; attempt++)
        {
            var psi = new ProcessStartInfo(xvfb) { UseShellExecute = false, RedirectStandardError = true, RedirectStandardOutput = true };
            foreach (var a in new[] { "-displayfd", "1", "-screen", "0", "1024x1024x24", "-nolisten", "tcp" }) psi.ArgumentList.Add(a);
            var p = Process.Start(psi)!;
            p.BeginErrorReadLine();
            var line = p.StandardOutput.ReadLineAsync();
            if (!line.Wait(TimeSpan.FromSeconds(10)) || !int.TryParse(line.Result?.Trim(), out int n) || p.HasExited)
            {
                if (!p.HasExited) p.Kill();
                continue;
            }
            var watch = Stopwatch.StartNew();
            while (!p.HasExited && !File.Exists($"/tmp/.X11-unix/X{n}") && watch.Elapsed < TimeSpan.FromSeconds(10)) Thread.Sleep(50);
            if (p.HasExited || !File.Exists($"/tmp/.X11-unix/X{n}")) { if (!p.HasExited) p.Kill(); continue; }
            m_server = p;
            Display = ":" + n;
        }
        if (m_server == null) throw new InvalidOperationException("no X server could be started for the window tests");
    }

    public void Dispose()
    {
        if (!m_server.HasExited) { m_server.Kill(); m_server.WaitForExit(5000); }
        m_server.Dispose();
    }
}
