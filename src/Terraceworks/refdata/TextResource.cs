namespace Terraceworks.RefData;

/// <summary>A text resource as loaded from the game's data: its short name and its whole text.</summary>
public sealed class TextResource
{
    public TextResource(string name, string text)
    {
        this.name = name ?? "";
        this.text = text ?? "";
    }

    public string name { get; }
    public string text { get; }

    public override string ToString() => name;
}
