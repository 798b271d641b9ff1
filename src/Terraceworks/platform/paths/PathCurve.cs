using System.Numerics;

namespace Terraceworks.Platform.Paths;

/// <summary>
/// A smooth route through <see cref="points"/> (in this object's frame), closed by default: a
/// point and an orientation at any fraction of its length, so something running along it at a
/// steady fraction per second moves at a steady speed. The boat's route.
/// <code>
/// - type: PathCurve
///   points: [[6, 0, 0], [0, 0, 4], [-6, 0, 0], [0, 0, -4]]
/// </code>
/// </summary>
public sealed class PathCurve : Behaviour
{
    public List<Vector3> points = new();
    public bool closed = true;
    /// <summary>Samples per stretch between two points when measuring the length.</summary>
    public int samplesPerSegment = 24;

    private Vector3[] m_samples = Array.Empty<Vector3>();
    private float[] m_lengths = Array.Empty<float>();
    private int m_bakedCount = -1;
    private int m_segments;

    /// <summary>Length in the path's own frame.</summary>
    public float Length { get { Bake(); return m_lengths.Length == 0 ? 0f : m_lengths[^1]; } }

    /// <summary>Measure again after <see cref="points"/> changed in place.</summary>
    public void Refresh() => m_bakedCount = -1;

    /// <summary>World point at a fraction of the length (0 start, 1 end; past them by <paramref name="end"/>).</summary>
    public Vector3 GetPointAt(float fraction, PathEnd end = PathEnd.Loop)
    {
        var local = LocalPointAt(fraction, end, out _);
        return transform.TransformPoint(local);
    }

    /// <summary>World direction of travel at a fraction (unit length).</summary>
    public Vector3 GetDirectionAt(float fraction, PathEnd end = PathEnd.Loop)
    {
        LocalPointAt(fraction, end, out var dir);
        var w = transform.TransformDirection(dir);
        return w.LengthSquared() < 1e-12f ? transform.forward : Vector3.Normalize(w);
    }

    /// <summary>World rotation facing the direction of travel, up kept up.</summary>
    public Quaternion GetRotationAt(float fraction, PathEnd end = PathEnd.Loop) =>
        MathUtil.LookRotation(GetDirectionAt(fraction, end), Vector3.UnitY);

    /// <summary>The fraction as the end rule reads it, in 0..1.</summary>
    public static float Wrap(float fraction, PathEnd end)
    {
        if (!float.IsFinite(fraction)) return 0f;
        switch (end)
        {
            case PathEnd.Stop: return Math.Clamp(fraction, 0f, 1f);
            case PathEnd.Reverse:
                float p = fraction % 2f;
                if (p < 0) p += 2f;
                return p > 1f ? 2f - p : p;
            default:
                if (fraction >= 0f && fraction <= 1f) return fraction;
                float f = fraction - MathF.Floor(fraction);
                return f;
        }
    }

    private Vector3 LocalPointAt(float fraction, PathEnd end, out Vector3 direction)
    {
        Bake();
        direction = -Vector3.UnitZ;
        if (m_samples.Length == 0) return Vector3.Zero;
        if (m_samples.Length == 1) return m_samples[0];
        float total = m_lengths[^1];
        float want = Wrap(fraction, end) * total;
        // Binary search for the sample stretch that holds this length.
        int lo = 0, hi = m_lengths.Length - 1;
        while (hi - lo > 1)
        {
            int mid = (lo + hi) >> 1;
            if (m_lengths[mid] <= want) lo = mid; else hi = mid;
        }
        float span = m_lengths[hi] - m_lengths[lo];
        float t = span > 1e-9f ? (want - m_lengths[lo]) / span : 0f;
        // Back to the curve's own parameter, so the point and its tangent are exact, not a chord's.
        int per = Math.Max(2, samplesPerSegment);
        int seg = Math.Min(lo / per, m_segments - 1);
        float u = (lo - seg * per + t) / per;
        var tangent = Segment(seg, u, derivative: true);
        if (tangent.LengthSquared() > 1e-12f) direction = Vector3.Normalize(tangent);
        return Segment(seg, u, derivative: false);
    }

    private void Bake()
    {
        if (m_bakedCount == (points?.Count ?? 0)) return;
        int n = points?.Count ?? 0;
        m_bakedCount = n;
        if (n < 2)
        {
            m_samples = n == 1 ? new[] { points[0] } : Array.Empty<Vector3>();
            m_lengths = n == 1 ? new[] { 0f } : Array.Empty<float>();
            return;
        }
        int per = Math.Max(2, samplesPerSegment);
        int segments = closed ? n : n - 1;
        m_segments = segments;
        m_samples = new Vector3[segments * per + 1];
        m_lengths = new float[m_samples.Length];
        int k = 0;
        for (int s = 0; s < segments; s++)
            for (int i = 0; i < per; i++)
                m_samples[k++] = Segment(s, (float)i / per, false);
        m_samples[k] = closed ? points[0] : points[n - 1];
        for (int i = 1; i < m_samples.Length; i++) m_lengths[i] = m_lengths[i - 1] + Vector3.Distance(m_samples[i - 1], m_samples[i]);
    }

    // Uniform Catmull-Rom through the points; an open path mirrors its end points for the end tangents.
    private Vector3 Segment(int s, float u, bool derivative)
    {
        int n = points.Count;
        Vector3 P(int i)
        {
            if (closed) return points[((i % n) + n) % n];
            if (i < 0) return 2f * points[0] - points[1];
            if (i >= n) return 2f * points[n - 1] - points[n - 2];
            return points[i];
        }
        var a = P(s - 1);
        var b = P(s);
        var c = P(s + 1);
        var d = P(s + 2);
        if (derivative) return 0.5f * ((-a + 3f * b - 3f * c + d) * (3f * u * u) + (2f * a - 5f * b + 4f * c - d) * (2f * u) + (-a + c));
        return 0.5f * ((-a + 3f * b - 3f * c + d) * (u * u * u) + (2f * a - 5f * b + 4f * c - d) * (u * u) + (-a + c) * u + 2f * b);
    }
}
