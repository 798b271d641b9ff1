namespace Terraceworks.Tests.Architecture;

/// <summary>The game's layers, bottom up; the order is only for reading, what each may know is in <see cref="LayerMap"/>.</summary>
public enum Layer
{
    Platform,
    Core,
    Bundle,
    RefData,
    Economy,
    Progression,
    UI,
    World,
    App,
    Hosting,
}
