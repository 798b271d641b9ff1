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
        var random = new Random();
        for (int attempt = 0; attempt < 20 && m_server == null; attempt++)
        {
            int n = random.Next(100, 200);
            if (File.Exists($"/tmp/.X11-unix/X{n}") || File.Exists($"/tmp/.X{n}-lock")) continue;
            var psi = new ProcessStartInfo(xvfb) { UseShellExecute = false, RedirectStandardError = true, RedirectStandardOutput = true };
            foreach (var a in new[] { ":" + n, "-screen", "0", "1024x1024x24", "-nolisten", "tcp" }) psi.ArgumentList.Add(a);
            var p = Process.Start(psi)!;
            p.BeginErrorReadLine();
            p.BeginOutputReadLine();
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
