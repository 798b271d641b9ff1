/*
 * Tests the windows that pay or announce something: offline earnings, flying bonuses, new floors,
 * the portal and prestige. The pattern repeats: read the balance or level, click, check that
 * nothing has changed while a sponsor break is pending, finish the break, then trigger the action
 * again to prove it takes effect once. WaitForAd must come before a click that needs an ad, and
 * OpenOffline after StartMain, because it opens a floor to get income. Expected balances are
 * rounded to whole numbers with halves to even, matching how cash is stored.
 */
using OrvGames;
using Shouldly;
using Terraceworks.Core;
using Terraceworks.Economy;
using Terraceworks.Platform;
using Terraceworks.UI;
using Xunit;

namespace Terraceworks.Tests.UI;

public class RewardWindowTests : MainScreenTestBase
{
    private const string OFFLINE = "UIRoot/ModalPanel/Win_OfflineWindow/Root/BG/";

    /// <summary>
    /// Opens a floor first, since the offer is income times seconds and the window stays shut
    /// without income. The returned amount is the base reward at the single rate, computed here
    /// independently of the window.
    /// </summary>
    private double OpenOffline(long seconds)
    {
        OpenFirstFloor();
        double reward = FactoryMgr.Instance.FactorysPerSecondIncome * seconds;
        OfflineWindow.OpenWindow(seconds);
        Game.RunFor(0.5);
        OfflineWindow.Instance.hasOpen.ShouldBeTrue();
        return reward;
    }

    [Fact]
    public void Without_income_the_offline_window_stays_shut()
    {
        StartMain();
        OfflineWindow.OpenWindow(3600);
        // A negative absence, as when the clock has been set back, must not open the window
        // either.
        OfflineWindow.OpenWindow(-5);
        WindowMgr.Instance.openList.ShouldNotContain("OfflineWindow");
    }

    [Fact]
    public void A_long_absence_opens_the_offline_window_with_the_amount()
    {
        var game = StartMain();
        OpenFirstFloor();
        // The wall clock jumps 1000 seconds while the game is out of focus, so the absence is
        // found on regaining focus, from real time and not from played frames.
        game.LoseFocus();
        game.Clock.AdvanceWallClock(1000);
        game.RegainFocus();
        game.RunFor(0.5);
        var w = OfflineWindow.Instance;
        w.hasOpen.ShouldBeTrue();
        w.reward.ShouldBeGreaterThan(0);
        TextAt(OFFLINE + "missionsBg/txtCount").ShouldBe(ToolMgr.Instance.ACNum(w.reward, false, 3));
        TextAt(OFFLINE + "btnDiamond/txtCount").ShouldBe("50");
    }

    /// <summary>
    /// Closing pays the single amount and costs nothing. The diamond button costs 50 and triples
    /// it: with 80 diamonds, 30 are left.
    /// </summary>
    [Theory]
    [InlineData("btnClose", 0, 1, 0)]
    [InlineData("btnDiamond", 50, 3, 0)]
    [InlineData("btnDiamond", 80, 3, 30)]
    public void Offline_earnings_pay_once_at_the_chosen_rate(string button, int diamonds, int mul, int diamondsLeft)
    {
        StartMain();
        CurrencyMgr.Instance.AddDiamond(diamonds);
        double reward = OpenOffline(600);
        double gold = CurrencyMgr.Instance.Gold;
        var coins = Count(SendType.ShowFlyCoin);

        Game.Click(OFFLINE + button).ShouldBeTrue();
        // Both other ways to collect are tried before the window has finished closing; neither may
        // pay again or take more diamonds.
        OfflineWindow.Instance.Collect(1);
        OfflineWindow.Instance.OnDiamondClick();

        CurrencyMgr.Instance.Gold.ShouldBe(Math.Round(gold + reward * mul, MidpointRounding.ToEven));
        CurrencyMgr.Instance.Diamond.ShouldBe(diamondsLeft);
        coins().ShouldBe(1);
        Game.RunFor(0.5);
        OfflineWindow.Instance.hasOpen.ShouldBeFalse();
    }

    [Fact]
    public void Leaving_the_offline_window_with_Esc_still_pays_the_earnings_once()
    {
        StartMain();
        double reward = OpenOffline(600);
        double gold = CurrencyMgr.Instance.Gold;
        // Escape is held for one tick and then released, so that the half second that follows does
        // not see it as still pressed.
        Engine.Input.FeedKeys(null, new[] { "Escape" });
        Game.Tick();
        Engine.Input.FeedKeys(null, null);
        Game.RunFor(0.5);
        OfflineWindow.Instance.hasOpen.ShouldBeFalse();
        CurrencyMgr.Instance.Gold.ShouldBe(Math.Round(gold + reward, MidpointRounding.ToEven));
    }

    [Fact]
    public void Too_few_diamonds_show_the_toast_and_change_nothing()
    {
        StartMain();
        // One short of the price of 50, the closest balance that must be refused. The window stays
        // open so the player can still collect another way.
        CurrencyMgr.Instance.AddDiamond(49);
        OpenOffline(600);
        double gold = CurrencyMgr.Instance.Gold;
        Game.Click(OFFLINE + "btnDiamond").ShouldBeTrue();
        CurrencyMgr.Instance.Gold.ShouldBe(gold);
        CurrencyMgr.Instance.Diamond.ShouldBe(49);
        OrvMsgTipWindow.Instance.txtTitle.text.ShouldBe("Not much diamonds");
        OfflineWindow.Instance.hasOpen.ShouldBeTrue();
    }

    [Fact]
    public void The_ad_double_pays_only_after_the_sponsor_break_has_paid_and_only_once()
    {
        StartMain();
        double reward = OpenOffline(600);
        WaitForAd();
        double gold = CurrencyMgr.Instance.Gold;

        Game.Click(OFFLINE + "btnAD").ShouldBeTrue();
        Screen.Last.ShouldNotBeNull();
        // Time passing during the break must not pay; completing it does.
        Game.RunFor(0.5);
        CurrencyMgr.Instance.Gold.ShouldBe(gold);
        FinishBreak();
        CurrencyMgr.Instance.Gold.ShouldBe(Math.Round(gold + reward * 2, MidpointRounding.ToEven));
        Game.RunFor(0.5);
        OfflineWindow.Instance.hasOpen.ShouldBeFalse();
        // The close handler normally pays the single amount, so calling it after the doubled
        // payout checks that the earnings are marked as collected.
        OfflineWindow.Instance.OnCloseClick();
        CurrencyMgr.Instance.Gold.ShouldBe(Math.Round(gold + reward * 2, MidpointRounding.ToEven));
    }

    [Fact]
    public void An_abandoned_break_leaves_the_earnings_unpaid_and_the_window_open()
    {
        StartMain();
        OpenOffline(600);
        WaitForAd();
        double gold = CurrencyMgr.Instance.Gold;
        Game.Click(OFFLINE + "btnAD").ShouldBeTrue();
        // Closes the break without completing it. The offer must remain open, or the player would
        // lose the earnings altogether.
        Screen.Last.Close();
        Game.RunFor(1);
        CurrencyMgr.Instance.Gold.ShouldBe(gold);
        OfflineWindow.Instance.hasOpen.ShouldBeTrue();
    }

    [Fact]
    public void Without_a_ready_ad_the_double_shows_the_no_ad_toast_and_pays_nothing()
    {
        // A fail rate of 1 makes ad loading fail each time, so no break can open and the click has
        // to end in the toast.
        StartSdkGame(FastAds(failRate: 1f));
        Game.Tick(2);
        OpenOffline(600);
        double gold = CurrencyMgr.Instance.Gold;
        Game.Click(OFFLINE + "btnAD").ShouldBeTrue();
        OrvMsgTipWindow.Instance.txtTitle.text.ShouldBe("No Ad Ready!");
        Screen.Opened.ShouldBeEmpty();
        CurrencyMgr.Instance.Gold.ShouldBe(gold);
    }

    /// <summary>
    /// Double income has a title but neither picture nor button, which the null stands for; its row
    /// expects zero of both.
    /// </summary>
    [Theory]
    [InlineData(FlyRewardType.Coin, "Free Cash", "btnCollect")]
    [InlineData(FlyRewardType.Boost, "Boost", "btnBoost")]
    [InlineData(FlyRewardType.AutoCollect, "Auto Collect", "btnAutoCollect")]
    [InlineData(FlyRewardType.DoubleIncome, "Double Income", null)]
    public void The_bonus_window_shows_exactly_the_picture_and_button_of_its_kind(FlyRewardType type, string title, string button)
    {
        StartMain();
        FlyRewardWindow.OpenWindow(type, 12345);
        var w = FlyRewardWindow.Instance;
        w.txtTitle.text.ShouldBe(title);
        w.txtReward.gameObject.activeSelf.ShouldBe(type == FlyRewardType.Coin);
        w.txtDesc.gameObject.activeSelf.ShouldBe(type != FlyRewardType.Coin);
        // The amount is shown for coins alone, shortened to two decimals: 12345 becomes 12.345K
        // and reads "12.35K".
        if (type == FlyRewardType.Coin) w.txtReward.text.ShouldBe("12.35K");
        var shown = new[] { w.btnCollect, w.btnBoost, w.btnAutoCollect }.Where(b => b.gameObject.activeSelf).Select(b => b.gameObject.name);
        shown.ShouldBe(button == null ? Array.Empty<string>() : new[] { button });
        new[] { w.imgCoin, w.imgBoost, w.imgAutoCollect }.Count(i => i.gameObject.activeSelf).ShouldBe(button == null ? 0 : 1);
        Game.Log.Errors.ShouldBeEmpty();
    }

    [Theory]
    [InlineData(FlyRewardType.Boost, SendType.OpenBoost)]
    [InlineData(FlyRewardType.AutoCollect, SendType.OpenAutoCollect)]
    public void A_timed_bonus_starts_only_after_its_sponsor_break(FlyRewardType type, SendType started)
    {
        StartMain();
        OpenFirstFloor();
        WaitForAd();
        // Counts the message that starts the timed bonus, so the test sees both that it waits for
        // the break and that it is sent once.
        var starts = Count(started);
        FlyRewardWindow.OpenWindow(type, 0);
        Game.RunFor(0.5);
        FlyRewardWindow.Instance.OnRewardClick();
        starts().ShouldBe(0);
        FinishBreak();
        starts().ShouldBe(1);
        (type == FlyRewardType.Boost ? FactoryMgr.Instance.BoostOpen : FactoryMgr.Instance.AutoCollect).ShouldBeTrue();
        // The reward is spent by now, so another click must not start the bonus again.
        FlyRewardWindow.Instance.OnRewardClick();
        starts().ShouldBe(1);
    }

    [Fact]
    public void The_new_floor_window_logs_a_missing_floor_and_carries_on_without_its_farm_model()
    {
        StartMain();
        var w = NewFloorWindow.Instance;
        // A null floor is logged and survived, so the same window must still accept a real floor
        // right after.
        w.SetData(null);
        Game.Log.Errors.Select(l => l.Text).ShouldContain("FloorInfo is null!");

        // Skipping one takes the second floor, hence the expected FloorID of 2.
        var floor = FactoryMgr.Instance.GetCurrentFactory().FloorDic.Values.Skip(1).First();
        w.SetData(floor);
        w.FloorID.ShouldBe(2);
        // The farm models arrive with the world view; the pool's loader names the one it lacks.
        Game.Log.Errors.Select(l => l.Text).ShouldContain("Failed Load_UIPrefab from Prefab/Modles/Chicken_");
        w.chickenList.ShouldBeEmpty();
        WindowMgr.Instance.OpenWindow<NewFloorWindow>();
        Game.RunFor(0.5);
        // Logged errors are expected in this test, so the final check looks at the engine's
        // failures instead of the log.
        Engine.Failures.ShouldBeEmpty();
    }

    /// <summary>
    /// The slot counts floors from 1. An interstitial is due for slot 2 when no ad unlocked it; the
    /// first floor and ad-unlocked floors are exempt.
    /// </summary>
    [Theory]
    [InlineData(2, false, 1)]
    [InlineData(2, true, 0)]
    [InlineData(1, false, 0)]
    public void OK_on_a_new_floor_asks_for_an_interstitial_past_the_first_floor_unless_an_ad_opened_it(int slot, bool adUnlock, int interstitials)
    {
        StartMain();
        var ads = AdManager.Instance;
        RunUntil(() => ads.IsInterstitialADReady(), 5);
        // Both timing fields are forced so that the result depends on the floor and its unlock
        // flag, not on how long the game has run.
        ads.cutdownOpenTime = 0;
        ads.isReadyInterTime = true;
        var floor = FactoryMgr.Instance.GetCurrentFactory().FloorDic.Values.Skip(slot - 1).First();
        floor.IsAdUnlock = adUnlock;
        var w = NewFloorWindow.Instance;
        w.SetData(floor);
        WindowMgr.Instance.OpenWindow<NewFloorWindow>();
        Game.RunFor(0.5);

        Game.Click("UIRoot/ModalPanel/Win_NewFloorWindow/Root/btnOK").ShouldBeTrue();
        // A second OK must not count another interstitial. The floorInfo cleared by the first one
        // marks the floor as dealt with.
        w.OnOKClick();
        ads.InterstitialAdCount.ShouldBe(interstitials);
        w.floorInfo.ShouldBeNull();
    }

    [Fact]
    public void The_portal_window_lets_the_player_through_only_when_every_factory_of_the_world_is_complete()
    {
        StartMain();
        var factories = FactoryMgr.Instance;
        int world = factories.CurWorldID;
        // The number of factories in this world sets both how many points are active and the
        // number in the text.
        int n = factories.GetPointCount();
        WindowMgr.Instance.OpenWindow<NewWorldWindow>();
        Game.RunFor(0.5);
        var w = NewWorldWindow.Instance;
        w.pointList.Count(p => p.ItemGO.activeSelf).ShouldBe(n);
        w.txtDesc.text.ShouldBe($"COMPLETE {n} FACTORIES\nTO ENTER\nDAIRY FARM!");
        w.imgUnActive.activeSelf.ShouldBeTrue();
        var portal = Count(SendType.HidePortal);
        // Entering is refused while factories are incomplete: the world stays the same and no
        // portal message is sent.
        Game.Click("UIRoot/NormalPanel/Win_NewWorldWindow/Root/TopBG/btnEnter").ShouldBeTrue();
        factories.CurWorldID.ShouldBe(world);
        portal().ShouldBe(0);

        // Completes the factories whose IDs lie from StartFactory to EndFactory, both ends
        // included, since the others belong to different worlds.
        foreach (var f in factories.FactoryDic.Values.Where(f => f.FactoryID >= factories.RefWorld.StartFactory && f.FactoryID <= factories.RefWorld.EndFactory))
            f.UnlockAll();
        // The open window learns of the completed factories through this message; the points and
        // the entry button are checked after it.
        Send.SendMsg(SendType.RefreshNewWorld, Send.EMPTY);
        w.pointList.Take(n).ShouldAllBe(p => p.imgYes.activeSelf);
        w.imgUnActive.activeSelf.ShouldBeFalse();
        Game.Click("UIRoot/NormalPanel/Win_NewWorldWindow/Root/TopBG/btnEnter").ShouldBeTrue();
        portal().ShouldBe(1);
        factories.CurWorldID.ShouldBe(world + 1);
    }

    [Fact]
    public void The_prestige_window_shows_the_next_stage_and_prestiges_once_after_its_break()
    {
        StartMain();
        var floor = OpenFirstFloor();
        var w = ResetFloorWindow.Instance;
        w.SetData(floor);
        w.txtCurStage.text.ShouldBe("Stage 0 - MAX");
        w.txtNextStage.text.ShouldBe("Stage 1");
        // The profit is a multiplier, so 1 is subtracted to show the gain: 1.5 would read "Profit
        // + 50%". The invariant culture keeps the text the same on each machine.
        w.txtProfit.text.ShouldBe("Profit + " + (floor.GetPrestigeProfit(1) - 1).ToString("0%", System.Globalization.CultureInfo.InvariantCulture));
        w.imgIcon.sprite.Name.ShouldBe("ranking1");
        WindowMgr.Instance.OpenWindow<ResetFloorWindow>();
        Game.RunFor(0.5);
        WaitForAd();

        Game.Click("UIRoot/ModalPanel/Win_ResetFloorWindow/Root/BG/Buttons/btnAD").ShouldBeTrue();
        // The click starts the break and must leave the level at 0 until the break is finished.
        floor.PrestigeLv.ShouldBe(0);
        FinishBreak();
        floor.PrestigeLv.ShouldBe(1);
        // Pressing reset again after the payout must not raise the level to 2.
        w.OnResetClick();
        floor.PrestigeLv.ShouldBe(1);
        Game.Log.Errors.ShouldBeEmpty();
    }
}
