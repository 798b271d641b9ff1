/*
 * Checks that the three factory map templates agree with the game's tables and with the navigation
 * mesh. A worker is walked over the ground stage, unlock signs are compared with their lifts, the
 * hillside is split into parts that must be connected inside and cut off from one another, and
 * standing objects are measured against the terrace tops. The maps are instantiated from templates
 * in an engine booted by the constructor. The nested Lift supplies the geometry of a single lift,
 * which the tests place at each slot through the slot's transform.
 */
using System.Numerics;
using SampleView;
using Terraceworks.Platform;
using Terraceworks.Platform.Navigation;
using Xunit;

namespace Terraceworks.Tests.World;

public class FactoryMapTests : GameTest
{
    public FactoryMapTests() => BootEngine();

    [Theory]
    [InlineData("Factory_1", "Chicken")]
    [InlineData("Factory_2", "Cow")]
    [InlineData("Factory_3", "Sheep")]
    public void A_worker_on_a_map_reaches_every_door_walk_point_and_lift_of_its_stage_and_shows_its_farm(string map, string animal)
    {
        var factory = Engine.Templates.Instantiate("Prefab/Factory/" + map);
        Assert.Empty(Engine.Logger.Errors);
        Assert.NotNull(factory.transform.Find("Animals/" + animal + "1"));
        foreach (var child in new[] { "Floors", "House", "Human", "FirstPos", "Dock/Path", "Boat/Pos" })
            Assert.NotNull(factory.transform.Find(child));
        Assert.Equal(9, factory.transform.Find("Floors").childCount);
        Assert.Equal(4, factory.transform.Find("House").childCount);

        var man = new GameObject("Man");
        // The world position is set after parenting, so the man stands at FirstPos whatever the
        // transform of Human is, and the agent is added once he is there.
        man.transform.SetParent(factory.transform.Find("Human"), false);
        man.transform.position = factory.transform.Find("FirstPos").position;
        var agent = man.AddComponent<NavAgent>();
        agent.speed = 6f;
        // The goals are visited in one chain, each walk starting where the last one ended, so a
        // door that can be entered but not left also fails the test.
        var goals = new List<Transform>();
        var ground = factory.transform.Find("House/0");
        foreach (var door in ground.gameObject.GetComponentsInChildren<Transform>(true).Where(t => t.gameObject.name == "DoorPos")) goals.Add(door);
        foreach (Transform p in ground.Find("RandomPos").Children) goals.Add(p);
        for (int i = 0; i < 3; i++) goals.Add(factory.transform.Find("Floors").GetChild(i));
        Assert.True(goals.Count >= 11);
        foreach (var goal in goals)
        {
            Assert.True(agent.SetDestination(goal.position), goal.gameObject.Path);
            // The cap is 1200 frames of 1/30 s, or 40 s; at speed 6 that allows 240 units of
            // walking before the arrival check fails.
            for (int f = 0; f < 1200 && !agent.isArrived; f++) Engine.Frames.RunFrame(1f / 30f);
            Assert.True(agent.isArrived, goal.gameObject.Path);
            Assert.True(System.Numerics.Vector3.Distance(agent.transform.position, goal.position) < 0.3f, goal.gameObject.Path);
        }
        // The upper terraces are reached by lift, not on foot.
        Assert.False(agent.SetDestination(factory.transform.Find("House/2/RandomPos").GetChild(0).position));
    }

    public static TheoryData<string> Maps => new() { "Factory_1", "Factory_2", "Factory_3" };

    private const float SIGN_REACH = 4.5f; // the signs of the first floors stand 3.1 to 3.9 from their lifts

    /// <summary>One lift of the farm's template: its boarding points and tower footprint in the lift's own frame.</summary>
    private sealed class Lift
    {
        public readonly Vector3 Up, Down, FootMin, FootMax;

        /// <summary>
        /// Reads the points from a live copy of the floor template and then switches that copy off,
        /// so it does not stand in the scene beside the map. The footprint is the bounds of the
        /// steel mesh in its own space, taken without applying the Steel transform.
        /// </summary>
        public Lift()
        {
            var floor = Engine.Templates.Instantiate("Prefab/Floor/Floor").transform;
            Up = floor.Find("UpPos").localPosition;
            Down = floor.Find("DownPos").localPosition;
            var tower = Engine.Graphics.Meshes.Get(Engine.Graphics.Meshes.Find(floor.Find("Tower/Steel").gameObject.GetComponent<MeshRenderer>().mesh));
            FootMin = tower.BoundsMin;
            FootMax = tower.BoundsMax;
            floor.gameObject.SetActive(false);
        }

        /// <summary>
        /// Up is the boarding point at the foot and Down the landing on the terrace above, so the
        /// difference is the height between two terraces.
        /// </summary>
        public float Climb => Down.Y - Up.Y;
    }

    [Theory]
    [MemberData(nameof(Maps))]
    public void Every_unlock_sign_stands_a_little_in_front_and_to_the_right_of_the_lift_it_offers(string map)
    {
        var factory = Engine.Templates.Instantiate("Prefab/Factory/" + map).transform;
        var lift = new Lift();
        var table = new FactoryUI(factory.Find("FactoryUI").gameObject).pos;
        var floors = factory.Find("Floors");
        Assert.Equal(9, table.Length);
        for (int slot = 1; slot <= 9; slot++)
        {
            // The sign table holds positions in the factory's frame, so the lift is brought into
            // that frame before the two are subtracted.
            var anchor = factory.InverseTransformPoint(floors.GetChild(slot - 1).position);
            var sign = table[slot - 1];
            var d = sign - anchor;
            string where = $"{map} floor {slot}: sign {sign}, lift {anchor}";
            Assert.True(d.Length() <= SIGN_REACH, where + $" is {d.Length():F2} away");
            // Right of the tower (+x is the screen's right) and before it, not inside its footprint.
            Assert.True(d.X > lift.FootMax.X, where);
            Assert.True(d.Z < 0f, where);
            // On the lift's own terrace: above its foot, below the terrace it climbs to.
            Assert.InRange(d.Y, 0.5f, lift.Climb);
            // Integer division gives the terrace: slots 1 to 3 stand at height 0, 4 to 6 one climb
            // up, 7 to 9 two. Slot 5, for example, gives 4 / 3 = 1.
            Assert.Equal((slot - 1) / 3 * lift.Climb, anchor.Y, 3);
        }
    }

    [Theory]
    [MemberData(nameof(Maps))]
    public void Every_lift_house_and_walk_point_of_a_stage_is_one_walk_apart_and_the_top_stage_splits_at_the_separate_lift(string map)
    {
        var factory = Engine.Templates.Instantiate("Prefab/Factory/" + map).transform;
        var nav = factory.gameObject.GetComponent<NavSurface>().Mesh;
        var lift = new Lift();
        var floors = factory.Find("Floors");
        var groups = factory.Find("House");
        // These two values decide where the top stage is cut: the first by lift slot, the second
        // by plot index. The map must match them, so moving a plot or a lift across the gap means
        // changing them too.
        int separate = FactoryViewMgr.Instance.separateID, split = FactoryViewMgr.Instance.separateHouseIndex;
        Vector3 Up(int slot) => floors.GetChild(slot - 1).TransformPoint(lift.Up);
        Vector3 Down(int slot) => floors.GetChild(slot - 1).TransformPoint(lift.Down);

        // Each part of the hillside: where its workers wander, and what they must reach from there.
        var parts = new List<(string name, List<Vector3> from, List<Vector3> reach)>();
        for (int stage = 0; stage < 4; stage++)
        {
            var group = groups.GetChild(stage);
            var plots = group.Find("House").Children;
            var walk = group.Find("RandomPos").Children.Select(t => t.position).ToList();
            var reach = new List<Vector3>();
            // Filled on the top stage only, with doors of plots from index split onwards; on the
            // lower stages all doors go into reach.
            var right = new List<Vector3>();
            for (int i = 0; i < plots.Count; i++)
            {
                var doors = Doors(plots[i], stage, i);
                Assert.NotEmpty(doors);
                (stage == 3 && i >= split ? right : reach).AddRange(doors);
            }
            // Boarding points of the lifts that start on this stage: stage 1 gives slots 4, 5 and
            // 6. The top stage would begin at slot 10, so the bound of 9 leaves it with none.
            for (int slot = 3 * stage + 1; slot <= 3 * stage + 3 && slot <= 9; slot++) reach.Add(Up(slot));
            if (stage == 0) reach.Add(factory.Find("FirstPos").position);
            // Landings of the lifts coming from the stage below: stage 1 gets slots 1 to 3, stage
            // 2 gets 4 to 6. The top stage handles its landings separately below.
            if (stage is 1 or 2) for (int slot = 3 * stage - 2; slot <= 3 * stage; slot++) reach.Add(Down(slot));
            if (stage < 3) { parts.Add(($"{map} stage {stage}", walk, reach)); continue; }
            // The separate lift lands in the part that wanders over RandomPos, and the lifts after
            // it land in the right-hand part. With separate at 7, the range would start at 8 and
            // hold two slots, 8 and 9.
            reach.Add(Down(separate));
            right.AddRange(Enumerable.Range(separate + 1, 9 - separate).Select(Down));
            parts.Add(($"{map} separate part", walk, reach));
            parts.Add(($"{map} right-hand part", group.Find("RandomPos2").Children.Select(t => t.position).ToList(), right));
        }

        // A single list serves as the output buffer of all the searches; only the returned status
        // is examined.
        var corners = new List<Vector3>();
        foreach (var (name, from, reach) in parts)
        {
            // Without a start point the loops below would have nothing to check and the part would
            // pass unseen.
            Assert.NotEmpty(from);
            foreach (var a in from)
                foreach (var b in reach.Concat(from))
                    Assert.True(nav.FindPath(a, b, corners, 0.05f) == NavPathStatus.Complete, $"{name}: no walk from {a} to {b}");
            // Nobody walks from one part to another: lifts alone join them.
            foreach (var (other, otherFrom, otherReach) in parts)
                if (other != name)
                    Assert.True(nav.FindPath(from[0], otherReach[0], corners) == NavPathStatus.Unreachable, $"{name} reaches {other} on foot");
        }
    }

    /// <summary>The door spots of a plot: its own buildings on the ground, the pooled building on the terraces.</summary>
    private static List<Vector3> Doors(Transform plot, int stage, int index)
    {
        // Ground plots carry their buildings in the map itself, so the door positions can be read
        // where they are.
        if (stage == 0)
            return plot.gameObject.GetComponentsInChildren<Transform>(true).Where(t => t.gameObject.name == "DoorPos").Select(t => t.position).ToList();
        // Plot indexes start at 0 and template names at 1, so stage 1, index 0 loads House_1_1.
        var building = Engine.Templates.Instantiate($"Prefab/House/House_{stage}_{index + 1}").transform;
        // The door is taken into the building's frame and out through the plot's, giving the place
        // it would have if the building stood on the plot with no offset.
        var doors = building.gameObject.GetComponentsInChildren<Transform>(true).Where(t => t.gameObject.name == "DoorPos")
            .Select(t => plot.TransformPoint(building.InverseTransformPoint(t.position))).ToList();
        building.gameObject.SetActive(false);
        return doors;
    }

    [Theory]
    [MemberData(nameof(Maps))]
    public void Lifts_houses_trees_paths_and_walk_points_stand_on_the_top_of_the_terrace_under_them(string map)
    {
        var factory = Engine.Templates.Instantiate("Prefab/Factory/" + map).transform;
        var lift = new Lift();
        var meshes = Engine.Graphics.Meshes;
        var tops = new List<(float x0, float z0, float x1, float z1, float y)>();
        foreach (var r in factory.Find("Ground").gameObject.GetComponentsInChildren<MeshRenderer>(true))
        {
            if (r.mesh == null || !r.mesh.StartsWith("Terrace/", StringComparison.Ordinal)) continue;
            var m = meshes.Get(meshes.Find(r.mesh));
            // Turning or mirroring can swap the two corners, so minimum and maximum are sorted
            // again in world space. Two corners describe the slab fully only while it stays
            // parallel to the axes.
            var a = r.transform.TransformPoint(m.BoundsMin);
            var b = r.transform.TransformPoint(m.BoundsMax);
            tops.Add((MathF.Min(a.X, b.X), MathF.Min(a.Z, b.Z), MathF.Max(a.X, b.X), MathF.Max(a.Z, b.Z), MathF.Max(a.Y, b.Y)));
        }
        Assert.NotEmpty(tops);
        // The highest terrace top over a spot: standing below it is buried, above it floating.
        float Ground(float x, float z)
        {
            // A spot over no terrace keeps negative infinity, and OnTop then fails because no
            // height lies below it. The edges themselves do not count as inside.
            float y = float.NegativeInfinity;
            foreach (var t in tops)
                if (x > t.x0 && x < t.x1 && z > t.z0 && z < t.z1) y = MathF.Max(y, t.y);
            return y;
        }
        void OnTop(string what, Vector3 p, float lift = 0f)
        {
            // The tolerance is uneven: up to 0.01 sunk into the ground and up to 0.02 above it.
            float g = Ground(p.X, p.Z);
            Assert.True(p.Y >= g - 0.01f && p.Y <= g + 0.02f + lift, $"{map} {what} at {p}: the ground there is at {g}");
        }

        var floors = factory.Find("Floors");
        for (int i = 0; i < floors.childCount; i++)
        {
            var f = floors.GetChild(i);
            OnTop(f.gameObject.name, f.position);
            OnTop(f.gameObject.name + " boarding", f.TransformPoint(lift.Up));
            OnTop(f.gameObject.name + " landing", f.TransformPoint(lift.Down));
        }
        foreach (Transform group in factory.Find("House").Children)
            foreach (var t in group.gameObject.GetComponentsInChildren<Transform>(true))
            {
                var n = t.gameObject.name;
                var parent = t.parent?.gameObject.name;
                if (parent == "Tree" || parent is "RandomPos" or "RandomPos2") OnTop(n, t.position);
                // Tests four corners of a 1.8 by 1.5 area instead of the middle alone, so a plot
                // that hangs over an edge is caught. The offsets follow the world axes and do not
                // turn with the plot.
                if (n.StartsWith("Plot", StringComparison.Ordinal) && parent == "House")
                    foreach (var c in new[] { new Vector3(-0.9f, 0, -0.75f), new Vector3(0.9f, 0, -0.75f), new Vector3(-0.9f, 0, 0.75f), new Vector3(0.9f, 0, 0.75f) })
                        OnTop(n, t.position + c);
            }
        OnTop("FirstPos", factory.Find("FirstPos").position);
        foreach (Transform a in factory.Find("Animals").Children) OnTop(a.gameObject.name, a.position);
        foreach (var r in factory.Find("Ground").gameObject.GetComponentsInChildren<MeshRenderer>(true))
        {
            if (r.mesh != "Path") continue;
            // The corners are drawn in by two percent because Ground leaves out the exact edges; a
            // slab flush with its terrace would otherwise find no ground.
            var m = meshes.Get(meshes.Find(r.mesh));
            // Every corner of a path slab on the same terrace: none hangs over an edge or runs into a wall.
            foreach (var c in new[] { new Vector3(m.BoundsMin.X, 0, m.BoundsMin.Z), new Vector3(m.BoundsMax.X, 0, m.BoundsMin.Z), new Vector3(m.BoundsMin.X, 0, m.BoundsMax.Z), new Vector3(m.BoundsMax.X, 0, m.BoundsMax.Z) })
                OnTop(r.gameObject.name, r.transform.TransformPoint(c * 0.98f));
        }
    }
}
