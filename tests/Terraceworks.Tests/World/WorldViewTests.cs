/*
 * Drives the factory view through a started game: the sign that sells floors, the lifts and their
 * queues, workers choosing where to go, coins, and the slide between factories. Most tests begin
 * with Fresh, and those that need a working lift go on to UnlockFirst, which buys floor one
 * through the sign. Some then let frames run and look at the outcome; others set fields by hand
 * and make a single call, so that random play cannot blur the case. The managers are singletons,
 * so the order of calls within a test matters.
 */
using System.Numerics;
using SampleView;
using Terraceworks.Core;
using Terraceworks.Economy;
using Terraceworks.Hosting;
using Terraceworks.Platform;
using Terraceworks.RefData;
using Xunit;

namespace Terraceworks.Tests.World;

/// <summary>The factory view, its floors and the sign, driven through a real headless start.</summary>
public class WorldViewTests : GameTest
{
    /// <summary>
    /// Looked up afresh on each use, so it follows a slide to another factory; a test that needs
    /// the old view must keep it in a local first.
    /// </summary>
    private FactoryView View => FactoryViewMgr.Instance.currentFactoryView;
    private static FactoryInfo Factory => FactoryMgr.Instance.GetCurrentFactory();
    /// <summary>
    /// Scene path of the first factory's sign; it names Factory_1, so it finds the sign only while
    /// that factory's view exists.
    /// </summary>
    private const string SIGN = "Pool/Factory_1(Clone)/FactoryUI/btnUpgrade";

    /// <summary>
    /// Half a second of play lets the first view come up before a test touches it.
    /// </summary>
    private HeadlessGame Fresh()
    {
        var game = StartGame();
        game.RunFor(0.5);
        return game;
    }

    /// <summary>
    /// Needs a fresh game, where the sign sells floor one. The wait outlasts the pop-in, which
    /// another test shows to be over after 1.2 s, so the floor comes back in place and in use.
    /// </summary>
    private FloorView UnlockFirst(HeadlessGame game)
    {
        Assert.True(game.Click(SIGN));
        game.RunFor(1.5);
        return View.GetFloorViewWithID(1);
    }

    [Fact]
    public void A_fresh_factory_shows_the_sign_at_slot_one_with_the_finger_and_ignores_worker_requests()
    {
        var game = Fresh();
        Assert.NotNull(View);
        Assert.True(View.factoryUI.go.activeSelf);
        Assert.Equal(View.factoryUI.pos[0], View.factoryUI.Trans.localPosition);
        Assert.True(View.factoryUI.hand.activeSelf);
        Assert.Empty(View.floorViewDic);
        int before = View.humanList.Count;
        // With no floor open there is nowhere to send a worker, so the request must add nobody and
        // log no error.
        Send.SendMsg(SendType.GetHumanToFloor, new object[] { 1 });
        Assert.Equal(before, View.humanList.Count);
        Assert.Empty(game.Log.Errors);
    }

    [Fact]
    public void Clicking_the_sign_pops_floor_one_in_from_behind_its_anchor_and_moves_the_sign_on()
    {
        var game = Fresh();
        Assert.True(game.Click(SIGN));
        var floor = View.GetFloorViewWithID(1);
        Assert.NotNull(floor);
        var anchor = View.floorList[0];
        Assert.Same(anchor, floor.Trans.parent);
        // No frame has run since the click, so this is the start of the pop-in: the floor sits
        // behind its anchor at zero scale.
        Assert.Equal(-anchor.forward * View.floorOffset, floor.Trans.localPosition);
        Assert.Equal(Vector3.Zero, floor.Trans.localScale);
        game.RunFor(1.2);
        Assert.Equal(Vector3.Zero, floor.Trans.localPosition);
        Assert.Equal(Vector3.One, floor.Trans.localScale);
        Assert.Equal(ItemState.InUse, floor.State);
        Assert.Equal("Lv1", floor.floorUI.txtLevel.text);
        Assert.True(View.factoryUI.go.activeSelf);
        // The sign moves on from pos[0] to pos[1], the next slot for sale, and the finger has done
        // its work.
        Assert.Equal(View.factoryUI.pos[1], View.factoryUI.Trans.localPosition);
        Assert.False(View.factoryUI.hand.activeSelf);
        Assert.True(CameraViewMgr.Instance.isGuildeUnlock);
    }

    [Fact]
    public void Unlocking_every_floor_at_once_puts_up_all_nine_lifts_and_takes_the_sign_down()
    {
        var game = Fresh();
        FactoryMgr.Instance.UnlockAll();
        game.RunFor(1.5);
        Assert.Equal(9, View.floorViewDic.Count);
        Assert.False(View.factoryUI.go.activeSelf);
        // Slots count from one, while floorList and GetFloorViewAt count from zero.
        for (int slot = 1; slot <= 9; slot++) Assert.Same(View.floorList[slot - 1], View.GetFloorViewAt(slot - 1).Trans.parent);
    }

    [Theory]
    [InlineData(7, true)]
    [InlineData(8, false)]
    [InlineData(9, false)]
    public void On_the_split_top_stage_floor_seven_leads_to_the_separate_houses_and_floors_eight_and_nine_to_the_right_hand_ones(int floorId, bool separate)
    {
        Fresh();
        var top = View.houseViewList[3];
        int split = FactoryViewMgr.Instance.separateHouseIndex;
        Assert.True(top.GetHouseNum() > split, "the top stage needs houses on both sides of the split");
        // Every top-stage house is opened first, so that both sides of the split have houses to
        // pick from.
        foreach (var h in top.HouseList) { h.IsUnlock = true; h.GetHouse(false, true); }
        // The pick is random, so it is drawn forty times; one draw could land on the right side by
        // luck.
        for (int i = 0; i < 40; i++)
        {
            var proxy = top.GetRandomHouse(floorId);
            Assert.NotNull(proxy);
            Assert.Equal(separate, proxy.house.index < split);
        }
    }

    [Fact]
    public void Income_comes_only_from_rides_up_one_product_each_and_reports_the_floors_product()
    {
        var game = Fresh();
        int rides = 0;
        var products = new List<int>();
        void OnEarn(object[] o) => rides++;
        void OnAchievement(object[] o) => products.Add(Convert.ToInt32(o[1]));
        Send.RegisterMsg(SendType.FloorEarnCoin, OnEarn);
        Send.RegisterMsg(SendType.AddAchievement, OnAchievement);
        var floor = UnlockFirst(game).FloorInfo;
        double coinBefore = Factory.Coin;
        game.RunFor(60);
        Send.UnregisterMsg(SendType.FloorEarnCoin, OnEarn);
        Send.UnregisterMsg(SendType.AddAchievement, OnAchievement);
        Assert.True(rides >= 5, "rides: " + rides);
        // Nothing collects the coin during the minute, so its whole growth must be rides times
        // gain times the multiplier; any other income would break the sum.
        Assert.Equal(coinBefore + rides * floor.gain * BoostMgr.Instance.GetTotalMul(), Factory.Coin, 6);
        Assert.Equal(rides, products.Count);
        // One achievement message per ride, each carrying the floor's product id as its second
        // value.
        Assert.All(products, p => Assert.Equal(floor.RefFloor.ProductID, p));
        Assert.Empty(game.Log.Errors);
    }

    [Theory]
    [InlineData(1, 3f)]
    [InlineData(5, 0.6f)]
    public void The_cycle_launches_one_shelf_pair_every_three_seconds_over_capacity_rotating_through_the_pairs(int capacity, float period)
    {
        var game = Fresh();
        var floor = UnlockFirst(game);
        // Set directly on the floor's data, which skips buying upgrades to reach the capacity
        // under test.
        floor.FloorInfo.capacity = capacity;
        // Let every trip of the old pace end, then watch the launches.
        game.RunFor(3);
        // Restarting the timer and the index makes the first launch use pair 0, which the rotation
        // check below relies on.
        floor.curTime = 0;
        floor.curIndex = 0;
        var launches = new List<(long frame, int index)>();
        var was = floor.upShelfList.Select(u => u.go.activeSelf).ToArray();
        for (int f = 0; f < 600; f++)
        {
            game.Tick();
            for (int i = 0; i < floor.upShelfList.Count; i++)
            {
                bool on = floor.upShelfList[i].go.activeSelf;
                // A launch is a shelf going from hidden to shown between two frames, so a shelf
                // that stays visible counts once.
                if (on && !was[i]) launches.Add((game.Frames, i));
                was[i] = on;
            }
        }
        // 600 frames are ten seconds. At capacity 1 the period is 3 s, giving 3 launches within 2
        // to 4; at capacity 5 it is 0.6 s, giving 16 within 15 to 17.
        Assert.InRange(launches.Count, (int)(10f / period) - 1, (int)(10f / period) + 1);
        for (int i = 0; i < launches.Count; i++) Assert.Equal(i % capacity, launches[i].index);
        // The mean gap from first to last launch, in seconds at 60 frames each; the 0.03 s allowed
        // is just under two frames.
        double gap = (launches[^1].frame - launches[0].frame) / 60.0 / (launches.Count - 1);
        Assert.InRange(gap, period - 0.03, period + 0.03);
    }

    [Theory]
    [InlineData(1, 5)]
    [InlineData(3, 5)]
    [InlineData(4, 3)]
    [InlineData(9, 3)]
    public void The_up_queue_limit_is_five_on_the_bottom_floors_and_three_above(int floorId, int limit)
    {
        Fresh();
        // A floor view of its own, never placed on the map, so no worker from the running game can
        // join its queue.
        var view = new FloorView(Engine.Templates.Instantiate("Prefab/Floor/Floor"), FactoryType.Chicken) { FloorInfo = Factory.GetFloorInfoFromID(floorId) };
        for (int i = 0; i < limit - 1; i++) view.orderList.Add(new Human(new GameObject("w" + i)));
        Assert.False(view.IsOrderMax());
        view.orderList.Add(new Human(new GameObject("last")));
        Assert.True(view.IsOrderMax());
        // One past the limit reads false again: the answer is true only at the exact count, 5 of 5
        // but not 6 of 5.
        view.orderList.Add(new Human(new GameObject("over")));
        Assert.False(view.IsOrderMax());
    }

    [Theory]
    [InlineData(1, 1)]
    [InlineData(14, 3)]
    [InlineData(15, 4)]
    [InlineData(16, 4)]
    [InlineData(25, 5)]
    public void The_step_model_and_the_stars_follow_the_level(int level, int step)
    {
        var game = Fresh();
        var floor = UnlockFirst(game);
        floor.FloorInfo.Level = level;
        floor.Refresh();
        // Only the model of the current step shows, while stars add up: level 14 is step 3, so
        // model index 2 is on and stars 0 to 2 are lit.
        for (int i = 0; i < floor.stepModelList.Count; i++) Assert.Equal(i == step - 1, floor.stepModelList[i].gameObject.activeSelf);
        for (int i = 0; i < floor.floorUI.starList.Count; i++) Assert.Equal(i < step, floor.floorUI.starList[i].activeSelf);
    }

    [Theory]
    [InlineData(3, true)]
    [InlineData(2, false)]
    public void A_maxed_floor_offers_prestige_only_while_its_prestige_is_below_its_slot(int floorId, bool reset)
    {
        Fresh();
        FactoryMgr.Instance.UnlockAll();
        var view = View.GetFloorViewWithID(floorId);
        view.FloorInfo.Level = FactoryInfo.MAX_FLOOR_LEVEL;
        // Both cases use prestige 2: slot 3 is still above it and offers the reset, slot 2 is not
        // and keeps the upgrade button, which reads Max.
        view.FloorInfo.PrestigeLv = 2;
        view.floorUI.Refresh();
        Assert.Equal(reset, view.floorUI.btnReset.gameObject.activeSelf);
        Assert.Equal(!reset, view.floorUI.btnUpgrade.gameObject.activeSelf);
        Assert.Equal("Max", view.floorUI.txtCost.text);
    }

    /// <summary>
    /// Makes a pooled worker at the given stage and registers it with the view manager, the state a
    /// worker needs before the tests steer it.
    /// </summary>
    private Human Worker(int stage)
    {
        var man = new Human(InstantiateMgr.Instance.GetFromObjectPool("Man", "Man_1"));
        man.SetData(stage);
        FactoryViewMgr.Instance.SetHuman(man, true);
        return man;
    }

    [Fact]
    public void A_worker_at_stage_two_from_the_right_hand_lifts_goes_to_floor_seven_while_it_has_room()
    {
        var game = Fresh();
        FactoryMgr.Instance.UnlockAll();
        game.RunFor(0.5);
        Assert.Equal(9, View.FloorViewCount);
        var seven = View.GetFloorViewAt(6);
        var man = Worker(2);
        man.hasGoRight = true;
        FactoryViewMgr.Instance.SetToNextFloor(2, man);
        Assert.Equal(HumanState.GoFloor, man.state);
        Assert.Same(seven, man.floorList[^1]);

        var other = Worker(2);
        other.hasGoRight = true;
        // Fills floor seven's queue to its up limit, so the second worker finds no room and has to
        // turn back.
        for (int i = 0; i < seven.upOrder; i++) seven.orderList.Add(Worker(2));
        FactoryViewMgr.Instance.SetToNextFloor(2, other);
        Assert.Equal(HumanState.Back, other.state);
    }

    [Fact]
    public void A_worker_whose_floor_is_full_on_the_ground_goes_back_into_its_start_house()
    {
        var game = Fresh();
        var floor = UnlockFirst(game);
        var home = View.houseViewList[0].HouseList[0].houseList[0];
        var man = Worker(0);
        man.startHouse = home;
        man.SetFloor(floor);
        // The worker already stands on its target, so one Update counts as the arrival and no
        // walking time is needed.
        man.Trans.position = floor.upPos.position;
        for (int i = 0; i < floor.maxOrder; i++) floor.orderList.Add(Worker(0));
        man.FreshState(HumanState.GoFloor);
        man.SetTarget(floor.upPos, floor.upPos.position, null);
        man.Update(1);
        // The full queue turns it away on arrival, and its target becomes the door of the house
        // set as startHouse.
        Assert.Equal(HumanState.GoHome, man.state);
        Assert.Same(home, man.house);
        Assert.Same(home.doorPos, man.target);
    }

    [Fact]
    public void A_stage_one_worker_turns_back_down_its_floor_when_nothing_leads_further_up()
    {
        var game = Fresh();
        var floor = UnlockFirst(game);
        var man = Worker(1);
        man.SetFloor(floor);
        man.FreshState(HumanState.Walk);
        man.SetTarget(new List<Transform> { View.houseViewList[1].posList[0] }, null);
        man.Trans.position = View.houseViewList[1].posList[0].position;
        man.Update(1);
        Assert.Equal(HumanState.Back, man.state);
        // Moved by hand to the down stop, so the next Update is the arrival there: it joins the
        // down queue and its list of floors is emptied.
        man.Trans.position = floor.downPos.position;
        man.Update(1);
        Assert.Contains(man, floor.downOrderList);
        Assert.True(man.isBack);
        Assert.Empty(man.floorList);
    }

    [Theory]
    [InlineData(800.0, 1f, false)]
    [InlineData(1500.0, 1f, false)]
    [InlineData(800.0, 4f, true)]
    public void The_earnings_text_rounds_small_amounts_and_names_a_multiplier_above_one(double gain, float mul, bool secondLine)
    {
        Fresh();
        var tool = ToolMgr.Instance;
        // The expected text comes from the same formatters, so this pins which one is chosen (up
        // to 1000 the rounding one) and the extra line, not the digits.
        var first = "+" + (gain <= 1000 ? tool.ACNumToRound(gain, 3) : tool.ACNum(gain, true, 3));
        Assert.Equal(secondLine ? first + "\nx4" : first, FxEarnProxy.EarnText(gain, mul));
    }

    [Fact]
    public void An_interface_coin_bursts_its_radius_out_and_flies_on_to_its_target_at_five_units_a_second()
    {
        var game = Fresh();
        var go = ObjectPool.Instance.Get("Particle", "FxFly", false);
        var coin = go.GetComponent<FxCoinProxy>() ?? go.AddComponent<FxCoinProxy>();
        coin.SetData("coin_02");
        coin.Spawn(Vector3.Zero, new Vector3(0, -10, 0), 0.75f, 1f);
        Assert.Equal(0.75f, Vector3.Distance(coin.flyPos, Vector3.Zero), 4);
        // The burst takes 0.75 x 0.5 s; then the coin goes on untouched, 9.25 to 10.75 away at 5 a second.
        game.RunFor(0.4);
        Assert.False(coin.canCollect);
        // The earliest arrival is 0.375 + 9.25 / 5 = 2.225 s, so at 1.8 s the coin must still be
        // in the air.
        game.RunFor(1.4);
        Assert.True(go.activeSelf, "still flying");
        game.RunFor(0.6);
        Assert.False(go.activeSelf);
        Assert.Equal(new Vector3(0, -10, 0), go.transform.localPosition);
    }

    [Fact]
    public void Sliding_to_the_next_factory_moves_the_old_view_out_left_and_the_new_one_in_from_the_right()
    {
        var game = Fresh();
        UnlockFirst(game);
        var old = View;
        var mgr = FactoryViewMgr.Instance;
        mgr.NextFactor(true);
        Assert.True(mgr.inChange);
        var entering = View;
        Assert.NotSame(old, entering);
        // No frame has run yet, so the new view stands at its starting place, 150 units to the
        // right.
        Assert.Equal(150f, entering.Trans.position.X);
        mgr.NextFactor(true); // ignored during the slide
        Assert.Same(entering, View);
        game.RunFor(0.3);
        Assert.False(mgr.inChange);
        Assert.Equal(0f, entering.Trans.position.X, 3);
        Assert.Equal(ItemState.None, old.State);
        Assert.False(old.ItemGO.activeSelf);
        Assert.Equal(2, FactoryMgr.Instance.CurFactoryID);

        mgr.NextFactor(false);
        game.RunFor(0.3);
        // The old view was put away, not thrown away: sliding back brings up the same object with
        // floor one in it.
        Assert.Same(old, View);
        Assert.NotNull(View.GetFloorViewWithID(1));
    }

    [Fact]
    public void Next_while_the_portal_shows_closes_it_and_stays_put()
    {
        var game = Fresh();
        UnlockFirst(game);
        var mgr = FactoryViewMgr.Instance;
        mgr.ShowPortal();
        Assert.True(FactoryMgr.Instance.InPortal);
        // Assert.Single also proves that showing the portal made exactly one entry, and returns
        // it.
        var portal = Assert.Single(mgr.portalDic).Value;
        Assert.True(portal.gameObject.activeSelf);
        var view = View;
        mgr.NextFactor(true);
        Assert.False(FactoryMgr.Instance.InPortal);
        Assert.False(portal.gameObject.activeSelf);
        Assert.Same(view, View);
        Assert.False(mgr.inChange);
    }

    [Fact]
    public void A_switch_towards_the_factory_already_set_up_leaves_production_running()
    {
        var game = Fresh();
        UnlockFirst(game);
        var mgr = FactoryViewMgr.Instance;
        var shown = View;
        // Set by hand to the factory that NextFactor would go to, which brings about the case
        // where the target is already set up.
        mgr.lastFactoryInfo = FactoryMgr.Instance.GetNextFactory(true);
        mgr.NextFactor(true);
        Assert.False(mgr.inChange);
        // The economy's hook must agree with the manager's own flag that no slide is under way.
        Assert.False(EconomyHooks.FactoryViewInChange());
        // The shown view neither slides out nor is torn down: its floor keeps running.
        game.RunFor(0.5);
        Assert.Same(shown, View);
        Assert.Equal(ItemState.InUse, shown.State);
        Assert.True(shown.ItemGO.activeSelf);
        Assert.Equal(0f, shown.Trans.position.X, 3);
        Assert.NotNull(shown.GetFloorViewWithID(1));
        Assert.Equal(1, FactoryMgr.Instance.CurFactoryID);
    }
}
