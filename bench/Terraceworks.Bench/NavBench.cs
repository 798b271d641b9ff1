using System.Diagnostics;
using System.Numerics;
using Terraceworks.Platform;
using Terraceworks.Platform.Navigation;

namespace Terraceworks.Bench;

/// <summary>
/// 300 walkers on the first farm's map: every frame each one is given its destination again (as
/// the workers do), one that arrives picks a new one, and ten more a frame are sent somewhere new,
/// so every walker plans again about twice a second. Whole frames of the frame driver are timed.
/// </summary>
public static class NavBench
{
    private const int AGENTS = 300;
    private const int WARMUP = 600;
    private const int FRAMES = 1200;
    private const int REPLANS_PER_FRAME = 10;

    public static void Walkers()
    {
        Engine.Boot(new EngineOptions { Seed = 7 });
        // The shipped map of the first farm: four terraces, sixteen houses, a paddock.
        var factory = Engine.Templates.Instantiate("Prefab/Factory/Factory_1");
        var surface = factory.GetComponent<NavSurface>();
        var human = factory.transform.Find("Human");
        var mesh = surface.Mesh;

        var driver = factory.AddComponent<Sender>();
        driver.agents = new NavAgent[AGENTS];
        driver.targets = new Vector3[AGENTS];
        driver.spots = Spots(surface);
        for (int i = 0; i < AGENTS; i++)
        {
            var go = new GameObject("Man_" + (i % 4 + 1));
            go.transform.SetParent(human, false);
            go.transform.localPosition = driver.spots[(i % 4) * (driver.spots.Length / 4) + (i / 4) % (driver.spots.Length / 4)];
            var a = go.AddComponent<NavAgent>();
            a.speed = 2f;
            driver.agents[i] = a;
            driver.targets[i] = driver.Pick(i);
        }

        // Warm for long enough in wall time that the runtime has compiled the hot paths fully:
        // a short warm-up measures half-compiled code.
        var warm = Stopwatch.StartNew();
        for (int i = 0; i < WARMUP || warm.Elapsed.TotalSeconds < 2.0; i++) Engine.Frames.RunFrame(1f / 60f);
        var samples = new double[FRAMES];
        long replansBefore = driver.replans;
        var sw = new Stopwatch();
        long bytes0 = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < FRAMES; i++)
        {
            sw.Restart();
            Engine.Frames.RunFrame(1f / 60f);
            sw.Stop();
            samples[i] = sw.Elapsed.TotalMilliseconds;
        }
        long bytes = GC.GetAllocatedBytesForCurrentThread() - bytes0;
        Array.Sort(samples);
        int unreachable = driver.agents.Count(a => a.pathStatus == NavPathStatus.Unreachable);
        Console.WriteLine($"nav agents={AGENTS} frame_ms={samples[FRAMES / 2]:F4} alloc_bytes={bytes / FRAMES}");
        Console.WriteLine($"    pieces={mesh.PolygonCount} edges={mesh.EdgeCount} new_destinations_per_frame={(driver.replans - replansBefore) / (double)FRAMES:F1} p90_ms={samples[FRAMES * 9 / 10]:F4} max_ms={samples[^1]:F4} unreachable={unreachable}");

        // One frame in which every walker is sent somewhere new at once.
        var all = new double[31];
        for (int k = 0; k < all.Length; k++)
        {
            for (int i = 0; i < AGENTS; i++) driver.targets[i] = driver.Pick(i);
            sw.Restart();
            Engine.Frames.RunFrame(1f / 60f);
            sw.Stop();
            all[k] = sw.Elapsed.TotalMilliseconds;
        }
        Array.Sort(all);
        Console.WriteLine($"    all {AGENTS} planning in one frame: frame_ms={all[all.Length / 2]:F4}");

        // One plan alone, between random spots of the factory.
        var corners = new List<Vector3>(64);
        int n = 0;
        double planUs = Timing.MedianMicroseconds(() =>
        {
            int per = driver.spots.Length / 4;
            var a = driver.spots[n % driver.spots.Length];
            var b = driver.spots[(n % driver.spots.Length) / per * per + (n * 37 + 13) % per];
            n = (n + 1) % 100000;
            mesh.FindPath(a, b, corners);
        }, perBatch: 20000);
        Console.WriteLine($"    one plan: {planUs:F3} us");
        var probe = driver.agents[0];
        int m = 0;
        double agentPlanUs = Timing.MedianMicroseconds(() =>
        {
            probe.SetDestination(driver.spots[m]);
            m = (m + 17) % (driver.spots.Length / 4);
        }, perBatch: 20000);
        Console.WriteLine($"    one agent planning: {agentPlanUs:F3} us");
        double fastUs = Timing.MedianMicroseconds(() => { probe.SetDestination(driver.spots[3]); _ = probe.isArrived; }, perBatch: 100000);
        Console.WriteLine($"    same destination again: {fastUs * 1000:F1} ns");

        // Every walker given a far destination once, then left to walk: the steps alone.
        driver.enabled = false;
        for (int i = 0; i < AGENTS; i++) driver.agents[i].SetDestination(driver.Pick(i));
        var walkOnly = new double[61];
        for (int k = 0; k < walkOnly.Length; k++)
        {
            sw.Restart();
            Engine.Frames.RunFrame(1f / 60f);
            sw.Stop();
            walkOnly[k] = sw.Elapsed.TotalMilliseconds;
        }
        Array.Sort(walkOnly);
        Console.WriteLine($"    walking without new destinations: frame_ms={walkOnly[walkOnly.Length / 2]:F4} ({driver.agents.Count(a => a.hasPath)} walking)");

        // The same scene with every walker standing without a destination: what the frame costs besides walking.
        driver.enabled = false;
        foreach (var a in driver.agents) a.ResetPath();
        var idle = new double[301];
        long idleBytes0 = GC.GetAllocatedBytesForCurrentThread();
        for (int k = 0; k < idle.Length; k++)
        {
            sw.Restart();
            Engine.Frames.RunFrame(1f / 60f);
            sw.Stop();
            idle[k] = sw.Elapsed.TotalMilliseconds;
        }
        Array.Sort(idle);
        long idleBytes = (GC.GetAllocatedBytesForCurrentThread() - idleBytes0) / idle.Length;
        Console.WriteLine($"    the same frame with every walker standing: frame_ms={idle[idle.Length / 2]:F4} alloc_bytes={idleBytes}");
        Engine.Shutdown();
    }

    /// <summary>Gives every walker its destination each frame, as the workers do.</summary>
    public sealed class Sender : Behaviour
    {
        public NavAgent[] agents;
        public Vector3[] targets;
        public Vector3[] spots;
        public long replans;
        private int m_cursor;

        // Terraces are joined by lifts, not on foot: a walker picks spots on its own terrace
        // (the spots are laid out terrace by terrace, a quarter each, and walker i starts on terrace i % 4).
        public Vector3 Pick(int agent)
        {
            int per = spots.Length / 4;
            return spots[(agent % 4) * per + Engine.Random.Range(0, per)];
        }

        protected override void Update()
        {
            for (int k = 0; k < REPLANS_PER_FRAME; k++)
            {
                m_cursor = (m_cursor + 1) % agents.Length;
                targets[m_cursor] = Pick(m_cursor);
                replans++;
            }
            for (int i = 0; i < agents.Length; i++)
            {
                var a = agents[i];
                if (a.isArrived) { targets[i] = Pick(i); replans++; }
                a.SetDestination(targets[i]);
            }
        }
    }

    /// <summary>A grid of spots over each terrace's walkable area, terrace by terrace, the same count on each.</summary>
    private static Vector3[] Spots(NavSurface s)
    {
        var list = new List<Vector3>();
        foreach (var a in s.areas)
            for (int ix = 0; ix < 12; ix++)
                for (int iz = 0; iz < 5; iz++)
                    list.Add(new Vector3(a.min.X + (a.max.X - a.min.X) * (ix + 0.5f) / 12f, a.y, a.min.Y + (a.max.Y - a.min.Y) * (iz + 0.5f) / 5f));
        return list.ToArray();
    }
}
