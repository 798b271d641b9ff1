namespace Terraceworks.Tests.Architecture.Fixtures;

/// <summary>An attribute that names a type, the way a typeof(...) argument does.</summary>
[AttributeUsage(AttributeTargets.All)]
public sealed class NamesAttribute : Attribute
{
    public NamesAttribute(Type named) => Named = named;

    public Type Named { get; }
    public Type Also { get; set; }
}
