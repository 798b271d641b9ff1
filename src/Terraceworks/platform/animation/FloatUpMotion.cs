using System.Numerics;

namespace Terraceworks.Platform.Animation;

/// <summary>
/// An earnings pop-up: from where it was put it rises by the animator's rise height over its life,
/// fading in quickly and out over the last third (every see-through part below it, its 3D text too).
/// </summary>
public sealed class FloatUpMotion : ProceduralMotion
{
    private Vector3 m_start;
    private float m_time;
    private List<IHasAlpha> m_faders;

    public float Time => m_time;

    public override void Restart(IMotionHost animator)
    {
        if (animator.transform == null) return;
        // Found once: the pop-up is pooled and shown again and again.
        m_faders ??= animator.gameObject.GetComponentsInChildren<IHasAlpha>(true);
        m_start = animator.transform.localPosition;
        m_time = 0f;
        Apply(animator);
    }

    public override void Step(IMotionHost animator, float dt)
    {
        if (m_faders == null) Restart(animator);
        if (m_time >= animator.LifeTime) return;
        m_time = Math.Min(animator.LifeTime, m_time + dt);
        Apply(animator);
    }

    private void Apply(IMotionHost a)
    {
        float life = a.LifeTime > 0f ? a.LifeTime : 1f;
        float k = Math.Clamp(m_time / life, 0f, 1f);
        a.transform.localPosition = m_start + new Vector3(0f, Easing.Evaluate(Ease.OutQuad, k) * a.RiseHeight, 0f);
        float alpha = Math.Min(1f, k / 0.1f) * Math.Min(1f, (1f - k) / 0.33f);
        for (int i = 0; i < m_faders.Count; i++) m_faders[i].Alpha = alpha;
    }
}
