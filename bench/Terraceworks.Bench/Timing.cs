using System.Diagnostics;

namespace Terraceworks.Bench;

/// <summary>A plain timing harness: warm up, then time batches and report the median per operation.</summary>
public static class Timing
{
    public static double MedianMicroseconds(Action op, int perBatch, int batches = 15, int warmup = 3)
    {
        for (int i = 0; i < warmup; i++) for (int k = 0; k < perBatch; k++) op();
        var samples = new double[batches];
        var sw = new Stopwatch();
        for (int b = 0; b < batches; b++)
        {
            sw.Restart();
            for (int k = 0; k < perBatch; k++) op();
            sw.Stop();
            samples[b] = sw.Elapsed.TotalMilliseconds * 1000.0 / perBatch;
        }
        Array.Sort(samples);
        return samples[batches / 2];
    }

    public static void Report(string what, double micros, string note = "") =>
        Console.WriteLine($"{what,-48} {micros,12:F3} µs{(note.Length > 0 ? "  " + note : "")}");
}
