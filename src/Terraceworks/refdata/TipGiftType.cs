namespace Terraceworks.RefData;

/// <summary>What a random gift gives.</summary>
public enum TipGiftType
{
    None = 0,
    Cash = 1,
    GoldProduct = 2,
}
