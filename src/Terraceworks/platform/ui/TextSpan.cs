namespace Terraceworks.Platform.UI;

/// <summary>A run of text in one colour (null: the text's own colour).</summary>
public readonly record struct TextSpan(string text, Color? color);
