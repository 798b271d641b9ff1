/*
 * Builds the meshes of three farm animals in code and stores them in a mesh library. RegisterAll
 * calls the three builder methods and registers what they return; each method works with a
 * MeshBuilder of its own, so they share nothing but the colour constants. The colour and transform
 * set last apply to the shapes added after them, so the statements cannot be reordered freely.
 * Boxes are given by centre and full size, which is how a part's height above the ground is worked
 * out.
 */
using System.Numerics;

namespace Terraceworks.Platform.Rendering;

/// <summary>
/// The animals that tell a farm by its look: a hen, a cow and a sheep, low-poly and coloured per
/// face like the other models, standing on y 0 and facing -z.
/// </summary>
public static class FarmAnimals
{
    private static readonly Color Feather = new(0.97f, 0.96f, 0.92f);
    private static readonly Color Comb = new(0.86f, 0.18f, 0.15f);
    /// <summary>
    /// Also colours the hen's legs.
    /// </summary>
    private static readonly Color Beak = new(0.98f, 0.70f, 0.16f);
    private static readonly Color Hide = new(0.97f, 0.97f, 0.95f);
    /// <summary>
    /// Also colours the cow's ears and hooves, so a change here reaches past the patches.
    /// </summary>
    private static readonly Color Patch = new(0.16f, 0.15f, 0.15f);
    private static readonly Color Muzzle = new(0.95f, 0.72f, 0.70f);
    private static readonly Color Horn = new(0.92f, 0.86f, 0.70f);
    private static readonly Color Wool = new(0.96f, 0.95f, 0.90f);
    /// <summary>
    /// Also colours the sheep's ears and legs.
    /// </summary>
    private static readonly Color Face = new(0.25f, 0.22f, 0.22f);

    public static void RegisterAll(MeshLibrary library)
    {
        library.Register("Animal/Chicken", Chicken());
        library.Register("Animal/Cow", Cow());
        library.Register("Animal/Sheep", Sheep());
    }

    public static MeshData Chicken()
    {
        var b = new MeshBuilder();
        // Row vectors: the scale acts first, then the move. The 0.16 sphere becomes 0.144 high
        // either side of y 0.22, so the body spans 0.076 to 0.364; the other order would scale the
        // offset too.
        b.Set(Matrix4x4.CreateScale(1f, 0.9f, 1.25f) * Matrix4x4.CreateTranslation(0, 0.22f, 0.02f), Feather);
        MeshPrimitives.AddIcosphere(b, Vector3.Zero, 0.16f, 1);
        // Tail feathers up at the back.
        b.Set(Matrix4x4.CreateRotationX(-0.6f) * Matrix4x4.CreateTranslation(0, 0.3f, 0.17f), Feather);
        b.AddRoundedBox(Vector3.Zero, new Vector3(0.12f, 0.16f, 0.06f), 0.02f);
        b.Set(Matrix4x4.CreateTranslation(0, 0.4f, -0.12f), Feather);
        MeshPrimitives.AddIcosphere(b, Vector3.Zero, 0.085f, 1);
        b.Set(Matrix4x4.Identity, Comb);
        // Spans y 0.47 to 0.53, so its foot sinks into the head, whose top is at 0.4 + 0.085 =
        // 0.485.
        b.AddRoundedBox(new Vector3(0, 0.5f, -0.12f), new Vector3(0.03f, 0.06f, 0.09f), 0.01f);
        b.AddBox(new Vector3(0, 0.36f, -0.19f), new Vector3(0.03f, 0.05f, 0.03f));
        b.Color = Beak;
        b.Transform = Matrix4x4.CreateRotationX(MathF.PI / 2) * Matrix4x4.CreateTranslation(0, 0.41f, -0.2f);
        b.AddLathe(new[] { new Vector2(0, 0.05f), new Vector2(0.03f, 0f), new Vector2(0, 0f) }, 4);
        // Drops the beak's rotation, which would otherwise turn the legs as well.
        b.Set(Matrix4x4.Identity, Beak);
        b.AddBox(new Vector3(-0.05f, 0.05f, 0), new Vector3(0.025f, 0.1f, 0.025f));
        b.AddBox(new Vector3(0.05f, 0.05f, 0), new Vector3(0.025f, 0.1f, 0.025f));
        return b.Build("Animal/Chicken");
    }

    public static MeshData Cow()
    {
        var b = new MeshBuilder { Color = Hide };
        b.AddRoundedBox(new Vector3(0, 0.62f, 0), new Vector3(0.55f, 0.45f, 1.05f), 0.1f);
        // Black patches sit just proud of the hide.
        b.Color = Patch;
        // Reaches x 0.2 + 0.085 = 0.285 against the hide's 0.275; flush faces would fight in the
        // depth buffer.
        b.AddRoundedBox(new Vector3(0.2f, 0.7f, 0.15f), new Vector3(0.17f, 0.28f, 0.36f), 0.05f);
        b.AddRoundedBox(new Vector3(-0.2f, 0.64f, -0.2f), new Vector3(0.17f, 0.24f, 0.3f), 0.05f);
        b.AddRoundedBox(new Vector3(0, 0.86f, 0.3f), new Vector3(0.3f, 0.02f, 0.3f), 0.01f);
        b.Color = Hide;
        b.AddRoundedBox(new Vector3(0, 0.8f, -0.62f), new Vector3(0.34f, 0.32f, 0.3f), 0.07f);
        b.Color = Muzzle;
        b.AddRoundedBox(new Vector3(0, 0.72f, -0.79f), new Vector3(0.28f, 0.17f, 0.1f), 0.04f);
        b.Color = Horn;
        b.AddBox(new Vector3(-0.14f, 1.0f, -0.6f), new Vector3(0.05f, 0.1f, 0.05f));
        b.AddBox(new Vector3(0.14f, 1.0f, -0.6f), new Vector3(0.05f, 0.1f, 0.05f));
        b.Color = Patch;
        b.AddBox(new Vector3(-0.22f, 0.88f, -0.58f), new Vector3(0.1f, 0.05f, 0.06f));
        b.AddBox(new Vector3(0.22f, 0.88f, -0.58f), new Vector3(0.1f, 0.05f, 0.06f));
        for (int i = 0; i < 4; i++)
        {
            // Bit 0 of i picks the side and bit 1 front or back: i = 2 gives x -0.18, z 0.35, a
            // hind leg.
            float x = (i & 1) == 0 ? -0.18f : 0.18f, z = (i & 2) == 0 ? -0.35f : 0.35f;
            b.Color = Hide;
            b.AddBox(new Vector3(x, 0.26f, z), new Vector3(0.12f, 0.34f, 0.12f));
            b.Color = Patch;
            // The hoof spans y 0 to 0.1 and the leg starts at 0.09; being 0.01 wider, the hoof
            // hides the overlap.
            b.AddBox(new Vector3(x, 0.05f, z), new Vector3(0.13f, 0.1f, 0.13f));
        }
        b.Set(Matrix4x4.CreateRotationX(0.3f) * Matrix4x4.CreateTranslation(0, 0.6f, 0.55f), Hide);
        b.AddBox(Vector3.Zero, new Vector3(0.04f, 0.35f, 0.04f));
        return b.Build("Animal/Cow");
    }

    public static MeshData Sheep()
    {
        var b = new MeshBuilder();
        // A fleece of a few overlapping puffs reads softer than one blob.
        var puffs = new[] { new Vector4(0, 0.55f, 0, 0.3f), new Vector4(0, 0.6f, 0.22f, 0.26f), new Vector4(0, 0.58f, -0.2f, 0.26f), new Vector4(0.14f, 0.52f, 0.05f, 0.22f), new Vector4(-0.14f, 0.52f, 0.05f, 0.22f), new Vector4(0, 0.74f, 0.02f, 0.2f) };
        foreach (var p in puffs)
        {
            b.Set(Matrix4x4.CreateTranslation(p.X, p.Y, p.Z), Wool);
            MeshPrimitives.AddIcosphere(b, Vector3.Zero, p.W, 0);
        }
        // Clears the last puff's translation, since the head and ears are placed in the model's
        // own coordinates.
        b.Set(Matrix4x4.Identity, Face);
        b.AddRoundedBox(new Vector3(0, 0.62f, -0.4f), new Vector3(0.2f, 0.24f, 0.24f), 0.06f);
        b.AddBox(new Vector3(-0.14f, 0.68f, -0.38f), new Vector3(0.1f, 0.04f, 0.06f));
        b.AddBox(new Vector3(0.14f, 0.68f, -0.38f), new Vector3(0.1f, 0.04f, 0.06f));
        b.Set(Matrix4x4.Identity, Wool);
        // Starts at y 0.73, just under the head's top at 0.74, so no gap shows.
        b.AddRoundedBox(new Vector3(0, 0.76f, -0.38f), new Vector3(0.16f, 0.06f, 0.14f), 0.03f);
        b.Color = Face;
        for (int i = 0; i < 4; i++)
        {
            float x = (i & 1) == 0 ? -0.12f : 0.12f, z = (i & 2) == 0 ? -0.18f : 0.2f;
            // Centre 0.16 is half the height of 0.32, which puts the feet on y 0; a change to one
            // needs the other.
            b.AddBox(new Vector3(x, 0.16f, z), new Vector3(0.07f, 0.32f, 0.07f));
        }
        return b.Build("Animal/Sheep");
    }
}
