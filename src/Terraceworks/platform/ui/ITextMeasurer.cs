namespace Terraceworks.Platform.UI;

/// <summary>Measures a line of text at a font size, in canvas units. The desktop supplies its font's.</summary>
public interface ITextMeasurer
{
    float Width(string text, float fontSize, bool bold);

    /// <summary>The same for words given as chars; a measurer that can reads them without a string.</summary>
    float Width(ReadOnlySpan<char> text, float fontSize, bool bold) => Width(text.ToString(), fontSize, bold);
}
