using System.Diagnostics;
using System.Runtime;

namespace Terraceworks.Bench;

/// <summary>
/// The timing harness: warm up by wall time until the runtime has stopped compiling (its tiered
/// compiler replaces hot methods only after a quiet spell, so a fixed call count times the first,
/// slow tier), then time batches and report the median and the 95th percentile per operation.
/// </summary>
public static class Timing
{
    public const double MIN_WARMUP_SECONDS = 1.0, MAX_WARMUP_SECONDS = 6.0;
    /// <summary>No new compiled method for this long counts as settled.</summary>
    public const double QUIET_SECONDS = 0.3;

    public readonly record struct Figures(double Median, double P95);

    /// <summary>Runs <paramref name="op"/> until at least the minimum time has passed and compilation has been quiet a while.</summary>
    public static void WarmUp(Action op)
    {
        var since = Stopwatch.StartNew();
        var quiet = Stopwatch.StartNew();
        long compiled = JitInfo.GetCompiledMethodCount();
        while (since.Elapsed.TotalSeconds < MAX_WARMUP_SECONDS)
        {
            for (int i = 0; i < 16; i++) op();
            long now = JitInfo.GetCompiledMethodCount();
            if (now != compiled) { compiled = now; quiet.Restart(); }
            if (since.Elapsed.TotalSeconds >= MIN_WARMUP_SECONDS && quiet.Elapsed.TotalSeconds >= QUIET_SECONDS) return;
        }
    }

    /// <summary>Microseconds per operation: median and 95th percentile over the batches' means.</summary>
    public static Figures Measure(Action op, int perBatch, int batches = 41)
    {
        WarmUp(op);
        var samples = new double[batches];
        var sw = new Stopwatch();
        for (int b = 0; b < batches; b++)
        {
            sw.Restart();
            for (int k = 0; k < perBatch; k++) op();
            sw.Stop();
            samples[b] = sw.Elapsed.TotalMilliseconds * 1000.0 / perBatch;
        }
        return Of(samples);
    }

    /// <summary>The median alone, warmed up the same way.</summary>
    public static double MedianMicroseconds(Action op, int perBatch, int batches = 41) => Measure(op, perBatch, batches).Median;

    /// <summary>Median and 95th percentile of the samples (sorted in place).</summary>
    public static Figures Of(double[] samples)
    {
        Array.Sort(samples);
        return new Figures(Percentile(samples, 0.5), Percentile(samples, 0.95));
    }

    /// <summary>The sample at quantile <paramref name="q"/> of sorted samples (nearest rank).</summary>
    public static double Percentile(double[] sorted, double q) =>
        sorted.Length == 0 ? double.NaN : sorted[Math.Clamp((int)Math.Ceiling(q * sorted.Length) - 1, 0, sorted.Length - 1)];

    public static void Report(string what, Figures f, string note = "") =>
        Console.WriteLine($"{what,-48} {f.Median,12:F3} µs  p95 {f.P95,10:F3} µs{(note.Length > 0 ? "  " + note : "")}");

    public static void Report(string what, double micros, string note = "") =>
        Console.WriteLine($"{what,-48} {micros,12:F3} µs{(note.Length > 0 ? "  " + note : "")}");
}
