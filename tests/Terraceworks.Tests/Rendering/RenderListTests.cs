/*
 * Checks what the render list holds after a frame for scenes of a few renderers in front of one
 * camera. Each test places renderers, runs a frame so the engine builds the list, and reads the
 * result; many then change one thing and run another frame, to show that nothing kept from the
 * last one goes stale. Moving solid renderers land in per-mesh groups, static ones in merged
 * batches, see-through and non-instanced ones in lists of their own. The counters tell why a
 * renderer is absent: out of view or too small.
 */
using System.Numerics;
using Terraceworks.Platform;
using Terraceworks.Platform.Rendering;
using Xunit;

namespace Terraceworks.Tests.Rendering;

public class RenderListTests : GameTest
{
    private RenderList List => Engine.Graphics.RenderList;

    /// <summary>
    /// xUnit makes a new instance for each test, so each starts with a freshly booted engine and
    /// this camera. With the near plane at 1 and the far one at 100, the view runs from z 9 down to
    /// z -90.
    /// </summary>
    public RenderListTests()
    {
        BootEngine();
        // Looking from z 10 towards the origin.
        var cam = new GameObject("Main Camera") { tag = "MainCamera" }.AddComponent<Camera>();
        cam.transform.position = new Vector3(0, 0, 10);
        cam.nearClipPlane = 1f;
        cam.farClipPlane = 100f;
    }

    /// <summary>
    /// With no mesh name the renderer draws its primitive shape, a box unless the test sets
    /// another. Nothing reaches the list until the next frame.
    /// </summary>
    private static MeshRenderer Put(string name, Vector3 at, string mesh = null, bool isStatic = false, Color? color = null)
    {
        var r = new GameObject(name).AddComponent<MeshRenderer>();
        r.transform.position = at;
        r.mesh = mesh;
        r.isStatic = isStatic;
        r.color = color ?? Color.white;
        return r;
    }

    private static void Frame() => Engine.Frames.RunFrame(1f / 60f);

    [Fact]
    public void Moving_renderers_are_grouped_by_mesh_with_their_matrices_and_colours()
    {
        Put("a", new Vector3(-1, 0, 0), color: Color.red);
        Put("b", new Vector3(1, 0, 0));
        var tree = Put("t", new Vector3(0, 1, 0), "Tree");
        tree.transform.localScale = new Vector3(2, 2, 2);
        var cyl = Put("c", Vector3.Zero);
        cyl.shape = PrimitiveShape.Cylinder;
        Frame();

        // One group per mesh in use: box, tree and cylinder.
        Assert.Equal(3, List.Opaque.Count);
        var boxes = List.GroupOf((int)PrimitiveShape.Box);
        Assert.Equal(2, boxes.Count);
        // Instances keep the order in which the renderers were added, so index 0 is "a".
        Assert.Equal(Color.red, boxes.ColorAt(0));
        Assert.Equal(new Vector3(-1, 0, 0), boxes.WorldAt(0).Translation);
        // An instance packs matrix and colour into one Matrix4x4, so WorldAt has to hand back a
        // plain world matrix with 1 in its last corner.
        Assert.Equal(1f, boxes.WorldAt(0).M44);
        var trees = List.GroupOf("Tree");
        Assert.Equal(1, trees.Count);
        Assert.Equal(2f, trees.WorldAt(0).M11, 4);
        Assert.Equal(1, List.GroupOf((int)PrimitiveShape.Cylinder).Count);
        Assert.Equal(4, List.DynamicDrawn);
    }

    /// <summary>
    /// In the near-plane case the unit box spans z 9.4 to 10.4, wholly in front of the near plane
    /// at z 9. A box only partly across a plane would have to stay.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 20f)]    // behind the camera
    [InlineData(0f, 0f, 9.9f)]   // nearer than the near plane
    [InlineData(0f, 0f, -200f)]  // past the far plane
    [InlineData(60f, 0f, 0f)]    // far off to the side
    public void Renderers_outside_the_view_are_culled(float x, float y, float z)
    {
        // Stays in view in each case, so the counts show that just the other one was dropped.
        Put("in", Vector3.Zero);
        Put("out", new Vector3(x, y, z));
        Frame();
        Assert.Equal(1, List.GroupOf((int)PrimitiveShape.Box).Count);
        Assert.Equal(1, List.Culled);
    }

    [Theory]
    [InlineData(0.001f, 1f, true)]    // a speck ten units off: well under a pixel
    [InlineData(0.001f, 0f, false)]   // nothing is too small when the limit is off
    [InlineData(0.05f, 1f, false)]    // a few pixels across
    public void Renderers_smaller_than_a_pixel_are_left_out_with_their_blob(float size, float minPixels, bool leftOut)
    {
        List.MinPixels = minPixels;
        Put("big", new Vector3(1, 0, 0));
        var speck = Put("speck", Vector3.Zero);
        speck.transform.localScale = new Vector3(size, size, size);
        speck.castShadow = true;
        Frame();
        Assert.Equal(leftOut ? 1 : 2, List.GroupOf((int)PrimitiveShape.Box).Count);
        Assert.Equal(leftOut ? 1 : 0, List.TooSmall);
        // The big box casts no shadow, so the one blob can only be the speck's, and it must go
        // when the speck goes.
        Assert.Equal(leftOut ? 0 : 1, List.Shadows.Count);
        // Too small and out of view are counted apart; the speck is straight ahead.
        Assert.Equal(0, List.Culled);

        // Coming closer makes it big enough again, and so does lowering the limit under a still camera.
        var keep = Camera.main.transform.position;
        // The speck reaches half its size towards the camera, which leaves its front just over 1
        // away, barely beyond the near plane: as close as it can get without being clipped.
        Camera.main.transform.position = new Vector3(0, 0, 1.01f + size);
        Frame();
        Assert.Equal(0, List.TooSmall);
        Camera.main.transform.position = keep;
        Frame();
        // Neither the camera nor a renderer moves here, so a verdict kept from the last frame must
        // be dropped when the limit changes.
        List.MinPixels = 0;
        Frame();
        Assert.Equal(0, List.TooSmall);
    }

    [Fact]
    public void A_renderer_partly_in_view_is_drawn()
    {
        // The view's edge at z 0 is about 5.8 to the side (60 degrees tall, aspect 450/800); a big box reaches in.
        var big = Put("big", new Vector3(4.2f, 0, 0));
        // Half the view's width at z 0 is 10 * tan 30° * 450 / 800, about 3.2. The box spans x 2.7
        // to 5.7: its centre is outside and only its near side reaches in, so a test on the centre
        // alone would lose it.
        big.transform.localScale = new Vector3(3, 3, 3);
        Frame();
        Assert.Equal(0, List.Culled);
        Assert.Equal(1, List.DynamicDrawn);
    }

    [Fact]
    public void Disabled_inactive_destroyed_and_invisible_renderers_are_not_drawn()
    {
        var parent = new GameObject("parent");
        var child = Put("child", new Vector3(1, 0, 0));
        child.transform.SetParent(parent.transform);
        Put("off", new Vector3(2, 0, 0)).enabled = false;
        // Alpha 0 is not drawn at all, unlike a partly see-through colour, which goes to the
        // transparent list.
        Put("clear", new Vector3(3, 0, 0), color: new Color(1, 1, 1, 0));
        GameObject.Destroy(Put("gone", new Vector3(4, 0, 0)).gameObject);
        var stays = Put("stays", Vector3.Zero);
        parent.SetActive(false);
        Frame();
        // Four of the five are ruled out, each for a different reason: inactive parent, disabled,
        // alpha 0, destroyed.
        Assert.Equal(1, List.DynamicDrawn);
        // Group 0 is the box group, as primitive shapes use their enum value as mesh id.
        Assert.Same(stays.transform, FindDrawn(List.GroupOf(0).WorldAt(0)));

        parent.SetActive(true);
        Frame();
        Assert.Equal(2, List.GroupOf(0).Count);
    }

    /// <summary>
    /// Finds the renderer behind an instance by exact matrix equality. This works only while
    /// renderers stand in different places and the list keeps the matrix unrounded; First throws if
    /// none matches.
    /// </summary>
    private static Transform FindDrawn(Matrix4x4 world) =>
        Engine.Scene.FindObjectsOfType<MeshRenderer>().First(r => r.transform.localToWorldMatrix == world).transform;

    [Fact]
    public void No_camera_draws_nothing()
    {
        GameObject.Destroy(Camera.main.gameObject);
        Put("a", Vector3.Zero);
        Frame();
        // HasCamera tells a frame without a camera from one whose view is empty.
        Assert.False(List.HasCamera);
        Assert.Empty(List.Opaque);
    }

    [Fact]
    public void Static_renderers_are_merged_and_rebuilt_only_when_one_comes_goes_moves_or_changes_colour()
    {
        var a = Put("a", Vector3.Zero, isStatic: true);
        var house = Put("h", new Vector3(2, 0, 0), "House", isStatic: true);
        Put("moving", Vector3.Zero);
        Frame();
        int v = List.StaticVersion;
        Assert.Equal(2, List.StaticRendererCount);
        var batch = Assert.Single(List.StaticBatches);
        // Different meshes still merge into one batch: the box's 12 faces plus the house's.
        Assert.Equal(12 + Engine.Graphics.Meshes.Get(Engine.Graphics.Meshes.Find("House")).TriangleCount, batch.Mesh.TriangleCount);
        Assert.True(batch.Visible);
        Assert.Equal(1, List.GroupOf(0).Count); // only the moving box is instanced

        for (int i = 0; i < 3; i++) Frame();
        // Running frames must not raise the version by itself; it stands for a rebuild.
        Assert.Equal(v, List.StaticVersion);

        // The steps build on each other and must run in this order: the last one looks up "b",
        // which the "added" step makes. By the end "a" is gone, the house is off and "b" is no
        // longer solid, so no static renderer is left.
        var steps = new (string what, Action change)[]
        {
            ("moved", () => house.transform.position = new Vector3(3, 0, 0)),
            ("recoloured", () => a.color = Color.red),
            ("added", () => Put("b", new Vector3(-2, 0, 0), isStatic: true)),
            ("removed", () => GameObject.Destroy(a.gameObject)),
            ("disabled", () => house.enabled = false),
            ("made see-through", () => Engine.Scene.Find("b").GetComponent<MeshRenderer>().color = new Color(1, 1, 1, 0.5f)),
        };
        foreach (var (what, change) in steps)
        {
            change();
            Frame();
            Assert.True(List.StaticVersion == v + 1, what + " should rebuild the static geometry once");
            v = List.StaticVersion;
            // A second frame with no change shows that the change was taken in once and not seen
            // as new again.
            Frame();
            Assert.Equal(v, List.StaticVersion);
        }
        Assert.Equal(0, List.StaticRendererCount);
        Assert.Empty(List.StaticBatches);
        Assert.Equal(1, List.TransparentCount); // the see-through one is drawn on its own
    }

    [Fact]
    public void Static_batches_hold_world_positions_and_baked_colours()
    {
        var r = Put("a", new Vector3(5, 1, 0), isStatic: true, color: new Color(0.5f, 1, 1));
        r.transform.localScale = new Vector3(2, 1, 1);
        Frame();
        var mesh = List.StaticBatches[0].Mesh;
        // The vertices are baked in world space: a unit box twice as wide around (5, 1, 0) spans x
        // 4 to 6 and y 0.5 to 1.5.
        Assert.Equal(new Vector3(4, 0.5f, -0.5f), mesh.BoundsMin);
        Assert.Equal(new Vector3(6, 1.5f, 0.5f), mesh.BoundsMax);
        // A face's colour sits on its last vertex, hence index 2 for the first face. Colours take
        // four bytes a vertex, so times 4 gives the red byte: 0.5 * 255 = 127.5, rounded to 128.
        Assert.Equal(128, mesh.Colors[mesh.Indices[2] * 4]);
        // The stretch along x must not leave normals longer or shorter than 1.
        for (int t = 0; t < mesh.TriangleCount; t++) Assert.Equal(1f, mesh.FaceNormal(t).Length(), 3);
    }

    [Fact]
    public void Static_geometry_out_of_view_is_marked_hidden_without_a_rebuild()
    {
        Put("a", Vector3.Zero, isStatic: true);
        Frame();
        int v = List.StaticVersion;
        Camera.main.transform.position = new Vector3(0, 0, -10); // now looking away
        Frame();
        // The batch stays in the list and only its flag changes, so turning back needs no new
        // merge.
        Assert.False(List.StaticBatches[0].Visible);
        Assert.Equal(v, List.StaticVersion);
    }

    [Fact]
    public void See_through_renderers_come_far_to_near()
    {
        var glass = new Color(1, 1, 1, 0.5f);
        // Added near, far, mid, so neither the order of adding nor its reverse gives the expected
        // result. From the camera they are 5, 30 and 10 away.
        Put("near", new Vector3(0, 0, 5), color: glass);
        Put("far", new Vector3(0, 0, -20), color: glass);
        Put("mid", new Vector3(0, 0, 0), color: glass);
        Put("solid", Vector3.Zero);
        Frame();
        Assert.Equal(new[] { "far", "mid", "near" }, List.Transparent.ToArray().Select(d => d.Renderer.name));
        // The instance carries the alpha too, not just the choice of list.
        Assert.Equal(0.5f, RenderGroup.ColorOf(List.Transparent[0].Instance).a);
        Assert.Equal(1, List.GroupOf(0).Count);
    }

    [Fact]
    public void A_renderer_not_instanced_is_drawn_on_its_own()
    {
        Put("a", Vector3.Zero).instanced = false;
        Put("b", Vector3.Zero);
        Frame();
        // Two boxes in the same place with the same mesh: only the instanced flag parts them.
        Assert.Equal(1, List.SingleCount);
        Assert.Equal("a", List.Singles[0].Renderer.name);
        Assert.Equal(1, List.GroupOf(0).Count);
    }

    [Fact]
    public void Shadow_casters_get_a_blob_at_their_feet()
    {
        var tree = Put("tree", new Vector3(1, 2, 0), "Tree");
        tree.castShadow = true;
        var house = Put("house", new Vector3(-3, 0, 0), "House", isStatic: true);
        house.castShadow = true;
        Frame();
        // The house is static, so its blob goes to the static shadows and isn't counted among the
        // moving ones.
        Assert.Equal(1, List.Shadows.Count);
        var blob = List.Shadows.WorldAt(0);
        Assert.Equal(1f, blob.Translation.X, 4);
        Assert.InRange(blob.Translation.Y, 2f, 2.1f); // the tree stands on y 0 of its own
        Assert.True(blob.M11 > 1f, "about as wide as the tree");
        Assert.True(List.Shadows.ColorAt(0).a > 0.1f);
        Assert.Single(List.StaticShadows);
        // The static blob is baked in world space, so its height is read from the mesh bounds and
        // not from a matrix.
        Assert.InRange(List.StaticShadows[0].Mesh.BoundsMin.Y, 0f, 0.1f);
    }

    [Fact]
    public void Named_meshes_resolve_by_id_or_name_and_an_unknown_name_is_logged_once_and_drawn_as_the_shape()
    {
        int house = Engine.Graphics.Meshes.Find("House");
        // Setting the id and setting the name must lead to the same group.
        Put("byId", Vector3.Zero).meshId = house;
        Put("byName", Vector3.Zero, "House");
        var lost = Put("lost", Vector3.Zero, "NoSuchMesh");
        lost.shape = PrimitiveShape.Sphere;
        // Two frames, as an error logged on each frame would only show from the second on.
        Frame();
        Frame();
        Assert.Equal(2, List.GroupOf(house).Count);
        Assert.Equal(1, List.GroupOf((int)PrimitiveShape.Sphere).Count);
        Assert.Single(Engine.Logger.Errors, l => l.Text.Contains("NoSuchMesh"));

        // A name set later is looked up again.
        lost.mesh = "Tree";
        Frame();
        Assert.Equal(1, List.GroupOf("Tree").Count);
    }

    [Fact]
    public void A_camera_with_bad_clip_planes_still_gets_a_usable_projection()
    {
        // The bad values stay on the camera; the list works out its own usable planes, which are
        // the ones checked here.
        var cam = Camera.main;
        cam.nearClipPlane = 0f;
        cam.farClipPlane = -5f;
        cam.fieldOfView = float.NaN;
        Put("a", Vector3.Zero);
        Frame();
        Assert.Empty(Engine.Failures);
        Assert.True(List.NearClip > 0 && List.FarClip > List.NearClip);
        // The box is 10 away, so the replaced planes must leave room for an ordinary scene, not
        // merely be in the right order.
        Assert.Equal(1, List.DynamicDrawn);
    }

    [Fact]
    public void Registering_a_mesh_again_rebuilds_the_static_geometry_that_uses_it()
    {
        var meshes = Engine.Graphics.Meshes;
        meshes.Register("Thing", MeshPrimitives.Box("Thing"));
        Put("thing", Vector3.Zero, "Thing", isStatic: true);
        Frame();
        int v = List.StaticVersion;
        Assert.Equal(12, List.StaticBatches[0].Mesh.TriangleCount);

        // The renderer itself is untouched: only the mesh behind its id changes, from the box's 12
        // faces to the cone's 14, and that alone has to cause the rebuild.
        meshes.Register("Thing", MeshPrimitives.Cone("Thing"));
        Frame();
        Assert.Equal(v + 1, List.StaticVersion);
        Assert.Equal(14, List.StaticBatches[0].Mesh.TriangleCount);
    }

    [Fact]
    public void A_steady_frame_builds_the_list_without_allocating()
    {
        // The different remainders mix mesh, static, see-through, shadow and instanced flags, so
        // that one scene takes all the paths of the build at once.
        for (int i = 0; i < 40; i++)
        {
            var r = Put("r" + i, new Vector3(i % 8 - 4, i / 8 - 2, 0), i % 3 == 0 ? "Tree" : null, isStatic: i % 4 == 0, color: i % 5 == 0 ? new Color(1, 1, 1, 0.5f) : Color.white);
            r.castShadow = i % 2 == 0;
            r.instanced = i % 7 != 0;
        }
        // These frames let the lists grow to size and merge the static geometry before anything is
        // measured.
        for (int i = 0; i < 5; i++) Frame();
        var list = List;
        long before = GC.GetAllocatedBytesForCurrentThread();
        // Build is called directly, so allocations made elsewhere in a frame don't count.
        for (int i = 0; i < 20; i++) list.Build();
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // Guards the zero above: it would prove little if one of these paths had stayed empty.
        // Sorting needs at least two see-through renderers.
        Assert.True(list.TransparentCount > 1 && list.SingleCount > 0 && list.Shadows.Count > 0 && list.StaticBatches.Count == 1);
    }

    [Fact]
    public void A_renderer_whose_parent_moved_is_drawn_where_it_now_is()
    {
        var parent = new GameObject("parent").transform;
        var child = Put("child", Vector3.Zero);
        // False keeps the local position instead of the world one, so the child follows whatever
        // the parent does.
        child.transform.SetParent(parent, false);
        child.transform.localPosition = new Vector3(0, 1, 0);
        Frame();
        Assert.Equal(new Vector3(0, 1, 0), List.GroupOf(0).WorldAt(0).Translation);

        // The child's own transform isn't touched; its world position must still become (0, 1, 0)
        // + (2, 0, -3).
        parent.localPosition = new Vector3(2, 0, -3);
        Frame();
        Assert.Equal(new Vector3(2, 1, -3), List.GroupOf(0).WorldAt(0).Translation);

        // A quarter turn about z takes the child's offset (0, 1, 0) to (-1, 0, 0); with the parent
        // at x 2 it ends up at x 1, y 0.
        parent.localRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2);
        Frame();
        var turned = List.GroupOf(0).WorldAt(0).Translation;
        Assert.Equal(1f, turned.X, 4);
        Assert.Equal(0f, turned.Y, 4);
    }

    [Fact]
    public void Culling_follows_the_camera()
    {
        Put("ahead", Vector3.Zero);
        Put("behind", new Vector3(0, 0, 20));
        Frame();
        Assert.Equal(1, List.Culled);
        // The position tells which of the two boxes is left; the count alone would be the same
        // after the turn below.
        Assert.Equal(Vector3.Zero, List.GroupOf(0).WorldAt(0).Translation);

        // Turned round to face +z: what was behind is now in view and the other way round.
        Camera.main.transform.localRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI);
        Frame();
        Assert.Equal(1, List.Culled);
        Assert.Equal(new Vector3(0, 0, 20), List.GroupOf(0).WorldAt(0).Translation);

        // Moved back far enough to see both.
        Camera.main.transform.position = new Vector3(0, 0, -10);
        Frame();
        Assert.Equal(0, List.Culled);
        // The turn is still in force: from z -10 looking along +z the boxes are 10 and 30 away,
        // both before the far plane.
        Assert.Equal(2, List.GroupOf(0).Count);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Under_a_still_camera_a_renderer_that_moved_out_of_view_is_culled_and_drawn_again_when_back(bool byParent)
    {
        var parent = new GameObject("parent").transform;
        var r = Put("r", Vector3.Zero);
        r.transform.SetParent(parent, false);
        // Moving the parent changes the renderer's world position without a change to its own
        // transform, and both ways have to be noticed.
        var moved = byParent ? parent : r.transform;
        Frame();
        // The second frame has nothing new in it, so the move below comes after a frame in which
        // an earlier result could have been reused.
        Frame();
        Assert.Equal(1, List.DynamicDrawn);

        moved.localPosition = new Vector3(60, 0, 0);
        Frame();
        Assert.Equal(1, List.Culled);
        // Once out of view it must stay counted as culled in a frame where nothing moves, and not
        // only in the one where it left.
        Frame();
        Assert.Equal(1, List.Culled);

        moved.localPosition = new Vector3(0, 1, 0);
        Frame();
        Assert.Equal(0, List.Culled);
        // Back at a different spot than it started from, so a matrix kept from before it left
        // would be caught.
        Assert.Equal(new Vector3(0, 1, 0), List.GroupOf(0).WorldAt(0).Translation);
    }

    [Fact]
    public void A_mesh_registered_again_is_culled_by_its_new_bounds()
    {
        var meshes = Engine.Graphics.Meshes;
        meshes.Register("Thing", MeshPrimitives.Box("Thing"));
        Put("thing", new Vector3(9, 0, 0), "Thing"); // a unit box past the view's edge
        Frame();
        Assert.Equal(1, List.Culled);

        // Neither the renderer nor the camera moves: the larger mesh reaches into the view, so the
        // bounds and the verdict from the old mesh must both be dropped.
        meshes.Register("Thing", WorldModels.Terrace(30f, 5f, 2f));
        Frame();
        Assert.Equal(0, List.Culled);
        Assert.Equal(1, List.DynamicDrawn);
    }
}
