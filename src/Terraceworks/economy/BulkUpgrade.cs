namespace Terraceworks.Economy;

/// <summary>
/// Buying several levels of a floor at once: each level is priced as a single upgrade at the level
/// it is bought from, and the buy is that many single upgrades, so every rule and message of one
/// upgrade holds for each.
/// </summary>
public static class BulkUpgrade
{
    /// <summary>Levels where a floor's next star lights (its visual steps).</summary>
    public static readonly int[] MILESTONES = { 5, 10, 15, 25 };

    /// <summary>The first milestone above <paramref name="level"/>, or the top level.</summary>
    public static int NextMilestone(int level, int maxLevel)
    {
        foreach (int m in MILESTONES)
            if (m > level && m <= maxLevel) return m;
        return maxLevel;
    }

    /// <summary>The levels <paramref name="mode"/> asks for on this floor with this much cash, and their summed price.</summary>
    public static BulkPlan Plan(FloorInfo floor, BulkBuy mode, double gold)
    {
        if (floor == null || floor.State != FloorState.Unlock || floor.IsMax()) return new BulkPlan(0, 0, false);
        int level = floor.Level;
        int max = floor.FactoryInfo?.MaxFloorLevel ?? 25;
        int room = Math.Max(0, max - level);
        int wanted = mode switch
        {
            BulkBuy.One => 1,
            BulkBuy.Ten => 10,
            BulkBuy.NextMilestone => NextMilestone(level, max) - level,
            _ => room,
        };
        wanted = Math.Min(wanted, room);

        double sum = 0;
        int levels = 0;
        for (int i = 0; i < wanted; i++)
        {
            double price = floor.GetUpgradeCostAt(level + i);
            if (mode == BulkBuy.Max && levels > 0 && sum + price > gold) break;
            sum += price;
            levels++;
        }
        return new BulkPlan(levels, sum, levels > 0 && gold >= sum);
    }

    /// <summary>Buys what <see cref="Plan"/> offers, or nothing when the cash does not cover all of it; returns the levels bought.</summary>
    public static int TryBuy(FloorInfo floor, BulkBuy mode)
    {
        var plan = Plan(floor, mode, CurrencyMgr.Instance.Gold);
        if (!plan.Affordable) return 0;
        int bought = 0;
        // Balances are rounded after each level, so a plan that fits to the last coin may stop one short.
        while (bought < plan.Levels && floor.TryUpgrade()) bought++;
        return bought;
    }
}
