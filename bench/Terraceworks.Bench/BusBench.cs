/*
 * Measures the time and the managed bytes of one message post with 1, 5 and 20 listeners
 * registered, between an engine boot and its shutdown.
 */
using Terraceworks.Core;
using Terraceworks.Platform;

namespace Terraceworks.Bench;

public static class BusBench
{
    private sealed class Sink
    {
        public int count;
        public void OnMsg(object[] objs) => count++;
    }

    /// <summary>A post to a few listeners (as a per-second income tick reaches the views), and what it allocates.</summary>
    public static void Post()
    {
        Engine.Boot(new EngineOptions());
        foreach (int listeners in new[] { 1, 5, 20 })
        {
            var sinks = new List<Sink>();
            for (int i = 0; i < listeners; i++)
            {
                var s = new Sink();
                sinks.Add(s);
                Send.RegisterMsg(SendType.FloorEarnCoin, s.OnMsg);
            }
            var us = Timing.Measure(() => Send.SendMsg(SendType.FloorEarnCoin), perBatch: 200000);
            const int posts = 100000;
            // Counts this thread's allocations only, after the timed posts, so that first-use
            // costs fall outside it.
            long before = GC.GetAllocatedBytesForCurrentThread();
            for (int i = 0; i < posts; i++) Send.SendMsg(SendType.FloorEarnCoin);
            double bytes = (GC.GetAllocatedBytesForCurrentThread() - before) / (double)posts;
            Timing.Report($"post to {listeners} listener(s)", us, $"{bytes:F1} B allocated a post");
            // A new delegate over the same sink equals the registered one, hence the kept list.
            // Left registered, sinks would pile up: 6 listeners in the second round, 26 in the
            // third.
            foreach (var s in sinks) Send.UnregisterMsg(SendType.FloorEarnCoin, s.OnMsg);
        }
        Engine.Shutdown();
    }
}
