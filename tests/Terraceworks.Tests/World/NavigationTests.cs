/*
 * Checks path planning and walking by baking a small terrace scene and driving the engine frame by
 * frame. Factory builds the surface, Walker hangs an agent beneath it, and a test sets a
 * destination and then runs frames, either by hand or through WalkUntilArrived, which checks
 * position and step length after each frame until arrival. The scene's rectangles are shared
 * constants, so the expected numbers in the tests follow from them and from the agent radius. The
 * engine has to be booted before objects are made, which the constructor sees to.
 */
using System.Numerics;
using Terraceworks.Platform;
using Terraceworks.Platform.Navigation;
using Xunit;

namespace Terraceworks.Tests.World;

public class NavigationTests : GameTest
{
    // Ground terrace with a house in the middle, an upper terrace reached by a ramp on the right,
    // and an island nothing leads to.
    private static readonly NavRect Ground = new(0, -6, -3, 6, 3);
    /// <summary>
    /// Arguments run height, min X, min Z, max X, max Z. With the 0.2 radius added, an agent's
    /// centre has to stay outside X -1.2 to 1.2 and Z -1.7 to 1.7.
    /// </summary>
    private static readonly NavRect House = new(0, -1, -1.5f, 1, 1.5f);
    private static readonly NavRect Upper = new(2, -6, 4, 6, 8);
    private static readonly NavRect Island = new(0, 20, 0, 22, 2);
    private const float RADIUS = 0.2f;

    public NavigationTests() => BootEngine();

    private static GameObject Factory(Vector3 at = default)
    {
        var root = new GameObject("Factory");
        root.transform.position = at;
        var s = root.AddComponent<NavSurface>();
        s.agentRadius = RADIUS;
        s.areas = new List<NavRect> { Ground, Upper, Island };
        s.blockers = new List<NavRect> { House };
        // The ramp joins height 0 to height 2 across the gap between Z 3 and Z 4. Its ends lie 0.4
        // inside the two terraces, further than the agent radius, so they stay on walkable ground
        // after the edges are drawn in.
        s.links = new List<NavLink> { new(new Vector3(5, 0, 2.6f), new Vector3(5, 2, 4.4f)) };
        return root;
    }

    private static NavAgent Walker(GameObject factory, Vector3 local, float speed = 2f)
    {
        var human = new GameObject("Human");
        human.transform.SetParent(factory.transform, false);
        var man = new GameObject("Man_1");
        man.transform.SetParent(human.transform, false);
        // The start is given in the factory's frame and converted to world space, so the same
        // coordinates work when the factory is moved. The NavSurface sits two levels above the
        // agent, not on its direct parent.
        man.transform.position = factory.transform.TransformPoint(local);
        var agent = man.AddComponent<NavAgent>();
        agent.speed = speed;
        return agent;
    }

    /// <summary>
    /// Tests the ground plan and ignores height. The rectangle's corners are two-dimensional, so
    /// their Y holds the world Z. The comparisons are strict, so a point exactly on the grown edge
    /// counts as outside.
    /// </summary>
    private static bool InsideGrown(NavRect r, Vector3 p, float grow) =>
        p.X > r.min.X - grow && p.X < r.max.X + grow && p.Z > r.min.Y - grow && p.Z < r.max.Y + grow;

    /// <summary>Runs frames until it arrives; checks every step stays walkable and keeps to the speed.</summary>
    private static int WalkUntilArrived(NavAgent agent, GameObject factory, int maxFrames = 2000)
    {
        const float dt = 1f / 60f;
        var last = agent.transform.position;
        for (int f = 1; f <= maxFrames; f++)
        {
            Engine.Frames.RunFrame(dt);
            var p = factory.transform.InverseTransformPoint(agent.transform.position);
            var w = agent.transform.position;
            // At speed 2 one frame may cover 2/60, about 0.033; the extra 0.001 absorbs rounding.
            // This also catches jumps, as a teleport to the target would fail here.
            Assert.True(Vector3.Distance(w, last) <= agent.speed * dt + 1e-3f, $"frame {f}: moved {Vector3.Distance(w, last)}");
            last = w;
            // The planned path may hug the house at exactly 0.2, so the check grows it by 0.19 to
            // keep rounding from failing a correct walk.
            Assert.False(InsideGrown(House, p, RADIUS - 0.01f), $"frame {f}: inside the house at {p}");
            bool onGround = MathF.Abs(p.Y) < 1e-3f && InsideGrown(Ground, p, 1e-3f);
            bool onUpper = MathF.Abs(p.Y - 2) < 1e-3f && InsideGrown(Upper, p, 1e-3f);
            // Heights strictly between the terraces are accepted just here, within 0.25 of the
            // link's X of 5 and 0.3 beyond its ends at Z 2.6 and 4.4.
            bool onRamp = p.Y > -1e-3f && p.Y < 2 + 1e-3f && MathF.Abs(p.X - 5) < 0.25f && p.Z > 2.3f && p.Z < 4.7f;
            Assert.True(onGround || onUpper || onRamp, $"frame {f}: off the walkable surface at {p}");
            // Frames count from 1, so the result is the number of frames run, which the caller
            // compares with planned length over speed.
            if (agent.isArrived) return f;
        }
        throw new Xunit.Sdk.XunitException("never arrived; remaining " + agent.remainingDistance);
    }

    [Theory]
    [InlineData(-4, 0, 0, 4, 0, 0)]        // straight through the house: goes round it
    [InlineData(-4, 0, 2, 3, 0, -2.5f)]    // diagonal past a corner
    [InlineData(-5, 0, -2, 0, 2, 7)]       // up the ramp onto the upper terrace
    [InlineData(0, 2, 7, -5, 0, -2)]       // and back down
    public void Walks_round_houses_and_up_ramps_to_reachable_destinations(float sx, float sy, float sz, float tx, float ty, float tz)
    {
        // The factory stands away from the origin: the surface is authored in its own frame.
        var factory = Factory(new Vector3(150, 0, 10));
        var agent = Walker(factory, new Vector3(sx, sy, sz));
        var target = factory.transform.TransformPoint(new Vector3(tx, ty, tz));

        Assert.True(agent.SetDestination(target));
        Assert.Equal(NavPathStatus.Complete, agent.pathStatus);
        // Read before any frame runs, because the remaining distance falls to 0 on arrival. For a
        // planned length of 9 at speed 2, the walk should take about 270 frames, and 269 to 272
        // are accepted.
        float planned = agent.remainingDistance;
        Assert.True(planned >= Vector3.Distance(agent.transform.position, target) - 1e-3f);

        int frames = WalkUntilArrived(agent, factory);
        Assert.True(Vector3.Distance(agent.transform.position, target) < 1e-3f);
        Assert.Equal(0f, agent.remainingDistance);
        // It walked the planned length at full speed: a pulled path, and no dawdling.
        Assert.InRange(frames, (int)(planned / agent.speed * 60f) - 1, (int)(planned / agent.speed * 60f) + 2);
    }

    [Fact]
    public void An_unreachable_destination_is_reported_and_the_agent_stands_still()
    {
        var factory = Factory();
        var agent = Walker(factory, new Vector3(-4, 0, 0));
        var start = agent.transform.position;

        // The point is the middle of the island, so it is walkable in itself; what fails is the
        // missing link. The refusal shows in the return value, the status and an infinite distance
        // alike.
        Assert.False(agent.SetDestination(new Vector3(21, 0, 1)));
        Assert.Equal(NavPathStatus.Unreachable, agent.pathStatus);
        Assert.Equal(float.PositiveInfinity, agent.remainingDistance);
        Assert.False(agent.hasPath);
        Assert.False(agent.isArrived);
        for (int i = 0; i < 30; i++) Engine.Frames.RunFrame(1f / 60f);
        Assert.Equal(start, agent.transform.position);

        // A reachable one afterwards works as usual.
        Assert.True(agent.SetDestination(new Vector3(-4, 0, 2)));
        WalkUntilArrived(agent, factory);
    }

    [Fact]
    public void An_agent_under_no_surface_reports_unreachable()
    {
        // The object has no parent, so there is no surface above it to plan on. The frame run
        // afterwards shows that updating such an agent neither throws nor moves it.
        var agent = new GameObject("Lost").AddComponent<NavAgent>();
        Assert.False(agent.SetDestination(new Vector3(1, 0, 0)));
        Assert.Equal(NavPathStatus.Unreachable, agent.pathStatus);
        Engine.Frames.RunFrame(1f / 60f);
        Assert.Equal(Vector3.Zero, agent.transform.position);
    }

    [Fact]
    public void A_destination_inside_a_house_ends_on_the_nearest_walkable_point()
    {
        var factory = Factory();
        var agent = Walker(factory, new Vector3(-4, 0, 0));
        // The nearest way out of the grown house is its left side, 0.7 away at X -1.2, against 1.7
        // for the other sides. A shifted goal still returns true, and Partial is what tells the
        // caller it was shifted.
        Assert.True(agent.SetDestination(new Vector3(-0.5f, 0, 0)));
        Assert.Equal(NavPathStatus.Partial, agent.pathStatus);
        WalkUntilArrived(agent, factory);
        Assert.Equal(-1f - RADIUS, agent.transform.position.X, 3);
    }

    [Fact]
    public void The_can_move_switch_and_speed_zero_hold_it_without_losing_the_path()
    {
        var factory = Factory();
        // Z 2 clears the grown house, which ends at 1.7, so the route is a straight 8 units and
        // the later distances can be worked out by hand.
        var agent = Walker(factory, new Vector3(-4, 0, 2), speed: 0f);
        agent.SetDestination(new Vector3(4, 0, 2));
        for (int i = 0; i < 10; i++) Engine.Frames.RunFrame(1f / 60f);
        Assert.Equal(new Vector3(-4, 0, 2), agent.transform.position);

        // Speed is raised together with setting isStopped, so from here the flag alone holds the
        // agent.
        agent.speed = 3f;
        agent.isStopped = true;
        for (int i = 0; i < 10; i++) Engine.Frames.RunFrame(1f / 60f);
        Assert.Equal(new Vector3(-4, 0, 2), agent.transform.position);
        Assert.Equal(8f, agent.remainingDistance, 3);
        Assert.Equal(Vector3.Zero, agent.velocity);

        agent.isStopped = false;
        // One long frame of 0.5 at speed 3 covers 1.5, taking X from -4 to -2.5 and the remaining
        // distance from 8 to 6.5.
        Engine.Frames.RunFrame(0.5f);
        Assert.Equal(new Vector3(-2.5f, 0, 2), agent.transform.position);
        Assert.Equal(3f, agent.velocity.X, 3);
        Assert.Equal(6.5f, agent.remainingDistance, 3);
    }

    [Fact]
    public void Moved_by_something_else_it_plans_again_from_where_it_was_put()
    {
        var factory = Factory();
        var agent = Walker(factory, new Vector3(-4, 0, 2));
        agent.SetDestination(new Vector3(4, 0, 2));
        Engine.Frames.RunFrame(0.5f);
        // A hop or a tween puts it somewhere else (the upper terrace); it walks on from there.
        agent.transform.position = new Vector3(0, 2, 6);
        Engine.Frames.RunFrame(1f / 60f);
        Assert.True(agent.transform.position.Y < 2f + 1e-3f);
        // The straight line from (0, 2, 6) to (4, 0, 2) is exactly 6 long, while the way over the
        // two ramp ends is about 9.1. More than 6 therefore means a route along the surface.
        Assert.True(agent.remainingDistance > 6f, "the new path goes back down the ramp");
        WalkUntilArrived(agent, factory);
        Assert.Equal(new Vector3(4, 0, 2), agent.transform.position);
    }

    [Fact]
    public void Carried_while_stopped_it_walks_on_from_where_it_was_set_down()
    {
        var factory = Factory();
        var agent = Walker(factory, new Vector3(-4, 0, 2));
        agent.SetDestination(new Vector3(4, 0, 2));
        agent.isStopped = true;
        // A lift carries it up; it stays where it is put while held.
        for (int i = 0; i < 10; i++)
        {
            agent.transform.position = new Vector3(0, 2 + i * 0.1f, 5);
            Engine.Frames.RunFrame(1f / 60f);
            Assert.Equal(new Vector3(0, 2 + i * 0.1f, 5), agent.transform.position);
        }
        agent.transform.position = new Vector3(0, 2, 6);
        // No frame runs between the move and this read, so the distance has to reflect the new
        // position even while the agent is held.
        Assert.True(agent.remainingDistance > 6f, "planned from the upper terrace, back down the ramp");
        agent.isStopped = false;
        WalkUntilArrived(agent, factory);
        Assert.Equal(new Vector3(4, 0, 2), agent.transform.position);
    }

    [Fact]
    public void Walkers_face_where_they_walk()
    {
        var factory = Factory();
        var agent = Walker(factory, new Vector3(-4, 0, 2));
        agent.SetDestination(new Vector3(4, 0, 2));
        // Twenty frames give the agent a third of a second to finish turning; the 8 unit route is
        // far from done, so it is still walking along +X when checked.
        for (int i = 0; i < 20; i++) Engine.Frames.RunFrame(1f / 60f);
        var f = agent.transform.forward;
        Assert.Equal(1f, f.X, 3);
        Assert.Equal(0f, f.Z, 3);
    }

    [Fact]
    public void Bad_areas_and_links_are_logged_and_left_out()
    {
        // Ground is the one usable area: the second has no width (X from 1 to 1), the third has no
        // valid height and the last is null. The link starts on Ground but ends at (50, 0, 50),
        // outside every area, so no edge is made.
        var mesh = NavMeshBuilder.Bake(
            new List<NavRect> { Ground, new(0, 1, 1, 1, 5), new NavRect { y = float.NaN }, null },
            links: new List<NavLink> { new(new Vector3(0, 0, 0), new Vector3(50, 0, 50)) });
        Assert.True(mesh.PolygonCount >= 1);
        Assert.Equal(0, mesh.EdgeCount);
        Assert.Contains(Engine.Logger.Lines, l => l.Text.Contains("walkable area left out"));
        Assert.Contains(Engine.Logger.Lines, l => l.Text.Contains("does not join two walkable areas"));
        Assert.Equal(0, NavMeshBuilder.Bake(null).PolygonCount);
    }
}
