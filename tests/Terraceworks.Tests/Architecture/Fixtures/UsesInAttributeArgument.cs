/*
 * Hides Target in an array inside a generic typeof argument.
 */
namespace Terraceworks.Tests.Architecture.Fixtures;

[Names(typeof(List<int>), Also = typeof(Dictionary<string, Target[]>))]
public static class UsesInAttributeArgument
{
}
