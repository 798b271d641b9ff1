/*
 * Replaces the static delegates of EconomyHooks with test functions and checks when the economy
 * calls them and what it does with their answers. The game must be started before a hook is set,
 * and disposing of it puts the defaults back, so one test's hook does not leak into the next. The
 * rate prompt is the exception here: it is heard as a message.
 */
using Xunit;
using Terraceworks.Core;
using Terraceworks.Economy;

namespace Terraceworks.Tests.Economy;

/// <summary>The places where later systems plug into the economy.</summary>
public class EconomyHooksTests : EconomyTest
{
    [Fact]
    public void Achievement_multiplier_only_ever_raises_the_gain()
    {
        SetFloor(Store, 1, 1);
        SetFloor(Store, 19, 1);
        StartFixture();
        float profit = 2f;
        // World 101 gets 0, yet floor 19 keeps its full gain, so a 0 answer means no bonus and not
        // a factor.
        EconomyHooks.AchievementProfit = world => world == 100 ? profit : 0f;
        Send.SendMsg(SendType.AchievementProfitChange);
        Assert.Equal(40, Floor(1).gain);
        Assert.Equal(20e18, Floor(19).gain, 1e12);     // world 101 untouched

        // A factor of 1.5 would give 20 × 1.5 = 30; the gain stays at 40 because a lower
        // multiplier does not replace a higher one.
        profit = 1.5f;
        Send.SendMsg(SendType.AchievementProfitChange);
        Assert.Equal(40, Floor(1).gain);
    }

    [Fact]
    public void Production_pauses_while_the_view_changes_factory()
    {
        SetFloor(Store, 1, 1);
        StartFixture();
        Record(SendType.GetHumanToFloor);
        bool changing = true;
        EconomyHooks.FactoryViewInChange = () => changing;
        Game.RunFor(10);
        Assert.Empty(Sent(SendType.GetHumanToFloor));
        changing = false;
        Game.RunFor(10);                     // one call every 2 s on floor 1
        // Ten seconds at one call per 2 s gives five, or four if the last falls just outside the
        // window.
        Assert.InRange(Sent(SendType.GetHumanToFloor).Count, 4, 5);
        Assert.All(Sent(SendType.GetHumanToFloor), o => Assert.Equal(1, o[0]));
    }

    [Fact]
    public void Analytics_hear_of_new_factories_floors_and_prestige()
    {
        SetFloor(Store, 3, 25);
        StartFixture();
        var design = new List<string>();
        var production = new List<(int, int)>();
        EconomyHooks.DesignEvent = design.Add;
        EconomyHooks.ProductionEvent = (w, f) => production.Add((w, f));
        Floor(1).TryUnlock(false, false);
        Floor(3).PrestigeUpgrade();
        // Ids are padded to four digits and the prestige level to three, so a change of format
        // would split the reported series.
        Assert.Equal(new[] { "FactoryUnlock:0001", "PrestigeUp:0003_001" }, design);
        Assert.Equal(new[] { (100, 1) }, production);
    }

    [Fact]
    public void Rate_prompt_hears_of_floor_1_levels_until_floor_2_opens()
    {
        StartFixture();
        Record(SendType.ShowRate);
        CurrencyMgr.Instance.Gold = 1e6;
        Floor(1).TryUnlock(false, false);
        Floor(1).TryUpgrade();
        Floor(2).TryUnlock(false, false);
        // Takes floor 1 to level 3, but floor 2 is open by now, so no third message is expected.
        Floor(1).TryUpgrade();
        Assert.Equal(new[] { new object[] { 1, 1 }, new object[] { 1, 2 } }, Sent(SendType.ShowRate));
    }

    [Fact]
    public void Hooks_are_forgotten_with_the_game()
    {
        StartFixture();
        EconomyHooks.AchievementProfit = _ => 5f;
        Game.Dispose();
        Assert.Equal(0f, EconomyHooks.AchievementProfit(100));
        Assert.False(EconomyHooks.FactoryViewInChange());
    }
}
