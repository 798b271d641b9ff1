using System.Numerics;

namespace Terraceworks.Platform.Animation;

/// <summary>
/// A lift at work: its "Platform" rides smoothly up by the animator's lift height and back once per
/// lift period, and every child named "Wheel…" turns with the rope.
/// </summary>
public sealed class LiftMotion : ProceduralMotion
{
    private Transform m_platform;
    private Vector3 m_platformRest;
    private readonly List<(Transform t, Quaternion rest)> m_wheels = new();
    private bool m_found;
    private float m_time;

    public override void Restart(IMotionHost animator)
    {
        Find(animator);
        m_time = 0f;
        Apply(animator);
    }

    public override void Step(IMotionHost animator, float dt)
    {
        Find(animator);
        m_time += dt;
        float period = animator.LiftPeriod > 0f ? animator.LiftPeriod : 1f;
        if (m_time > period) m_time %= period;
        Apply(animator);
    }

    private void Apply(IMotionHost a)
    {
        float period = a.LiftPeriod > 0f ? a.LiftPeriod : 1f;
        float k = m_time / period;
        float lift = (1f - MathF.Cos(k * 2f * MathF.PI)) * 0.5f;
        if (m_platform != null) m_platform.localPosition = m_platformRest + new Vector3(0f, lift * a.LiftHeight, 0f);
        // The wheel turns one way going up and back coming down, as far as the rope ran.
        float turn = lift * a.LiftHeight * 2f;
        for (int i = 0; i < m_wheels.Count; i++)
            m_wheels[i].t.localRotation = m_wheels[i].rest * Quaternion.CreateFromAxisAngle(Vector3.UnitX, turn);
    }

    private void Find(IMotionHost a)
    {
        if (m_found || a.transform == null) return;
        m_found = true;
        m_platform = a.transform.FindDeep("Platform");
        if (m_platform != null) m_platformRest = m_platform.localPosition;
        Collect(a.transform);
    }

    private void Collect(Transform t)
    {
        for (int i = 0; i < t.childCount; i++)
        {
            var c = t.GetChild(i);
            if (c.gameObject.name.StartsWith("Wheel", StringComparison.Ordinal)) m_wheels.Add((c, c.localRotation));
            Collect(c);
        }
    }
}
