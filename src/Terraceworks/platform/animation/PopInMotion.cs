using System.Numerics;

namespace Terraceworks.Platform.Animation;

/// <summary>Grows the object from nothing to its own size with a little overshoot, each time it is shown or restarted.</summary>
public sealed class PopInMotion : ProceduralMotion
{
    private Vector3 m_rest;
    private bool m_haveRest;
    private float m_time;

    public override void Restart(IMotionHost animator)
    {
        if (animator.transform == null) return;
        if (!m_haveRest) { m_rest = animator.transform.localScale; m_haveRest = true; }
        m_time = 0f;
        Apply(animator);
    }

    public override void Step(IMotionHost animator, float dt)
    {
        if (!m_haveRest) Restart(animator);
        if (m_time >= animator.PopTime) return;
        m_time += dt;
        Apply(animator);
    }

    private void Apply(IMotionHost a)
    {
        float k = a.PopTime <= 0f ? 1f : Math.Clamp(m_time / a.PopTime, 0f, 1f);
        a.transform.localScale = m_rest * Easing.Evaluate(Ease.OutBack, k);
    }
}
