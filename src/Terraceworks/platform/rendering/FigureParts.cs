using System.Numerics;

namespace Terraceworks.Platform.Rendering;

/// <summary>
/// White one-colour parts that templates tint, so an artist can recolour a worker, a coin or a
/// product board in its template: a figure's hips, chest, sleeve, hand, leg, boot, head and four
/// kinds of headwear; a coin; a product board's post, panel and step pip. Parts hang from their
/// joint at y 0 as the figure models do, so the walk cycle can swing them.
/// </summary>
public static class FigureParts
{
    /// <summary>Parts left open on purpose: the face they lack is always hidden inside a neighbour, or they are seen from the front only.</summary>
    public static readonly IReadOnlyList<string> OpenParts = new[] { "Figure/Hips", "Figure/Hand", "Figure/Eye" };

    public static void RegisterAll(MeshLibrary library)
    {
        // A worker stands some 20 pixels tall on screen and a hundred of them walk at once: a bevel
        // here would be under a pixel wide and cost more triangles than the rest of the figure.
        // The hips' top lies under the chest and the hand's inside the sleeve, whatever the walk
        // swings (each moves with the part above it): those faces would only be drawn to be hidden.
        // The hips stop where the chest starts: overlapping, their fronts would fight in the depth buffer.
        library.Register("Figure/Hips", One(b => b.AddBox(new Vector3(0, 0.12f, 0), new Vector3(0.34f, 0.24f, 0.22f), top: false), "Figure/Hips"));
        library.Register("Figure/Chest", One(b => b.AddBox(new Vector3(0, 0.33f, 0), new Vector3(0.36f, 0.18f, 0.22f)), "Figure/Chest"));
        library.Register("Figure/Sleeve", One(b => b.AddBox(new Vector3(0, -0.15f, 0), new Vector3(0.09f, 0.30f, 0.10f)), "Figure/Sleeve"));
        library.Register("Figure/Hand", One(b => b.AddBox(new Vector3(0, -0.34f, 0), new Vector3(0.08f, 0.08f, 0.09f), top: false), "Figure/Hand"));
        // An eye is a pixel or so across: its front alone, where a box would add four sides.
        library.Register("Figure/Eye", One(b => b.AddQuad(new Vector3(-0.035f, -0.035f, -0.015f), new Vector3(-0.035f, 0.035f, -0.015f), new Vector3(0.035f, 0.035f, -0.015f), new Vector3(0.035f, -0.035f, -0.015f)), "Figure/Eye"));
        library.Register("Figure/Leg", One(b => b.AddBox(new Vector3(0, -0.18f, 0), new Vector3(0.12f, 0.36f, 0.13f)), "Figure/Leg"));
        library.Register("Figure/Boot", One(b => b.AddBox(new Vector3(0, -0.405f, -0.03f), new Vector3(0.13f, 0.09f, 0.19f)), "Figure/Boot"));
        library.Register("Figure/Head", One(b => MeshPrimitives.AddIcosphere(b, new Vector3(0, 0.13f, 0), 0.13f, 0), "Figure/Head"));
        // Headwear, each a different silhouette so the four workers read apart at a glance.
        library.Register("Figure/HardHat", One(b => b.AddLathe(new[] { new Vector2(0, 0.15f), new Vector2(0.17f, 0.15f), new Vector2(0.15f, 0.19f), new Vector2(0.09f, 0.27f), new Vector2(0, 0.29f) }, 6), "Figure/HardHat"));
        library.Register("Figure/Cap", One(b =>
        {
            b.AddLathe(new[] { new Vector2(0, 0.17f), new Vector2(0.14f, 0.17f), new Vector2(0.12f, 0.23f), new Vector2(0, 0.27f) }, 6);
            b.AddBox(new Vector3(0, 0.18f, -0.15f), new Vector3(0.2f, 0.025f, 0.12f));
        }, "Figure/Cap"));
        library.Register("Figure/StrawHat", One(b => b.AddLathe(new[] { new Vector2(0, 0.16f), new Vector2(0.26f, 0.16f), new Vector2(0.25f, 0.18f), new Vector2(0.12f, 0.19f), new Vector2(0.1f, 0.27f), new Vector2(0, 0.28f) }, 7), "Figure/StrawHat"));
        library.Register("Figure/Hair", One(b =>
        {
            b.Transform = Matrix4x4.CreateScale(1.05f, 0.7f, 1.1f) * Matrix4x4.CreateTranslation(0, 0.19f, 0.015f);
            MeshPrimitives.AddIcosphere(b, Vector3.Zero, 0.135f, 0);
        }, "Figure/Hair"));
        library.Register("Coin", One(b => b.AddLathe(new[] { new Vector2(0, -0.06f), new Vector2(0.42f, -0.06f), new Vector2(0.5f, -0.02f), new Vector2(0.5f, 0.02f), new Vector2(0.42f, 0.06f), new Vector2(0, 0.06f) }, 10), "Coin"));
        library.Register("Board/Post", One(b => b.AddBox(new Vector3(0, 0.3f, 0), new Vector3(0.06f, 0.6f, 0.06f)), "Board/Post"));
        library.Register("Board/Panel", One(b => b.AddBox(new Vector3(0, 0, 0), new Vector3(0.5f, 0.34f, 0.06f)), "Board/Panel"));
        // A few pixels across on screen: a bevel there would cost triangles nobody can see.
        library.Register("Board/Pip", One(b => b.AddBox(new Vector3(0, 0, 0), new Vector3(0.07f, 0.07f, 0.03f)), "Board/Pip"));
    }

    private static MeshData One(Action<MeshBuilder> build, string name)
    {
        var b = new MeshBuilder { Color = Color.white };
        build(b);
        return b.Build(name);
    }
}
