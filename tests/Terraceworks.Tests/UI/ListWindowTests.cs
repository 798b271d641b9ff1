/*
 * Plays the missions, achievements, shop, sign-in and spin windows inside a running game and
 * checks what they show and pay. Each test starts the game, opens a window, sets up the data or
 * currency it needs, presses buttons and then reads the managers and views. Many buttons are
 * pressed twice in a row, to prove that a reward or purchase happens once. Time moves only when
 * the test runs or ticks the game, so waits must outlast the slides and ad countdowns they cover.
 */
using Shouldly;
using Terraceworks.Core;
using Terraceworks.Economy;
using Terraceworks.Platform;
using Terraceworks.Progression;
using Terraceworks.RefData;
using Terraceworks.UI;
using Xunit;

namespace Terraceworks.Tests.UI;

public class ListWindowTests : WindowsTestBase
{
    [Fact]
    public void A_claimed_mission_pays_its_diamonds_once_slides_out_and_the_next_slides_in_after_it()
    {
        StartMain();
        var w = Open<MissionWindow>();
        var view = w.viewList[0];
        var info = view.missionInfo;
        info.CurValue = info.TargetValue;
        view.Refresh();
        Visible(view.imgBtnLock).ShouldBeFalse();
        // Read before the claim, because the same info object is reused for the next mission and
        // its reward may differ afterwards.
        int reward = info.Reward;
        string before = view.txtDesc.text;
        var coins = Count(SendType.ShowFlyCoin);

        Press(view.btnComplete);
        Press(view.btnComplete);

        CurrencyMgr.Instance.Diamond.ShouldBe(reward);
        coins().ShouldBe(1);
        w.inAnim.ShouldBeTrue();
        // Progress arriving during the slide does not rebuild the list.
        Send.SendMsg(SendType.MissionValueChange, Send.EMPTY);
        view.txtDesc.text.ShouldBe(before);
        // The row leaves towards positive x, comes back in from negative x and settles at 0; the
        // two waits of 0.6 s land in the second and third of these stages.
        view.bg.localPosition.X.ShouldBeGreaterThan(0f);

        Game.RunFor(0.6);
        w.inAnim.ShouldBeFalse();
        // The object is the same but its description has moved on, so the text is compared with
        // what the info says now.
        view.missionInfo.ShouldBe(info);
        view.txtDesc.text.ShouldBe(info.GetShowDesc());
        view.bg.localPosition.X.ShouldBeLessThan(0f);
        Game.RunFor(0.6);
        view.bg.localPosition.X.ShouldBe(0f);
    }

    [Fact]
    public void A_mission_with_no_target_cannot_be_claimed()
    {
        StartMain();
        var w = Open<MissionWindow>();
        var view = w.viewList[0];
        // With 0 of 0 a plain "value has reached target" test would pass, so a target of zero has
        // to be refused on its own account.
        view.missionInfo.TargetValue = 0;
        view.missionInfo.CurValue = 0;
        view.Refresh();
        Press(view.btnComplete);
        CurrencyMgr.Instance.Diamond.ShouldBe(0);
        w.inAnim.ShouldBeFalse();
    }

    [Fact]
    public void Claiming_an_achievement_shows_the_new_profit_and_OK_asks_for_an_interstitial()
    {
        StartMain();
        var ads = OrvGames.AdManager.Instance;
        RunUntil(() => ads.IsInterstitialADReady(), 5);
        // These two settings go with the loaded ad above; together they let the OK button's
        // request show an interstitial at once.
        ads.cutdownOpenTime = 0;
        ads.isReadyInterTime = true;
        var w = Open<AchievementWindow>();
        var data = w.dataList[0];
        data.CurValue = data.GetCondition();
        w.circularScroll.RefreshList();
        // Cells are counted from 1 and dataList from 0, so cell 1 shows dataList[0]. The refresh
        // before it is needed for the row to pick up the changed value.
        var view = w.circularScroll.CellOf(1).GetComponent<AchievementView>();
        Visible(view.unActive).ShouldBeFalse();

        Press(view.btnComplete);
        Press(view.btnComplete);

        data.State.ShouldBe(AchievementState.Complete);
        Visible(w.completePanel).ShouldBeTrue();
        w.txtTip.text.ShouldBe("Reward: world profit X" + data.refAchievement.Profit.ToString(System.Globalization.CultureInfo.InvariantCulture));
        Visible(view.imgComplete).ShouldBeTrue();
        Visible(view.btnComplete).ShouldBeFalse();

        Press(w.btnOK);
        Visible(w.completePanel).ShouldBeFalse();
        ads.InterstitialAdCount.ShouldBe(1);
    }

    [Fact]
    public void A_recycled_achievement_row_rewrites_its_texts_and_a_row_shown_again_only_its_progress()
    {
        StartMain();
        var w = Open<AchievementWindow>();
        var cell = w.circularScroll.CellOf(1);
        var view = cell.GetComponent<AchievementView>();
        var first = w.dataList[0];
        var second = w.dataList[1];
        view.txtDesc.text.ShouldBe(Util.Format(first.refAchievement.Desc, new object[] { first.GetCondition() }));

        w.ScrollCallBack(cell, 2);
        view.achievementID.ShouldBe(second.refAchievement.Index);
        view.txtDesc.text.ShouldBe(Util.Format(second.refAchievement.Desc, new object[] { second.GetCondition() }));

        // A marker no real description would equal: it survives only if showing the same index
        // again leaves the description alone, while the progress text must still change.
        view.txtDesc.text = "kept";
        second.CurValue = 1;
        w.ScrollCallBack(cell, 2);
        view.txtDesc.text.ShouldBe("kept");
        view.txtFill.text.ShouldBe("1/" + second.GetCondition());
    }

    [Fact]
    public void The_shop_asks_the_top_bar_for_its_close_button()
    {
        StartMain();
        string shown = null;
        var subs = new MsgSubscriptions();
        // Registered before the window opens, since the message is posted during opening; its
        // first argument is the window's name.
        subs.Register(SendType.ShowTopClose, o => shown = o[0] as string);
        Open<ShopWindow>();
        shown.ShouldBe("ShopWindow");
        Game.Click("UIRoot/TipsPanel/Win_TopDataWindow/Root/BG/btnClose");
        Game.RunFor(0.5);
        ShopWindow.Instance.hasOpen.ShouldBeFalse();
    }

    [Fact]
    public void Escape_closes_the_shop_and_takes_the_top_bar_close_button_with_it()
    {
        StartMain();
        Open<ShopWindow>();
        var close = TopDataWindow.Instance.btnClose;
        close.gameObject.activeSelf.ShouldBeTrue();
        Engine.Input.FeedKeys(null, new[] { "Escape" });
        Game.RunFor(0.05);
        // The key is released after a short hold, and the longer run then gives the window time to
        // close.
        Engine.Input.FeedKeys(null, null);
        Game.RunFor(0.5);
        ShopWindow.Instance.hasOpen.ShouldBeFalse();
        close.gameObject.activeSelf.ShouldBeFalse();
    }

    [Fact]
    public void A_time_warp_shows_and_pays_the_income_times_its_seconds_once_for_its_diamonds()
    {
        StartMain();
        // A floor must be earning, or the income and so the payout would be zero and the test
        // would prove nothing.
        OpenFirstFloor();
        var w = Open<ShopWindow>();
        var view = w.timeWarpGroup.viewList[0];
        var row = view.info.refShop;
        double pay = FactoryMgr.Instance.FactorysPerSecondIncome * row.Value;
        view.txtTitle.text.ShouldBe(ToolMgr.Instance.ACNum(pay, false, 3));
        view.txtCost.text.ShouldBe(row.Param.ToString());

        Press(view.button);
        Toast.ShouldBe("Not much diamonds");

        // Exactly one price is granted, so the second press finds no diamonds left and must not
        // pay again.
        CurrencyMgr.Instance.Diamond = row.Param;
        double gold = CurrencyMgr.Instance.Gold;
        Press(view.button);
        Press(view.button);
        CurrencyMgr.Instance.Diamond.ShouldBe(0);
        // Gold is rounded to a whole number, halves to even, so the expected sum is rounded alike
        // and one coin of slack is allowed.
        CurrencyMgr.Instance.Gold.ShouldBe(Math.Round(gold + pay, MidpointRounding.ToEven), 1.0);
    }

    [Fact]
    public void A_boost_good_shows_its_multiple_and_a_purchase_starts_it_once()
    {
        StartMain();
        var w = Open<ShopWindow>();
        var view = (BoostView)w.boostGroup.viewList[0];
        view.txtMul.text.ShouldBe("x" + view.boostInfo.refBoost.Multiple.ToString(System.Globalization.CultureInfo.InvariantCulture));
        CurrencyMgr.Instance.Diamond = view.info.refShop.Param;
        // With no boost running the total multiplier is 1, which makes the later value the effect
        // of this purchase alone.
        BoostMgr.Instance.GetTotalMul().ShouldBe(1f);
        Press(view.button);
        Press(view.button);
        BoostMgr.Instance.GetTotalMul().ShouldBe(view.boostInfo.refBoost.Multiple);
        CurrencyMgr.Instance.Diamond.ShouldBe(0);
    }

    [Fact]
    public void Day_1_pays_once_then_day_2_waits_for_the_next_calendar_day_and_the_badge_follows()
    {
        StartMain();
        const string badge = MAIN + "Side/btnSign/tip";
        // The badge is re-evaluated at intervals, so a full interval must pass before it can be
        // trusted to show.
        Game.RunFor(SidePanelProxy.RECHECK_TIME);
        Shown(badge).ShouldBeTrue();
        Game.Click(MAIN + "Side/btnSign").ShouldBeTrue();
        Game.RunFor(0.5);
        var w = SignWindow.Instance;
        w.hasOpen.ShouldBeTrue();
        var day1 = w.signProxyList[0];
        day1.txtDay.text.ShouldBe("Day 1");
        Visible(day1.btnCanGet).ShouldBeTrue();
        Visible(w.signProxyList[1].btnLock).ShouldBeTrue();

        Press(day1.btnCanGet);
        Press(day1.btnCanGet);
        // The game starts without gold, so equality with one day's reward also shows that the
        // second press paid nothing.
        CurrencyMgr.Instance.Gold.ShouldBe(RefSign.GetRef(1).RewardNum);
        Visible(day1.imgGet).ShouldBeTrue();
        var day2 = w.signProxyList[1];
        day2.signInfo.signState.ShouldBe(SignState.SignLock);
        Press(day2.btnLock);
        SignMgr.Instance.SignDay.ShouldBe(1);
        Game.Tick(2);
        Shown(badge).ShouldBeFalse();

        w.CloseWindow();
        // Only the wall clock jumps by a day; the run after it lets the badge notice the new date.
        Game.Clock.AdvanceWallClock(24 * 3600);
        Game.RunFor(SidePanelProxy.RECHECK_TIME);
        Shown(badge).ShouldBeTrue();
        Open<SignWindow>();
        // The view fetched before closing is still the one in use after reopening, now unlocked.
        Visible(day2.btnCanGet).ShouldBeTrue();
    }

    [Fact]
    public void Eight_wedges_stand_45_degrees_apart_clockwise()
    {
        StartMain();
        var w = Open<SpinWindow>();
        var infos = SpinMgr.Instance.infoList;
        infos.Count.ShouldBe(8);
        for (int i = 0; i < 8; i++)
        {
            // 360 / 8 = 45 degrees each, with negative angles running clockwise; wedge 3 stands at
            // -135.
            w.viewList[i].angle.ShouldBe(-45f * i);
            w.viewList[i].spinInfo.ShouldBe(infos[i]);
        }
    }

    // Twice, so the second turn starts where the first stopped.
    [Fact]
    public void The_wheel_turns_three_times_and_more_to_the_drawn_wedge_ignores_both_buttons_and_pays_at_the_end()
    {
        StartMain();
        OpenFirstFloor();
        var w = Open<SpinWindow>();
        for (int spin = 0; spin < 2; spin++)
        {
            WaitForAd();
            double gold = CurrencyMgr.Instance.Gold, diamonds = CurrencyMgr.Instance.Diamond;
            Press(w.btnSpin);
            var b = Screen.Last;
            RunUntil(() => b.CountdownDone, 3);
            // The reward follows the countdown by 0.1 s, so 0.2 s is enough for the wheel to have
            // started.
            Game.RunFor(0.2);
            w.IsSpinning.ShouldBeTrue();
            int breaks = Screen.Opened.Count;
            float start = w.WheelAngle;

            Press(w.btnSpin);
            Press(w.btnClose);
            // An unchanged number of breaks shows that the second press on spin asked for no new
            // ad.
            Screen.Opened.Count.ShouldBe(breaks);
            w.hasOpen.ShouldBeTrue();
            (CurrencyMgr.Instance.Gold, CurrencyMgr.Instance.Diamond).ShouldBe((gold, diamonds));

            float furthest = start;
            // The largest angle is kept, so a lower value at the end could not shrink the measured
            // travel. The start was read with the wheel already turning, and the bound asks for
            // more than 720 degrees beyond it.
            while (w.IsSpinning) { Game.Tick(1); furthest = Math.Max(furthest, w.WheelAngle); }
            (furthest - start).ShouldBeGreaterThan(1080f - 360f);

            // The drawn wedge is read from the log; the last such line belongs to this spin, as
            // the earlier turn logged one too.
            int index = int.Parse(Game.Log.Lines.Last(l => l.Text.StartsWith("Get Spin: ")).Text["Get Spin: ".Length..]);
            var won = w.viewList.First(v => v.spinInfo.refSpin.Index == index);
            // The remainder keeps the sign of its input, so 360 is added and the remainder taken
            // again to land in 0..360. A wedge at -135 with the wheel at 1215 gives 1080, which
            // becomes 0.
            float stands = ((w.WheelAngle + won.angle) % 360f + 360f) % 360f;
            // Distance is measured the short way round, so 359.8 counts as 0.2 degrees off.
            Math.Min(stands, 360f - stands).ShouldBeLessThan(0.5f);
            double value = won.spinInfo.GetRewardValue();
            if (won.spinInfo.refSpin.RewardType == RewardType.Diamond) CurrencyMgr.Instance.Diamond.ShouldBe(diamonds + value);
            else CurrencyMgr.Instance.Gold.ShouldBe(Math.Round(gold + value, MidpointRounding.ToEven), 1.0);
            // After more time the sum of both currencies must be unchanged, which rules out a late
            // second payment in either.
            Game.RunFor(3.5);
            (CurrencyMgr.Instance.Gold + CurrencyMgr.Instance.Diamond).ShouldBe(
                won.spinInfo.refSpin.RewardType == RewardType.Diamond ? gold + diamonds + value : Math.Round(gold + value, MidpointRounding.ToEven) + diamonds, 1.0);
            // The break has stayed open during the whole spin and is closed before the next turn
            // asks for another.
            b.Close();
            Game.Tick(2);
        }
        Press(w.btnClose);
        Game.RunFor(0.5);
        w.hasOpen.ShouldBeFalse();
    }

    [Fact]
    public void Without_a_ready_ad_the_wheel_does_not_turn()
    {
        // Ads need 3 s to load and only two ticks pass before the window opens, so none is ready
        // when spin is pressed.
        StartSdkGame(FastAds(loadDelay: 3f));
        Game.Tick(2);
        var w = Open<SpinWindow>();
        Press(w.btnSpin);
        Toast.ShouldBe("No Ad Ready!");
        w.IsSpinning.ShouldBeFalse();
    }
}
