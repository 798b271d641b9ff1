using System.Numerics;

namespace Terraceworks.Platform.Navigation;

/// <summary>
/// A walkable connection between two points that lie on walkable areas, usually on different
/// levels (a ramp or steps down a terrace). Walked both ways, in a straight line.
/// </summary>
public sealed class NavLink
{
    public Vector3 start;
    public Vector3 end;

    public NavLink() { }

    public NavLink(Vector3 start, Vector3 end) { this.start = start; this.end = end; }
}
