/*
 * Pairs an origin with a direction; GetPoint measures true distance only along a unit direction.
 */
using System.Numerics;

namespace Terraceworks.Platform;

public readonly record struct Ray(Vector3 origin, Vector3 direction)
{
    public Vector3 GetPoint(float distance) => origin + direction * distance;
}
