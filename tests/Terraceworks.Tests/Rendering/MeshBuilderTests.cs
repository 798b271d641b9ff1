/*
 * Checks the shapes the mesh builder and the mesh library produce by measuring finished geometry.
 * Two helpers do the measuring from positions and indices alone: the signed volume shows whether a
 * mesh is closed and faces out, and the cross product of a face's edges gives the normal its
 * winding implies. The data-driven tests walk the names registered in a library, so a newly
 * registered model is tested without a change here. The rest build small meshes by hand, with
 * triangle counts, bounds and volumes that can be worked out on paper.
 */
using System.Numerics;
using Terraceworks.Platform;
using Terraceworks.Platform.Rendering;
using Xunit;

namespace Terraceworks.Tests.Rendering;

public class MeshBuilderTests
{
    /// <summary>
    /// Shared by the tests that only look meshes up; the test that registers meshes makes its own
    /// library so that it can't change this one.
    /// </summary>
    private static readonly MeshLibrary Library = new();

    public static IEnumerable<object[]> LibraryMeshes()
    {
        var lib = new MeshLibrary();
        // By the names they are registered under: a variant (a red house, a taller tower) is built
        // under its model's own name, and would otherwise stand in for that model untested.
        foreach (var name in lib.Names.OrderBy(n => n, StringComparer.Ordinal))
            if (lib.Find(name) != lib.ShadowBlobId) yield return new object[] { name };
    }

    /// <summary>Signed volume by the divergence theorem: positive only for a closed mesh whose faces point out.</summary>
    private static double Volume(MeshData m)
    {
        // Each face and the origin span a tetrahedron of signed volume a · (b × c) / 6. On a
        // closed mesh the parts outside the solid cancel, so the origin may lie anywhere; turning
        // every face round flips the sign.
        double v = 0;
        for (int t = 0; t < m.TriangleCount; t++)
        {
            var a = m.Positions[m.Indices[t * 3]]; var b = m.Positions[m.Indices[t * 3 + 1]]; var c = m.Positions[m.Indices[t * 3 + 2]];
            v += Vector3.Dot(a, Vector3.Cross(b, c)) / 6.0;
        }
        return v;
    }

    /// <summary>
    /// Follows the right-hand rule, so a counter-clockwise face points at the viewer. A face
    /// without area gives NaN, which fails the comparison in the test below.
    /// </summary>
    private static Vector3 GeometricNormal(MeshData m, int t)
    {
        var a = m.Positions[m.Indices[t * 3]]; var b = m.Positions[m.Indices[t * 3 + 1]]; var c = m.Positions[m.Indices[t * 3 + 2]];
        return Vector3.Normalize(Vector3.Cross(b - a, c - a));
    }

    [Theory]
    [MemberData(nameof(LibraryMeshes))]
    public void Every_face_carries_its_own_normal_on_its_last_vertex_and_vertices_are_shared(string name)
    {
        var mesh = Library.Get(Library.Find(name));
        Assert.True(mesh.TriangleCount > 0);
        // A dot product above 0.999 allows about 2.5 degrees between the stored normal and the one
        // the winding gives.
        for (int t = 0; t < mesh.TriangleCount; t++)
            Assert.True(Vector3.Dot(mesh.FaceNormal(t), GeometricNormal(mesh, t)) > 0.999f, $"{name} face {t}: normal {mesh.FaceNormal(t)} against {GeometricNormal(mesh, t)}");
        // Without sharing there would be three vertices a face. A box has 36 face corners, so it
        // must get by with at most 28 vertices.
        Assert.True(mesh.VertexCount < mesh.TriangleCount * 3 * 0.8, $"{name}: {mesh.VertexCount} vertices for {mesh.TriangleCount} faces, little welded");
    }

    /// <summary>
    /// An octagon of radius 0.5 has area 0.7071. The cylinder has 8 * 2 side faces and 6 in each
    /// cap, 28 in all; the cone has 8 sides and 6 in its base, and a third of the cylinder's
    /// volume. The sphere's 80 faces are an icosahedron's 20 split in four, so it stays below the
    /// ball's 0.5236.
    /// </summary>
    [Theory]
    [InlineData("Box", 12, 1.0)]
    [InlineData("Cylinder", 28, 0.7071)] // octagon of radius 0.5, height 1
    [InlineData("Cone", 14, 0.2357)]
    [InlineData("Sphere", 80, 0.4573)] // the icosphere inside the unit ball
    public void Unit_shapes_are_lean_closed_solids_facing_out_with_the_base_at_minus_half(string name, int triangles, double volume)
    {
        var mesh = Library.Get(Library.Find(name));
        Assert.Equal(triangles, mesh.TriangleCount);
        Assert.Equal(volume, Volume(mesh), 2);
        Assert.Equal(-0.5f, mesh.BoundsMin.Y, 3);
        Assert.Equal(0.5f, mesh.BoundsMax.Y, 3);
        Assert.Equal(0.5f, mesh.BoundsMax.X, 2);
    }

    [Fact]
    public void Plane_is_two_faces_looking_up()
    {
        // The cast works because the primitive shapes' library ids equal their enum values.
        var plane = Library.Get((int)PrimitiveShape.Plane);
        Assert.Equal(2, plane.TriangleCount);
        Assert.All(Enumerable.Range(0, 2), t => Assert.True(plane.FaceNormal(t).Y > 0.999f));
    }

    [Theory]
    [MemberData(nameof(LibraryMeshes))]
    public void World_models_are_closed_and_face_out(string name)
    {
        // The plane and the figure parts that sit inside a neighbour are open; everything else must enclose a positive volume.
        if (name == "Plane" || FigureParts.OpenParts.Contains(name)) return;
        Assert.True(Volume(Library.Get(Library.Find(name))) > 0, name + " is open or inside out");
    }

    [Fact]
    public void Merged_parts_keep_their_transform_and_tinted_colour_and_a_mirror_keeps_faces_out()
    {
        var box = MeshPrimitives.Box();
        var b = new MeshBuilder();
        b.AddMesh(box, Matrix4x4.CreateTranslation(2, 0, 0), new Color(1, 0, 0));
        // The scale applies first, then the move: this box spans x -2.5 to -1.5 and y -1 to 1. A
        // mirror reverses the winding, so the builder has to turn the faces back.
        b.AddMesh(box, Matrix4x4.CreateScale(-1, 2, 1) * Matrix4x4.CreateTranslation(-2, 0, 0), new Color(0, 0.5f, 1));
        var merged = b.Build("pair");

        Assert.Equal(24, merged.TriangleCount);
        Assert.Equal(new Vector3(-2.5f, -1f, -0.5f), merged.BoundsMin);
        Assert.Equal(new Vector3(2.5f, 1f, 0.5f), merged.BoundsMax);
        // 1 for the first box and 2 for the stretched one. Had the mirrored box stayed inside out,
        // the sum would be 1 - 2 = -1.
        Assert.Equal(3.0, Volume(merged), 3);
        var colours = Enumerable.Range(0, merged.TriangleCount).Select(merged.FaceColor).Distinct().ToList();
        Assert.Equal(2, colours.Count);
        Assert.Contains(new Color(1, 0, 0), colours);
        Assert.Contains(colours, c => Math.Abs(c.g - 0.5f) < 0.01f && c.b == 1f && c.r == 0f);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_concave_outline_extrudes_to_a_closed_solid_either_way_round(bool clockwise)
    {
        // An L of area 3 (a 2 x 2 square missing a 1 x 1 corner).
        var outline = new[] { new Vector2(0, 0), new Vector2(2, 0), new Vector2(2, 1), new Vector2(1, 1), new Vector2(1, 2), new Vector2(0, 2) };
        // Reversing the points turns a counter-clockwise outline clockwise; both must give the
        // same outward-facing solid.
        if (clockwise) Array.Reverse(outline);
        var b = new MeshBuilder();
        b.AddExtrusion(outline, 0.5f);
        var mesh = b.Build("L");
        // Two faces for each of the six sides, and two caps of 6 - 2 = 4 triangles.
        Assert.Equal(6 * 2 + 2 * 4, mesh.TriangleCount);
        Assert.Equal(1.5, Volume(mesh), 4);
    }

    [Fact]
    public void A_rounded_box_is_bevelled_and_no_bigger_than_asked()
    {
        var b = new MeshBuilder();
        b.AddRoundedBox(Vector3.Zero, new Vector3(2, 1, 1), 0.1f);
        var mesh = b.Build("rounded");
        // Six sides of two faces, twelve edge strips of two and eight corner triangles: 12 + 24 +
        // 8.
        Assert.Equal(44, mesh.TriangleCount);
        Assert.Equal(new Vector3(1, 0.5f, 0.5f), mesh.BoundsMax);
        // Less than the full box by the cut edges and corners.
        double v = Volume(mesh);
        // Each cut edge takes a prism of section 0.1 * 0.1 / 2 = 0.005, and the edges add up to
        // 16, so about 0.08 of the full 2 goes.
        Assert.InRange(v, 1.9, 1.99);
    }

    [Fact]
    public void Degenerate_triangles_are_dropped()
    {
        var b = new MeshBuilder();
        // Three points on one line enclose no area and so have no normal; only the second triangle
        // may remain.
        b.AddTriangle(Vector3.Zero, Vector3.UnitX, Vector3.UnitX * 2);
        b.AddTriangle(Vector3.Zero, Vector3.UnitX, Vector3.UnitY);
        Assert.Equal(1, b.Build("one").TriangleCount);
    }

    [Fact]
    public void The_library_keeps_ids_by_name_and_replacing_a_mesh_keeps_its_id()
    {
        var lib = new MeshLibrary();
        foreach (PrimitiveShape s in Enum.GetValues<PrimitiveShape>())
            Assert.Equal(s.ToString(), lib.Get(lib.IdOf(s)).Name);
        int id = lib.Register("Thing", MeshPrimitives.Box("Thing"));
        // The id goes by the name given to Register, not by the mesh's own name, which differs
        // here to show that the new mesh took the place.
        int again = lib.Register("Thing", MeshPrimitives.Cone("Thing2"));
        Assert.Equal(id, again);
        Assert.Equal("Thing2", lib.Get(id).Name);
        Assert.Equal(-1, lib.Find("Nothing"));
        // Ids run from 0 to Count - 1, so Count is the first one with no mesh.
        Assert.Null(lib.Get(lib.Count));
        Assert.Equal(-1, lib.Register("Broken", null));
    }
}
