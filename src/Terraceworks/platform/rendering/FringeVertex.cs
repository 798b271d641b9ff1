using System.Numerics;
using System.Runtime.InteropServices;

namespace Terraceworks.Platform.Rendering;

/// <summary>
/// One corner of a fringe quad along a silhouette edge, ready for the rasteriser: its GL clip
/// position and the lit face colour, alpha the coverage (highest on the edge, 0 a pixel out).
/// 20 bytes, packed as the GPU reads it.
/// </summary>
[StructLayout(LayoutKind.Sequential, Pack = 4)]
public struct FringeVertex
{
    public Vector4 Clip;
    /// <summary>Red in the lowest byte, alpha in the highest.</summary>
    public uint Color;

    public const int SIZE = 20;
    public const int COLOR_OFFSET = 16;

    public readonly bool Outer => Color >> 24 == 0;

    /// <summary>Where the corner lands on a screen of this size, in pixels from the bottom left.</summary>
    public readonly Vector2 OnScreen(Vector2 screen) => (new Vector2(Clip.X, Clip.Y) / Clip.W + Vector2.One) * 0.5f * screen;
}
