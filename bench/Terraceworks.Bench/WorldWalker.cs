/*
 * Moves a worker back and forth along local x between two limits and swings its limbs in time with
 * the distance walked.
 */
using System.Numerics;
using Terraceworks.Platform;

namespace Terraceworks.Bench;

/// <summary>A worker pacing its terrace's path, arms and legs swinging.</summary>
public sealed class WorldWalker : Behaviour
{
    /// <summary>
    /// minX must not exceed maxX, or Math.Clamp throws in Update.
    /// </summary>
    public float minX, maxX, speed = 1.2f, phase;
    public Transform leftArm, rightArm, leftLeg, rightLeg;
    private float m_dir = 1f;

    protected override void Update()
    {
        float dt = Engine.Clock.DeltaTime;
        var p = transform.localPosition;
        p.X += m_dir * speed * dt;
        if (p.X > maxX || p.X < minX)
        {
            m_dir = -m_dir;
            // Without the clamp, a long frame followed by a short one could leave the worker
            // outside and flip him again on the spot.
            p.X = Math.Clamp(p.X, minX, maxX);
            // Models face -z; walking along +x means turning a quarter to the left.
            transform.localRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, m_dir > 0 ? -MathF.PI / 2 : MathF.PI / 2);
        }
        transform.localPosition = p;
        // Five radians per unit walked, so faster workers also step faster.
        phase += dt * speed * 5f;
        float swing = MathF.Sin(phase) * 0.6f;
        leftArm.localRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, swing);
        rightArm.localRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, -swing);
        leftLeg.localRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, -swing);
        rightLeg.localRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, swing);
    }

    /// <summary>
    /// Matches the starting m_dir of 1, towards +x.
    /// </summary>
    public void Face() => transform.localRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, -MathF.PI / 2);
}
