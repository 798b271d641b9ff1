using System.Diagnostics;
using System.Text;
using Microsoft.Diagnostics.Tracing;
using Microsoft.Diagnostics.Tracing.Etlx;
using Microsoft.Diagnostics.Tracing.Parsers.Clr;

namespace Terraceworks.Bench;

/// <summary>
/// Where the measured frames of a bench allocate, by stack: the bench runs again in a child process
/// whose runtime writes an event-pipe trace from its start with the sampled-allocation keywords on
/// (the runtime then takes the slow allocation path and records an event, with its stack, for
/// nearly every object: each type's events are thinned only when it is allocated very often, and
/// each event says how many objects and bytes it stands for). The allocations between the bench's
/// steady mark and its last frame mark are then grouped by thread, by whether they fell inside a
/// measured frame (with that frame's kind, see <see cref="FrameSorter.LastKind"/>), and by stack.
/// Frames run several times slower while traced, so which rare paths run can differ from a plain run.
/// </summary>
public static class AllocationStacks
{
    public const string VARIABLE = "TW_BENCH_ALLOC_STACKS";

    // GC (verbose), type names, and both sampled-object-allocation keywords.
    private const string RUNTIME_KEYWORDS = "0x2280001";
    private const int DEPTH = 24;

    /// <summary>True when the bench should trace a child of itself instead of measuring here.</summary>
    public static bool Wanted => Environment.GetEnvironmentVariable(VARIABLE) == "1";

    /// <summary>Runs <paramref name="bench"/> in a traced child process, then prints the stacks of its measured frames' allocations.</summary>
    public static void TraceChild(string bench)
    {
        var file = BenchOutput.PathOf(bench + "-" + Guid.NewGuid().ToString("N")[..8] + ".nettrace");
        var psi = new ProcessStartInfo(Environment.ProcessPath!) { UseShellExecute = false };
        // Run as a dll through the host, or as the bench's own executable.
        var dll = typeof(AllocationStacks).Assembly.Location;
        if (!Path.GetFileNameWithoutExtension(Environment.ProcessPath!).Equals(Path.GetFileNameWithoutExtension(dll), StringComparison.OrdinalIgnoreCase))
            psi.ArgumentList.Add(dll);
        psi.ArgumentList.Add("--out");
        psi.ArgumentList.Add(BenchOutput.Folder);
        psi.ArgumentList.Add(bench);
        psi.Environment.Remove(VARIABLE);
        psi.Environment["DOTNET_EnableEventPipe"] = "1";
        psi.Environment["DOTNET_EventPipeOutputPath"] = file;
        psi.Environment["DOTNET_EventPipeConfig"] = $"Microsoft-Windows-DotNETRuntime:{RUNTIME_KEYWORDS}:5,Terraceworks-Bench-Marks:0xFFFFFFFF:5";
        Console.WriteLine("  tracing a child run into " + file + " (its output follows)");
        using (var child = Process.Start(psi)!) child.WaitForExit();
        if (!File.Exists(file)) { Console.WriteLine("  the child wrote no trace"); return; }
        Print(file, Console.Out);
    }

    public static void Print(string file, TextWriter output)
    {
        using var log = new TraceLog(TraceLog.CreateFromEventPipeDataFile(file));
        var types = new Dictionary<ulong, string>();
        var kinds = new Dictionary<int, int>();
        var seen = new List<Allocation>();
        bool steady = false, inFrame = false;
        int marks = -1, frame = 0;
        double lastEnd = double.MaxValue;
        foreach (var ev in log.Events)
        {
            if (ev is GCBulkTypeTraceData bulk)
            {
                for (int i = 0; i < bulk.Count; i++) types[bulk.Values(i).TypeID] = bulk.Values(i).TypeName;
                continue;
            }
            if (ev.ProviderName == "Terraceworks-Bench-Marks")
            {
                // The event source names FrameStart as a start of the task Frame.
                if (ev.EventName.Contains("Steady")) { steady = true; marks = ev.ThreadID; frame = 0; seen.Clear(); }
                else if (ev.EventName.Contains("Start")) { inFrame = true; frame++; }
                else if (ev.EventName.Contains("End")) { inFrame = false; lastEnd = ev.TimeStampRelativeMSec; kinds[frame] = Convert.ToInt32(ev.PayloadValue(0)); }
                continue;
            }
            if (!steady || ev is not GCSampledObjectAllocationTraceData a) continue;
            var stack = new StringBuilder();
            int depth = 0;
            for (var c = ev.CallStack(); c != null && depth < DEPTH; c = c.Caller, depth++) stack.Append("      ").Append(c.CodeAddress.FullMethodName).Append('\n');
            seen.Add(new Allocation(ev.TimeStampRelativeMSec, ev.ThreadID, inFrame, frame, a.TypeID, a.TotalSizeForTypeSample, a.ObjectCountForTypeSample, stack.ToString()));
        }
        if (marks < 0) { output.WriteLine("  no steady mark in the trace: the bench never measured"); return; }
        var measured = seen.Where(s => s.Time <= lastEnd).ToList();
        output.WriteLine($"  traced: {frame} measured frames, {measured.Count} allocation events from the steady mark to the last frame's end " +
                         $"({measured.Where(s => s.Thread == marks).Sum(s => s.Bytes)} B on the frames' thread, {measured.Where(s => s.Thread != marks).Sum(s => s.Bytes)} B on others)");
        string Kind(int f) => kinds.TryGetValue(f, out var k) ? k switch { 0 => "steady", 1 => "figure", 2 => "growth", 3 => "event", 4 => "autosave", _ => "?" } : "?";
        var groups = measured.GroupBy(s => (main: s.Thread == marks, s.Thread, s.InFrame, s.Type, s.Stack));
        foreach (var g in groups.OrderByDescending(g => g.Sum(s => s.Bytes)))
        {
            var k = g.Key;
            var frames = g.Select(s => $"{s.Frame} {Kind(s.Frame)}").Distinct().ToList();
            output.WriteLine($"  {g.Sum(s => s.Bytes)} B, {g.Sum(s => s.Objects)} objects of {types.GetValueOrDefault(k.Type, "type " + k.Type.ToString("x"))}, " +
                             $"{(k.main ? "the frames' thread" : "thread " + k.Thread)}, {(k.InFrame ? "in frames " : "between frames, after ")}" +
                             string.Join(", ", frames.Take(12)) + (frames.Count > 12 ? $" and {frames.Count - 12} more" : ""));
            output.Write(k.Stack);
        }
    }

    private readonly record struct Allocation(double Time, int Thread, bool InFrame, int Frame, ulong Type, long Bytes, int Objects, string Stack);
}
