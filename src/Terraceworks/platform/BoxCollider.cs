using System.Numerics;

namespace Terraceworks.Platform;

/// <summary>An oriented box in the object's space that rays can hit.</summary>
public sealed class BoxCollider : Behaviour
{
    public Vector3 center;
    public Vector3 size = Vector3.One;

    /// <summary>Distance along the ray to the box, or null when it misses.</summary>
    public float? Intersect(Ray worldRay)
    {
        var toLocal = transform.worldToLocalMatrix;
        var o = Vector3.Transform(worldRay.origin, toLocal);
        var d = Vector3.TransformNormal(worldRay.direction, toLocal);
        var min = center - size / 2f;
        var max = center + size / 2f;
        float tmin = float.NegativeInfinity, tmax = float.PositiveInfinity;
        for (int axis = 0; axis < 3; axis++)
        {
            float oa = axis == 0 ? o.X : axis == 1 ? o.Y : o.Z;
            float da = axis == 0 ? d.X : axis == 1 ? d.Y : d.Z;
            float mn = axis == 0 ? min.X : axis == 1 ? min.Y : min.Z;
            float mx = axis == 0 ? max.X : axis == 1 ? max.Y : max.Z;
            if (MathF.Abs(da) < 1e-9f)
            {
                if (oa < mn || oa > mx) return null;
                continue;
            }
            float t1 = (mn - oa) / da, t2 = (mx - oa) / da;
            if (t1 > t2) (t1, t2) = (t2, t1);
            tmin = MathF.Max(tmin, t1);
            tmax = MathF.Min(tmax, t2);
            if (tmin > tmax) return null;
        }
        if (tmax < 0) return null;
        // An affine map keeps the ray parameter, so the local t is the world distance along the ray.
        float t = tmin >= 0 ? tmin : tmax;
        return t * worldRay.direction.Length();
    }
}
