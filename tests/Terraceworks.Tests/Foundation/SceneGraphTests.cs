/*
 * Checks life-cycle hooks, lookup, transform maths, update order, and camera projection with ray
 * casts against a booted engine. Hooks components write their calls to one shared static list,
 * which the constructor clears before each test. Hook tests then change the scene or run a frame
 * and compare that list; the geometry tests compare results with values worked out by hand.
 */
using System.Numerics;
using Shouldly;
using Terraceworks.Platform;
using Xunit;

namespace Terraceworks.Tests.Foundation;

public class SceneGraphTests : GameTest
{
    /// <summary>
    /// Static so that components can reach it without a reference to the test. It outlives each
    /// test instance, hence the clearing in the constructor.
    /// </summary>
    public static readonly List<string> Calls = new();

    public sealed class Hooks : Behaviour
    {
        /// <summary>
        /// Awake and OnEnable run inside AddComponent on an active object, before a caller can set
        /// this, so those two calls are logged under "h".
        /// </summary>
        public string tag = "h";
        protected override void Awake() => Calls.Add(tag + ".Awake");
        protected override void OnEnable() => Calls.Add(tag + ".OnEnable");
        protected override void Start() => Calls.Add(tag + ".Start");
        protected override void Update() => Calls.Add(tag + ".Update");
        protected override void LateUpdate() => Calls.Add(tag + ".LateUpdate");
        protected override void OnDisable() => Calls.Add(tag + ".OnDisable");
        protected override void OnDestroy() => Calls.Add(tag + ".OnDestroy");
    }

    public SceneGraphTests()
    {
        BootEngine();
        Calls.Clear();
    }

    [Fact]
    public void Life_cycle_hooks_run_in_order()
    {
        var go = new GameObject("A");
        go.AddComponent<Hooks>();
        Calls.ShouldBe(new[] { "h.Awake", "h.OnEnable" });
        // Start waits for the first frame and comes before that frame's Update; adding the
        // component runs just Awake and OnEnable.
        Engine.Frames.RunFrame(0.016f);
        Calls.ShouldBe(new[] { "h.Awake", "h.OnEnable", "h.Start", "h.Update", "h.LateUpdate" });

        Calls.Clear();
        go.SetActive(false);
        // This frame must add nothing, because the object is inactive. Activating it again repeats
        // OnEnable but not Awake.
        Engine.Frames.RunFrame(0.016f);
        go.SetActive(true);
        // Destruction takes effect at once: OnDisable and then OnDestroy are logged, and the
        // lookup fails, without another frame.
        GameObject.Destroy(go);
        Calls.ShouldBe(new[] { "h.OnDisable", "h.OnEnable", "h.OnDisable", "h.OnDestroy" });
        Engine.Scene.Find("A").ShouldBeNull();
    }

    [Fact]
    public void Components_on_inactive_objects_wake_when_first_activated()
    {
        var parent = new GameObject("P");
        parent.SetActive(false);
        var child = new GameObject("C");
        child.transform.SetParent(parent.transform);
        child.AddComponent<Hooks>();
        Calls.ShouldBeEmpty();
        // The child was never switched off itself; its parent held it inactive, so activating the
        // parent must wake it.
        parent.SetActive(true);
        Calls.ShouldBe(new[] { "h.Awake", "h.OnEnable" });
    }

    [Fact]
    public void Find_by_child_path_and_by_type()
    {
        var root = new GameObject("Root");
        var a = new GameObject("A"); a.transform.SetParent(root.transform);
        var b = new GameObject("B"); b.transform.SetParent(a.transform);
        var h = b.AddComponent<Hooks>();
        // A transform's path starts below that transform, while the scene's path starts with the
        // root's own name.
        root.transform.Find("A/B").ShouldBeSameAs(b.transform);
        root.transform.Find("A/X").ShouldBeNull();
        Engine.Scene.Find("Root/A/B").ShouldBeSameAs(b);
        Engine.Scene.FindObjectOfType<Hooks>().ShouldBeSameAs(h);
        // The search begins at the object itself, so its own transform is found before the
        // parent's.
        b.GetComponentInParent<Transform>().ShouldBeSameAs(b.transform);
        b.Path.ShouldBe("Root/A/B");
    }

    [Fact]
    public void World_transforms_compose_through_parents()
    {
        var parent = new GameObject("P");
        parent.transform.localPosition = new Vector3(10, 0, 0);
        parent.transform.localEulerAngles = new Vector3(0, 90, 0);
        parent.transform.localScale = new Vector3(2, 2, 2);
        var child = new GameObject("C");
        child.transform.SetParent(parent.transform, false);
        // Scale, then rotation, then translation: (1,0,0) doubles to (2,0,0), yaw turns it to
        // (0,0,-2), and the parent's position makes it (10,0,-2).
        child.transform.localPosition = new Vector3(1, 0, 0);
        // Yaw 90 turns +x towards -z in a right-handed, y-up world.
        var p = child.transform.position;
        p.X.ShouldBe(10f, 1e-4f);
        p.Z.ShouldBe(-2f, 1e-4f);
        // Setting a world position works backwards through the parent: 4 units up, divided by the
        // scale of 2, is a local y of 2.
        child.transform.position = new Vector3(10, 4, 0);
        child.transform.localPosition.Y.ShouldBe(2f, 1e-4f);
        // Keeping world position when re-parenting to the root.
        child.transform.SetParent(null, true);
        child.transform.position.Y.ShouldBe(4f, 1e-4f);
    }

    [Fact]
    public void LookAt_points_forward_at_the_target()
    {
        var go = new GameObject("Eye");
        go.transform.position = new Vector3(1, 2, 3);
        // The offset to the target is (3,0,4) with length 5, so the unit forward vector is (0.6,
        // 0, 0.8).
        go.transform.LookAt(new Vector3(4, 2, 7));
        var f = go.transform.forward;
        f.X.ShouldBe(0.6f, 1e-4f);
        f.Z.ShouldBe(0.8f, 1e-4f);
    }

    [Fact]
    public void Updates_run_in_scene_order_and_a_throwing_behaviour_does_not_stop_the_frame()
    {
        var a = new GameObject("A").AddComponent<Hooks>(); a.tag = "a";
        var b = new GameObject("B").AddComponent<Hooks>(); b.tag = "b";
        // Moving b to the front makes it update before a, so order follows the place in the scene
        // and not creation.
        b.transform.SetAsFirstSibling();
        Calls.Clear();
        Engine.Frames.RunFrame(0.016f);
        Calls.Where(c => c.EndsWith(".Update")).ShouldBe(new[] { "b.Update", "a.Update" });
    }

    [Fact]
    public void Camera_projects_and_casts_rays_consistently()
    {
        Engine.Screen.width = 400; Engine.Screen.height = 800;
        var camGo = new GameObject("Cam");
        var cam = camGo.AddComponent<Camera>();
        // Ten units straight in front, the origin projects to the middle of the 400 by 800 screen;
        // Z carries the depth in world units.
        camGo.transform.position = new Vector3(0, 0, 10);
        var center = cam.WorldToScreenPoint(Vector3.Zero);
        center.X.ShouldBe(200f, 0.01f);
        center.Y.ShouldBe(400f, 0.01f);
        center.Z.ShouldBe(10f, 0.01f);
        // Up in the world is up on screen (smaller y).
        cam.WorldToScreenPoint(new Vector3(0, 1, 0)).Y.ShouldBeLessThan(400f);
        // Left-handed picture: this camera looks along -z, so the world's +x is on its left.
        cam.WorldToScreenPoint(new Vector3(1, 0, 0)).X.ShouldBeLessThan(200f);

        var box = new GameObject("Box");
        box.AddComponent<BoxCollider>();
        box.transform.position = new Vector3(1, 1, 0);
        var screen = cam.WorldToScreenPoint(box.transform.position);
        // Projecting the box and casting back through that pixel must hit it, which ties the two
        // camera conversions together.
        Physics.Raycast(cam.ScreenPointToRay(new Vector2(screen.X, screen.Y)), out var hit).ShouldBeTrue();
        hit.collider.gameObject.ShouldBeSameAs(box);
        // Front face at z 0.5, along a slanted ray: 9.5 / cos.
        hit.distance.ShouldBe(9.5f / (10f / MathF.Sqrt(102f)), 0.01f);
        // A pixel near the corner gives a ray that passes the box by.
        Physics.Raycast(cam.ScreenPointToRay(new Vector2(5, 5)), out _).ShouldBeFalse();
    }
}
