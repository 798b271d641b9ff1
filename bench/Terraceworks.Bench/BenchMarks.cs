using System.Diagnostics.Tracing;

namespace Terraceworks.Bench;

/// <summary>
/// Marks a trace taken around a bench can cut by (dotnet-trace, or the runtime's event pipe, with
/// this source enabled): where steady play starts, and each measured frame with its kind
/// (<see cref="FrameSorter.LastKind"/>), so a trace's allocations can be counted by frame.
/// </summary>
[EventSource(Name = "Terraceworks-Bench-Marks")]
public sealed class BenchMarks : EventSource
{
    public static readonly BenchMarks Log = new();
    [Event(1)] public void Steady() => WriteEvent(1);
    [Event(2)] public void FrameStart() => WriteEvent(2);
    [Event(3)] public void FrameEnd(int kind) => WriteEvent(3, kind);
}
