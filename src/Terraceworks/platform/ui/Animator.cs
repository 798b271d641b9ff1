using System.Numerics;
using Terraceworks.Platform.Animation;

namespace Terraceworks.Platform.UI;

/// <summary>
/// Bool parameters, triggers, playback speed and restart, driving a small procedural state machine
/// picked by <see cref="controller"/>. "PopFade": pops in (scale and fade) on restart and fades out
/// on the "Close" trigger, in real time (windows). The world's, in game time at the playback speed:
/// "Walker" (walk cycle while "isMove", idle sway otherwise), "Lift" (platform up and down, wheels
/// turning), "PopIn" (grows in when shown), "FloatUp" (an earnings pop-up rising and fading).
/// Other controllers only keep their parameters for the code that reads them.
/// </summary>
public sealed class Animator : Behaviour, IMotionHost
{
    public const string POP_FADE = "PopFade";

    public string controller = "";
    public float speed = 1f;
    /// <summary>Seconds of the pop-in and of the fade-out of "PopFade".</summary>
    public float popTime = 0.2f;
    public float fadeTime = 0.4f;

    // Tunables of the world's motions, set per template.
    /// <summary>Walker: leg and arm swing either way, degrees; strides a second; body bob, units; idle sway, degrees.</summary>
    public float legSwing = 32f;
    public float armSwing = 26f;
    public float stepsPerSecond = 1.8f;
    public float bobHeight = 0.04f;
    public float idleSway = 3f;
    /// <summary>Lift: how high the platform rides and how long one ride up and down takes.</summary>
    public float liftHeight = 1f;
    public float liftPeriod = 2.5f;
    /// <summary>FloatUp: how far it rises over its life.</summary>
    public float riseHeight = 1f;
    public float lifeTime = 2f;

    float IMotionHost.LegSwing => legSwing;
    float IMotionHost.ArmSwing => armSwing;
    float IMotionHost.StepsPerSecond => stepsPerSecond;
    float IMotionHost.BobHeight => bobHeight;
    float IMotionHost.IdleSway => idleSway;
    float IMotionHost.LiftHeight => liftHeight;
    float IMotionHost.LiftPeriod => liftPeriod;
    float IMotionHost.PopTime => popTime;
    float IMotionHost.RiseHeight => riseHeight;
    float IMotionHost.LifeTime => lifeTime;

    private ProceduralMotion m_motion;
    private string m_motionController;

    private readonly Dictionary<string, bool> m_bools = new(StringComparer.Ordinal);
    private readonly HashSet<string> m_triggers = new(StringComparer.Ordinal);

    public string CurrentState { get; private set; } = "Entry";
    public float StateTime { get; private set; }

    public void SetBool(string name, bool value) { if (name != null) m_bools[name] = value; }
    public bool GetBool(string name) => name != null && m_bools.TryGetValue(name, out var v) && v;
    public void SetTrigger(string name) { if (name != null) m_triggers.Add(name); }
    public void ResetTrigger(string name) { if (name != null) m_triggers.Remove(name); }
    public bool IsTriggerSet(string name) => name != null && m_triggers.Contains(name);

    /// <summary>Restarts the state machine from its entry state with cleared parameters.</summary>
    public void Rebind()
    {
        m_bools.Clear();
        m_triggers.Clear();
        Enter("Entry");
        Apply();
        Motion?.Restart(this);
    }

    /// <summary>The world motion the controller plays, or null.</summary>
    public ProceduralMotion Motion
    {
        get
        {
            if (m_motionController != controller)
            {
                m_motionController = controller;
                m_motion = ProceduralMotion.Create(controller);
            }
            return m_motion;
        }
    }

    protected override void OnEnable()
    {
        // Shown again (from a pool, say): the world's motions start over.
        if (controller != POP_FADE) Motion?.Restart(this);
    }

    public void Play(string state) => Enter(state ?? "Entry");

    private void Enter(string state)
    {
        CurrentState = state;
        StateTime = 0f;
    }

    protected override void Update()
    {
        StateTime += Engine.Clock.UnscaledDeltaTime * speed;
        if (controller == POP_FADE)
        {
            if (m_triggers.Remove("Close") && CurrentState != "Close") Enter("Close");
            Apply();
            return;
        }
        Motion?.Step(this, Engine.Clock.DeltaTime * speed);
    }

    private void Apply()
    {
        if (controller != POP_FADE || transform == null) return;
        var group = gameObject.GetOrAddComponent<CanvasGroup>();
        if (CurrentState == "Close")
        {
            float k = fadeTime <= 0 ? 1f : Math.Clamp(StateTime / fadeTime, 0f, 1f);
            group.alpha = 1f - k;
            transform.localScale = new Vector3(1f - 0.15f * k, 1f - 0.15f * k, 1f);
        }
        else
        {
            float k = popTime <= 0 ? 1f : Math.Clamp(StateTime / popTime, 0f, 1f);
            float s = 0.7f + 0.3f * Easing.Evaluate(Ease.OutBack, k);
            group.alpha = Math.Min(1f, k * 1.5f);
            transform.localScale = new Vector3(s, s, 1f);
        }
    }
}
