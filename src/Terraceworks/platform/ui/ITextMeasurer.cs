namespace Terraceworks.Platform.UI;

/// <summary>Measures a line of text at a font size, in canvas units. The desktop supplies its font's.</summary>
public interface ITextMeasurer
{
    float Width(string text, float fontSize, bool bold);
}
