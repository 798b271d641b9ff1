namespace Terraceworks.RefData;

/// <summary>What a shop good gives.</summary>
public enum ItemType
{
    TimeWarp = 0,
    Boost = 1,
}
