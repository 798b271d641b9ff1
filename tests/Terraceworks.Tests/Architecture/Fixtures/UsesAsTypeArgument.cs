/*
 * Names Target only as a generic argument, of a type and a method.
 */
namespace Terraceworks.Tests.Architecture.Fixtures;

public static class UsesAsTypeArgument
{
    public static int Run() => new List<Target>().Count + Array.Empty<Target>().Length;
}
