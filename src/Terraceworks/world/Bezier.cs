using System.Numerics;

namespace SampleView;

/// <summary>Curves through control points: sampling a track and a uniform Catmull-Rom spline.</summary>
public static class Bezier
{
    /// <summary>Samples per control point.</summary>
    public static readonly int baseCount = 10;

    /// <summary>
    /// length × <see cref="baseCount"/> + 1 points along the curve through <paramref name="track"/>,
    /// starting exactly on its first point and ending exactly on its last.
    /// </summary>
    public static Vector3[] GetTrackPoint(Vector3[] track)
    {
        if (track == null || track.Length == 0) return Array.Empty<Vector3>();
        var result = new Vector3[track.Length * baseCount + 1];
        GetTrackPoint(track, PathControlPointGenerator(track), result);
        return result;
    }

    /// <summary>The same into buffers the caller keeps (flights reuse theirs).</summary>
    internal static void GetTrackPoint(Vector3[] track, Vector3[] controls, Vector3[] result)
    {
        int n = track.Length * baseCount;
        result[0] = track[0];
        for (int i = 1; i < n; i++) result[i] = Interp(controls, (float)i / n);
        result[n] = track[^1];
    }

    /// <summary>
    /// The points with one more at each end, 2·p0 − p1 before and 2·pLast − pPrev after; a closed
    /// path (first point equal to the last) borrows them from the other end instead.
    /// </summary>
    public static Vector3[] PathControlPointGenerator(Vector3[] path)
    {
        if (path == null || path.Length == 0) return Array.Empty<Vector3>();
        var result = new Vector3[path.Length + 2];
        PathControlPointGenerator(path, result);
        return result;
    }

    internal static void PathControlPointGenerator(Vector3[] path, Vector3[] result)
    {
        int len = path.Length;
        Array.Copy(path, 0, result, 1, len);
        if (len == 1)
        {
            result[0] = result[2] = path[0];
            return;
        }
        result[0] = 2f * path[0] - path[1];
        result[len + 1] = 2f * path[len - 1] - path[len - 2];
        if (path[0] == path[len - 1])
        {
            result[0] = path[len - 2];
            result[len + 1] = path[1];
        }
    }

    /// <summary>
    /// The uniform Catmull-Rom spline through <paramref name="pos"/> at <paramref name="t"/> (0..1);
    /// the first and last points only shape the curve.
    /// </summary>
    public static Vector3 Interp(Vector3[] pos, float t)
    {
        if (pos == null || pos.Length == 0) return Vector3.Zero;
        if (pos.Length < 4) return pos[Math.Min(1, pos.Length - 1)];
        int sections = pos.Length - 3;
        int k = Math.Max(0, Math.Min((int)MathF.Floor(t * sections), sections - 1));
        float u = t * sections - k;
        var a = pos[k];
        var b = pos[k + 1];
        var c = pos[k + 2];
        var d = pos[k + 3];
        return 0.5f * ((-a + 3f * b - 3f * c + d) * (u * u * u) + (2f * a - 5f * b + 4f * c - d) * (u * u) + (-a + c) * u + 2f * b);
    }
}
