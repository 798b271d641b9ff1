/*
 * Checks hiring and levelling of CEOs through CEOMgr on the fixture tables, where Ann, Bob and Cid
 * have ids 1 to 3. Stored keys must be written before StartFixture, because the starting levels
 * and hire count are read from the store. After that a test sets Diamond, calls RandomHire or
 * Upgrade, and reads back levels, balance and messages. CEO additions feed the floors, so one test
 * follows a level-up into a floor's gain.
 */
using Xunit;
using Terraceworks.Core;
using Terraceworks.Economy;
using Terraceworks.RefData;

namespace Terraceworks.Tests.Economy;

public class CEOTests : EconomyTest
{
    [Fact]
    public void Hires_cost_0_then_20_then_40_and_the_first_is_the_first_of_the_table()
    {
        StartFixture();
        var mgr = CEOMgr.Instance;
        CurrencyMgr.Instance.Diamond = 100;
        Assert.Equal(0, mgr.GetHireCost(0));
        // With false the hire is paid from Diamond. The balances go 100, 100, 80, 40, matching
        // prices 0, 20 and 40, and each hire raises the stored count that sets the next price.
        mgr.RandomHire(false);
        Assert.Equal(1, mgr.GetInfo(1).Lv);
        Assert.Equal(100, CurrencyMgr.Instance.Diamond);
        Assert.Equal(1, Store.GetInt("HireCEOCount", 0));
        mgr.RandomHire(false);
        Assert.Equal(80, CurrencyMgr.Instance.Diamond);
        mgr.RandomHire(false);
        Assert.Equal(40, CurrencyMgr.Instance.Diamond);
        Assert.All(mgr.infoList, c => Assert.Equal(1, c.Lv));
        Assert.False(mgr.HasCEOLock());

        mgr.RandomHire(false);      // nobody left: nothing taken
        Assert.Equal(40, CurrencyMgr.Instance.Diamond);
        Assert.Equal(3, mgr.HireCount);
    }

    [Fact]
    public void A_hire_that_cannot_be_paid_does_nothing()
    {
        Store.SetInt("HireCEOCount", 1);
        StartFixture();
        // One diamond short of the second hire's 20, so both the balance and the levels must stay
        // as they were.
        CurrencyMgr.Instance.Diamond = 19;
        CEOMgr.Instance.RandomHire(false);
        Assert.All(CEOMgr.Instance.infoList, c => Assert.Equal(0, c.Lv));
        CEOMgr.Instance.RandomHire(true);       // a gift hire needs no diamonds
        Assert.Single(CEOMgr.Instance.infoList, c => c.Lv == 1);
        Assert.Equal(19, CurrencyMgr.Instance.Diamond);
    }

    /// <summary>
    /// Ann is stored as hired, which leaves only Bob and Cid in the pool. Setting Lv back to 0
    /// returns the winner to it, so each round starts from the same weights. Bob's expected share
    /// is 3 / 5 = 0.6, and the band of 0.05 either way is over four standard deviations wide at
    /// 2000 draws, so chance alone should not fail it.
    /// </summary>
    [Fact]
    public void Weighted_draw_reaches_every_unhired_ceo_in_proportion()
    {
        Store.SetInt("CEOLv_1", 1);
        Store.SetInt("HireCEOCount", 5);
        StartFixture();
        // Bob weighs 3, Cid 2: hire one, count who, undo, many times.
        int bob = 0, cid = 0;
        for (int i = 0; i < 2000; i++)
        {
            CEOMgr.Instance.RandomHire(true);
            var bobInfo = CEOMgr.Instance.GetInfo(2);
            var cidInfo = CEOMgr.Instance.GetInfo(3);
            if (bobInfo.Lv == 1) bob++;
            if (cidInfo.Lv == 1) cid++;
            bobInfo.Lv = 0;
            cidInfo.Lv = 0;
        }
        Assert.Equal(2000, bob + cid);
        Assert.InRange(bob / 2000.0, 0.55, 0.65);
    }

    [Fact]
    public void A_draw_picks_the_first_ceo_whose_running_weight_reaches_it()
    {
        Store.SetInt("CEOLv_1", 1);
        Store.SetInt("HireCEOCount", 5);
        StartFixture();
        // Bob weighs 3, Cid 2: draws 1..3 pick Bob, 4..5 Cid.
        for (int seed = 1; seed <= 40; seed++)
        {
            // Predicts the draw with a separate generator of the same seed. This works only while
            // the hire's first use of the shared generator is this same range call; an extra
            // random call before it would break the prediction.
            int draw = new Terraceworks.Platform.GameRandom(seed).Range(1, 6);
            Terraceworks.Platform.Engine.Random.Reseed(seed);
            CEOMgr.Instance.RandomHire(true);
            var bob = CEOMgr.Instance.GetInfo(2);
            var cid = CEOMgr.Instance.GetInfo(3);
            Assert.Equal(draw <= 3 ? 1 : 0, bob.Lv);
            Assert.Equal(draw <= 3 ? 0 : 1, cid.Lv);
            bob.Lv = 0;
            cid.Lv = 0;
        }
    }

    [Fact]
    public void Level_prices_rise_by_two_and_stop_at_five()
    {
        Store.SetInt("CEOLv_1", 1);
        SetFloor(Store, 1, 1);
        StartFixture();
        var ann = CEOMgr.Instance.GetInfo(1);
        CurrencyMgr.Instance.Diamond = 100;
        var prices = new List<double>();
        Record(SendType.CEOUpgrade);
        while (!ann.IsMax())
        {
            prices.Add(ann.GetCost());
            ann.Upgrade(false);
        }
        Assert.Equal(new[] { 10.0, 12.0, 14.0, 16.0 }, prices);
        Assert.Equal(5, ann.Lv);
        Assert.Equal(5, Store.GetInt("CEOLv_1", 0));
        // 10 + 12 + 14 + 16 = 52, which leaves 48.
        Assert.Equal(100 - 52, CurrencyMgr.Instance.Diamond);
        Assert.Equal(4, Sent(SendType.CEOUpgrade).Count);
        // the floors were recomputed with the new additions: Profits 0.5
        Assert.Equal(30, Floor(1).gain, 1e-4);
    }

    [Fact]
    public void Upgrade_without_diamonds_does_nothing()
    {
        Store.SetInt("CEOLv_1", 1);
        StartFixture();
        var ann = CEOMgr.Instance.GetInfo(1);
        // One short of the first level price of 10.
        CurrencyMgr.Instance.Diamond = 9;
        ann.Upgrade(false);
        Assert.Equal(1, ann.Lv);
        Assert.False(CEOMgr.Instance.CanUnlockOrUpgrade());
        CurrencyMgr.Instance.Diamond = 40;   // Bob (building 2) hires at 40
        Assert.True(CEOMgr.Instance.CanUnlockOrUpgrade());
    }

    [Fact]
    public void A_skill_piece_that_is_not_a_number_is_skipped_with_an_error()
    {
        Store.SetInt("CEOLv_2", 2);
        StartFixture();
        var bob = CEOMgr.Instance.GetInfo(2);
        Assert.Equal(new[] { 3, 4 }, bob.skillList.Select(s => s.Index));
        Assert.Contains(Game.Log.Errors, l => l.Text.Contains("\"x\""));
        // Each addition is the per-level value times the level: at level 2, -0.1 gives -0.2 and
        // -0.2 gives -0.4. The bad piece costs Bob neither of his readable skills.
        Assert.Equal(-0.2f, CEOMgr.Instance.GetTypeAddition(CEOSkillType.UpgradePrice1), 5);
        Assert.Equal(-0.4f, CEOMgr.Instance.GetTypeAddition(CEOSkillType.UpgradePrice2), 5);
        Assert.Equal(3, CEOMgr.Instance.infoList.Count);
        Assert.Equal(0f, CEOMgr.Instance.GetTypeAddition(CEOSkillType.AwayProfit));
    }
}
