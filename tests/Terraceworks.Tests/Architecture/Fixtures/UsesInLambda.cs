/*
 * Calls Target only from inside a lambda that captures a parameter.
 */
namespace Terraceworks.Tests.Architecture.Fixtures;

public static class UsesInLambda
{
    public static Func<int> Run(int add) => () => Target.Touch() + add;
}
