namespace Terraceworks.RefData;

/// <summary>Whether an item is in use.</summary>
public enum ItemState
{
    None = 0,
    InUse = 1,
}
