namespace Terraceworks.RefData;

/// <summary>Whether a mission counts over the whole game or one factory.</summary>
public enum MissionMethod
{
    Global = 0,
    Single = 1,
}
