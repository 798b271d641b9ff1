/*
 * Names Target only through typeof, without calling any of its members.
 */
namespace Terraceworks.Tests.Architecture.Fixtures;

public static class UsesTypeof
{
    public static string Run() => typeof(Target).Name;
}
