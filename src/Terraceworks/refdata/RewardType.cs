namespace Terraceworks.RefData;

/// <summary>What a reward pays out.</summary>
public enum RewardType
{
    Coin = 0,
    Item = 1,
    Diamond = 2,
}
