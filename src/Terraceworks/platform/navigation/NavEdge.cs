using System.Numerics;

namespace Terraceworks.Platform.Navigation;

/// <summary>
/// One way out of a walkable rectangle. A portal is the shared stretch of border (<see cref="left"/>
/// and <see cref="right"/> as seen crossing it); a link is a ramp from <see cref="left"/> on this
/// rectangle to <see cref="right"/> on the next.
/// </summary>
internal struct NavEdge
{
    public int to;
    public bool isLink;
    public Vector3 left;
    public Vector3 right;
}
