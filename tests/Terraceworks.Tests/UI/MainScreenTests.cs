/*
 * Drives the main screen with posted messages and simulated clicks, then reads back texts,
 * visibility, balances and message counts. Tests begin with StartMain, since `Main` and the
 * manager singletons are used straight after it; those that need income also call OpenFirstFloor.
 * Panels are poked through `Send.SendMsg`, and `Count` returns a function that reports how many
 * messages of a type have arrived since it was created, so it has to be created before the action
 * under test. Animations and sponsor breaks are moved on with Game.Tick, Game.RunFor, WaitForAd
 * and FinishBreak before results are read.
 */
using System.Numerics;
using SampleView;
using Shouldly;
using Terraceworks.Core;
using Terraceworks.Economy;
using Terraceworks.Platform;
using Terraceworks.Platform.UI;
using Terraceworks.Progression;
using Terraceworks.UI;
using Xunit;
using Terraceworks.RefData;

namespace Terraceworks.Tests.UI;

public class MainScreenTests : MainScreenTestBase
{
    [Fact]
    public void The_bars_stay_hidden_until_the_first_income_then_stay_shown()
    {
        StartMain();
        Shown(MAIN + "Top").ShouldBeFalse();
        Shown(MAIN + "Bottom/BG").ShouldBeFalse();
        // The unlock message by itself earns nothing, so it must not reveal the bars; the test
        // depends on income being the trigger, not the message.
        Send.SendMsg(SendType.FloorUnlock, new object[] { 1 });
        Shown(MAIN + "Top").ShouldBeFalse("no income yet");

        // Opening a real floor gives the factory income, and the tick lets the screen react to it
        // before the bars are checked.
        OpenFirstFloor();
        Game.Tick();
        Shown(MAIN + "Top").ShouldBeTrue();
        Shown(MAIN + "Bottom/BG").ShouldBeTrue();
        Main.isShowBtn.ShouldBeTrue();

        // Once shown, ShowBtn never hides them again, even when the income is gone.
        FactoryMgr.Instance.FactorysPerSecondIncome = 0;
        Main.ShowBtn();
        Shown(MAIN + "Bottom/BG").ShouldBeTrue();
        Game.Log.Errors.ShouldBeEmpty();
    }

    /// <summary>
    /// The zero case matters because the button has two outcomes: coins move and the particles
    /// play, or nothing moves and no particles play. The collect message is expected once in both.
    /// </summary>
    [Theory]
    [InlineData(48250, true)]
    [InlineData(0, false)]
    public void The_collect_button_moves_the_factory_coins_to_cash_and_always_reports_the_factory(double coins, bool burst)
    {
        StartMain();
        var factory = FactoryMgr.Instance.GetCurrentFactory();
        factory.Coin = coins;
        // The label is checked after an explicit message carrying the factory's ID. 48250 must
        // read "48.25K", that is 48250 / 1000 with a unit suffix, while zero has no suffix.
        Send.SendMsg(SendType.FactoryCoinChange, new object[] { factory.FactoryID });
        TextAt(MAIN + "Bottom/btnCollect/txtGold").ShouldBe(coins > 0 ? "48.25K" : "0");
        // Both counters start after the message sent above, so it is not included. Started
        // earlier, the zero case would read 2 change messages instead of 1.
        var changes = Count(SendType.FactoryCoinChange);
        var collects = Count(SendType.FactoryCoinCollect);
        double gold = CurrencyMgr.Instance.Gold;

        Game.Click(MAIN + "Bottom/btnCollect").ShouldBeTrue();

        CurrencyMgr.Instance.Gold.ShouldBe(gold + coins);
        factory.Coin.ShouldBe(0);
        TextAt(MAIN + "Bottom/btnCollect/txtGold").ShouldBe("0");
        // The coin particles show whether something was really collected, so they stay still for
        // an empty factory.
        Main.bottomPanelProxy.psCoin.IsPlaying.ShouldBe(burst);
        // Collecting changes the store, which reports too; the button reports even when nothing moved.
        if (burst) changes().ShouldBeGreaterThanOrEqualTo(1);
        else changes().ShouldBe(1);
        collects().ShouldBe(1);
        Game.Tick();
        TextAt(TOP + "Coin/Text").ShouldBe(ToolMgr.Instance.ACNum(gold + coins, false, 3));
    }

    [Fact]
    public void The_top_bar_shows_both_balances_with_unit_suffixes()
    {
        // The exact texts also pin the starting state: "75" holds only if a new game begins with
        // no diamonds, and 1234567 shortens to "1.23M" with three significant digits.
        StartMain();
        CurrencyMgr.Instance.AddCoin(1234567);
        CurrencyMgr.Instance.AddDiamond(75);
        TextAt(TOP + "Coin/Text").ShouldBe("1.23M");
        TextAt(TOP + "Diamond/Text").ShouldBe("75");
    }

    [Fact]
    public void Timer_rows_follow_their_bonus_and_size_the_list_while_double_income_has_no_row()
    {
        StartMain();
        var timers = Main.topPanelProxy.timePanelProxy;
        // A row's share of the list is its cell height plus one spacing, so n running timers
        // measure n * row, with the gap counted for the last row too.
        float row = timers.gridLayout.cellSize.Y + timers.gridLayout.spacing.Y;
        timers.rectTr.sizeDelta.Y.ShouldBe(0);

        // Double income is a bonus type without a timer row, so its message must leave both the
        // active count and the height at zero.
        Send.SendMsg(SendType.DoubleIncomeOpen, new object[] { true });
        timers.activeCount.ShouldBe(0);
        timers.rectTr.sizeDelta.Y.ShouldBe(0);

        Send.SendMsg(SendType.AutoCollectOpen, new object[] { true });
        timers.rectTr.rect.height.ShouldBe(row, 0.01);
        timers.GetTimerView(FlyRewardType.AutoCollect).ItemGO.activeSelf.ShouldBeTrue();
        timers.GetTimerView(FlyRewardType.Boost).ItemGO.activeSelf.ShouldBeFalse();
        TextAt(MAIN + "Top/LeftPanel/TimeProgress/AutoCollect/Text").ShouldBe(ToolMgr.Instance.GetTimeDesc(FactoryMgr.Instance.GetCollectTime(), true));

        // Two timers now run, giving 2 * row; switching auto collect off must shrink the list to
        // one row again without touching the boost row.
        Send.SendMsg(SendType.SpeedBoostOpen, new object[] { true });
        timers.rectTr.rect.height.ShouldBe(2 * row, 0.01);
        Send.SendMsg(SendType.AutoCollectOpen, new object[] { false });
        timers.rectTr.rect.height.ShouldBe(row, 0.01);
    }

    [Fact]
    public void The_CEO_list_has_the_hire_row_plus_one_row_per_hired_CEO()
    {
        StartMain();
        var ceos = Main.topPanelProxy.ceoPanelProxy;
        // The hire row takes part in the height, so the list measures (hired + 1) * row: one row
        // with nobody hired, three rows with two hired.
        float row = ceos.gridLayout.cellSize.Y + ceos.gridLayout.spacing.Y;
        ceos.ceoCount.ShouldBe(0);
        ceos.rectTr.rect.height.ShouldBe(row, 0.01);

        // A level above zero counts as hired. Positions 0 and 2 are chosen with a gap so that
        // viewList[1] has to hold infoList[2], which proves the views follow the order of hired
        // CEOs and not their position in infoList.
        CEOMgr.Instance.infoList[0].Lv = 1;
        CEOMgr.Instance.infoList[2].Lv = 3;
        Send.SendMsg(SendType.CEOUpgrade, Send.EMPTY);
        ceos.viewList.Count.ShouldBe(2);
        ceos.viewList[1].info.ShouldBe(CEOMgr.Instance.infoList[2]);
        ceos.viewList[1].imgIcon.sprite.Name.ShouldBe(CEOMgr.Instance.infoList[2].refCEO.Icon);
        ceos.rectTr.rect.height.ShouldBe(3 * row, 0.01);

        // Dropping back to level 0 leaves one hired CEO. The spare second view stays in viewList
        // but is switched off, so a view's presence in the list does not mean it is in use; check
        // activeSelf.
        CEOMgr.Instance.infoList[0].Lv = 0;
        Send.SendMsg(SendType.CEOUpgrade, Send.EMPTY);
        ceos.viewList[1].ItemGO.activeSelf.ShouldBeFalse();
        ceos.rectTr.rect.height.ShouldBe(2 * row, 0.01);
        Game.Log.Errors.ShouldBeEmpty();
    }

    [Fact]
    public void A_second_tip_gets_a_new_button_and_tapping_both_empties_the_list()
    {
        StartMain();
        OpenFirstFloor();
        Game.Tick();
        var tips = Main.topPanelProxy.tipPanelProxy;
        float row = tips.gridLayout.cellSize.Y + tips.gridLayout.spacing.Y;
        // Makes a new gift tip on every call, so the two messages carry separate objects of the
        // same type and must not be merged into one button.
        TipInfo First() { var t = new TipInfo(); t.Init(TipType.Gift); return t; }

        Send.SendMsg(SendType.ShowTip, new object[] { First() });
        Send.SendMsg(SendType.ShowTip, new object[] { First() });
        tips.viewList.Count.ShouldBe(2);
        tips.rectTr.rect.height.ShouldBe(2 * row, 0.01);
        tips.viewList[0].factoryID.ShouldBe(FactoryMgr.Instance.CurFactoryID);
        tips.viewList[0].imgIcon.sprite.Name.ShouldBe("tip!03");

        tips.viewList[0].btnTip.Click();
        tips.viewList[1].btnTip.Click();
        tips.rectTr.rect.height.ShouldBe(0, 0.01);
        // Tapped buttons remain in viewList as hidden entries. That is why the count is still 2
        // after the third tip below: it takes over one of these.
        tips.viewList.ShouldAllBe(v => !v.isShow && !v.go.activeSelf);

        // A freed button is reused before a new one is made.
        Send.SendMsg(SendType.ShowTip, new object[] { First() });
        tips.viewList.Count.ShouldBe(2);
        Game.Log.Errors.ShouldBeEmpty();
    }

    /// <summary>
    /// Each row gives the two running flags and the kinds that may still come up. Coin has no
    /// running state, so it is offered in all four rows, and it is the sole choice when both timed
    /// bonuses run.
    /// </summary>
    [Theory]
    [InlineData(false, false, new[] { FlyRewardType.Coin, FlyRewardType.Boost, FlyRewardType.AutoCollect })]
    [InlineData(true, false, new[] { FlyRewardType.Coin, FlyRewardType.AutoCollect })]
    [InlineData(false, true, new[] { FlyRewardType.Coin, FlyRewardType.Boost })]
    [InlineData(true, true, new[] { FlyRewardType.Coin })]
    public void The_flying_bonus_never_offers_a_bonus_that_is_already_running(bool boost, bool autoCollect, FlyRewardType[] offered)
    {
        StartMain();
        OpenFirstFloor();
        // The flags are set directly on the manager, without messages, because what is tested is
        // the choice made inside Show.
        FactoryMgr.Instance.BoostOpen = boost;
        FactoryMgr.Instance.AutoCollect = autoCollect;
        var fly = Main.flyRewardProxy;
        var seen = new HashSet<FlyRewardType>();
        // One call yields one kind, so the set is gathered over 60 calls. If three kinds were
        // equally likely, a given one would be missed with chance (2/3)^60, about 3 in 100
        // billion, so a missing kind points to the rule and not to luck.
        for (int i = 0; i < 60; i++)
        {
            fly.Show();
            seen.Add(fly.curRewardType);
            string model = fly.curRewardType switch { FlyRewardType.Coin => "Bonus_3", FlyRewardType.Boost => "Bonus_2", _ => "Bonus_1" };
            // Show runs again without hiding in between, so this also checks that the previous
            // model is switched off: exactly one model, matching the kind, may be active.
            fly.rewardModelList.Where(m => m.gameObject.activeSelf).Select(m => m.gameObject.name).ShouldBe(new[] { model });
            // A coin bonus is worth 300 seconds of the current income, which is five minutes.
            if (fly.curRewardType == FlyRewardType.Coin) fly.reward.ShouldBe(FactoryMgr.Instance.FactorysPerSecondIncome * 300);
        }
        seen.OrderBy(t => t).ShouldBe(offered.OrderBy(t => t));
    }

    [Fact]
    public void With_no_income_the_bonus_is_not_shown_when_it_is_called()
    {
        StartMain();
        // No floor has been opened, so five minutes of income would be zero; the message has to be
        // ignored rather than show an empty bonus.
        Send.SendMsg(SendType.ShowFlyReward, Send.EMPTY);
        Main.flyRewardProxy.IsShown.ShouldBeFalse();
    }

    /// <summary>
    /// The steps add up to a timeline: about 2 seconds of entry, crossings from side to side, the
    /// recycle flag at about 30 seconds, then a flight out of some 2 seconds that ends with one
    /// hide message.
    /// </summary>
    [Fact]
    public void An_untapped_bonus_crosses_the_screen_then_flies_out_after_thirty_seconds_once()
    {
        StartMain();
        OpenFirstFloor();
        var fly = Main.flyRewardProxy;
        var hides = Count(SendType.HideFlyReward);
        Send.SendMsg(SendType.ShowFlyReward, Send.EMPTY);
        fly.IsShown.ShouldBeTrue();
        fly.Position.ShouldBe(fly.spawnPos);

        // Kept in a local because repePos changes when the bonus sets off for the other side, and
        // the later check compares the new target with this one.
        var target = fly.repePos;
        fly.posList.ShouldContain(target);

        // Stops just short of the two-second entry, so the bonus is already within 0.01 of its
        // hover point but has not yet turned to cross.
        Game.RunFor(1.99);
        // On screen only x and y count: a hover point's depth (99 or 100) is not where the bonus is drawn.
        Vector2.Distance(new Vector2(fly.Position.X, fly.Position.Y), new Vector2(target.X, target.Y)).ShouldBeLessThan(0.01f, "the entry ends on the hover target");
        Game.Tick(2);
        fly.dir.ShouldBe(-1, "then it crosses to the other side");
        fly.repePos.ShouldNotBe(target);
        Game.RunFor(10);
        fly.dir.ShouldBe(1, "two crossings seven seconds apart, from side to side");
        fly.isRecycle.ShouldBeFalse();

        // 1.99 + 10 + 18 seconds plus the two ticks brings the flight to the thirty-second mark,
        // where isRecycle turns true. The hide message waits until the bonus has left the screen,
        // hence the zero count.
        Game.RunFor(18);
        fly.isRecycle.ShouldBeTrue();
        hides().ShouldBe(0);
        Game.RunFor(2.2);
        fly.IsShown.ShouldBeFalse();
        hides().ShouldBe(1);
        // Running on past the exit checks that the hide message is not posted again while the
        // bonus is idle.
        Game.RunFor(5);
        hides().ShouldBe(1);
        Game.Log.Errors.ShouldBeEmpty();
    }

    [Fact]
    public void A_tapped_coin_bonus_pays_five_minutes_of_income_after_its_sponsor_break_and_only_once()
    {
        StartMain();
        OpenFirstFloor();
        // With both timed bonuses marked as running, the coin bonus is the one kind left to offer,
        // which makes the test's outcome certain.
        FactoryMgr.Instance.BoostOpen = true;
        FactoryMgr.Instance.AutoCollect = true;
        // An ad has to be loaded before the collect click further down, otherwise no sponsor break
        // could start.
        WaitForAd();
        Send.SendMsg(SendType.ShowFlyReward, Send.EMPTY);
        var hides = Count(SendType.HideFlyReward);
        double reward = FactoryMgr.Instance.FactorysPerSecondIncome * 300;

        // The tap hides the bonus and posts its hide message at once; the reward window it leads
        // to is checked after half a second.
        Game.Click(MAIN + "FlyReward/Button").ShouldBeTrue();
        hides().ShouldBe(1);
        Main.flyRewardProxy.IsShown.ShouldBeFalse();
        Game.RunFor(0.5);
        var w = FlyRewardWindow.Instance;
        w.hasOpen.ShouldBeTrue();
        w.txtTitle.text.ShouldBe("Free Cash");
        w.txtReward.text.ShouldBe(ToolMgr.Instance.ACNum(reward, false, 3));

        double gold = CurrencyMgr.Instance.Gold;
        var coins = Count(SendType.ShowFlyCoin);
        Game.Click("UIRoot/ModalPanel/Win_FlyRewardWindow/Root/BG/btnCollect").ShouldBeTrue();
        CurrencyMgr.Instance.Gold.ShouldBe(gold, "nothing before the break has paid");
        // The payment comes from completing the break. Until then the balance must equal the value
        // read just before the click.
        FinishBreak();
        // Balances are kept whole.
        CurrencyMgr.Instance.Gold.ShouldBe(Math.Round(gold + reward, MidpointRounding.ToEven));
        coins().ShouldBe(1);
        w.hasOpen.ShouldBeFalse();
        // Calling the payout directly a second time must add nothing, so the window has to
        // remember that this reward is spent.
        w.GiveReward();
        CurrencyMgr.Instance.Gold.ShouldBe(Math.Round(gold + reward, MidpointRounding.ToEven));
    }

    [Theory]
    [InlineData(CurrencyType.Cash, 3, "coin_02", "Coin")]
    [InlineData(CurrencyType.Diamond, 4, "diamond_11", "Diamond")]
    public void Flying_coins_burst_out_then_land_on_their_counter_and_go_back_to_the_pool(CurrencyType type, int count, string icon, string counter)
    {
        StartMain();
        var from = new Vector3(0, -200, 0);
        Send.SendMsg(SendType.ShowFlyCoin, new object[] { type, from, count });
        var canvas = SampleViewCoins();
        canvas.Count.ShouldBe(count);
        canvas.ShouldAllBe(c => c.imgCoin.sprite.Name == icon && c.gameObject.activeSelf);
        // Coins first scatter to points about 75 units from their source, in any direction, so the
        // distance is checked and not the position.
        canvas.ShouldAllBe(c => Vector3.Distance(c.flyPos, from) > 74f && Vector3.Distance(c.flyPos, from) < 76f);

        // The landing point is the counter's icon converted to canvas coordinates, because coins
        // and icon sit under different parents and local positions would not compare.
        var target = UIFind.CanvasPoint(Game.Find(TOP + counter + "/imgIcon").transform);
        canvas.ShouldAllBe(c => c.targetPos == target);
        // `canvas` still holds the coins found before landing. A fresh SampleViewCoins call would
        // return none of them, as it filters out the inactive ones.
        Game.RunFor(3);
        canvas.ShouldAllBe(c => !c.gameObject.activeSelf && Vector3.Distance(c.transform.localPosition, target) < 0.5f);
        // The pool files objects under the clone's name, "(Clone)" included, so renaming the coin
        // prefab changes this key.
        ObjectPool.Instance.poolDic["FxFly(Clone)"].Count.ShouldBe(count);

        // The next burst reuses the idle coins.
        Send.SendMsg(SendType.ShowFlyCoin, new object[] { type, from, count });
        SampleViewCoins().Count.ShouldBe(count);
        Game.Log.Errors.ShouldBeEmpty();
    }

    [Fact]
    public void No_coins_fly_for_a_count_of_zero()
    {
        StartMain();
        Send.SendMsg(SendType.ShowFlyCoin, new object[] { CurrencyType.Diamond, Vector3.Zero, 0 });
        SampleViewCoins().ShouldBeEmpty();
    }

    [Fact]
    public void The_top_bar_close_control_closes_the_window_last_named_once()
    {
        StartMain();
        WindowMgr.Instance.OpenWindow("SettingWindow");
        WindowMgr.Instance.OpenWindow("PauseWindow");
        Game.RunFor(0.5);
        Shown(TOP + "btnClose").ShouldBeFalse();
        // The second message replaces the name held by the first, so one click must close
        // PauseWindow and leave SettingWindow open.
        Send.SendMsg(SendType.ShowTopClose, new object[] { "SettingWindow" });
        Send.SendMsg(SendType.ShowTopClose, new object[] { "PauseWindow" });
        Game.Click(TOP + "btnClose").ShouldBeTrue();
        Game.RunFor(0.5);
        WindowMgr.Instance.openList.ShouldNotContain("PauseWindow");
        WindowMgr.Instance.openList.ShouldContain("SettingWindow");
        Shown(TOP + "btnClose").ShouldBeFalse();

        // The button is hidden by now, so its handler is called directly. PauseWindow is open
        // again but must survive, which shows the remembered name was cleared by the first click.
        WindowMgr.Instance.OpenWindow("PauseWindow");
        TopDataWindow.Instance.OnCloseClick();
        WindowMgr.Instance.openList.ShouldContain("PauseWindow");
    }

    /// <summary>
    /// The button names go into the lookup path as they are, so "btnMisson" has to match the scene
    /// object's spelling.
    /// </summary>
    [Theory]
    [InlineData("btnShop", "ShopWindow")]
    [InlineData("btnMisson", "MissionWindow")]
    [InlineData("btnUpgrade", "UpgradeWindow")]
    [InlineData("btnAchievement", "AchievementWindow")]
    public void Bottom_bar_buttons_open_their_window(string button, string window)
    {
        StartMain();
        Game.Click(MAIN + "Bottom/" + button).ShouldBeTrue();
        WindowMgr.Instance.GetWindow(window).hasOpen.ShouldBeTrue();
    }

    [Fact]
    public void The_navigation_buttons_post_their_messages()
    {
        StartMain();
        var pre = Count(SendType.PreFactory);
        var top = Count(SendType.ShowTopPanel);
        var next = Count(SendType.NextFactory);
        // The previous button posts two messages, the move and the request to show the top panel,
        // and must not post the next-factory one.
        Game.Click(MAIN + "Bottom/btnPre").ShouldBeTrue();
        (pre(), top(), next()).ShouldBe((1, 1, 0));
        // Called through its handler, since the button itself may be hidden: its visibility
        // follows IsShowNextWorld, as checked below.
        Main.bottomPanelProxy.OnBtnNextClick();
        next().ShouldBe(1);
        Shown(MAIN + "Bottom/btnNext").ShouldBe(FactoryMgr.Instance.IsShowNextWorld());
    }

    [Fact]
    public void Closing_the_main_window_removes_every_listener_its_panels_added()
    {
        StartMain();
        // The proxy is held across closing and reopening; the checks at the end rely on the
        // reopened window using the same one.
        var bottom = Main.bottomPanelProxy;
        bottom.btnCollect.onClick.ListenerCount.ShouldBe(1);
        WindowMgr.Instance.CloseWindow("MainWindow");
        Game.Tick(2);
        bottom.btnCollect.onClick.ListenerCount.ShouldBe(0);
        Main.topPanelProxy.btnSpin.onClick.ListenerCount.ShouldBe(0);
        Main.flyRewardProxy.btnReward.onClick.ListenerCount.ShouldBe(0);
        var factory = FactoryMgr.Instance.GetCurrentFactory();
        factory.Coin = 10;
        // With the window closed, this message must not reach the panel, so the label keeps its
        // old "0" although the factory holds 10.
        Send.SendMsg(SendType.FactoryCoinChange, new object[] { factory.FactoryID });
        bottom.txtCoin.text.ShouldBe("0");

        WindowMgr.Instance.OpenWindow("MainWindow");
        Game.Tick(2);
        // Exactly one listener after reopening means they are not added twice, which would collect
        // twice per click. The label catches up with the missed 10 on opening, without a new
        // message.
        bottom.btnCollect.onClick.ListenerCount.ShouldBe(1);
        bottom.txtCoin.text.ShouldBe("10");
    }

    /// <summary>
    /// Searches inactive children as well and then keeps those active by their own flag, so coins
    /// waiting in the pool are left out.
    /// </summary>
    private static List<FxCoinProxy> SampleViewCoins() =>
        UIRootTwoD.Instance.systemCanvas.gameObject.GetComponentsInChildren<FxCoinProxy>(true).Where(c => c.gameObject.activeSelf).ToList();
}
