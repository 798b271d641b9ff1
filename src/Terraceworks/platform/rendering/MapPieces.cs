using System.Numerics;

namespace Terraceworks.Platform.Rendering;

/// <summary>
/// The pieces a factory hillside is laid out from in its templates: the ground terrace by the water,
/// the raised terraces (grass on top, earth down their fronts to the terrace below), a white path
/// slab the template tints sandy, the lift towers in steel and in wood with their rope wheel, and
/// the portal's stone ring with its disc.
/// </summary>
public static class MapPieces
{
    private static readonly Color Stone = new(0.62f, 0.60f, 0.56f);
    private static readonly Color StoneDark = new(0.48f, 0.46f, 0.44f);

    public static void RegisterAll(MeshLibrary library)
    {
        library.Register("Terrace/Ground", WorldModels.Terrace(34f, 14f, 1f));
        library.Register("Terrace/Stage", WorldModels.Terrace(26f, 8f, 5.5f));
        library.Register("Path", One(b => b.AddRoundedBox(new Vector3(0, 0.03f, 0), new Vector3(1f, 0.06f, 1f), 0.02f), "Path"));
        library.Register("LiftTower/Steel", WorldModels.LiftTower(5.4f));
        library.Register("LiftTower/Wood", WoodTower(5.4f));
        library.Register("Lift/Wheel", One(b =>
        {
            b.Transform = Matrix4x4.CreateRotationZ(MathF.PI / 2);
            b.AddLathe(new[] { new Vector2(0, -0.07f), new Vector2(0.36f, -0.07f), new Vector2(0.4f, 0f), new Vector2(0.36f, 0.07f), new Vector2(0, 0.07f) }, 8);
            b.Transform = Matrix4x4.Identity;
            b.AddBox(Vector3.Zero, new Vector3(0.16f, 0.6f, 0.06f));
        }, "Lift/Wheel"));
        library.Register("Portal/Ring", PortalRing());
        library.Register("Portal/Disc", One(b =>
        {
            b.Transform = Matrix4x4.CreateRotationX(MathF.PI / 2) * Matrix4x4.CreateTranslation(0, 1.3f, 0);
            b.AddLathe(new[] { new Vector2(0, -0.03f), new Vector2(0.95f, -0.03f), new Vector2(0.95f, 0.03f), new Vector2(0, 0.03f) }, 12);
        }, "Portal/Disc"));
    }

    private static MeshData One(Action<MeshBuilder> build, string name)
    {
        var b = new MeshBuilder { Color = Color.white };
        build(b);
        return b.Build(name);
    }

    /// <summary>A timber lift: four posts, cross beams every metre, braces, and a plank head.</summary>
    public static MeshData WoodTower(float height)
    {
        var b = new MeshBuilder();
        const float w = 1.1f, post = 0.14f;
        b.Color = WorldModels.WoodDark;
        for (int i = 0; i < 4; i++)
            b.AddBox(new Vector3((i & 1) == 0 ? -w / 2 : w / 2, height / 2, (i & 2) == 0 ? -w / 2 : w / 2), new Vector3(post, height, post));
        b.Color = WorldModels.Wood;
        for (float y = 1.2f; y < height - 0.3f; y += 1.4f)
        {
            b.AddBox(new Vector3(0, y, w / 2), new Vector3(w, 0.09f, 0.09f));
            b.AddBox(new Vector3(-w / 2, y, 0), new Vector3(0.09f, 0.09f, w));
            b.AddBox(new Vector3(w / 2, y, 0), new Vector3(0.09f, 0.09f, w));
        }
        float diag = MathF.Atan2(1.4f, w);
        for (float y = 1.2f; y + 1.4f < height; y += 1.4f)
        {
            b.Set(Matrix4x4.CreateRotationX(diag) * Matrix4x4.CreateTranslation(-w / 2, y + 0.7f, 0), WorldModels.Wood);
            b.AddBox(Vector3.Zero, new Vector3(0.07f, 0.07f, MathF.Sqrt(1.96f + w * w)));
        }
        b.Set(Matrix4x4.Identity, WorldModels.WoodDark);
        b.AddRoundedBox(new Vector3(0, height + 0.12f, 0), new Vector3(w + 0.35f, 0.24f, w + 0.35f), 0.05f);
        return b.Build("LiftTower/Wood");
    }

    /// <summary>A standing ring of stone blocks on a plinth, its opening facing -z.</summary>
    public static MeshData PortalRing()
    {
        var b = new MeshBuilder();
        b.Color = StoneDark;
        b.AddRoundedBox(new Vector3(0, 0.12f, 0), new Vector3(2.6f, 0.24f, 0.9f), 0.06f);
        const int blocks = 12;
        for (int i = 0; i < blocks; i++)
        {
            float a = i * 2f * MathF.PI / blocks;
            b.Set(Matrix4x4.CreateRotationZ(-a) * Matrix4x4.CreateTranslation(MathF.Sin(a) * 1.1f, 1.3f + MathF.Cos(a) * 1.1f, 0), i % 2 == 0 ? Stone : StoneDark);
            b.AddRoundedBox(Vector3.Zero, new Vector3(0.62f, 0.32f, 0.5f), 0.06f);
        }
        return b.Build("Portal/Ring");
    }
}
