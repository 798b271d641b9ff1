/*
 * Fills the scene with a fixed-layout factory hillside for benchmarks and returns counts of what
 * was placed. Build works from the ground up: camera, water and backland, then one pass per
 * terrace for its scenery and workers, then the lifts, which need the terraces to exist. Nearly
 * everything goes through the local function Put, which makes the object and updates the counts in
 * one step. Moving parts are handed to one WorldMotion object (boat, smoke, cabs) or to a
 * WorldWalker on each worker. Custom-sized meshes are registered just ahead of their first use.
 */
using System.Numerics;
using Terraceworks.Platform;
using Terraceworks.Platform.Rendering;
using PColor = Terraceworks.Platform.Color;
using Transform = Terraceworks.Platform.Transform;

namespace Terraceworks.Bench;

/// <summary>
/// A late-game factory hillside built through the runtime: terraces with paths and fences climbing
/// from the water, nine lifts with full shelves, 150 walking workers, 40 houses, 200 trees, fields,
/// rocks, a boat.
/// </summary>
public static class WorldScene
{
    /// <summary>
    /// Level indexes run from 0 to LEVELS - 1. DEPTH is the distance between terrace fronts and
    /// STEP the height between their tops, so the loops below and both helpers must use the same
    /// values.
    /// </summary>
    public const int LEVELS = 6;
    public const float WIDTH = 30f, DEPTH = 5f, STEP = 2.6f, SHORE = 4f;

    /// <summary>
    /// Level 0 has its top at 1.2 and level 5 at 1.2 + 5 * 2.6 = 14.2.
    /// </summary>
    public static float LevelTop(int level) => 1.2f + level * STEP;
    /// <summary>
    /// Level 0 starts at 4 and level 5 at 29; passing LEVELS itself gives 34, the line where the
    /// backland begins.
    /// </summary>
    public static float LevelFront(int level) => SHORE + level * DEPTH;

    public sealed class Stats
    {
        /// <summary>
        /// Objects equals Renderers plus Figures, because a worker's root has no renderer;
        /// Renderers equals Static plus Moving. The camera, the motion object and the World and
        /// Level parents are not counted. Triangles adds a mesh again for each object that uses it.
        /// </summary>
        public int Objects, Renderers, Static, Moving, Figures, Triangles;
    }

    /// <summary>
    /// The engine must be up first, since its mesh library is read at once. Names such as "House"
    /// or "Box" are not registered here and must already be in that library.
    /// </summary>
    public static Stats Build(int seed = 7)
    {
        // One generator serves the whole build, so the order of draws is part of the layout: an
        // added or removed draw shifts every random value after it.
        var rnd = new Random(seed);
        var stats = new Stats();
        var meshes = Engine.Graphics.Meshes;
        var world = new GameObject("World").transform;
        // Turned round so the hill climbs away from a camera looking down -z, with the sun on the house fronts.
        world.localRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI);

        // Position, yaw and scale are local to the parent. Without a colour the renderer keeps its
        // own default.
        MeshRenderer Put(string name, Transform parent, Vector3 pos, string mesh, bool isStatic, PColor? color = null, float yaw = 0f, Vector3? scale = null, bool shadow = false)
        {
            var go = new GameObject(name);
            go.transform.SetParent(parent, false);
            go.transform.localPosition = pos;
            if (yaw != 0f) go.transform.localRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, yaw);
            if (scale.HasValue) go.transform.localScale = scale.Value;
            var r = go.AddComponent<MeshRenderer>();
            r.mesh = mesh;
            r.isStatic = isStatic;
            r.castShadow = shadow;
            if (color.HasValue) r.color = color.Value;
            stats.Objects++;
            stats.Renderers++;
            if (isStatic) stats.Static++; else stats.Moving++;
            // The mesh is looked up by name at this moment, so one registered only after the call
            // would add nothing to Triangles.
            var md = meshes.Get(meshes.Find(mesh));
            if (md != null) stats.Triangles += md.TriangleCount;
            return r;
        }

        // The camera is not a child of World, so its coordinates are not turned: the terrace front
        // at local z = 4 lies at z = -4 for it.
        var cam = new GameObject("Main Camera") { tag = "MainCamera" }.AddComponent<Camera>();
        cam.fieldOfView = 52f;
        cam.nearClipPlane = 1f;
        cam.farClipPlane = 250f;
        cam.backgroundColor = new PColor(0.62f, 0.82f, 0.96f);
        cam.transform.position = new Vector3(0, 28f, 24f);
        cam.transform.LookAt(new Vector3(0, 7f, -12f));

        // Water and the boat in front of the hill, a far shore of grass behind it.
        Put("Water", world, new Vector3(0, 0.02f, -20f), "Plane", true, WorldModels.Water, scale: new Vector3(140, 1, 50));
        meshes.Register("Fence3", WorldModels.Fence(3f));
        // The top is 14.2 - 0.6 = 13.6, a little below the last terrace, so the two surfaces do
        // not coincide.
        meshes.Register("Terrace_back", WorldModels.Terrace(WIDTH + 60f, 60f, LevelTop(LEVELS - 1) - 0.6f));
        Put("Beach", world, new Vector3(0, 0.15f, SHORE - 1.2f), "Box", true, WorldModels.Sand, scale: new Vector3(WIDTH + 60f, 0.3f, 2.6f));
        Put("Backland", world, new Vector3(0, 0, LevelFront(LEVELS) + 30f), "Terrace_back", true);

        var motion = new GameObject("Motion").AddComponent<WorldMotion>();
        var boat = Put("Boat", world, new Vector3(0, 0, -8f), "Boat", false, shadow: false);
        motion.Boat = boat.transform;
        motion.BoatCenter = new Vector3(0, 0.02f, -3.2f);

        for (int level = 0; level < LEVELS; level++)
        {
            float top = LevelTop(level), front = LevelFront(level);
            var terraceName = "Terrace_" + level;
            // Each terrace reaches back under the next one, so the hill has no gaps.
            meshes.Register(terraceName, WorldModels.Terrace(WIDTH, DEPTH + 0.6f, top));
            // The offset 2.5 + 0.3 is half the mesh's depth of 5.6, which keeps the front edge at
            // LevelFront and puts the extra 0.6 at the back.
            var t = Put(terraceName, world, new Vector3(0, 0, front + DEPTH / 2 + 0.3f), terraceName, true);
            t.color = level % 2 == 0 ? PColor.white : new PColor(0.94f, 0.98f, 0.92f);
            // An unscaled parent at the terrace's top front edge, so y = 0 below means standing on
            // the ground and z is the distance back from the edge. The lifts find it again by this
            // name.
            var terrace = new GameObject("Level" + level).transform;
            terrace.SetParent(world, false);
            terrace.localPosition = new Vector3(0, top, front);

            // A sandy path along the front, a fence at the edge.
            Put("Path", terrace, new Vector3(0, 0.01f, 1.2f), "Box", true, WorldModels.Sand, scale: new Vector3(WIDTH - 1f, 0.04f, 1.3f));
            // Runs from x = -13 to 11 in steps of 3, nine sections; the next, at 14, fails the
            // strict test.
            for (float x = -WIDTH / 2 + 2f; x < WIDTH / 2 - 1f; x += 3f)
                Put("Fence", terrace, new Vector3(x, 0, 0.25f), "Fence3", true);

            // A field of little bushes on the left, stacks of crates on the right, a hedge behind the path.
            for (int i = 0; i < 150; i++)
            {
                // The remainder picks the column and the integer division the row: i = 31 is
                // column 1 of row 1, at x = -13.56, z = 2.56.
                float x = -14f + (i % 30) * 0.44f;
                float z = 2.2f + (i / 30) * 0.36f;
                Put("Crop", terrace, new Vector3(x, 0, z), "Sprout", true, (i / 30) % 2 == 0 ? PColor.white : new PColor(0.8f, 0.9f, 0.55f), yaw: i * 1.3f, scale: new Vector3(0.6f, 0.6f, 0.6f));
            }
            for (int i = 0; i < 60; i++)
            {
                float x = 1.2f + (i % 20) * 0.62f;
                float z = 2.3f + (i / 20) * 0.55f;
                Put("Crate", terrace, new Vector3(x, (i % 4 == 1) ? 0.4f : 0f, z), "Crate", true, yaw: (float)rnd.NextDouble() * 0.3f);
            }
            for (int i = 0; i < 10; i++)
                Put("Hedge", terrace, new Vector3(-13.5f + i * 3f, 0.2f, 1.95f), "Box", true, WorldModels.GrassDark, scale: new Vector3(2.4f, 0.4f, 0.35f));
            // Houses and trees at the back of the terrace.
            for (int i = 0; i < 7; i++)
            {
                float x = -12.5f + i * 4.2f + (float)rnd.NextDouble();
                // Leaves a gap on two levels, which makes 6 * 7 - 2 = 40 houses. The draw for x
                // has already been taken by then, but the one for yaw has not.
                if ((level == 1 || level == 3) && i == 3) continue;
                var house = Put("House", terrace, new Vector3(x, 0, 4.1f), i % 2 == 0 ? "House" : "HouseRed", true, yaw: (float)(rnd.NextDouble() - 0.5) * 0.4f, shadow: true);
                // The smoke hangs under World, not under the turned house, so the chimney point is
                // carried from house space through world space into World's local space.
                var chimney = world.InverseTransformPoint(house.transform.TransformPoint(new Vector3(0.45f, 1.95f, 0.25f)));
                for (int k = 0; k < 2; k++)
                {
                    var puff = Put("Smoke", world, chimney, "Smoke", false, new PColor(0.95f, 0.95f, 0.95f), scale: new Vector3(0.3f, 0.3f, 0.3f));
                    // The two puffs of a chimney get offsets 0 and 0.5, so they do not move as
                    // one.
                    motion.Puffs.Add((puff.transform, chimney, k * 0.5f));
                }
            }
            for (int i = 0; i < 34; i++)
            {
                float x = -14.5f + i * 0.88f + (float)rnd.NextDouble() * 0.3f;
                float z = 4.7f + (float)rnd.NextDouble() * 0.4f;
                float s = 0.55f + (float)rnd.NextDouble() * 0.35f;
                Put("Tree", terrace, new Vector3(x, 0, z), i % 5 == 2 ? "TreeRound" : "Tree", true, scale: new Vector3(s, s, s), yaw: (float)rnd.NextDouble() * 6f, shadow: true);
            }
            for (int i = 0; i < 5; i++)
            {
                var post = new Vector3(-12f + i * 6f, 0, 0.55f);
                // Raised by 0.7, half of its 1.4 height, to stand on the ground.
                Put("LampPost", terrace, post + new Vector3(0, 0.7f, 0), "Cylinder", true, WorldModels.SteelDark, scale: new Vector3(0.08f, 1.4f, 0.08f));
                Put("Lamp", terrace, post + new Vector3(0, 1.45f, 0), "Sphere", true, new PColor(1f, 0.93f, 0.6f), scale: new Vector3(0.22f, 0.22f, 0.22f));
            }
            for (int i = 0; i < 15; i++)
                Put("Rock", terrace, new Vector3(-14f + (float)rnd.NextDouble() * 28f, 0, 0.45f + (float)rnd.NextDouble() * 0.2f), "Rock", true, yaw: (float)rnd.NextDouble() * 6f, scale: new Vector3(0.4f, 0.4f, 0.4f));

            // Workers pacing the path.
            for (int i = 0; i < 25; i++)
            {
                var fig = new GameObject("Worker").transform;
                fig.SetParent(terrace, false);
                // Starts lie within 13 of the middle, inside the walker's limits of 13.5, so
                // nobody turns on the first step.
                fig.localPosition = new Vector3(-13f + (float)rnd.NextDouble() * 26f, 0.45f, 0.8f + (float)rnd.NextDouble() * 0.8f);
                // The root bypasses Put because it has no mesh, so it is counted by hand.
                stats.Objects++;
                stats.Figures++;
                var walker = fig.gameObject.AddComponent<WorldWalker>();
                walker.minX = -13.5f; walker.maxX = 13.5f;
                walker.speed = 0.8f + (float)rnd.NextDouble() * 0.8f;
                walker.phase = (float)rnd.NextDouble() * 6f;
                // Needed because the walker otherwise sets its rotation only when it reaches an
                // end of the path.
                walker.Face();
                var shirt = new PColor(1f, 0.85f + 0.15f * (float)rnd.NextDouble(), 0.8f + 0.2f * (float)rnd.NextDouble());
                Put("Body", fig, Vector3.Zero, "Worker/Body", false, shirt);
                Put("Head", fig, new Vector3(0, 0.42f, 0), "Worker/Head", false);
                // The walker swings all four limbs without a null check, so they must be set
                // before its first update.
                walker.leftArm = Put("ArmL", fig, new Vector3(-0.23f, 0.4f, 0), "Worker/Arm", false, shirt).transform;
                walker.rightArm = Put("ArmR", fig, new Vector3(0.23f, 0.4f, 0), "Worker/Arm", false, shirt).transform;
                // One leg alone casts a shadow, which keeps it to a single caster per worker.
                walker.leftLeg = Put("LegL", fig, new Vector3(-0.08f, 0, 0), "Worker/Leg", false, shadow: true).transform;
                walker.rightLeg = Put("LegR", fig, new Vector3(0.08f, 0, 0), "Worker/Leg", false).transform;
            }
        }

        // Nine lifts: towers from one terrace up past the next, cabs riding them, shelves of crates beside.
        meshes.Register("LiftTower_step", WorldModels.LiftTower(STEP + 2.4f));
        for (int i = 0; i < 9; i++)
        {
            // Cycles through levels 0 to 4; the top terrace gets no lift because none lies above
            // it.
            int level = i % (LEVELS - 1);
            // The remainder spreads lifts that share a level: i = 0 and i = 5 are both on level 0,
            // at x = -10 and 5.5.
            float x = -10f + (i * 7.3f) % 21f;
            var terrace = world.Find("Level" + level);
            var basePos = new Vector3(x, 0, DEPTH - 0.7f);
            Put("LiftTower", terrace, basePos, "LiftTower_step", true, new PColor(1f, 1f, 1f), shadow: true);
            var cab = Put("LiftCab", terrace, basePos + new Vector3(0, 0.1f, 0), "LiftCab", false);
            // The heights 0.1 and 2.7 are one STEP apart, the rise to the next terrace; i * 0.9
            // differs per cab so they do not ride in step.
            motion.Cabs.Add((cab.transform, 0.1f, STEP + 0.1f, i * 0.9f));
            // Takes just the values -1 and 1, a shelf on each side, each with three rows of two
            // crates.
            for (int side = -1; side <= 1; side += 2)
            {
                var shelfPos = basePos + new Vector3(side * 1.6f, 0, 0.1f);
                Put("Shelf", terrace, shelfPos, "Shelf", true);
                for (int row = 0; row < 3; row++)
                    for (int c = 0; c < 2; c++)
                        Put("Crate", terrace, shelfPos + new Vector3(-0.27f + c * 0.54f, 0.11f + row * 0.6f, 0), "Crate", true, scale: new Vector3(0.9f, 0.9f, 0.9f));
            }
        }
        return stats;
    }
}
