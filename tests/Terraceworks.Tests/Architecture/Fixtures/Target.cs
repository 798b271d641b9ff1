namespace Terraceworks.Tests.Architecture.Fixtures;

/// <summary>What the reader's fixtures use, each in one way only.</summary>
public class Target
{
    public static int Touch() => 1;

    [AttributeUsage(AttributeTargets.All)]
    public sealed class MarkAttribute : Attribute { }

    public sealed class Failure : Exception { }
}
