using Terraceworks.Platform;

namespace SampleView;

/// <summary>Mirrors a worker's state on its scene object, for inspection only.</summary>
public sealed class HumanProxy : Component
{
    public HumanState state;
    /// <summary>The worker this object carries, kept while it waits in the pool so the next spawn reuses it.</summary>
    internal Human human;
}
