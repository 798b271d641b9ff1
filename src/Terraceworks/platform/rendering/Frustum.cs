using System.Numerics;

namespace Terraceworks.Platform.Rendering;

/// <summary>The six planes of a view-projection (row vectors, clip depth 0..w), normals pointing inwards.</summary>
public struct Frustum
{
    private Vector4 m_left, m_right, m_bottom, m_top, m_near, m_far;

    public static Frustum FromViewProjection(in Matrix4x4 m)
    {
        var c1 = new Vector4(m.M11, m.M21, m.M31, m.M41);
        var c2 = new Vector4(m.M12, m.M22, m.M32, m.M42);
        var c3 = new Vector4(m.M13, m.M23, m.M33, m.M43);
        var c4 = new Vector4(m.M14, m.M24, m.M34, m.M44);
        return new Frustum
        {
            m_left = Norm(c4 + c1), m_right = Norm(c4 - c1),
            m_bottom = Norm(c4 + c2), m_top = Norm(c4 - c2),
            m_near = Norm(c3), m_far = Norm(c4 - c3),
        };
    }

    private static Vector4 Norm(Vector4 p)
    {
        float len = new Vector3(p.X, p.Y, p.Z).Length();
        return len < 1e-12f ? p : p / len;
    }

    /// <summary>False only when the sphere lies wholly outside one of the planes.</summary>
    public readonly bool Intersects(Vector3 c, float radius) =>
        Dist(m_left, c) >= -radius && Dist(m_right, c) >= -radius && Dist(m_bottom, c) >= -radius &&
        Dist(m_top, c) >= -radius && Dist(m_near, c) >= -radius && Dist(m_far, c) >= -radius;

    private static float Dist(Vector4 p, Vector3 c) => p.X * c.X + p.Y * c.Y + p.Z * c.Z + p.W;
}
