namespace Terraceworks.Economy;

/// <summary>Where a floor stands on its way from locked to producing.</summary>
public enum FloorState
{
    Lock = 0,
    Unlock = 1,
    WaitCutDown = 2,
    CompleteCutDown = 3,
}
