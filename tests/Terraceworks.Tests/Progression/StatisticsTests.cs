/*
 * Checks the lifetime figures: how messages and play raise them, how they are saved, and how a
 * save without them is filled in. Floors are written to Store before StartFixture, which starts
 * the game from that save. Quitting and calling StartFixture again then shows what was kept.
 */
using Xunit;
using Terraceworks.Core;
using Terraceworks.Economy;
using Terraceworks.Progression;
using Terraceworks.RefData;
using Terraceworks.Tests.Economy;

namespace Terraceworks.Tests.Progression;

public class StatisticsTests : EconomyTest
{
    private static StatisticsMgr Stats => StatisticsMgr.Instance;

    /// <summary>
    /// Gathers the figures into one tuple so that a restart can be compared in a single assertion.
    /// The doubles are compared exactly there, so saving must not round them.
    /// </summary>
    private static (double, long, int, long, int, int, double, int) Figures() =>
        (Stats.CashEarned, Stats.ProductsMade, Stats.PlayMinutes, Stats.TimeAwaySeconds,
         Stats.FloorsUnlocked, Stats.FloorsPrestiged, Stats.BestIncomePerSecond, Stats.WorldsEntered);

    [Fact]
    public void Play_is_counted_from_its_messages_survives_a_restart_and_nothing_is_counted_twice()
    {
        SetFloor(Store, 1, 25);
        StartFixture();
        // Floor 1 at level 25: 356 a product, one a second; the save held no figures, so the floor counts as unlocked.
        Assert.Equal((0.0, 0L, 0, 0L, 1, 0, 356.0, 1), Figures());

        CurrencyMgr.Instance.AddCoin(500);
        CurrencyMgr.Instance.AddCoin(250);
        CurrencyMgr.Instance.Gold = 1e6;   // a balance set outright is not earned
        // ProductsMade is expected to be 3 even after the minute of play below: it follows these
        // messages.
        for (int i = 0; i < 3; i++) Send.SendMsg(SendType.AddAchievement, new object[] { AchievementType.Product, 1, 1 });
        Assert.True(Floor(2).TryUnlock(false, false));
        Floor(1).PrestigeUpgrade();
        // The extra half second carries play safely past the full minute, and only whole minutes
        // count.
        Game.RunFor(60.5);                 // income runs: one minute of play
        Game.LoseFocus();
        Game.PassTime(120);
        Game.RegainFocus();                // 120 s away credited
        FactoryMgr.Instance.EnterNextWorld();

        var before = Figures();
        // 500 + 250, without the balance that was set to 1e6.
        Assert.Equal(750, before.Item1, 1e-6);
        Assert.Equal((3L, 1, 120L, 2, 1, 2), (before.Item2, before.Item3, before.Item4, before.Item5, before.Item6, before.Item8));
        Assert.True(before.Item7 > 0);

        Game.Quit();
        StartFixture();
        Assert.Equal(before, Figures());

        CurrencyMgr.Instance.AddCoin(100);
        Game.Quit();
        StartFixture();
        // 750 from the save plus 100, so counting goes on from the stored total.
        Assert.Equal(850, Stats.CashEarned, 1e-6);
        Assert.Equal(before.Item4, Stats.TimeAwaySeconds);
    }

    [Fact]
    public void The_best_income_is_the_highest_total_seen_and_stays_when_income_falls()
    {
        SetFloor(Store, 1, 2);
        StartFixture();
        Assert.Equal(34 / 2.5, Stats.BestIncomePerSecond, 1e-9);   // level 2: 34 a product every 2.5 s
        CurrencyMgr.Instance.Gold = 1e6;
        Send.SendMsg(SendType.OpenBoost);
        Assert.True(Floor(1).TryUpgrade());                         // level 3 under the speed boost: 48 every 2 s, tripled
        // 48 / 2 × 3 = 72.
        Assert.Equal(72, Stats.BestIncomePerSecond, 1e-9);

        FactoryMgr.Instance.BoostOpen = false;
        // The floor's own income has to be refreshed before the message asks for a new total, or
        // the total would still hold the boosted value. Without the tripling it is 48 / 2 = 24.
        Floor(1).FactoryInfo.RefreshSecondIncome();
        Send.SendMsg(SendType.TrySetTotalSecondIncome);
        Assert.Equal(24, FactoryMgr.Instance.FactorysPerSecondIncome, 1e-9);
        Assert.Equal(72, Stats.BestIncomePerSecond, 1e-9);
    }

    [Fact]
    public void A_save_from_before_the_statistics_starts_from_its_floors_and_world()
    {
        // Three floors have a level and two of them a prestige, which gives the 3 and 2 expected
        // below. Being in world 101 counts as two worlds entered.
        SetFloor(Store, 1, 25, prestige: 1);
        SetFloor(Store, 2, 3, prestige: 1);
        SetFloor(Store, 19, 1);
        Store.SetInt(FactoryMgr.CUR_WORLD_ID_KEY, 101);
        StartFixture();
        Assert.Equal((3, 2, 2), (Stats.FloorsUnlocked, Stats.FloorsPrestiged, Stats.WorldsEntered));
        // Written at once: the next start reads them instead of counting the floors again.
        Assert.Equal(3, Store.GetInt(StatisticsMgr.FLOORS_UNLOCKED_KEY, -1));
    }
}
