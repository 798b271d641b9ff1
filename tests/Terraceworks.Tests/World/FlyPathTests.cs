/*
 * Checks the curved hops run by BezierMgr and the spline maths in Bezier beneath them. A hop is
 * started with AddFollow, moved on by Frame, and ends by placing the item on its target, running
 * its callback and moving its record from ListUse to ListUnUse. Several tests hold on to a record
 * to watch this reuse. With a step of 0.05 s the expected frame counts are plain divisions, and
 * the last Interp tests call the maths directly without an engine step.
 */
using System.Numerics;
using SampleView;
using Terraceworks.Economy;
using Terraceworks.Platform;
using Xunit;

namespace Terraceworks.Tests.World;

public class FlyPathTests : GameTest
{
    private const float DT = 0.05f;

    public FlyPathTests() => BootEngine();

    /// <summary>
    /// The manager is updated by hand after the engine's frame, so a flight moves on by one DT for
    /// each call.
    /// </summary>
    private static void Frame()
    {
        Engine.Frames.RunFrame(DT);
        BezierMgr.Instance.Update();
    }

    /// <summary>
    /// The place is local to the parent; without a parent it is also the world position.
    /// </summary>
    private static Transform Item(string name, Vector3 at, Transform parent = null)
    {
        var go = new GameObject(name);
        if (parent != null) go.transform.SetParent(parent, false);
        go.transform.localPosition = at;
        return go.transform;
    }

    [Fact]
    public void A_hop_samples_31_points_from_its_start_to_its_target_and_ends_exactly_there()
    {
        var item = Item("Man", new Vector3(1, 0, 0));
        int calls = 0;
        BezierMgr.Instance.AddFollow(item, new Vector3(5, 0, 2), 1f, 0.2f, () => calls++, false);
        var proxy = Assert.Single(BezierMgr.Instance.ListUse);
        Assert.Equal(31, proxy.path.Length);
        Assert.Equal(new Vector3(1, 0, 0), proxy.path[0]);
        Assert.Equal(new Vector3(5, 0, 2), proxy.path[30]);
        Assert.Equal(new Vector3(1, 0, 0), proxy.firstPos);

        // One frame of 0.05 s out of 0.2 s puts the hop at t = 0.25. Two more bring it to 0.75,
        // still in the air, and the fourth lands it.
        Frame();
        // Mid-flight it is on the curve, off the ground.
        Assert.Equal(Bezier.Interp(proxy.path, 0.25f), item.position);
        Frame(); Frame();
        Assert.True(item.position.Y > 0.5f);
        Assert.Equal(0, calls);
        Frame();
        Assert.Equal(new Vector3(5, 0, 2), item.position);
        Assert.Equal(1, calls);
        Assert.Empty(BezierMgr.Instance.ListUse);
        // The finished record goes back to the pool with its time and callback cleared, so its
        // next user starts from zero and cannot fire an old callback.
        Assert.Same(proxy, Assert.Single(BezierMgr.Instance.ListUnUse));
        Assert.False(proxy.inUse);
        Assert.Equal(0f, proxy.curTime);
        Assert.Null(proxy.action);
        // An extra frame after landing shows that the callback ran once and is not repeated.
        Frame();
        Assert.Equal(1, calls);
    }

    [Fact]
    public void A_local_hop_moves_in_the_parent_frame_and_a_world_one_in_world_space()
    {
        var shelf = Item("Shelf", new Vector3(10, 3, 0));
        var rider = Item("Rider", new Vector3(0, -1, 0), shelf);
        var jumper = Item("Jumper", new Vector3(0, 0, 0), shelf);
        // The last argument selects the frame for both start and target. The rider starts at its
        // local (0, -1, 0), while the jumper, at local zero on the shelf, starts from the shelf's
        // world position (10, 3, 0).
        BezierMgr.Instance.AddFollow(rider, Vector3.Zero, 1f, 0.2f, null, true);
        BezierMgr.Instance.AddFollow(jumper, new Vector3(20, 0, 0), 2f, 0.5f, null, false);
        Assert.Equal(new Vector3(0, -1, 0), BezierMgr.Instance.ListUse[0].firstPos);
        Assert.Equal(new Vector3(10, 3, 0), BezierMgr.Instance.ListUse[1].firstPos);
        // Ten frames are 0.5 s, just enough for the slower jumper; the rider has landed after four
        // and must stay put.
        for (int i = 0; i < 10; i++) Frame();
        Assert.Equal(Vector3.Zero, rider.localPosition);
        Assert.Equal(new Vector3(10, 3, 0), rider.position);
        Assert.Equal(new Vector3(20, 0, 0), jumper.position);
    }

    [Fact]
    public void A_second_hop_of_the_same_item_stops_the_first_without_its_callback()
    {
        var item = Item("Man", Vector3.Zero);
        var calls = new List<string>();
        BezierMgr.Instance.AddFollow(item, new Vector3(4, 0, 0), 1f, 0.2f, () => calls.Add("first"), false);
        // The first hop is a quarter done when the second replaces it, so it is stopped in flight
        // and not after landing.
        Frame();
        BezierMgr.Instance.AddFollow(item, new Vector3(0, 0, 4), 1f, 0.2f, () => calls.Add("second"), false);
        // The stopped record is reused at once.
        Assert.Single(BezierMgr.Instance.ListUse);
        Assert.Empty(BezierMgr.Instance.ListUnUse);
        // Six frames are 0.3 s, longer than either hop, so a surviving first callback would have
        // shown up in the list.
        for (int i = 0; i < 6; i++) Frame();
        Assert.Equal(new[] { "second" }, calls);
        Assert.Equal(new Vector3(0, 0, 4), item.position);
    }

    [Fact]
    public void A_hop_of_time_zero_never_runs_and_never_calls_back()
    {
        var item = Item("Man", new Vector3(1, 2, 3));
        bool called = false;
        // The record is listed but not marked in use, so the frames pass it by: a caller that
        // waits for the callback would wait for good.
        BezierMgr.Instance.AddFollow(item, new Vector3(9, 9, 9), 1f, 0f, () => called = true, false);
        Assert.False(BezierMgr.Instance.ListUse[0].inUse);
        for (int i = 0; i < 5; i++) Frame();
        Assert.False(called);
        Assert.Equal(new Vector3(1, 2, 3), item.position);
    }

    [Fact]
    public void Every_flight_advances_once_a_frame_also_when_another_ends_and_starts_a_new_one()
    {
        var a = Item("A", Vector3.Zero);
        var b = Item("B", Vector3.Zero);
        var c = Item("C", Vector3.Zero);
        // A's flight lasts exactly one frame, so its callback adds C while the manager is still
        // going through its flights. B, next in the list, must be neither skipped nor moved twice.
        BezierMgr.Instance.AddFollow(a, new Vector3(1, 0, 0), 1f, DT, () => BezierMgr.Instance.AddFollow(c, new Vector3(0, 0, 1), 1f, 1f, null, false), false);
        BezierMgr.Instance.AddFollow(b, new Vector3(2, 0, 0), 1f, 1f, null, false);
        var pb = BezierMgr.Instance.ListUse[1];
        Frame();
        Assert.Equal(DT, pb.curTime, 5);
        // A's record was reused for C, which starts on the next frame.
        var pc = BezierMgr.Instance.ListUse.Single(p => p.item == c);
        Assert.Equal(0f, pc.curTime);
        Frame();
        Assert.Equal(2 * DT, pb.curTime, 5);
        Assert.Equal(DT, pc.curTime, 5);
    }

    [Fact]
    public void Flights_run_at_the_factory_speed_multiplier()
    {
        // At double speed the 0.5 s flight needs five frames of 0.05 s instead of ten; after four
        // it has covered 0.4 s.
        FactoryMgr.Instance.BoostMul = 2f;
        FactoryMgr.Instance.BoostOpen = true;
        var item = Item("Man", Vector3.Zero);
        bool landed = false;
        BezierMgr.Instance.AddFollow(item, new Vector3(3, 0, 0), 2f, 0.5f, () => landed = true, false);
        for (int i = 0; i < 4; i++) Frame();
        Assert.False(landed);
        Frame();
        Assert.True(landed);
    }

    [Fact]
    public void A_hop_on_the_spot_goes_straight_up_and_comes_down_on_it()
    {
        var item = Item("Man", new Vector3(1, 0, 1));
        // Start and target coincide, so there is no horizontal direction to take; normalising a
        // zero vector would give NaN, which is what the check below looks for.
        BezierMgr.Instance.AddFollow(item, new Vector3(1, 0, 1), 1f, 0.2f, null, false);
        Frame(); Frame();
        Assert.False(float.IsNaN(item.position.X));
        Assert.Equal(1f, item.position.X, 4);
        Assert.True(item.position.Y > 0.3f);
        Frame(); Frame();
        Assert.Equal(new Vector3(1, 0, 1), item.position);
    }

    [Theory]
    // Open path: extra points mirror the second and the one before last.
    [InlineData(new float[] { 0, 1, 3 }, new float[] { -1, 0, 1, 3, 5 })]
    // Closed path (first == last): the extra points come from the other end.
    [InlineData(new float[] { 0, 1, 3, 0 }, new float[] { 3, 0, 1, 3, 0, 1 })]
    public void Control_points_get_one_extra_point_at_each_end(float[] xs, float[] expected)
    {
        // The open row mirrors its ends: 0 - (1 - 0) = -1 and 3 + (3 - 1) = 5. The closed row
        // takes 3, the point before last, for the front and 1, the second, for the back.
        var result = Bezier.PathControlPointGenerator(xs.Select(x => new Vector3(x, 0, 0)).ToArray());
        Assert.Equal(expected, result.Select(p => p.X).ToArray());
    }

    [Theory]
    [InlineData(0f, 1f)]       // section 0 starts on its second point
    [InlineData(0.5f, 2f)]     // evenly spaced points: the spline runs through them evenly
    [InlineData(0.25f, 1.5f)]
    [InlineData(1f, 3f)]       // t = 1 stays in the last section, at its end
    public void Interp_is_a_uniform_catmull_rom_through_the_inner_points(float t, float x)
    {
        // Five points make two sections, so t is doubled: 0.25 becomes 0.5, halfway through the
        // first section from 1 to 2, which gives 1.5.
        var pos = new[] { 0f, 1f, 2f, 3f, 4f }.Select(v => new Vector3(v, 0, 0)).ToArray();
        Assert.Equal(x, Bezier.Interp(pos, t).X, 5);
    }

    [Fact]
    public void Interp_bends_the_way_the_formula_says()
    {
        // Four points make a single section, so t is used directly as u, and the curve runs from
        // the second point to the third.
        var pos = new[] { new Vector3(0, 0, 0), new Vector3(1, 0, 0), new Vector3(2, 2, 0), new Vector3(3, 0, 0) };
        // u = 0.5, y: 0.5 × ((−6)/8 + 8/4 + 2/2 + 0) = 1.125; x runs evenly: 1.5.
        var p = Bezier.Interp(pos, 0.5f);
        Assert.Equal(1.5f, p.X, 5);
        Assert.Equal(1.125f, p.Y, 5);
    }

    [Fact]
    public void A_callback_that_throws_is_reported_and_the_other_flights_go_on()
    {
        var a = Item("A", Vector3.Zero);
        var b = Item("B", Vector3.Zero);
        // A throws on the first frame and B lands on the second, so B arrives only if the manager
        // keeps running after the exception.
        BezierMgr.Instance.AddFollow(a, Vector3.One, 1f, DT, () => throw new InvalidOperationException("boom"), false);
        BezierMgr.Instance.AddFollow(b, Vector3.One, 1f, 2 * DT, null, false);
        Frame(); Frame();
        Assert.Equal(Vector3.One, b.position);
        Assert.Contains(Engine.Failures, f => f.where == "BezierMgr flight callback");
    }
}
