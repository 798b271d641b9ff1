namespace Terraceworks.Economy;

/// <summary>How many levels one press of a floor's buy button asks for.</summary>
public enum BulkBuy
{
    One = 0,
    Ten = 1,
    /// <summary>Up to the level where the floor's next star lights.</summary>
    NextMilestone = 2,
    /// <summary>As many as the cash pays for (at least one is priced, to show what the next costs).</summary>
    Max = 3,
}
