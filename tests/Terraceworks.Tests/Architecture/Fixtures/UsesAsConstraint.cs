/*
 * Target is named here only as the constraint on T.
 */
namespace Terraceworks.Tests.Architecture.Fixtures;

public sealed class UsesAsConstraint<T> where T : Target
{
}
