/*
 * Applies an attribute nested in Target, which must count as using Target.
 */
namespace Terraceworks.Tests.Architecture.Fixtures;

[Target.Mark]
public static class UsesAttribute
{
}
