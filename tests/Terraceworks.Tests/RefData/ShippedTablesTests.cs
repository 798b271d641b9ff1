/*
 * Guards the rules that link the shipped tables to each other and to the game's formulas, so an
 * edit to the data that parses but breaks play is caught. The constructor starts the whole game,
 * which loads most tables into the static cacheMap of each row class; the tests then only read
 * those maps. Several checks depend on the maps listing rows in table order. Limits are mostly
 * taken from other tables, so added floors or worlds widen them by themselves.
 */
using Terraceworks.Platform;
using Xunit;
using Terraceworks.Core;
using Terraceworks.RefData;

namespace Terraceworks.Tests.RefData;

/// <summary>What the rest of the game expects of the tables that ship with it.</summary>
public class ShippedTablesTests : GameTest
{
    public ShippedTablesTests() => StartGame();

    /// <summary>Error lines written while the tables loaded (other parts of start-up may complain of their own things).</summary>
    private List<string> TableErrors()
    {
        // The log is copied once so that both marker positions and the slice refer to the same
        // list.
        var lines = Game.Log.Lines.ToList();
        int start = lines.FindIndex(l => l.Text == "RefDataMgr Init Start!!!");
        int end = lines.FindIndex(l => l.Text == "RefDataMgr Init End!!!");
        return lines.Skip(start).Take(end - start).Where(l => l.Level == LogLevel.Error).Select(l => l.Text).ToList();
    }

    [Fact]
    public void Boot_loads_every_shipped_table_without_an_error_line()
    {
        Assert.Empty(TableErrors());
        // RefSign, RefTask and RefLanguage are absent here because a separate test below loads and
        // checks them.
        foreach (var count in new[] { RefFloor.cacheMap.Count, RefProduct.cacheMap.Count, RefUnits.cacheMap.Count, RefWorld.cacheMap.Count,
                     RefMap.cacheMap.Count, RefCEO.cacheMap.Count, RefCEOSkill.cacheMap.Count, RefBoost.cacheMap.Count, RefShop.cacheMap.Count,
                     RefMission.cacheMap.Count, RefSpin.cacheMap.Count, RefUpgrade.cacheMap.Count, RefAchievement.cacheMap.Count,
                     RefTipGift.cacheMap.Count, RefTipGuide.cacheMap.Count, RefTipNews.cacheMap.Count })
            Assert.True(count > 0);
    }

    [Fact]
    public void Factories_hold_nine_consecutive_floors_of_one_kind_and_follow_each_other()
    {
        var floors = RefFloor.cacheMap.Values.ToList();
        Assert.Equal(Enumerable.Range(1, floors.Count), floors.Select(f => f.FloorID)); // file order, no gaps
        var factories = floors.GroupBy(f => f.Factory).ToList();
        Assert.Equal(Enumerable.Range(1, factories.Count), factories.Select(g => g.Key));
        foreach (var factory in factories)
        {
            var ids = factory.Select(f => f.FloorID).ToList();
            // Factory F owns floors (F - 1) x 9 + 1 to F x 9, so factory 2 must hold 10 to 18.
            Assert.Equal(Enumerable.Range((factory.Key - 1) * 9 + 1, 9), ids);
            Assert.Single(factory.Select(f => f.FactoryType).Distinct());
            // FactoryType has no member numbered 0, so a field left at its default is caught here.
            Assert.True(Enum.IsDefined(factory.First().FactoryType), $"factory {factory.Key} has no animal");
            Assert.All(factory, f => Assert.True(f.GrindRate >= 1, $"floor {f.FloorID} upgrades for free"));
        }
        // The largest gain (10^(F-1) x 356, then prestige, research, boosts) must stay far below the double range.
        Assert.True(floors.Count <= 200);
    }

    [Fact]
    public void Worlds_cover_the_factories_one_after_another_and_each_factory_has_its_map()
    {
        var worlds = RefWorld.cacheMap.Values.ToList();
        Assert.True(worlds.Count >= 3);
        // World indexes start at 100, so three worlds are 100, 101 and 102. Research and
        // achievement rows refer to a world by this number.
        Assert.Equal(Enumerable.Range(100, worlds.Count), worlds.Select(w => w.Index));
        // Holds the first factory not yet covered. A world spanning 1 to 3 moves it to 4, so a gap
        // or an overlap fails at the next world's StartFactory.
        int next = 1;
        foreach (var w in worlds)
        {
            Assert.Equal(next, w.StartFactory);
            // Both ends belong to the world, hence the + 1; the count must be three to five.
            Assert.InRange(w.EndFactory - w.StartFactory + 1, 3, 5);
            for (int f = w.StartFactory; f <= w.EndFactory; f++)
            {
                Assert.Equal(9, RefFloor.cacheMap.Values.Count(r => r.Factory == f));
                // The factory number is also the key of its map row.
                var map = RefMap.GetRef(f);
                Assert.NotNull(map);
                Assert.False(string.IsNullOrWhiteSpace(map.MapName));
                Assert.Equal(RefFloor.cacheMap.Values.First(r => r.Factory == f).FactoryType, map.FactoryType);
            }
            next = w.EndFactory + 1;
        }
        // After the loop next - 1 is the last factory covered. It must equal the highest factory
        // of the floor table and the number of maps, so neither table has leftovers.
        Assert.Equal(RefFloor.cacheMap.Values.Max(f => f.Factory), next - 1);
        Assert.Equal(next - 1, RefMap.cacheMap.Count);
        // The chicken maps are checked by the fixed range 1 to 3, whereas the cow and sheep ranges
        // follow the second and third world.
        Assert.All(RefMap.cacheMap.Values.Where(m => m.Index >= 1 && m.Index <= 3), m => Assert.Equal(FactoryType.Chicken, m.FactoryType));
        Assert.All(RefMap.cacheMap.Values.Where(m => m.Index >= worlds[1].StartFactory && m.Index <= worlds[1].EndFactory), m => Assert.Equal(FactoryType.Cow, m.FactoryType));
        Assert.All(RefMap.cacheMap.Values.Where(m => m.Index >= worlds[2].StartFactory && m.Index <= worlds[2].EndFactory), m => Assert.Equal(FactoryType.Sheep, m.FactoryType));
    }

    [Fact]
    public void Every_product_level_has_a_speed_that_never_drops()
    {
        float last = 0;
        for (int lv = 1; lv <= 25; lv++)
        {
            var row = RefProduct.GetRef(lv);
            Assert.NotNull(row);
            // Equal speeds on neighbouring levels are accepted; a drop, zero or a negative speed
            // is not.
            Assert.True(row.Speed >= last && row.Speed > 0, $"level {lv} is slower than the one before");
            last = row.Speed;
        }
    }

    [Fact]
    public void Units_have_no_gaps_and_give_every_double_a_suffix()
    {
        Assert.Equal(Enumerable.Range(0, RefUnits.cacheMap.Count), RefUnits.cacheMap.Keys);
        Assert.All(RefUnits.cacheMap.Values, u => Assert.False(string.IsNullOrWhiteSpace(u.Part)));
        // Two units with the same suffix would make amounts a thousandfold or more apart look
        // alike.
        Assert.Equal(RefUnits.cacheMap.Count, RefUnits.cacheMap.Values.Select(u => u.Part).Distinct().Count());
        var tool = ToolMgr.Instance;
        // Steps through 1.5e3, 1.5e6 and so on to about 1.5e306; the next multiplication overflows
        // to infinity and ends the loop.
        for (double v = 1500; !double.IsInfinity(v); v *= 1000)
            Assert.NotEqual("", tool.GetNumToUnit(v));
        Assert.Equal("1K", tool.ACNum(1000));
        Assert.Equal("1M", tool.ACNum(1e6));
        Assert.Equal("1B", tool.ACNum(1e9));
        Assert.Equal("1T", tool.ACNum(1e12));
        Assert.Equal("1aa", tool.ACNum(1e15));
        Assert.Equal("1ab", tool.ACNum(1e18));
        var top = tool.ACNum(double.MaxValue);
        // The largest double must still end in a letter, so a number without a suffix fails here.
        Assert.True(char.IsLetter(top[^1]), top);
        Assert.True(top.Length <= 8, top);
    }

    [Fact]
    public void Ceo_skills_exist_and_cover_every_skill_type()
    {
        // Collects the kinds reached through some CEO's skill list. A skill row that no CEO names
        // does not count towards covering its kind.
        var types = new HashSet<CEOSkillType>();
        foreach (var ceo in RefCEO.cacheMap.Values)
        {
            Assert.True(ceo.Cost > 0 && ceo.Probability > 0, ceo.Name);
            // Skills is a comma-separated list of RefCEOSkill keys: "4,5" stands for rows 4 and 5.
            foreach (var piece in ceo.Skills.Split(','))
            {
                Assert.True(int.TryParse(piece, out var index), $"{ceo.Name}: skill '{piece}' is not a number");
                var skill = RefCEOSkill.GetRef(index);
                Assert.NotNull(skill);
                types.Add(skill.CEOSkillType);
            }
        }
        Assert.Equal(Enum.GetValues<CEOSkillType>().OrderBy(t => t), types.OrderBy(t => t));
        // Price and time reductions of every CEO together must leave something to pay and to wait.
        foreach (var t in new[] { CEOSkillType.UpgradePrice1, CEOSkillType.UpgradePrice2, CEOSkillType.FactorTime, CEOSkillType.FloorTime })
        {
            // Adds up the skill values of kind t over all CEOs, counting a skill again for each
            // CEO that lists it, then multiplies by five. A sum of -0.15 gives -0.75 and passes;
            // -0.2 gives -1 and fails.
            float worst = RefCEO.cacheMap.Values.SelectMany(c => c.Skills.Split(',').Select(int.Parse)).Select(i => RefCEOSkill.GetRef(i))
                .Where(s => s.CEOSkillType == t).Sum(s => s.Add) * 5;
            Assert.True(worst > -0.9f, $"{t} reaches {worst}");
        }
    }

    [Fact]
    public void Each_boost_kind_has_one_row_with_its_own_multiple_and_the_shop_sells_existing_boosts()
    {
        var boosts = RefBoost.cacheMap.Values.ToList();
        // Comparing sorted lists catches both a boost kind without a row and a kind with two.
        Assert.Equal(Enum.GetValues<BoostType>().OrderBy(t => t), boosts.Select(b => b.BoostType).OrderBy(t => t));
        Assert.Equal(boosts.Count, boosts.Select(b => b.Multiple).Distinct().Count());
        Assert.All(boosts, b => Assert.True(b.Time > 0 && b.Multiple > 1));

        var shop = RefShop.cacheMap.Values.ToList();
        Assert.Contains(shop, s => s.ItemType == ItemType.TimeWarp);
        Assert.Contains(shop, s => s.ItemType == ItemType.Boost);
        foreach (var good in shop)
        {
            Assert.NotEqual(0, good.ItemId); // id 0 would read as the item in use on a fresh save
            Assert.Equal(UnLockType.Diamond, good.UnLockType);
            Assert.True(good.Param > 0 && good.Value > 0);
            // For a boost, Value is the key of a RefBoost row and not an amount, so it must lead
            // to an existing one.
            if (good.ItemType == ItemType.Boost) Assert.NotNull(RefBoost.GetRef(good.Value));
        }
    }

    [Fact]
    public void Mission_chain_uses_only_kinds_that_advance_and_can_be_finished()
    {
        var rows = RefMission.cacheMap.Values.ToList();
        Assert.True(rows.Count >= 20);
        // The highest floor and factory a mission may ask for come from the tables, so a goal
        // beyond them could not be reached.
        int floors = RefFloor.cacheMap.Count, factories = RefWorld.cacheMap.Values.Max(w => w.EndFactory);
        for (int i = 0; i < rows.Count; i++)
        {
            var m = rows[i];
            Assert.True(m.RewardValue > 0);
            switch (m.MissionType)
            {
                case MissionType.ReachFloorAny:
                    // This kind is not tied to a factory, so FactorId stays 0 and the condition
                    // may go up to the total number of floors.
                    Assert.Equal(0, m.FactorId);
                    Assert.InRange(m.Condition, 1, floors);
                    break;
                case MissionType.ReachElevator:
                    // This kind names one factory, and its condition is limited to the nine floors
                    // a factory has.
                    Assert.InRange(m.FactorId, 1, factories);
                    Assert.InRange(m.Condition, 1, 9);
                    break;
                case MissionType.UnlockMountain:
                    Assert.Equal(0, m.FactorId);
                    Assert.InRange(m.Condition, 1, factories);
                    break;
                default:
                    // PlayTime, Earn, Spend and Null end up here, so a row of one of those kinds
                    // fails by design.
                    Assert.Fail($"mission {m.MissionId} of kind {m.MissionType} would never advance");
                    break;
            }
            // A slot refuses a row whose kind another slot holds: neighbours differ so the chain keeps flowing.
            if (i > 0) Assert.NotEqual(rows[i - 1].MissionType, m.MissionType);
        }
    }

    [Fact]
    public void Spin_has_eight_wedges_that_can_all_win_and_pay_something()
    {
        var wedges = RefSpin.cacheMap.Values.ToList();
        Assert.Equal(8, wedges.Count);
        Assert.All(wedges, w => Assert.True(w.Probability > 0 && w.Value > 0));
        Assert.DoesNotContain(wedges, w => w.RewardType == RewardType.Item); // an item wedge pays nothing
    }

    [Fact]
    public void Research_rows_name_existing_worlds_and_every_world_has_research_and_achievements()
    {
        foreach (var row in RefUpgrade.cacheMap.Values)
        {
            // Epic research is global and carries world 0; other rows must carry the Index of an
            // existing world, such as 100.
            if (row.UpgradeType == UpgradeType.Epic) Assert.Equal(0, row.WorldID);
            else Assert.NotNull(RefWorld.GetRef(row.WorldID));
            Assert.True(row.Max > 0 && row.BaseCost > 0 && row.GrindRate > 0, row.Name);
        }
        Assert.Contains(RefUpgrade.cacheMap.Values, r => r.UpgradeType == UpgradeType.Epic);
        foreach (var world in RefWorld.cacheMap.Values)
        {
            Assert.Contains(RefUpgrade.cacheMap.Values, r => r.UpgradeType == UpgradeType.Common && r.WorldID == world.Index);
            // Table order is kept, and both the check of the first row and the rising goals below
            // depend on it.
            var achievements = RefAchievement.cacheMap.Values.Where(a => a.WorldID == world.Index).ToList();
            Assert.NotEmpty(achievements);
            // Floors credit products of any kind (id 0); a claimed first achievement must lift the multiplier above 1.
            Assert.All(achievements, a => Assert.Equal(0, a.ProductID));
            Assert.True(achievements[0].Profit > 1f);
            int last = 0;
            foreach (var a in achievements)
            {
                // The goal is cut to a whole number: condition 200 with difficulty 1.5 gives 300.
                // Goals must still rise after the cut, so two that truncate to the same number
                // fail.
                int goal = (int)(a.Condition * a.Difficulty);
                Assert.True(goal > last, $"achievement {a.Index} is not harder than the one before");
                last = goal;
            }
        }
        // Reductions of research prices in any one world (its own rows and the global ones) leave a positive price.
        foreach (var world in RefWorld.cacheMap.Values)
        {
            // Profit x Max is the full effect of a row at its top level: 0.05 with 4 levels cuts
            // 0.2. The total must stay below 0.9.
            float cut = RefUpgrade.cacheMap.Values
                .Where(r => r.ProfitType == ProfitType.ResearchCost && (r.WorldID == 0 || r.WorldID == world.Index))
                .Sum(r => r.Profit * r.Max);
            Assert.True(cut < 0.9f, $"research price cut {cut} in world {world.Index}");
            // The treasure interval is 180 s less 50 s per point of gold-product research.
            float gold = RefUpgrade.cacheMap.Values
                .Where(r => r.ProfitType == ProfitType.GoldProduct && (r.WorldID == 0 || r.WorldID == world.Index))
                .Sum(r => r.Profit * r.Max);
            // Keeping at least 60 s between treasures allows gold to reach 2.4 at most, since 180
            // - 50 x 2.4 = 60.
            Assert.True(180 - 50 * gold >= 60, $"treasure every {180 - 50 * gold} s in world {world.Index}");
        }
    }

    [Fact]
    public void Tips_cover_both_gifts_and_every_guide_but_farm()
    {
        var gifts = RefTipGift.cacheMap.Values.Select(g => g.TipGiftType).ToList();
        Assert.Contains(TipGiftType.Cash, gifts);
        Assert.Contains(TipGiftType.GoldProduct, gifts);
        var guides = RefTipGuide.cacheMap.Values.Select(g => g.TipGuideType).ToHashSet();
        foreach (var t in Enum.GetValues<TipGuideType>().Where(t => t != TipGuideType.Farm))
            Assert.Contains(t, guides);
        Assert.True(RefTipNews.cacheMap.Count >= 2);
        Assert.All(RefTipNews.cacheMap.Values, n => Assert.False(string.IsNullOrWhiteSpace(n.Title)));
    }

    [Fact]
    public void Tables_that_are_not_loaded_at_start_still_parse()
    {
        // The sign-in and task managers fetch these two themselves at start-up.
        int errorsBefore = Game.Log.Errors.Count();
        // The sign-in days must be 1 to 7, in that order.
        Assert.Equal(Enumerable.Range(1, 7), RefSign.cacheMap.Keys);
        Assert.All(RefSign.cacheMap.Values, s => Assert.True(s.RewardNum > 0));
        Assert.NotEmpty(RefTask.cacheMap);
        // Only sign-in days are counted by the game; a task of another kind could never complete.
        Assert.All(RefTask.cacheMap.Values, t => Assert.Equal(TaskType.SignInDay, t.TaskType));

        // The callback must have run by the time Load_RefData returns, because the map is read on
        // the next line.
        LocalAssetMgr.Instance.Load_RefData("language", asset => D2TableMgr.LoadByTable(RefLanguage.cacheMap, D2TableMgr.LoadTable(asset, 2, 3)));
        Assert.True(RefLanguage.cacheMap.ContainsKey("min"));
        // Counts are compared because start-up may already have logged errors that have nothing to
        // do with these tables.
        Assert.Equal(errorsBefore, Game.Log.Errors.Count());
    }

    [Fact]
    public void Every_floor_costs_more_to_open_than_the_one_before()
    {
        // Opening price of a floor that is not free: 10^(F+1) x 2 x (1 + 3 x GrindRate of the floor below).
        double last = 0;
        // The first floor is left out because it has no floor below to take a GrindRate from.
        foreach (var f in RefFloor.cacheMap.Values.Skip(1))
        {
            var below = RefFloor.GetRef(f.FloorID - 1);
            // For floor 2 above a floor with GrindRate 1 this is 10^3 x 2 x (1 + 3) = 8000. The
            // power grows tenfold per floor, so only a steep fall in GrindRate could make a price
            // drop.
            double price = Math.Pow(10, f.FloorID + 1) * 2 * (1 + 3 * below.GrindRate);
            Assert.True(price > last, $"floor {f.FloorID}");
            Assert.False(double.IsInfinity(price));
            last = price;
        }
    }
}
