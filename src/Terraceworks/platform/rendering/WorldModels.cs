using System.Numerics;

namespace Terraceworks.Platform.Rendering;

/// <summary>
/// The world's low-poly models, made from the builder's shapes and coloured per face in the warm
/// palette of the hillside. Models stand on y 0 (their base) and face -z; parts of the worker hang
/// from their joints so they can swing.
/// </summary>
public static class WorldModels
{
    public static readonly Color Grass = new(0.47f, 0.73f, 0.33f);
    public static readonly Color GrassDark = new(0.38f, 0.62f, 0.27f);
    public static readonly Color Earth = new(0.58f, 0.42f, 0.27f);
    public static readonly Color Sand = new(0.91f, 0.80f, 0.56f);
    public static readonly Color Wood = new(0.66f, 0.45f, 0.26f);
    public static readonly Color WoodDark = new(0.46f, 0.31f, 0.18f);
    public static readonly Color Steel = new(0.64f, 0.68f, 0.72f);
    public static readonly Color SteelDark = new(0.38f, 0.42f, 0.47f);
    public static readonly Color Brick = new(0.80f, 0.30f, 0.22f);
    public static readonly Color Cream = new(0.97f, 0.91f, 0.77f);
    public static readonly Color Roof = new(0.66f, 0.22f, 0.17f);
    public static readonly Color Slate = new(0.42f, 0.43f, 0.50f);
    public static readonly Color Glass = new(0.62f, 0.80f, 0.92f);
    public static readonly Color Pine = new(0.15f, 0.42f, 0.23f);
    public static readonly Color PineLight = new(0.21f, 0.52f, 0.27f);
    public static readonly Color Leaf = new(0.36f, 0.62f, 0.25f);
    public static readonly Color Bark = new(0.45f, 0.30f, 0.18f);
    public static readonly Color Water = new(0.27f, 0.58f, 0.86f);
    public static readonly Color Overalls = new(0.22f, 0.42f, 0.78f);
    public static readonly Color Shirt = new(0.95f, 0.55f, 0.20f);
    public static readonly Color Skin = new(0.97f, 0.79f, 0.63f);
    public static readonly Color Helmet = new(0.99f, 0.80f, 0.16f);
    public static readonly Color Boot = new(0.30f, 0.22f, 0.16f);
    public static readonly Color Stone = new(0.62f, 0.60f, 0.56f);

    /// <summary>How far the rounded lip of a terrace's grass top reaches past its flat top.</summary>
    public const float TERRACE_LIP = 0.1f;

    public static void RegisterAll(MeshLibrary library)
    {
        library.Register("Worker/Body", WorkerBody());
        library.Register("Worker/Head", WorkerHead());
        library.Register("Worker/Arm", WorkerArm());
        library.Register("Worker/Leg", WorkerLeg());
        library.Register("House", House(Cream, Roof));
        library.Register("HouseRed", House(Brick, Slate));
        library.Register("Tree", Tree());
        library.Register("TreeRound", RoundTree());
        library.Register("LiftTower", LiftTower(10f));
        library.Register("LiftCab", LiftCab());
        library.Register("Shelf", Shelf());
        library.Register("Crate", Crate());
        library.Register("Terrace", Terrace(12f, 4f));
        library.Register("Boat", Boat());
        library.Register("Fence", Fence(2f));
        library.Register("Rock", Rock());
        library.Register("Bush", Bush());
        library.Register("Smoke", Smoke());
        library.Register("Sprout", Sprout());
    }

    private static MeshBuilder B() => new();

    /// <summary>Torso from the hips (y 0) up to the shoulders (y 0.42): overalls below, shirt above.</summary>
    public static MeshData WorkerBody()
    {
        var b = B();
        b.Color = Overalls;
        b.AddBox(new Vector3(0, 0.12f, 0), new Vector3(0.32f, 0.24f, 0.2f));
        b.Color = Shirt;
        b.AddBox(new Vector3(0, 0.32f, 0), new Vector3(0.36f, 0.2f, 0.22f));
        return b.Build("Worker/Body");
    }

    /// <summary>Head on the neck (y 0) with a hard hat.</summary>
    public static MeshData WorkerHead()
    {
        var b = B();
        b.Set(Matrix4x4.CreateScale(0.13f, 0.15f, 0.13f) * Matrix4x4.CreateTranslation(0, 0.13f, 0), Skin);
        AddOctahedron(b);
        b.Set(Matrix4x4.Identity, Helmet);
        b.AddLathe(new[] { new Vector2(0, 0.17f), new Vector2(0.16f, 0.17f), new Vector2(0, 0.31f) }, 5);
        return b.Build("Worker/Head");
    }

    private static void AddOctahedron(MeshBuilder b)
    {
        Span<Vector3> ring = stackalloc Vector3[] { Vector3.UnitX, -Vector3.UnitZ, -Vector3.UnitX, Vector3.UnitZ };
        for (int i = 0; i < 4; i++)
        {
            var p = ring[i];
            var q = ring[(i + 1) % 4];
            b.AddTriangle(p, q, Vector3.UnitY);
            b.AddTriangle(q, p, -Vector3.UnitY);
        }
    }

    /// <summary>Arm hanging from the shoulder (y 0) down to the hand.</summary>
    public static MeshData WorkerArm()
    {
        var b = B();
        b.Color = Shirt;
        b.AddBox(new Vector3(0, -0.17f, 0), new Vector3(0.09f, 0.34f, 0.1f));
        return b.Build("Worker/Arm");
    }

    /// <summary>Leg hanging from the hip (y 0) down to the ground (y -0.45).</summary>
    public static MeshData WorkerLeg()
    {
        var b = B();
        b.Color = Overalls * 0.8f;
        b.AddBox(new Vector3(0, -0.225f, 0), new Vector3(0.12f, 0.45f, 0.13f));
        return b.Build("Worker/Leg");
    }

    /// <summary>A cottage 1.6 wide and 1.3 deep: walls, a gable roof with eaves, a chimney, a door and windows at the front (-z).</summary>
    public static MeshData House(Color walls, Color roof)
    {
        var b = B();
        b.Color = walls;
        b.AddBox(new Vector3(0, 0.55f, 0), new Vector3(1.6f, 1.1f, 1.3f));
        // Gable ends in the wall colour, the roof as two overhanging slabs.
        b.Set(Matrix4x4.CreateRotationY(MathF.PI / 2) * Matrix4x4.CreateTranslation(0, 1.1f, 0), walls);
        b.AddExtrusion(new[] { new Vector2(-0.65f, 0), new Vector2(0.65f, 0), new Vector2(0, 0.62f) }, 1.6f);
        float slope = MathF.Atan2(0.62f, 0.65f);
        float len = MathF.Sqrt(0.62f * 0.62f + 0.65f * 0.65f) + 0.22f;
        for (int s = -1; s <= 1; s += 2)
        {
            b.Set(Matrix4x4.CreateRotationX(s * slope) * Matrix4x4.CreateTranslation(0, 1.1f + 0.31f + 0.05f, s * 0.33f), roof);
            b.AddBox(new Vector3(0, 0, s * 0.09f), new Vector3(1.84f, 0.08f, len));
        }
        b.Set(Matrix4x4.Identity, Slate * 0.9f);
        b.AddBox(new Vector3(0.45f, 1.62f, 0.25f), new Vector3(0.2f, 0.55f, 0.2f));
        b.Color = WoodDark;
        b.AddBox(new Vector3(0.0f, 0.33f, -0.66f), new Vector3(0.34f, 0.62f, 0.04f));
        b.Color = Glass;
        b.AddBox(new Vector3(-0.5f, 0.66f, -0.66f), new Vector3(0.3f, 0.28f, 0.03f));
        b.AddBox(new Vector3(0.5f, 0.66f, -0.66f), new Vector3(0.3f, 0.28f, 0.03f));
        return b.Build("House");
    }

    /// <summary>A fir: a short trunk under three stacked cones (no undersides: the tier below hides them).</summary>
    public static MeshData Tree()
    {
        var b = B();
        b.Color = Bark;
        b.AddBox(new Vector3(0, 0.22f, 0), new Vector3(0.18f, 0.44f, 0.18f));
        var shades = new[] { Pine, PineLight, Pine };
        for (int i = 0; i < 3; i++)
        {
            float y = 0.35f + i * 0.55f, r = 0.7f - i * 0.17f, h = 0.95f - i * 0.12f;
            b.Color = shades[i];
            b.AddLathe(new[] { new Vector2(r, y), new Vector2(0, y + h) }, 6, i * 30f);
        }
        return b.Build("Tree");
    }

    public static MeshData RoundTree()
    {
        var b = B();
        b.Color = Bark;
        b.AddLathe(new[] { new Vector2(0, 0), new Vector2(0.1f, 0), new Vector2(0.08f, 0.7f), new Vector2(0, 0.7f) }, 5);
        b.Set(Matrix4x4.CreateScale(1f, 0.9f, 1f) * Matrix4x4.CreateTranslation(0, 1.15f, 0), Leaf);
        MeshPrimitives.AddIcosphere(b, Vector3.Zero, 0.6f, 0);
        return b.Build("TreeRound");
    }

    /// <summary>A steel frame tower of <paramref name="height"/>: four posts, a rung every 2, diagonal braces, a head with the wheel.</summary>
    public static MeshData LiftTower(float height)
    {
        var b = B();
        const float w = 1.1f, post = 0.1f;
        b.Color = Steel;
        for (int i = 0; i < 4; i++)
        {
            float x = (i & 1) == 0 ? -w / 2 : w / 2, z = (i & 2) == 0 ? -w / 2 : w / 2;
            b.AddBox(new Vector3(x, height / 2, z), new Vector3(post, height, post));
        }
        b.Color = SteelDark;
        for (float y = 2f; y < height - 0.5f; y += 2f)
        {
            b.AddBox(new Vector3(0, y, -w / 2), new Vector3(w, 0.07f, 0.07f));
            b.AddBox(new Vector3(0, y, w / 2), new Vector3(w, 0.07f, 0.07f));
            b.AddBox(new Vector3(-w / 2, y, 0), new Vector3(0.07f, 0.07f, w));
            b.AddBox(new Vector3(w / 2, y, 0), new Vector3(0.07f, 0.07f, w));
        }
        // One diagonal per section on the two visible sides.
        float diag = MathF.Atan2(2f, w);
        for (float y = 0f; y + 2f <= height; y += 2f)
        {
            b.Set(Matrix4x4.CreateRotationZ(diag) * Matrix4x4.CreateTranslation(0, y + 1f, -w / 2), SteelDark);
            b.AddBox(Vector3.Zero, new Vector3(MathF.Sqrt(4f + w * w), 0.05f, 0.05f));
            b.Set(Matrix4x4.CreateRotationX(diag) * Matrix4x4.CreateTranslation(w / 2, y + 1f, 0), SteelDark);
            b.AddBox(Vector3.Zero, new Vector3(0.05f, 0.05f, MathF.Sqrt(4f + w * w)));
        }
        b.Set(Matrix4x4.Identity, Brick);
        b.AddRoundedBox(new Vector3(0, height + 0.15f, 0), new Vector3(w + 0.3f, 0.3f, w + 0.3f), 0.06f);
        b.Set(Matrix4x4.CreateRotationX(MathF.PI / 2) * Matrix4x4.CreateTranslation(0, height + 0.6f, 0), SteelDark);
        b.AddLathe(new[] { new Vector2(0, -0.08f), new Vector2(0.38f, -0.08f), new Vector2(0.38f, 0.08f), new Vector2(0, 0.08f) }, 8);
        return b.Build("LiftTower");
    }

    /// <summary>A yellow cage that rides the tower: floor, corner posts, roof.</summary>
    public static MeshData LiftCab()
    {
        var b = B();
        b.Color = Helmet;
        b.AddRoundedBox(new Vector3(0, 0.05f, 0), new Vector3(0.9f, 0.1f, 0.9f), 0.03f);
        b.AddRoundedBox(new Vector3(0, 1.0f, 0), new Vector3(0.9f, 0.1f, 0.9f), 0.03f);
        b.Color = SteelDark;
        for (int i = 0; i < 4; i++)
            b.AddBox(new Vector3((i & 1) == 0 ? -0.4f : 0.4f, 0.52f, (i & 2) == 0 ? -0.4f : 0.4f), new Vector3(0.06f, 0.86f, 0.06f));
        b.AddBox(new Vector3(0, 0.5f, 0.4f), new Vector3(0.8f, 0.05f, 0.04f));
        return b.Build("LiftCab");
    }

    /// <summary>A wooden shelf 1.2 wide, 1.4 high, 0.5 deep: two sides and three boards.</summary>
    public static MeshData Shelf()
    {
        var b = B();
        b.Color = WoodDark;
        b.AddBox(new Vector3(-0.57f, 0.7f, 0), new Vector3(0.06f, 1.4f, 0.5f));
        b.AddBox(new Vector3(0.57f, 0.7f, 0), new Vector3(0.06f, 1.4f, 0.5f));
        b.Color = Wood;
        for (int i = 0; i < 3; i++) b.AddBox(new Vector3(0, 0.08f + i * 0.6f, 0), new Vector3(1.1f, 0.05f, 0.48f));
        return b.Build("Shelf");
    }

    /// <summary>A crate 0.4 across: a plain box, its lid a shade lighter.</summary>
    public static MeshData Crate()
    {
        var b = B();
        b.Color = Wood;
        b.AddBox(new Vector3(0, 0.2f, 0), new Vector3(0.4f, 0.4f, 0.4f));
        return b.Build("Crate");
    }

    /// <summary>A three-sided sprout for fields.</summary>
    public static MeshData Sprout()
    {
        var b = B();
        b.Color = GrassDark;
        b.AddLathe(new[] { new Vector2(0, 0), new Vector2(0.3f, 0), new Vector2(0, 0.5f) }, 3);
        return b.Build("Sprout");
    }

    /// <summary>
    /// A terrace <paramref name="width"/> by <paramref name="depth"/> standing <paramref name="height"/>
    /// high: an earth block under a grass top whose rounded lip overhangs it.
    /// </summary>
    public static MeshData Terrace(float width, float depth, float height = 1f)
    {
        var b = B();
        float top = Math.Max(0.3f, height);
        b.Color = Earth;
        b.AddBox(new Vector3(0, (top - 0.1f) / 2, 0), new Vector3(width - 0.16f, top - 0.1f, depth - 0.16f));
        b.Color = Grass;
        // The flat top covers the whole width by depth and the lip lies outside it: where two terraces
        // meet, each one's top hides the other's lip instead of leaving a dark groove along the join.
        b.AddRoundedBox(new Vector3(0, top - 0.12f, 0), new Vector3(width + 2 * TERRACE_LIP, 0.24f, depth + 2 * TERRACE_LIP), TERRACE_LIP);
        return b.Build("Terrace");
    }

    /// <summary>A small boat 2.4 long along z, bow towards -z: a tapered hull, a deck and a cabin.</summary>
    public static MeshData Boat()
    {
        var b = B();
        var top = new[] { new Vector2(0, -1.2f), new Vector2(0.5f, -0.6f), new Vector2(0.55f, 0.9f), new Vector2(0.4f, 1.2f), new Vector2(-0.4f, 1.2f), new Vector2(-0.55f, 0.9f), new Vector2(-0.5f, -0.6f) };
        var bottom = new Vector2[top.Length];
        for (int i = 0; i < top.Length; i++) bottom[i] = new Vector2(top[i].X * 0.55f, top[i].Y * 0.8f);
        b.Color = Brick;
        AddLoft(b, bottom, 0f, top, 0.45f);
        b.Color = Wood;
        b.AddBox(new Vector3(0, 0.46f, 0.15f), new Vector3(0.8f, 0.04f, 1.6f));
        b.Color = Cream;
        b.AddBox(new Vector3(0, 0.72f, 0.45f), new Vector3(0.6f, 0.5f, 0.6f));
        b.Color = Roof;
        b.AddBox(new Vector3(0, 1.0f, 0.45f), new Vector3(0.72f, 0.07f, 0.72f));
        return b.Build("Boat");
    }

    /// <summary>
    /// Joins an outline on xz at height <paramref name="y0"/> to one with as many points at
    /// <paramref name="y1"/> (counter-clockwise on x, z) and closes both ends.
    /// </summary>
    public static void AddLoft(MeshBuilder b, Vector2[] lower, float y0, Vector2[] upper, float y1)
    {
        int n = Math.Min(lower.Length, upper.Length);
        for (int i = 0; i < n; i++)
        {
            int j = (i + 1) % n;
            var a = new Vector3(lower[i].X, y0, lower[i].Y);
            var c = new Vector3(lower[j].X, y0, lower[j].Y);
            var d = new Vector3(upper[j].X, y1, upper[j].Y);
            var e = new Vector3(upper[i].X, y1, upper[i].Y);
            b.AddQuad(a, e, d, c);
        }
        b.AddFlatPolygon(upper, y1, true);
        b.AddFlatPolygon(lower, y0, false);
    }

    /// <summary>A fence section <paramref name="length"/> long along x: two posts and two rails.</summary>
    public static MeshData Fence(float length)
    {
        var b = B();
        b.Color = WoodDark;
        b.AddBox(new Vector3(-length / 2 + 0.05f, 0.3f, 0), new Vector3(0.09f, 0.6f, 0.09f));
        b.AddBox(new Vector3(length / 2 - 0.05f, 0.3f, 0), new Vector3(0.09f, 0.6f, 0.09f));
        b.Color = Wood;
        b.AddBox(new Vector3(0, 0.45f, 0), new Vector3(length, 0.06f, 0.05f));
        b.AddBox(new Vector3(0, 0.22f, 0), new Vector3(length, 0.06f, 0.05f));
        return b.Build("Fence");
    }

    public static MeshData Rock()
    {
        var b = B();
        b.Set(Matrix4x4.CreateScale(1.2f, 0.7f, 1f) * Matrix4x4.CreateRotationY(0.4f) * Matrix4x4.CreateTranslation(0, 0.2f, 0), Stone);
        MeshPrimitives.AddIcosphere(b, Vector3.Zero, 0.35f, 0);
        return b.Build("Rock");
    }

    public static MeshData Bush()
    {
        var b = B();
        b.Set(Matrix4x4.CreateScale(1.1f, 0.8f, 1f) * Matrix4x4.CreateTranslation(0, 0.25f, 0), GrassDark);
        MeshPrimitives.AddIcosphere(b, Vector3.Zero, 0.35f, 0);
        return b.Build("Bush");
    }

    public static MeshData Smoke()
    {
        var b = B();
        b.Color = new Color(0.93f, 0.93f, 0.93f);
        MeshPrimitives.AddIcosphere(b, Vector3.Zero, 0.5f, 0);
        return b.Build("Smoke");
    }
}
