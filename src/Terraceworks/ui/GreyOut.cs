using Terraceworks.Platform;
using Terraceworks.Platform.UI;

namespace Terraceworks.UI;

/// <summary>
/// Greys a button that stays pressable: the player cannot afford it, but a tap must still say why
/// ("Not much diamonds"), so it is not made non-interactable.
/// </summary>
public class GreyOut : Behaviour
{
    public static readonly Color GREY = new(0.62f, 0.62f, 0.62f, 1f);

    public Color normalColor;
    private Image m_image;
    private bool m_grey;

    public static void Set(Button button, bool grey)
    {
        if (button == null) return;
        var g = button.gameObject.GetComponent<GreyOut>() ?? button.gameObject.AddComponent<GreyOut>();
        g.Apply(grey);
    }

    public bool IsGrey => m_grey;

    private void Apply(bool grey)
    {
        if (m_image == null)
        {
            m_image = gameObject.GetComponent<Image>();
            if (m_image == null) return;
            normalColor = m_image.color;
        }
        if (grey == m_grey) return;
        m_grey = grey;
        m_image.color = grey ? GREY.WithAlpha(normalColor.a) : normalColor;
    }
}
