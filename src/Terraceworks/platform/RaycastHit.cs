/*
 * Describes a ray hit; the default value has no collider and a null transform.
 */
using System.Numerics;

namespace Terraceworks.Platform;

public readonly record struct RaycastHit(BoxCollider collider, Vector3 point, float distance)
{
    public Transform transform => collider?.transform;
}
