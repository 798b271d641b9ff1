using System.Numerics;
using System.Runtime.InteropServices;

namespace Terraceworks.Platform.Rendering;

/// <summary>One vertex already in world space: position, unit normal, tinted colour (RGBA bytes). 28 bytes, packed as the GPU reads it.</summary>
[StructLayout(LayoutKind.Sequential, Pack = 4)]
public struct WorldVertex
{
    public Vector3 Position;
    public Vector3 Normal;
    /// <summary>Red in the lowest byte, alpha in the highest.</summary>
    public uint Color;

    public const int SIZE = 28;
    public const int NORMAL_OFFSET = 12, COLOR_OFFSET = 24;

    public readonly byte R => (byte)Color;
    public readonly byte G => (byte)(Color >> 8);
    public readonly byte B => (byte)(Color >> 16);
    public readonly byte A => (byte)(Color >> 24);
}
