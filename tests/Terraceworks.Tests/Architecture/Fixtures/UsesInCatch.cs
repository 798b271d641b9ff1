/*
 * Names Target's nested exception only as the type being caught.
 */
namespace Terraceworks.Tests.Architecture.Fixtures;

public static class UsesInCatch
{
    public static int Run(Func<int> f)
    {
        try { return f(); }
        catch (Target.Failure) { return 0; }
    }
}
