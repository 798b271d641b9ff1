namespace Terraceworks.Platform.UI;

/// <summary>A dark rim around a text (the bold numbers of the top bar) or an image.</summary>
public sealed class Outline : Shadow
{
    public Outline()
    {
        effectColor = new Color(0.12f, 0.1f, 0.08f, 0.9f);
        effectDistance = new System.Numerics.Vector2(2f, 2f);
        softness = 0f;
    }
}
