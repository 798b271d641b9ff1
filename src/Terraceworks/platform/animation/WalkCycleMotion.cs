using System.Numerics;

namespace Terraceworks.Platform.Animation;

/// <summary>
/// A figure's walk: while the bool "isMove" is set the legs ("LegL", "LegR") swing about their hips
/// and the arms ("ArmL", "ArmR") the other way, the body ("Body") bobbing each step; standing, the
/// body sways gently and the arms hang. The two blend over a fraction of a second.
/// </summary>
public sealed class WalkCycleMotion : ProceduralMotion
{
    public const string IS_MOVE = "isMove";
    private const float BLEND_TIME = 0.15f;
    private const float IDLE_RATE = 0.45f; // sways a second

    private Bone m_legL, m_legR, m_armL, m_armR, m_body;
    private bool m_found;
    private float m_phase;
    private float m_idlePhase;
    private float m_walk; // 0 standing .. 1 walking

    private sealed class Bone
    {
        public Transform t;
        public Quaternion rot;
        public Vector3 pos;
    }

    public float WalkWeight => m_walk;

    public override void Restart(IMotionHost animator)
    {
        Find(animator);
        m_phase = 0f;
        m_idlePhase = 0f;
        m_walk = animator.GetBool(IS_MOVE) ? 1f : 0f;
        Apply(animator);
    }

    public override void Step(IMotionHost animator, float dt)
    {
        Find(animator);
        bool moving = animator.GetBool(IS_MOVE);
        m_walk = MathUtil.MoveTowards(m_walk, moving ? 1f : 0f, dt / BLEND_TIME);
        if (moving || m_walk > 0f) m_phase += dt * animator.StepsPerSecond * MathF.PI;
        m_idlePhase += dt * IDLE_RATE * 2f * MathF.PI;
        if (m_phase > 2f * MathF.PI) m_phase -= 2f * MathF.PI;
        if (m_idlePhase > 2f * MathF.PI) m_idlePhase -= 2f * MathF.PI;
        Apply(animator);
    }

    private void Apply(IMotionHost a)
    {
        float s = MathF.Sin(m_phase);
        float idle = MathF.Sin(m_idlePhase) * (1f - m_walk);
        float leg = s * a.LegSwing * m_walk * MathUtil.Deg2Rad;
        float arm = -s * a.ArmSwing * m_walk * MathUtil.Deg2Rad;
        float armIdle = idle * a.IdleSway * 0.6f * MathUtil.Deg2Rad;
        Swing(m_legL, leg, 0f);
        Swing(m_legR, -leg, 0f);
        Swing(m_armL, arm + armIdle, -armIdle * 0.5f);
        Swing(m_armR, -arm + armIdle, armIdle * 0.5f);
        if (m_body != null)
        {
            // Two bobs a stride, one per footfall.
            m_body.t.localPosition = m_body.pos + new Vector3(0f, MathF.Abs(s) * a.BobHeight * m_walk, 0f);
            m_body.t.localRotation = m_body.rot * Quaternion.CreateFromAxisAngle(Vector3.UnitZ, idle * a.IdleSway * MathUtil.Deg2Rad);
        }
    }

    private static void Swing(Bone b, float pitch, float roll)
    {
        if (b == null) return;
        b.t.localRotation = b.rot * Quaternion.CreateFromYawPitchRoll(0f, pitch, roll);
    }

    private void Find(IMotionHost a)
    {
        if (m_found || a.transform == null) return;
        m_found = true;
        m_legL = FindBone(a, "LegL");
        m_legR = FindBone(a, "LegR");
        m_armL = FindBone(a, "ArmL");
        m_armR = FindBone(a, "ArmR");
        m_body = FindBone(a, "Body");
    }

    private static Bone FindBone(IMotionHost a, string name)
    {
        var t = a.transform.FindDeep(name);
        return t == null ? null : new Bone { t = t, rot = t.localRotation, pos = t.localPosition };
    }
}
