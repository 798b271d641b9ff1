using System.Numerics;

namespace Terraceworks.Platform.UI;

/// <summary>
/// Bool parameters, triggers, playback speed and restart, driving a small procedural state machine
/// picked by <see cref="controller"/>. "PopFade": pops in (scale and fade) on restart and fades out
/// on the "Close" trigger. Other controllers only keep their parameters for the code that reads them.
/// </summary>
public sealed class Animator : Behaviour
{
    public const string POP_FADE = "PopFade";

    public string controller = "";
    public float speed = 1f;
    /// <summary>Seconds of the pop-in and of the fade-out of "PopFade".</summary>
    public float popTime = 0.2f;
    public float fadeTime = 0.4f;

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
        }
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
