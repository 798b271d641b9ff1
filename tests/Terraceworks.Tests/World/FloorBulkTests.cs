/*
 * Checks the bulk-buy button of a floor panel by pressing real buttons in a started game and
 * comparing texts, gold and level with sums taken from the floor's own cost function.
 * StartWithFloor seeds a saved level and gold before the start, and Sum works out the expected
 * price. The button cycles x1, x10, Next, Max, so the number of presses decides the mode under
 * test.
 */
using SampleView;
using Shouldly;
using Terraceworks.Economy;
using Terraceworks.Platform;
using Terraceworks.RefData;
using Terraceworks.Tests.UI;
using Xunit;

namespace Terraceworks.Tests.World;

public class FloorBulkTests : WindowsTestBase
{
    /// <summary>
    /// The store is filled before the game starts, because the level and gold are to come in
    /// through loading.
    /// </summary>
    private FloorUI StartWithFloor(int level, double gold)
    {
        var store = new MemoryKeyValueStore();
        store.SetInt("FLOOR_LEVEL_1_1", level);
        store.SetString("Gold", LocalSaveText(gold));
        StartSdkGame(FastAds(), store: store);
        Game.Tick(2);
        var view = FactoryViewMgr.Instance.currentFactoryView.GetFloorView(1);
        view.ShouldNotBeNull();
        return view.floorUI;
    }

    /// <summary>
    /// The format writes whole digits without an exponent or separators, so 1e15 becomes
    /// 1000000000000000 in any culture.
    /// </summary>
    private static string LocalSaveText(double v) => v.ToString("0", System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>
    /// The cost at level l pays for the step to l + 1: from 3 with 10 levels adds the costs at 3 to
    /// 12 and ends at level 13.
    /// </summary>
    private static double Sum(FloorInfo f, int from, int levels)
    {
        double s = 0;
        for (int l = from; l < from + levels; l++) s += f.GetUpgradeCostAt(l);
        return s;
    }

    [Fact]
    public void The_bulk_button_cycles_the_modes_and_the_price_shown_is_the_sum_of_the_levels()
    {
        var ui = StartWithFloor(3, 1e15);
        var floor = ui.FloorInfo;
        var tool = ToolMgr.Instance;
        ui.txtBulk.text.ShouldBe("x1");
        ui.txtCost.text.ShouldBe(tool.ACNum(floor.GetUpgradeCost(), false, 3));

        Press(ui.btnBulk);
        ui.txtBulk.text.ShouldBe("x10");
        ui.txtCost.text.ShouldBe(tool.ACNum(Sum(floor, 3, 10), false, 3));
        Press(ui.btnBulk);
        ui.txtBulk.text.ShouldBe("Next");
        ui.txtCost.text.ShouldBe(tool.ACNum(Sum(floor, 3, 2), false, 3));   // 3 and 4: the star at 5
        Press(ui.btnBulk);
        ui.txtBulk.text.ShouldBe("Max");
        // Twenty-two steps from level 3 pay for levels 3 to 24 and so arrive at 25.
        ui.txtCost.text.ShouldBe(tool.ACNum(Sum(floor, 3, 22), false, 3));  // everything up to 25
        Press(ui.btnBulk);
        ui.txtBulk.text.ShouldBe("x1");
    }

    [Fact]
    public void Pressing_upgrade_in_x10_buys_ten_levels_for_their_summed_price()
    {
        var ui = StartWithFloor(3, 1e15);
        var floor = ui.FloorInfo;
        Press(ui.btnBulk);
        double price = Sum(floor, 3, 10);
        double gold = CurrencyMgr.Instance.Gold;
        Press(ui.btnUpgrade);
        floor.Level.ShouldBe(13);
        // Gold is near 1e15, so a tolerance of 10 is used in place of exact equality.
        CurrencyMgr.Instance.Gold.ShouldBe(gold - price, 10.0);
        ui.txtLevel.text.ShouldBe("Lv13");
    }

    [Fact]
    public void Without_the_cash_for_all_ten_nothing_is_bought_and_the_button_greys()
    {
        var ui = StartWithFloor(3, 0);
        var floor = ui.FloorInfo;
        // Exactly nine steps' worth: one short for x10, yet enough to take Max from 3 to 12.
        CurrencyMgr.Instance.Gold = Sum(floor, 3, 9);
        Press(ui.btnBulk);
        ui.btnUpgrade.interactable.ShouldBeFalse();
        Press(ui.btnUpgrade);
        floor.Level.ShouldBe(3);
        // Max buys the nine that the cash covers.
        Press(ui.btnBulk);
        Press(ui.btnBulk);
        ui.btnUpgrade.interactable.ShouldBeTrue();
        Press(ui.btnUpgrade);
        floor.Level.ShouldBe(12);
    }
}
