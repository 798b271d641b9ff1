/*
 * ShelfPacker and BakeCache are exercised directly, without booting the engine, and the frame
 * numbers are plain arguments chosen by each test. The packer places cells in a fixed region. The
 * cache keeps two separate things: a history per widget object, which Settled uses to tell whether
 * its look has held still, and pictures keyed by look, which widgets can share.
 */
using Shouldly;
using Terraceworks.Platform;
using Xunit;
using Terraceworks.Platform.UI;

namespace Terraceworks.Tests.UI;

public class BakeCacheTests
{
    [Fact]
    public void Packer_hands_out_cells_that_never_overlap_and_starts_over_after_a_reset()
    {
        var packer = new ShelfPacker(100, 40, gap: 1);
        var cells = new List<PackedCell>();
        // 30 + 1 + 30 + 1 + 30 fits a shelf of 100; the fourth wraps to a shelf under the tallest (12).
        foreach (var (w, h) in new[] { (30, 10), (30, 12), (30, 5), (50, 20) })
        {
            packer.TryAllocate(w, h, out var c).ShouldBeTrue();
            cells.Add(c);
        }
        // The tallest cell of the first shelf is 12, plus the gap of 1, so the second shelf starts
        // at y 13.
        cells[3].ShouldBe(new PackedCell(0, 13, 50, 20));
        for (int i = 0; i < cells.Count; i++)
        {
            var a = cells[i];
            (a.x + a.width <= 100 && a.y + a.height <= 40).ShouldBeTrue();
            for (int j = i + 1; j < cells.Count; j++)
            {
                var b = cells[j];
                // Two cells are apart when one ends at or before the start of the other on either
                // axis; touching edges are allowed.
                bool apart = a.x + a.width <= b.x || b.x + b.width <= a.x || a.y + a.height <= b.y || b.y + b.height <= a.y;
                apart.ShouldBeTrue($"cells {i} and {j} overlap");
            }
        }

        // The second shelf ends at 33, so a third would start at 34 and leave 6 of the 40 rows.
        // Beside the cell of 50, a width of 60 would reach 111.
        packer.TryAllocate(60, 10, out _).ShouldBeFalse("no room under the second shelf");
        packer.TryAllocate(101, 1, out _).ShouldBeFalse("wider than the region");
        packer.TryAllocate(0, 5, out _).ShouldBeFalse();
        packer.Reset();
        packer.TryAllocate(60, 10, out var again).ShouldBeTrue();
        again.ShouldBe(new PackedCell(0, 0, 60, 10));
    }

    [Fact]
    public void A_widget_is_settled_only_after_looking_the_same_for_the_settling_frames_running()
    {
        var cache = new BakeCache<int>(settleFrames: 3);
        var label = new object();
        cache.Settled(label, 7, frame: 1).ShouldBeFalse("first sight");
        cache.Settled(label, 7, frame: 2).ShouldBeFalse();
        cache.Settled(label, 7, frame: 3).ShouldBeTrue();
        cache.Settled(label, 7, frame: 3).ShouldBeTrue("asked twice in one frame");
        cache.Settled(label, 8, frame: 4).ShouldBeFalse("its look changed");
        cache.Settled(label, 8, frame: 5).ShouldBeFalse();
        // The gap at frame 6 restarts the run, so frame 7 counts as the first again and frame 9 as
        // the third.
        cache.Settled(label, 8, frame: 7).ShouldBeFalse("it was not drawn in frame 6");
        cache.Settled(label, 8, frame: 8).ShouldBeFalse();
        cache.Settled(label, 8, frame: 9).ShouldBeTrue();
        cache.Settled(new object(), 8, frame: 9).ShouldBeFalse("another widget with the same look has its own history");
        Should.Throw<ArgumentOutOfRangeException>(() => new BakeCache<int>(settleFrames: 0));
    }

    [Fact]
    public void A_widget_first_drawn_deep_into_play_takes_a_record_made_ahead()
    {
        var cache = new BakeCache<int>(settleFrames: 2, capacity: 4);
        var widgets = new[] { new object(), new object(), new object(), new object() };
        // Costs of running the code for the first time fall here, outside the measured stretch.
        cache.Settled(widgets[0], 1, frame: 1); // the path's first run
        // The counter covers this thread only, so tests running in parallel do not disturb it.
        // Capacity 4 covers all four widgets, so the three new ones must allocate nothing.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 1; i < widgets.Length; i++) cache.Settled(widgets[i], 1, frame: 2);
        (GC.GetAllocatedBytesForCurrentThread() - before).ShouldBe(0);
        cache.Settled(widgets[1], 1, frame: 3).ShouldBeTrue("the record keeps its own widget's history");
        cache.Settled(widgets[2], 2, frame: 3).ShouldBeFalse();
    }

    [Fact]
    public void Pictures_are_shared_by_look_and_forgotten_when_idle_or_cleared()
    {
        var cache = new BakeCache<int>();
        cache.Find(1, 10).ShouldBeNull();
        var pic = new BakedPicture { cell = new PackedCell(0, 0, 4, 4), lastUsed = 10 };
        cache.Add(1, pic);
        cache.Add(2, new BakedPicture { lastUsed = 10 });
        cache.Find(1, 50).ShouldBeSameAs(pic);
        // Find also stamps the picture with the frame asked for, which is what keeps it alive
        // below.
        cache.Find(1, 50)!.lastUsed.ShouldBe(50);

        // At frame 60 picture 1 has been idle for 10 frames and stays; picture 2, last used at 10,
        // is over the limit of 20. The result is the number forgotten.
        cache.ForgetIdle(frame: 60, idleFrames: 20).ShouldBe(1);
        cache.Find(2, 60).ShouldBeNull("idle for 50 frames");
        cache.Find(1, 60).ShouldBeSameAs(pic);

        cache.Clear();
        cache.Count.ShouldBe(0);
    }
}
