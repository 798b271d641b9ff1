/*
 * Target sits behind an array, so the field's signature must be unwrapped.
 */
namespace Terraceworks.Tests.Architecture.Fixtures;

public sealed class UsesAsField
{
    private readonly Target[] m_targets = new Target[0];
    public int Count => m_targets.Length;
}
