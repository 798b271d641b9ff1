namespace Terraceworks.Tests.Architecture.Fixtures;

// a file-local type gets a name in angle brackets, like the compiler's own
file static class UsesFromAFileLocalType
{
    public static int Run() => Target.Touch();
}
