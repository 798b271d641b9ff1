namespace Terraceworks.Tests.UI;

/// <summary>The hooks the recording windows ran, in order.</summary>
public static class WindowJournal
{
    public static readonly List<string> Lines = new();
}
