/*
 * Checks that the scene's ordered sets of behaviours, renderers, cameras, colliders and canvases
 * agree with a fresh walk of the object tree. The main test makes random changes from a seed and
 * compares after each one, while Meddler components make further changes from inside their enable
 * and disable hooks. Smaller tests pin down when new objects first update, how the main camera is
 * chosen and which colliders rays can hit. Recorder components log updates to a static list,
 * cleared in the constructor.
 */
using System.Numerics;
using Shouldly;
using Terraceworks.Platform;
using Terraceworks.Platform.UI;
using Xunit;

namespace Terraceworks.Tests.Foundation;

public class SceneRegistryTests : GameTest
{
    private static readonly List<Behaviour> s_updated = new();

    public class Recorder : Behaviour
    {
        protected override void Update() => s_updated.Add(this);
    }

    /// <summary>Changes the scene from inside its own enable and disable hooks.</summary>
    public sealed class Meddler : Recorder
    {
        /// <summary>
        /// Static, so one delegate serves all Meddlers; while it is null their hooks do nothing.
        /// </summary>
        public static Action Poke;
        protected override void OnEnable() => Poke?.Invoke();
        protected override void OnDisable() => Poke?.Invoke();
    }

    public sealed class Spawner : Recorder
    {
        public Recorder spawned;
        protected override void Update()
        {
            // Recorded before spawning, so the spawner stands in the list ahead of whatever it
            // creates. The object is made just once, on the first update.
            base.Update();
            spawned ??= new GameObject("Spawned").AddComponent<Recorder>();
        }
    }

    public SceneRegistryTests()
    {
        BootEngine();
        s_updated.Clear();
    }

    public override void Dispose()
    {
        // Cleared before the base teardown, so hooks that run from then on cannot call back into
        // this test's random changes.
        Meddler.Poke = null;
        base.Dispose();
    }

    /// <summary>What the sets must hold: a walk of the whole tree from the roots.</summary>
    private static List<Behaviour> Scan()
    {
        var list = new List<Behaviour>();
        foreach (var root in Engine.Scene.Roots) Walk(root, list);
        return list;
    }

    /// <summary>
    /// Goes depth first: an object's own components in order, then its children in sibling order.
    /// This is the order the scene's sets must have, not just the members.
    /// </summary>
    private static void Walk(GameObject go, List<Behaviour> list)
    {
        // Returning here skips the whole subtree, so children of an inactive object are left out
        // even when they are active themselves.
        if (!go.activeSelf || go.IsDestroyed) return;
        foreach (var c in go.Components)
            if (c is Behaviour b && b.enabled && !b.IsDestroyed) list.Add(b);
        for (int i = 0; i < go.transform.childCount; i++) Walk(go.transform.GetChild(i).gameObject, list);
    }

    private static void AssertSetsMatchScan(string step)
    {
        // Compares element by element, so a set with the right members in the wrong order also
        // fails.
        var scan = Scan();
        var scene = Engine.Scene;
        Assert.True(scan.SequenceEqual(scene.Behaviours), step + ": behaviours " + Describe(scene.Behaviours) + " != " + Describe(scan));
        Assert.True(scan.OfType<MeshRenderer>().SequenceEqual(scene.MeshRenderers), step + ": mesh renderers");
        Assert.True(scan.OfType<Camera>().SequenceEqual(scene.Cameras), step + ": cameras");
        Assert.True(scan.OfType<BoxCollider>().SequenceEqual(scene.Colliders), step + ": colliders");
        Assert.True(scan.OfType<Canvas>().SequenceEqual(scene.Canvases), step + ": canvases");
        var cams = scan.OfType<Camera>().ToList();
        // The rule for the main camera: the first one tagged MainCamera in scene order, else the
        // first camera, else null.
        var main = cams.FirstOrDefault(c => c.gameObject.tag == "MainCamera") ?? cams.FirstOrDefault();
        Assert.True(ReferenceEquals(main, Camera.main), step + ": main camera");
    }

    private static string Describe(IEnumerable<Behaviour> list) =>
        "[" + string.Join(", ", list.Select(b => b.gameObject.Path + ":" + b.GetType().Name)) + "]";

    [Theory]
    [InlineData(1)]
    [InlineData(7)]
    [InlineData(42)]
    [InlineData(2026)]
    public void Every_set_matches_a_full_scan_after_each_random_change(int seed)
    {
        // The same seed replays the same choices, so a failing case can be run again.
        var rng = new Random(seed);
        var objects = new List<GameObject>();
        int made = 0, meddling = 0;
        // Describes the latest change for the failure message. A change made from a hook
        // overwrites it, so the text may name the nested change instead of the outer one.
        string step = "";

        // Destroyed objects are dropped here, at the time of choosing, because destroying one may
        // take others in the list with it. Gives null when none are left, and callers then skip
        // their change.
        GameObject Pick() { objects.RemoveAll(o => o.IsDestroyed); return objects.Count == 0 ? null : objects[rng.Next(objects.Count)]; }
        Behaviour PickBehaviour()
        {
            var go = Pick();
            var bs = go?.Components.OfType<Behaviour>().Where(b => !b.IsDestroyed).ToList();
            return bs == null || bs.Count == 0 ? null : bs[rng.Next(bs.Count)];
        }

        // Makes one random change. Meddler hooks can call it again while an outer call is still
        // inside the engine, so it must not assume that the scene holds still around an engine
        // call.
        void Change()
        {
            switch (rng.Next(12))
            {
                case 0:
                case 1:
                {
                    var go = new GameObject("o" + made++);
                    // One object in three stays at the root; the others go under a random object,
                    // which grows trees of some depth.
                    var parent = rng.Next(3) == 0 ? null : Pick();
                    if (parent != null) go.transform.SetParent(parent.transform, false);
                    objects.Add(go);
                    step = "create " + go.name + " under " + parent;
                    break;
                }
                case 2:
                {
                    var go = Pick(); if (go == null) return;
                    step = "SetActive " + go.name + " " + !go.activeSelf;
                    go.SetActive(!go.activeSelf);
                    break;
                }
                case 3:
                {
                    var b = PickBehaviour(); if (b == null) return;
                    step = "enabled " + b.gameObject.name + ":" + b.GetType().Name + " " + !b.enabled;
                    b.enabled = !b.enabled;
                    break;
                }
                case 4:
                {
                    var go = Pick(); if (go == null) return;
                    var parent = rng.Next(4) == 0 ? null : Pick();
                    step = "SetParent " + go.name + " under " + parent;
                    // The chosen parent can be the object itself or one of its descendants, so
                    // requests that would form a loop are part of the test. World position is kept
                    // in about half of the calls.
                    go.transform.SetParent(parent?.transform, rng.Next(2) == 0);
                    break;
                }
                case 5:
                {
                    var go = Pick(); if (go == null) return;
                    // Draws from -1 to 5, so indexes below zero or beyond the last sibling come up
                    // too.
                    int index = rng.Next(-1, 6);
                    step = "SetSiblingIndex " + go.name + " " + index;
                    go.transform.SetSiblingIndex(index);
                    break;
                }
                case 6:
                {
                    var go = Pick(); if (go == null) return;
                    step = "Destroy " + go.name;
                    GameObject.Destroy(go);
                    break;
                }
                case 7:
                case 8:
                {
                    var go = Pick(); if (go == null) return;
                    // Draws 5 and 6 both fall to Recorder, making it twice as likely as each other
                    // kind.
                    var kind = rng.Next(7) switch
                    {
                        0 => typeof(MeshRenderer),
                        1 => typeof(Camera),
                        2 => typeof(BoxCollider),
                        3 => typeof(Canvas),
                        4 => typeof(Meddler),
                        _ => typeof(Recorder),
                    };
                    step = "AddComponent " + go.name + " " + kind.Name;
                    go.AddComponent(kind);
                    break;
                }
                case 9:
                {
                    var b = PickBehaviour(); if (b == null) return;
                    step = "Destroy component " + b.gameObject.name + ":" + b.GetType().Name;
                    GameObject.Destroy(b);
                    break;
                }
                case 10:
                {
                    var go = Pick(); if (go == null) return;
                    go.tag = go.tag == "MainCamera" ? "Untagged" : "MainCamera";
                    step = "tag " + go.name + " " + go.tag;
                    break;
                }
                case 11:
                {
                    // Taken before the frame. It stays valid because the recorders used here just
                    // log their update and leave the scene alone.
                    var expected = Scan().OfType<Recorder>().ToList();
                    s_updated.Clear();
                    step = "frame";
                    Engine.Frames.RunFrame(1f / 60f);
                    Assert.True(expected.SequenceEqual(s_updated), "frame order " + Describe(s_updated) + " != " + Describe(expected));
                    break;
                }
            }
        }

        Meddler.Poke = () =>
        {
            // Allows nesting two deep and acts on about one call in three; without a limit, hooks
            // that trigger hooks could recurse without end.
            if (meddling > 1 || rng.Next(3) != 0) return;
            meddling++;
            try { Change(); }
            finally { meddling--; }
        };

        for (int i = 0; i < 500; i++)
        {
            Change();
            // Runs after the outermost change has returned, when nested changes are finished too.
            AssertSetsMatchScan($"step {i} ({step})");
        }
        Engine.Failures.ShouldBeEmpty();
        // Guards against a hollow pass in which both the scan and the sets had ended up empty.
        Engine.Scene.Behaviours.Count.ShouldBeGreaterThan(0);
    }

    [Fact]
    public void Objects_made_during_a_frame_first_update_in_the_next_frame()
    {
        var spawner = new GameObject("S").AddComponent<Spawner>();
        Engine.Frames.RunFrame(1f / 60f);
        // The spawned object exists by now but is missing from this frame's updates; it joins
        // after the spawner in the next one.
        s_updated.ShouldBe(new Behaviour[] { spawner });
        s_updated.Clear();
        Engine.Frames.RunFrame(1f / 60f);
        s_updated.ShouldBe(new Behaviour[] { spawner, spawner.spawned });
    }

    [Fact]
    public void The_main_camera_is_the_tagged_one_else_the_first_and_follows_changes()
    {
        var first = new GameObject("First").AddComponent<Camera>();
        var second = new GameObject("Second").AddComponent<Camera>();
        // Neither camera is tagged yet, so scene order decides.
        Camera.main.ShouldBeSameAs(first);
        second.gameObject.tag = "MainCamera";
        Camera.main.ShouldBeSameAs(second);
        // The tag alone is not enough: a disabled camera drops out of the choice.
        second.enabled = false;
        Camera.main.ShouldBeSameAs(first);
        second.enabled = true;
        // Moved to the front before losing its tag, the second camera now wins by order instead.
        second.transform.SetAsFirstSibling();
        second.gameObject.tag = "Untagged";
        Camera.main.ShouldBeSameAs(second);
        GameObject.Destroy(second.gameObject);
        Camera.main.ShouldBeSameAs(first);
        first.gameObject.SetActive(false);
        Camera.main.ShouldBeNull();
    }

    [Fact]
    public void Rays_miss_colliders_that_are_disabled_or_on_inactive_objects()
    {
        var box = new GameObject("Box").AddComponent<BoxCollider>();
        // Starts at z 5 and points down -z, straight at the box at the origin.
        var ray = new Ray(new Vector3(0, 0, 5), -Vector3.UnitZ);
        Physics.Raycast(ray, out var hit).ShouldBeTrue();
        hit.collider.ShouldBeSameAs(box);
        box.enabled = false;
        Physics.Raycast(ray, out _).ShouldBeFalse();
        box.enabled = true;
        var holder = new GameObject("Holder");
        box.transform.SetParent(holder.transform);
        // The box stays enabled and active itself; its inactive parent is what hides it from rays,
        // until the parent is switched on again.
        holder.SetActive(false);
        Physics.Raycast(ray, out _).ShouldBeFalse();
        holder.SetActive(true);
        Physics.Raycast(ray, out _).ShouldBeTrue();
    }
}
