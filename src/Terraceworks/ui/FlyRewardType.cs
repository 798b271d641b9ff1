namespace Terraceworks.UI;

/// <summary>What the flying bonus gives, and which timer row a timed bonus fills.</summary>
public enum FlyRewardType
{
    Coin = 0,
    AutoCollect = 1,
    Boost = 2,
    DoubleIncome = 3,
}
