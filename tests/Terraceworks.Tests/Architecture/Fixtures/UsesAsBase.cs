/*
 * Target is named here only as the base class.
 */
namespace Terraceworks.Tests.Architecture.Fixtures;

public sealed class UsesAsBase : Target
{
}
