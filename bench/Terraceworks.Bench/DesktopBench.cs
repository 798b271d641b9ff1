using System.Diagnostics;
using System.Globalization;
using Terraceworks.Desktop;
using Terraceworks.Platform;
using Terraceworks.Platform.Services;

namespace Terraceworks.Bench;

/// <summary>
/// The real desktop host as a player starts it (run under a display or Xvfb): the time from the
/// process start to the first frame of the playable screen over repeated fresh starts, and the frame
/// time and managed bytes a frame of the consent screen and of the main screen at 720x1280, from the
/// host's own --timing figures. Each build gets a compile-record cache folder of its own, so its first
/// start runs without a record (reported apart) and the later ones as a player's later starts do.
/// TW_BENCH_DESKTOP names other builds' Terraceworks.Desktop.dll (or their folders), several separated
/// by the path separator: their starts then take turns, round by round, so load on a shared machine
/// falls on each alike.
/// </summary>
public static class DesktopBench
{
    private const int STARTS = 9, FRAMES = 1800;
    private const string TRACE_LINE = "start-up ms since process start:";

    public static void StartAndFrames()
    {
        if (!DisplayProbe.HasDisplay(out var reason)) { Console.Error.WriteLine(reason); return; }
        var hosts = HostPaths();
        foreach (var host in hosts)
        {
            if (!File.Exists(host)) { Console.Error.WriteLine("no desktop host at " + host); return; }
        }
        var caches = new string[hosts.Length];
        var first = new double[hosts.Length];
        var playable = new List<double>[hosts.Length];
        var window = new List<double>[hosts.Length];
        var steps = new StepTimes[hosts.Length];
        for (int h = 0; h < hosts.Length; h++)
        {
            caches[h] = BenchOutput.PathOf("desktop-cache-" + Guid.NewGuid().ToString("N")[..8]);
            Directory.CreateDirectory(caches[h]);
            playable[h] = new List<double>();
            window[h] = new List<double>();
            steps[h] = new StepTimes();
        }
        Console.WriteLine("load average " + LoadAverage());
        // Round 0 is each build's first start, with no compile record yet.
        for (int i = 0; i <= STARTS; i++)
        {
            for (int h = 0; h < hosts.Length; h++)
            {
                var figures = Run(hosts[h], caches[h], FreshFolder("start" + i, consented: false), true, "--frames", "60", "--size", "720x1280");
                double p = figures.GetValueOrDefault("playable_ms", double.NaN);
                if (i == 0) { first[h] = p; continue; }
                steps[h].Add(figures);
                if (!double.IsNaN(p)) playable[h].Add(p);
                if (figures.TryGetValue("window_ms", out var w)) window[h].Add(w);
            }
        }
        Console.WriteLine("load average " + LoadAverage());
        for (int h = 0; h < hosts.Length; h++)
        {
            var ps = playable[h].ToArray();
            var ws = window[h].ToArray();
            Array.Sort(ps);
            Array.Sort(ws);
            Console.WriteLine("host " + hosts[h]);
            Console.WriteLine($"  time to the playable screen ({ps.Length} fresh starts): median {Timing.Percentile(ps, 0.5):F0} ms  p95 {Timing.Percentile(ps, 0.95):F0} ms  " +
                              $"(window open at median {Timing.Percentile(ws, 0.5):F0} ms); first start without a compile record {first[h]:F0} ms");
            if (steps[h].Any) Console.WriteLine("  each step's median ms (the host's start-up trace): " + steps[h].Medians());
        }

        foreach (var (name, consented) in new[] { ("consent screen", false), ("main screen", true) })
        {
            for (int h = 0; h < hosts.Length; h++)
            {
                var f = Run(hosts[h], caches[h], FreshFolder(consented ? "main" : "consent", consented), false, "--frames", FRAMES.ToString(CultureInfo.InvariantCulture), "--size", "720x1280");
                var label = hosts.Length > 1 ? "  [" + (h + 1) + "] " : "";
                if (!f.TryGetValue("median_ms", out var median)) { Console.WriteLine($"{label}{name}: no frame figures"); continue; }
                Console.WriteLine($"{label}{name} 720x1280: frame median {median:F2} ms  p95 {f.GetValueOrDefault("p95_ms"):F2} ms  " +
                                  $"alloc_bytes={f.GetValueOrDefault("alloc_bytes_per_frame"):F0} a frame ({f.GetValueOrDefault("allocating_frames"):F0} of {f.GetValueOrDefault("measured"):F0} frames allocated)");
            }
        }
        foreach (var c in caches)
        {
            try { Directory.Delete(c, true); } catch (IOException) { }
        }
    }

    private static string[] HostPaths()
    {
        var given = Environment.GetEnvironmentVariable("TW_BENCH_DESKTOP");
        if (string.IsNullOrEmpty(given)) return new[] { Path.Combine(AppContext.BaseDirectory, "Terraceworks.Desktop.dll") };
        return given.Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries)
            .Select(g => Directory.Exists(g) ? Path.Combine(g, "Terraceworks.Desktop.dll") : g).ToArray();
    }

    private static string LoadAverage()
    {
        try { return File.ReadAllText("/proc/loadavg").Trim(); }
        catch (IOException) { return "unknown"; }
    }

    /// <summary>A data folder of its own; with the consent question answered the game opens on the main screen.</summary>
    private static string FreshFolder(string name, bool consented)
    {
        var dir = BenchOutput.PathOf("desktop-" + name + "-" + Guid.NewGuid().ToString("N")[..8]);
        Directory.CreateDirectory(dir);
        if (consented)
        {
            Engine.Boot(new EngineOptions());
            using (var store = SqliteKeyValueStore.Open(Path.Combine(dir, "save.db"))) store.SetInt(LocalConsentService.ANSWER_KEY, 1);
            Engine.Shutdown();
        }
        return dir;
    }

    /// <summary>The host's --timing lines as name=value figures.</summary>
    private static Dictionary<string, double> Run(string host, string cacheDir, string dataDir, bool trace, params string[] args)
    {
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        psi.Environment["XDG_CACHE_HOME"] = cacheDir;
        // Start-ups are traced; frame runs are left exactly as a player's.
        if (trace) psi.Environment["TW_STARTUP_TRACE"] = "1";
        psi.ArgumentList.Add(host);
        psi.ArgumentList.Add("--data-dir");
        psi.ArgumentList.Add(dataDir);
        psi.ArgumentList.Add("--timing");
        foreach (var a in args) psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        p.ErrorDataReceived += (_, _) => { };
        p.BeginErrorReadLine();
        var output = p.StandardOutput.ReadToEnd();
        if (!p.WaitForExit(120_000)) p.Kill();
        var figures = new Dictionary<string, double>();
        foreach (var line in output.Split('\n'))
        {
            // The trace's steps come as name=msSinceStart(+msOfTheStep); kept as "step:name" figures.
            int traced = line.IndexOf(TRACE_LINE, StringComparison.Ordinal);
            if (traced >= 0)
            {
                foreach (var part in line[(traced + TRACE_LINE.Length)..].Split(' ', StringSplitOptions.RemoveEmptyEntries))
                {
                    int eq = part.IndexOf('='), plus = part.IndexOf("(+", StringComparison.Ordinal);
                    if (eq > 0 && plus > eq && double.TryParse(part[(plus + 2)..].TrimEnd(')'), NumberStyles.Float, CultureInfo.InvariantCulture, out var d))
                        figures[StepTimes.PREFIX + part[..eq]] = d;
                }
                continue;
            }
            if (!line.StartsWith("startup ", StringComparison.Ordinal) && !line.StartsWith("frames ", StringComparison.Ordinal)) continue;
            foreach (var part in line.Split(' ', StringSplitOptions.RemoveEmptyEntries))
            {
                int eq = part.IndexOf('=');
                if (eq > 0 && double.TryParse(part[(eq + 1)..], NumberStyles.Float, CultureInfo.InvariantCulture, out var v)) figures[part[..eq]] = v;
            }
        }
        try { Directory.Delete(dataDir, true); } catch (IOException) { }
        return figures;
    }
}
