using System.Numerics;
using System.Runtime.CompilerServices;

namespace Terraceworks.Platform.Rendering;

/// <summary>
/// An instance matrix taken apart as the moving batch and the rim fringe both need it: its rows and
/// translation, the cofactors (the inverse transpose up to scale, so stretched parts keep true
/// normals; a mirror flips them back outwards and turns the winding round) and the determinant.
/// </summary>
public readonly struct InstanceBasis
{
    public readonly Vector3 R1, R2, R3, T;
    public readonly Vector3 N1, N2, N3;
    public readonly bool Mirrored;
    public readonly float Det;

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public InstanceBasis(in Matrix4x4 m)
    {
        R1 = new Vector3(m.M11, m.M12, m.M13);
        R2 = new Vector3(m.M21, m.M22, m.M23);
        R3 = new Vector3(m.M31, m.M32, m.M33);
        T = new Vector3(m.M41, m.M42, m.M43);
        var n1 = Vector3.Cross(R2, R3);
        var n2 = Vector3.Cross(R3, R1);
        var n3 = Vector3.Cross(R1, R2);
        Mirrored = Vector3.Dot(R1, n1) < 0;
        if (Mirrored) { n1 = -n1; n2 = -n2; n3 = -n3; }
        N1 = n1; N2 = n2; N3 = n3;
        Det = Vector3.Dot(R1, Vector3.Cross(R2, R3));
    }

    /// <summary>False for a flattened matrix, which has no inverse.</summary>
    public bool Invertible => MathF.Abs(Det) > 1e-20f;

    /// <summary>
    /// A world point in the mesh's own space (the cofactors over the determinant invert the matrix):
    /// a face is turned away when the eye lies behind its plane, whatever the matrix mirrors.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public Vector3 ToMesh(Vector3 world)
    {
        var d = world - T;
        return new Vector3(Vector3.Dot(d, N1), Vector3.Dot(d, N2), Vector3.Dot(d, N3)) * ((Mirrored ? -1f : 1f) / Det);
    }
}
