/*
 * Checks when gift tips and guide hints appear, how many may be open together and what the gifts
 * are worth. BootAndWatch starts the game and listens for ShowTip, RunUntil moves the game to a
 * moment counted from start-up, and Times picks moments out of the shared list m_shown. Tests
 * isolate one kind of tip by giving the other an empty table. Tables and stored values must be in
 * place before the boot.
 */
using Terraceworks.Hosting;
using Terraceworks.Platform;
using Xunit;
using Terraceworks.Progression;
using Terraceworks.Core;
using Terraceworks.Economy;
using Terraceworks.RefData;

namespace Terraceworks.Tests.Progression;

public class TipTests : ProgressionTest
{
    private const string GiftHeader = "Index;TipGiftType;Desc";
    private const string GuideHeader = "Index;TipGuideType;IconStr;Desc;TipGuildShowType;Time";

    /// <summary>
    /// Holds the posted tip itself and not a copy, so a test can later close the same one with
    /// Recycle.
    /// </summary>
    private readonly List<(double time, TipInfo tip)> m_shown = new();
    private HeadlessGame m_game;
    private double m_bootTime;

    /// <summary>Boots and notes every tip posted with the game time since start-up.</summary>
    private void BootAndWatch(bool closeAtOnce, float frameStep = 0.1f, int seed = 12345)
    {
        m_game = Boot(frameStep: frameStep, seed: seed);
        m_bootTime = Engine.Clock.Time;
        // Registered after Boot, so a tip posted during start-up itself would not be noted.
        Send.RegisterMsg(SendType.ShowTip, objs =>
        {
            var tip = (TipInfo)objs[0];
            m_shown.Add((Engine.Clock.Time - m_bootTime, tip));
            // Gives the place back at once, so the limit of two open tips does not hold up tests
            // that count many of them.
            if (closeAtOnce) tip.Recycle();
        });
    }

    /// <summary>
    /// Takes a moment since boot, not a duration: after RunUntil(129.8), RunUntil(130.2) runs only
    /// 0.4 s. The moments in a test must therefore rise.
    /// </summary>
    private void RunUntil(double seconds) => m_game.RunFor(seconds - (Engine.Clock.Time - m_bootTime));

    /// <summary>
    /// Without a filter it returns the times of all tips of type T, in the order they were posted.
    /// </summary>
    private List<double> Times<T>(Func<T, bool> which = null) where T : TipInfo =>
        m_shown.Where(s => s.tip is T t && (which == null || which(t))).Select(s => s.time).ToList();

    private static bool IsCash(TipGiftInfo t) => t.refTipGift.TipGiftType == TipGiftType.Cash;
    private static bool IsGold(TipGiftInfo t) => t.refTipGift.TipGiftType == TipGiftType.GoldProduct;

    [Fact]
    public void The_first_cash_gift_comes_at_130_s_and_the_first_treasure_at_180_s_then_two_on_screen_stop_both()
    {
        Tables["tipguide"] = Table(GuideHeader);
        BootAndWatch(closeAtOnce: false);
        // Looking 0.2 s before and after the expected moment leaves room for two frames of 0.1 s.
        RunUntil(129.8);
        Assert.Empty(m_shown);
        RunUntil(130.2);
        Assert.Single(Times<TipGiftInfo>(IsCash));
        RunUntil(179.8);
        Assert.Empty(Times<TipGiftInfo>(IsGold));
        RunUntil(180.2);
        Assert.Single(Times<TipGiftInfo>(IsGold));
        Assert.Equal(2, TipMgr.Instance.tipGift.curShowCount);

        RunUntil(900);
        Assert.Equal(2, m_shown.Count);

        // One window closes: both timers start again from zero, so nothing comes for the next 120 s.
        var gold = m_shown.Single(s => s.tip is TipGiftInfo g && IsGold(g)).tip;
        gold.Recycle();
        Assert.Equal(1, TipMgr.Instance.tipGift.curShowCount);
        // A closed tip becomes available to be offered again.
        Assert.True(gold.canUse);
        RunUntil(900 + 119.8);
        Assert.Equal(2, m_shown.Count);
        RunUntil(900 + 180.2);
        var after = m_shown.Skip(2).ToList();
        Assert.Single(after);
        // Either a cash gift on the 120 s tick (which fills both places again) or, without one, the treasure at 180 s.
        double at = after[0].time - 900;
        if (IsCash((TipGiftInfo)after[0].tip)) Assert.InRange(at, 119.8, 120.2);
        else Assert.InRange(at, 179.8, 180.2);
    }

    [Fact]
    public void After_the_first_gift_cash_comes_on_about_half_of_the_ticks()
    {
        Tables["tipgift"] = Table(GiftHeader, "1;Cash;Cash bag");
        Tables["tipguide"] = Table(GuideHeader);
        BootAndWatch(closeAtOnce: true, frameStep: 0.5f);
        // Covers the first gift at 130 s and then 200 ticks of 120 s, with one second to spare.
        RunUntil(130 + 200 * 120 + 1);
        var cash = Times<TipGiftInfo>();
        Assert.Equal(130, cash[0], 0.6);
        // The remainder is near 0 only for a tick on time or slightly late; one slightly early
        // would give almost 120 and fail. The 0.6 allows for one frame of 0.5 s.
        Assert.All(cash.Skip(1), t => Assert.Equal(0, (t - 130) % 120, 0.6));
        // About 100 of 200 ticks should bring a gift, with a standard deviation near 7, so these
        // limits lie more than four deviations away.
        Assert.InRange(cash.Count - 1, 70, 130);
    }

    [Fact]
    public void Research_profit_2_on_gold_products_brings_treasures_every_80_s()
    {
        string upgrades = File.ReadAllText(Path.Combine(EngineOptions.DefaultResourcesRoot, "refdata", "upgrade.txt"));
        // Adds a row to the shipped upgrades instead of replacing them. The trailing newlines are
        // cut first so that no blank line comes before it.
        Tables["upgrade"] = upgrades.TrimEnd('\n') + "\n99\t0\tEpic\tTreasure hunt\tresearch_gold\tTreasure {0}\t10\t1\tGoldProduct\t5\t1\n";
        Tables["tipgift"] = Table(GiftHeader, "2;GoldProduct;Treasure");
        Tables["tipguide"] = Table(GuideHeader);
        Store.SetInt("99_UpgradeLv", 2);
        BootAndWatch(closeAtOnce: true);
        Assert.Equal(2f, UpgradeMgr.Instance.GetProfit(ProfitType.GoldProduct));
        // Treasures are due at about 180, 260, 340 and 420 s; a fifth would come near 500 s.
        RunUntil(430);
        var times = Times<TipGiftInfo>();
        Assert.Equal(4, times.Count);
        // The first interval is the base one; each treasure then sets the next from the research.
        // (A timer starts over from 0 when it fires, so each interval may run up to one frame long.)
        Assert.InRange(times[0], 180, 180.15);
        foreach (var (earlier, later) in times.Zip(times.Skip(1)))
            Assert.InRange(later - earlier, 80, 80.15);
        Assert.Equal(80f, TipMgr.Instance.tipGift.goldTime);
    }

    [Fact]
    public void Guide_hints_come_every_120_s_once_their_wait_is_over_and_never_the_same_twice_running()
    {
        Tables["tipgift"] = Table(GiftHeader);
        Tables["tipguide"] = Table(GuideHeader,
            "1;Mission;tip_mission;Finish missions;Sigle;30",
            "2;Shop;tip_shop;Visit the shop;Random;200",
            "3;Farm;tip_farm;Farm;Random;1");
        BootAndWatch(closeAtOnce: false);
        Assert.Equal(2, TipMgr.Instance.tipGuide.infoList.Count); // farm hints are not loaded

        // The mission hint's wait of 30 s ended long ago, but hints are only offered on the 120 s
        // tick.
        RunUntil(119.8);
        Assert.Empty(m_shown);
        RunUntil(120.2);
        var first = (TipGuideInfo)Assert.Single(m_shown).tip;
        Assert.Equal(1, first.refTipGuide.Index);
        // With true the icon is a fixed one; with false it comes from the row's IconStr.
        Assert.Equal("tip!03", first.GetIconStr(true, 1));
        Assert.Equal("tip_mission", first.GetIconStr(false, 1));

        // At 240 s the shop hint's 200 s wait is over; the mission hint was the last one shown.
        RunUntil(240.2);
        Assert.Equal(new[] { 1, 2 }, m_shown.Select(s => ((TipGuideInfo)s.tip).refTipGuide.Index));
        Assert.Equal(240, m_shown[1].time, 0.25);

        // Two on screen: nothing more.
        RunUntil(1000);
        Assert.Equal(2, m_shown.Count);
    }

    [Fact]
    public void An_opened_hint_returns_only_when_none_is_left_and_at_most_twice()
    {
        Tables["tipguide"] = Table(GuideHeader,
            "1;Mission;tip_mission;Finish missions;Sigle;30",
            "2;Spin;tip_spin;Spin;Random;30");
        BootAndWatch(closeAtOnce: false);
        var guide = TipMgr.Instance.tipGuide;
        var a = (TipGuideInfo)guide.infoList[0];
        var b = (TipGuideInfo)guide.infoList[1];

        a.Click();
        Assert.False(a.IsShow);
        Assert.Equal(1, Store.GetInt("TIP_GUIDE_KEY_1", 0));
        // The default of 1 differs from the expected 0, so a flag that was never written would
        // fail here.
        Assert.Equal(0, Store.GetInt("SHOW_TIP_GUIDE_KEY_1", 1));
        Assert.True(guide.IsCanShow());

        b.Click(); // the last one offerable: both come back
        Assert.True(a.IsShow);
        Assert.True(b.IsShow);
        Assert.True(a.canUse);

        // Both hints have now been opened twice, the limit, so opening the last one no longer
        // brings them back.
        a.Click();
        b.Click();
        Assert.False(guide.IsCanShow());
        Assert.False(a.IsCanReset());
        // Asking for the reset directly must not get round the limit either.
        Send.SendMsg(SendType.TryResetTipGuide, Send.EMPTY);
        Assert.False(a.IsShow);
        Assert.False(b.IsShow);

        // Kept across a restart: no hint is offered at all.
        Restart();
        // RunUntil works on m_game, so it has to point to the restarted game.
        m_game = Game;
        Assert.False(TipMgr.Instance.tipGuide.IsCanShow());
        Assert.Equal(2, ((TipGuideInfo)TipMgr.Instance.tipGuide.infoList[0]).ShowCount);
    }

    [Fact]
    public void Closing_more_windows_than_were_opened_never_makes_room_for_more_than_two()
    {
        Tables["tipguide"] = Table(GuideHeader);
        BootAndWatch(closeAtOnce: false);
        var gift = TipMgr.Instance.tipGift;
        // This gift was never posted, so closing it must leave the count at 0. A count of -1 would
        // let a third tip open.
        gift.GetGiftTip(TipGiftType.Cash).Recycle();
        Assert.Equal(0, gift.curShowCount);
        RunUntil(600);
        Assert.Equal(2, m_shown.Count);
    }

    [Fact]
    public void Gift_rewards_scale_with_the_income()
    {
        Boot();
        FactoryMgr.Instance.FactorysPerSecondIncome = 100;
        var gift = TipMgr.Instance.tipGift;
        var cash = gift.GetGiftTip(TipGiftType.Cash);
        var gold = gift.GetGiftTip(TipGiftType.GoldProduct);
        var cashRewards = Enumerable.Range(0, 2000).Select(_ => cash.GetRewardCount()).ToList();
        // The 0.3 is a single-precision factor: 10 seconds give 300.0000044703484.
        Assert.Equal(100 * 10 * (double)0.3f, cashRewards.Min());
        Assert.Equal(100 * 29 * (double)0.3f, cashRewards.Max());
        Assert.Equal(20, cashRewards.Distinct().Count());
        var goldRewards = Enumerable.Range(0, 500).Select(_ => gold.GetRewardCount()).ToList();
        // The treasure pays a whole multiple of 3 seconds of income, 300 here; 3000 and 8700 are
        // 10 and 29 times that.
        Assert.All(goldRewards, r => Assert.Equal(0, r % 300));
        Assert.InRange(goldRewards.Min(), 3000, 8700);
        Assert.Equal("Upgrade_Treasure", gold.GetIconStr(true, 1));
        Assert.Equal("chest_16", cash.GetIconStr(true, 1));
    }
}
