using System.Runtime;
using Terraceworks.Desktop;
using Xunit;

namespace Terraceworks.Desktop.Tests;

/// <summary>Holds the collector off for the whole process: no other test of this assembly runs meanwhile.</summary>
[CollectionDefinition(NAME, DisableParallelization = true)]
public sealed class StartupHeapCollection
{
    public const string NAME = "startup heap";
}

[Collection(StartupHeapCollection.NAME)]
public class StartupHeapTests
{
    private byte[] m_last;

    [Fact]
    public void No_collection_runs_until_the_end_and_the_collector_is_back_after_it()
    {
        var before = GCSettings.LatencyMode;
        Assert.True(StartupHeap.Begin());
        try
        {
            int collections = GC.CollectionCount(0);
            // 64 MB in pieces, each dropped at once: well past the budget after which the collector would
            // otherwise run (a start allocating half of it ran it twice).
            for (int i = 0; i < 2048; i++) m_last = new byte[32 * 1024];
            Assert.Equal(collections, GC.CollectionCount(0));
            Assert.Equal(GCLatencyMode.NoGCRegion, GCSettings.LatencyMode);
        }
        finally { StartupHeap.End(); }
        Assert.Equal(before, GCSettings.LatencyMode);
    }

    [Fact]
    public void Ending_is_harmless_when_nothing_was_held_or_a_collection_ended_it_first()
    {
        StartupHeap.End();
        Assert.True(StartupHeap.Begin());
        // An induced collection ends the region, after which the runtime's own end would throw.
        GC.Collect();
        StartupHeap.End();
        Assert.NotEqual(GCLatencyMode.NoGCRegion, GCSettings.LatencyMode);
    }
}
