using Terraceworks.Platform;

namespace SampleView;

/// <summary>Mirrors a worker's state on its scene object, for inspection only.</summary>
public sealed class HumanProxy : Component
{
    public HumanState state;
}
