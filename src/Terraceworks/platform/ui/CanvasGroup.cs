namespace Terraceworks.Platform.UI;

/// <summary>Fades a whole element with its children, and can make it ignore touches.</summary>
public sealed class CanvasGroup : UIBehaviour, IHasAlpha
{
    private float m_alpha = 1f;
    private bool m_interactable = true;
    private bool m_blocksRaycasts = true;

    // The layout carries the group's fade and flags down to every element, so a change tells it.
    public float alpha
    {
        get => m_alpha;
        set
        {
            float a = Math.Clamp(float.IsNaN(value) ? 0f : value, 0f, 1f);
            if (a == m_alpha) return;
            m_alpha = a;
            UILayout.SceneChanged();
        }
    }

    public bool interactable { get => m_interactable; set { if (m_interactable != value) { m_interactable = value; UILayout.SceneChanged(); } } }
    public bool blocksRaycasts { get => m_blocksRaycasts; set { if (m_blocksRaycasts != value) { m_blocksRaycasts = value; UILayout.SceneChanged(); } } }

    public float Alpha { get => alpha; set => alpha = value; }
}
