namespace Terraceworks.Platform.UI;

/// <summary>
/// Runs its click listeners when tapped. A button that is not interactable ignores taps and is
/// drawn grey; a held one is drawn darker.
/// </summary>
public class Button : Behaviour, IClickable
{
    public UIEvent onClick = new();
    private bool m_interactable = true;

    public bool interactable
    {
        get => m_interactable;
        set { m_interactable = value; if (!value) IsPressed = false; }
    }

    /// <summary>Held down by the pointer right now.</summary>
    public bool IsPressed { get; internal set; }

    public bool CanClick => interactable && isActiveAndEnabled && UIEventSystem.GroupsAllowInteraction(transform);

    public void Click()
    {
        if (!CanClick) return;
        onClick.Invoke();
    }
}
