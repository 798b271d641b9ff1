/*
 * Finds the nearest collider a ray hits by going through the scene's whole collider list.
 */
using System.Numerics;

namespace Terraceworks.Platform;

/// <summary>Ray casts against the scene's live box colliders.</summary>
public static class Physics
{
    public static bool Raycast(Ray ray, out RaycastHit hit, float maxDistance = float.PositiveInfinity, int layerMask = -1)
    {
        hit = default;
        float best = float.PositiveInfinity;
        // A unit direction makes hit distances and maxDistance world lengths; a zero one is left
        // alone, as normalizing it would give NaN.
        var dir = ray.direction.LengthSquared() > 0 ? Vector3.Normalize(ray.direction) : ray.direction;
        var r = new Ray(ray.origin, dir);
        var colliders = Engine.Scene.Colliders;
        for (int i = 0; i < colliders.Count; i++)
        {
            var col = colliders[i];
            // Bit n admits layer n, so a mask of 4 admits only layer 2.
            if (layerMask != -1 && (layerMask & (1 << col.gameObject.layer)) == 0) continue;
            var d = col.Intersect(r);
            if (d is float dist && dist <= maxDistance && dist < best)
            {
                best = dist;
                hit = new RaycastHit(col, r.GetPoint(dist), dist);
            }
        }
        return hit.collider != null;
    }
}
