using System.Numerics;

namespace Terraceworks.Platform.Navigation;

/// <summary>
/// An axis-aligned rectangle on the ground at height <see cref="y"/>, from <see cref="min"/> to
/// <see cref="max"/> (x and z). Walkable areas (terrace tops, paths, lift landings) and blockers
/// (house footprints) are both written this way in a factory template.
/// </summary>
public sealed class NavRect
{
    public float y;
    /// <summary>Smallest x and z.</summary>
    public Vector2 min;
    /// <summary>Largest x and z.</summary>
    public Vector2 max;

    public NavRect() { }

    public NavRect(float y, float minX, float minZ, float maxX, float maxZ)
    {
        this.y = y;
        min = new Vector2(Math.Min(minX, maxX), Math.Min(minZ, maxZ));
        max = new Vector2(Math.Max(minX, maxX), Math.Max(minZ, maxZ));
    }

    public override string ToString() => $"y {y} x {min.X}..{max.X} z {min.Y}..{max.Y}";
}
