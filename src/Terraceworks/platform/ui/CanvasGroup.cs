namespace Terraceworks.Platform.UI;

/// <summary>Fades a whole element with its children, and can make it ignore touches.</summary>
public sealed class CanvasGroup : Behaviour, IHasAlpha
{
    private float m_alpha = 1f;

    public float alpha
    {
        get => m_alpha;
        set => m_alpha = Math.Clamp(float.IsNaN(value) ? 0f : value, 0f, 1f);
    }

    public bool interactable = true;
    public bool blocksRaycasts = true;

    public float Alpha { get => alpha; set => alpha = value; }
}
