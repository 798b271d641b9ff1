namespace Terraceworks.Platform.UI;

/// <summary>
/// Runs its click listeners when tapped. A button that is not interactable ignores taps and is
/// drawn grey; a held one is drawn darker.
/// </summary>
public class Button : UIBehaviour, IClickable
{
    public UIEvent onClick = new();
    private bool m_interactable = true;
    private bool m_pressed;

    // The layout greys a button that cannot be pressed and darkens a held one: changes tell it.
    public bool interactable
    {
        get => m_interactable;
        set
        {
            if (m_interactable != value) { m_interactable = value; UILayout.SceneChanged(); }
            if (!value) IsPressed = false;
        }
    }

    /// <summary>Held down by the pointer right now.</summary>
    public bool IsPressed
    {
        get => m_pressed;
        internal set { if (m_pressed != value) { m_pressed = value; UILayout.SceneChanged(); } }
    }

    public bool CanClick => interactable && isActiveAndEnabled && UIEventSystem.GroupsAllowInteraction(transform);

    public void Click()
    {
        if (!CanClick) return;
        onClick.Invoke();
    }
}
