using System.Collections;

namespace Terraceworks.Platform;

/// <summary>
/// A scripted component with life-cycle hooks: Awake on creation (first activation), OnEnable and
/// OnDisable as it becomes active or inactive, Start before its first Update, Update and LateUpdate
/// every frame while active, OnDestroy once. Routines started on it stop when it is disabled or destroyed.
/// </summary>
public abstract class Behaviour : Component
{
    private bool m_enabled = true;
    internal bool m_awoken;
    internal bool m_started;
    internal bool m_enabledCalled;
    // Kept by the scene: whether this is in its live sets, and where (see SceneSet).
    internal bool inScene;
    internal int sceneSlot = -1;
    internal int kindSlot = -1;
    internal int updateSlot = -1;
    // Which of Start, Update and LateUpdate its type overrides, set as it joins the scene.
    internal FrameHooks hooks;

    public bool enabled
    {
        get => m_enabled;
        set
        {
            if (m_enabled == value) return;
            m_enabled = value;
            if (gameObject == null) return;
            Engine.Scene.Track(this);
            gameObject.RefreshBehaviour(this);
        }
    }

    /// <summary>Enabled and its object active in the hierarchy.</summary>
    public bool isActiveAndEnabled => m_enabled && !IsDestroyed && gameObject != null && gameObject.activeInHierarchy;

    protected virtual void Awake() { }
    protected virtual void OnEnable() { }
    protected virtual void Start() { }
    protected virtual void Update() { }
    protected virtual void LateUpdate() { }
    protected virtual void OnDisable() { }
    protected virtual void OnDestroy() { }
    protected virtual void OnApplicationFocus(bool hasFocus) { }
    protected virtual void OnApplicationPause(bool paused) { }
    protected virtual void OnApplicationQuit() { }

    internal override void InternalAwake()
    {
        if (m_awoken) return;
        m_awoken = true;
        Awake();
    }

    internal override void InternalEnable()
    {
        if (m_enabledCalled) return;
        m_enabledCalled = true;
        OnEnable();
    }

    internal override void InternalDisable()
    {
        if (!m_enabledCalled) return;
        m_enabledCalled = false;
        Engine.Routines.StopAllOwnedBy(this);
        OnDisable();
    }

    internal override void InternalDestroy()
    {
        Engine.Routines.StopAllOwnedBy(this);
        // What it owns goes even when its own clean-up fails.
        try { if (m_awoken) OnDestroy(); }
        finally { base.InternalDestroy(); }
    }

    internal void InvokeStart()
    {
        if (m_started) return;
        m_started = true;
        Start();
    }

    internal void InvokeUpdate() => Update();
    internal void InvokeLateUpdate() => LateUpdate();
    internal void InvokeFocus(bool focus) => OnApplicationFocus(focus);
    internal void InvokePause(bool paused) => OnApplicationPause(paused);
    internal void InvokeQuit() => OnApplicationQuit();
    internal bool HasStarted => m_started;

    // Routines owned by this behaviour.
    public Routine StartCoroutine(IEnumerator routine) => Engine.Routines.Start(this, routine);
    public void StopCoroutine(IEnumerator routine) => Engine.Routines.Stop(this, routine);
    public void StopCoroutine(Routine handle) => Engine.Routines.Stop(handle);
    public void StopCoroutine(string routineName) => Engine.Routines.Stop(this, routineName);
    public void StopAllCoroutines() => Engine.Routines.StopAllOwnedBy(this);
}
