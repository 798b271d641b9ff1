using System.Numerics;

namespace Terraceworks.Platform.Rendering;

/// <summary>
/// This frame's instances of one mesh: world matrices with the colour riding in the fourth column
/// (M14, M24, M34, M44 = r, g, b, a), which an affine matrix leaves at 0, 0, 0, 1. The array is
/// reused from frame to frame; only the first <see cref="Count"/> entries are this frame's.
/// </summary>
public sealed class RenderGroup
{
    public int MeshId { get; internal set; }
    public MeshData Mesh { get; internal set; }
    public Matrix4x4[] Instances { get; private set; } = new Matrix4x4[8];
    public int Count { get; private set; }

    internal RenderGroup(int meshId, MeshData mesh)
    {
        MeshId = meshId;
        Mesh = mesh;
    }

    internal void Clear() => Count = 0;

    internal void Add(in Matrix4x4 world, Color color)
    {
        // Grown at three quarters full: how many of a mesh are in view swings with play, and a group
        // that first filled its room deep into play would grow there; this way a third is left above the most seen.
        if (Count >= Instances.Length - Instances.Length / 4)
        {
            var bigger = new Matrix4x4[Instances.Length * 2];
            Array.Copy(Instances, bigger, Count);
            Instances = bigger;
        }
        Instances[Count++] = Pack(world, color);
    }

    public static Matrix4x4 Pack(in Matrix4x4 world, Color color)
    {
        var m = world;
        m.M14 = color.r; m.M24 = color.g; m.M34 = color.b; m.M44 = color.a;
        return m;
    }

    public static Color ColorOf(in Matrix4x4 packed) => new(packed.M14, packed.M24, packed.M34, packed.M44);

    public static Matrix4x4 WorldOf(in Matrix4x4 packed)
    {
        var m = packed;
        m.M14 = 0; m.M24 = 0; m.M34 = 0; m.M44 = 1;
        return m;
    }

    public Color ColorAt(int index) => ColorOf(Instances[index]);
    public Matrix4x4 WorldAt(int index) => WorldOf(Instances[index]);
}
