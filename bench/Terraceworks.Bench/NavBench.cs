using System.Diagnostics;
using System.Numerics;
using Terraceworks.Platform;
using Terraceworks.Platform.Navigation;

namespace Terraceworks.Bench;

/// <summary>
/// 300 walkers on a four-terrace factory: every frame each one is given its destination again (as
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
        var factory = new GameObject("Factory");
        var surface = factory.AddComponent<NavSurface>();
        FillFactory(surface);
        var human = new GameObject("Human");
        human.transform.SetParent(factory.transform, false);
        var mesh = surface.Mesh;

        var driver = factory.AddComponent<Sender>();
        driver.agents = new NavAgent[AGENTS];
        driver.targets = new Vector3[AGENTS];
        driver.spots = Spots(surface);
        for (int i = 0; i < AGENTS; i++)
        {
            var go = new GameObject("Man_" + (i % 4 + 1));
            go.transform.SetParent(human.transform, false);
            go.transform.localPosition = driver.spots[i % driver.spots.Length];
            var a = go.AddComponent<NavAgent>();
            a.speed = 2f;
            driver.agents[i] = a;
            driver.targets[i] = driver.spots[Engine.Random.Range(0, driver.spots.Length)];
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
            for (int i = 0; i < AGENTS; i++) driver.targets[i] = driver.spots[Engine.Random.Range(0, driver.spots.Length)];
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
            var a = driver.spots[n % driver.spots.Length];
            var b = driver.spots[(n * 37 + 13) % driver.spots.Length];
            n = (n + 1) % 100000;
            mesh.FindPath(a, b, corners);
        }, perBatch: 20000);
        Console.WriteLine($"    one plan: {planUs:F3} us");
        var probe = driver.agents[0];
        int m = 0;
        double agentPlanUs = Timing.MedianMicroseconds(() =>
        {
            probe.SetDestination(driver.spots[m]);
            m = (m + 17) % driver.spots.Length;
        }, perBatch: 20000);
        Console.WriteLine($"    one agent planning: {agentPlanUs:F3} us");
        double fastUs = Timing.MedianMicroseconds(() => { probe.SetDestination(driver.spots[3]); _ = probe.isArrived; }, perBatch: 100000);
        Console.WriteLine($"    same destination again: {fastUs * 1000:F1} ns");

        // Every walker given a far destination once, then left to walk: the steps alone.
        driver.enabled = false;
        for (int i = 0; i < AGENTS; i++) driver.agents[i].SetDestination(driver.spots[(i * 7) % driver.spots.Length]);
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

        protected override void Update()
        {
            for (int k = 0; k < REPLANS_PER_FRAME; k++)
            {
                m_cursor = (m_cursor + 1) % agents.Length;
                targets[m_cursor] = spots[Engine.Random.Range(0, spots.Length)];
                replans++;
            }
            for (int i = 0; i < agents.Length; i++)
            {
                var a = agents[i];
                if (a.isArrived) { targets[i] = spots[Engine.Random.Range(0, spots.Length)]; replans++; }
                a.SetDestination(targets[i]);
            }
        }
    }

    /// <summary>Four terraces 2 apart stepping back up the hill, five houses each, three ramps between each pair.</summary>
    public static void FillFactory(NavSurface s)
    {
        s.agentRadius = 0.2f;
        for (int stage = 0; stage < 4; stage++)
        {
            float y = stage * 2f, z0 = stage * 6f;
            s.areas.Add(new NavRect(y, -8, z0, 8, z0 + 4));            // terrace top
            s.areas.Add(new NavRect(y, -1, z0 + 4, 1, z0 + 4.6f));     // lift landing in front of the next terrace
            for (int h = 0; h < 5; h++)
            {
                float x = -6.5f + h * 3f;
                s.blockers.Add(new NavRect(y, x, z0 + 2.2f, x + 1.6f, z0 + 3.6f));
            }
            if (stage < 3)
                foreach (float x in new[] { -7f, 0f, 7f })
                    s.links.Add(new NavLink(new Vector3(x, y, z0 + 3.8f), new Vector3(x, y + 2, z0 + 6.2f)));
        }
    }

    private static Vector3[] Spots(NavSurface s)
    {
        var list = new List<Vector3>();
        for (int stage = 0; stage < 4; stage++)
            for (float x = -7.5f; x <= 7.5f; x += 1.5f)
                foreach (float dz in new[] { 0.5f, 1.5f, 2f })
                    list.Add(new Vector3(x, stage * 2f, stage * 6f + dz));
        return list.ToArray();
    }
}
