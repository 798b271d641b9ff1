using System.Numerics;
using Terraceworks.Platform;

namespace SampleView;

/// <summary>A spinning decoration: turns at its own pace, whatever the factory speed.</summary>
public sealed class RotateProxy : Behaviour
{
    /// <summary>Degrees per second about the local axes.</summary>
    public Vector3 speed;

    protected override void Update()
    {
        transform.localEulerAngles += speed * Engine.Clock.DeltaTime;
    }
}
