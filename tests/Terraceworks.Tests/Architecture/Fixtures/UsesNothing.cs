/*
 * The counter-example: the reader must report no use from here.
 */
namespace Terraceworks.Tests.Architecture.Fixtures;

public static class UsesNothing
{
    public static int Run() => 1;
}
