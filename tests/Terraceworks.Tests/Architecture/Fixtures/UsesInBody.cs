namespace Terraceworks.Tests.Architecture.Fixtures;

// a fully qualified call, invisible to a scan of using lines
public static class UsesInBody
{
    public static int Run() => Terraceworks.Tests.Architecture.Fixtures.Target.Touch();
}
