/*
 * Plays a headless game through its scene paths, clicks and simulated time to check how houses are
 * priced, bought, filled and collected, when the boat stops, and how the camera pans, zooms and
 * frames the hillside. Fresh is the usual start: it runs the game briefly and, on request, buys
 * the first floor through its sign. View then gives access to the current factory, while camera
 * tests send pointer input through Drag. Some tests set fields directly to skip long waits, so the
 * order of setting a field and running time matters.
 */
using System.Numerics;
using SampleView;
using Terraceworks.Core;
using Terraceworks.Economy;
using Terraceworks.Hosting;
using Terraceworks.Platform;
using Xunit;

namespace Terraceworks.Tests.World;

/// <summary>House plots, the boat and the camera of a real headless start.</summary>
public class HouseAndCameraTests : GameTest
{
    private static FactoryView View => FactoryViewMgr.Instance.currentFactoryView;
    private const string SIGN = "Pool/Factory_1(Clone)/FactoryUI/btnUpgrade";

    /// <summary>
    /// With unlock set, the click on the sign must succeed, and the further 1.5 s let the unlocking
    /// play out before a test looks at the houses.
    /// </summary>
    private HeadlessGame Fresh(bool unlock)
    {
        var game = StartGame();
        game.RunFor(0.5);
        if (unlock) { Assert.True(game.Click(SIGN)); game.RunFor(1.5); }
        return game;
    }

    [Fact]
    public void Plot_prices_rise_to_the_stage_price_and_the_first_stage_one_house_of_the_first_factory_is_free()
    {
        Fresh(true);
        var group = View.houseViewList[2];
        double b = View.FactoryInfo.GetFloorUnlockCost(2);
        int n = group.GetHouseNum();
        for (int i = 0; i < n; i++)
        {
            // The price is a share of the stage price times the square of r: with four plots the
            // second has r = 0.5 and costs b / 4 * 2 * 0.25 = b / 8. The last has r = 1 and costs
            // b. Keep the float casts, as a ratio kept in double could differ at six decimals.
            float r = (float)(i + 1) / n;
            Assert.Equal(b / n * (i + 1) * (r * r), group.HouseList[i].GetCost(), 6);
        }
        Assert.Equal(b, group.HouseList[n - 1].GetCost(), 6);
        // This plot is exempt from the formula, which would give it a price above zero.
        Assert.Equal(0, View.houseViewList[1].HouseList[0].GetCost());
    }

    [Fact]
    public void Buying_the_free_plot_takes_no_gold_grows_its_buildings_ends_the_guide_and_announces_the_house()
    {
        var game = Fresh(true);
        var house = View.houseViewList[1].HouseList[0];
        Assert.True(house.plotUI.go.activeSelf);
        Assert.True(CameraViewMgr.Instance.isOnGuide);
        var announced = new List<object[]>();
        // A named handler is used so that the same one can be taken off again after the count.
        void On(object[] o) => announced.Add(o);
        Send.RegisterMsg(SendType.OnHomeUnlock, On);
        double gold = CurrencyMgr.Instance.Gold;
        Assert.True(game.Click(house.plotUI.btnUnlock.gameObject.Path));
        Assert.Equal(gold, CurrencyMgr.Instance.Gold);
        Assert.True(house.IsUnlock);
        Assert.False(CameraViewMgr.Instance.isOnGuide);
        Assert.False(house.col.activeSelf);
        // Each building adds room for 20, so the capacity follows the number of buildings on the
        // plot.
        Assert.Equal(house.houseList.Count * 20, house.maxNum);
        // The message waits for the buildings to grow: nothing at 0.55 s, then it must come within
        // another 0.1 s plus 0.2 s for each building.
        game.RunFor(0.55);
        Assert.Empty(announced);
        game.RunFor(0.1 + 0.2 * house.houseList.Count);
        Send.UnregisterMsg(SendType.OnHomeUnlock, On);
        var msg = Assert.Single(announced);
        // The message carries the stage and the house index, matching houseViewList[1] and
        // HouseList[0] above; the saved key below puts the factory in front of them.
        Assert.Equal(new object[] { 1, 0 }, msg);
        Assert.True(house.capacityUI.go.activeSelf);
        Assert.Equal(1, Engine.Store.GetInt("1_1_0_IsUnlock", 0));
    }

    /// <summary>
    /// The time does not simply rise with the number inside: 39 of 40 gives 180 s, exactly 40 gives
    /// 420 s, and 80, twice the capacity, drops back to 300 s.
    /// </summary>
    [Theory]
    [InlineData(39, 180f)]
    [InlineData(40, 420f)]
    [InlineData(80, 300f)]
    public void A_house_of_two_buildings_fills_over_three_minutes_until_it_is_exactly_at_capacity(int inside, float fill)
    {
        Fresh(true);
        var house = View.houseViewList[1].HouseList[0];
        // Capacity and count are written directly, so FreshCDTime has to be called for fullTime to
        // follow them.
        house.maxNum = 40;
        house.m_CurNum = inside;
        house.FreshCDTime();
        Assert.Equal(fill, house.fullTime);
    }

    [Fact]
    public void A_full_house_pays_its_pending_income_when_collected_and_starts_filling_again()
    {
        var game = Fresh(true);
        var house = View.houseViewList[1].HouseList[0];
        game.Click(house.plotUI.btnUnlock.gameObject.Path);
        game.RunFor(2);
        // One worker is enough to give the house an income and a fill time.
        house.AddHumanNum();
        Assert.Equal(180f, house.fullTime);
        Assert.Equal(500, house.gain); // factory 1, stage 1, house 0, one worker
        // Workers keep walking in (each raises the income but not the fill): bring it to its last second.
        house.curFillTime = house.fullTime - 0.5f;
        // The fill lacked 0.5 s, so 0.6 s takes it over the end, and the value must stop at 1.
        game.RunFor(0.6);
        Assert.Equal(1f, house.GetFillValue());
        Assert.True(house.capacityUI.btnCollect.interactable);
        Assert.True(house.capacityUI.finger.activeSelf);
        double gold = CurrencyMgr.Instance.Gold;
        // Worked out before the click, because collecting starts the fill again.
        double pay = house.curGain * house.profit;
        Assert.True(game.Click(house.capacityUI.btnCollect.gameObject.Path));
        Assert.Equal(gold + pay, CurrencyMgr.Instance.Gold, 6);
        Assert.Equal(0f, house.GetFillValue());
        Assert.True(FactoryMgr.Instance.HasClick);
        // The finger is hidden by a later frame, not by the click itself, so some time has to pass
        // first.
        game.RunFor(0.1);
        Assert.False(house.capacityUI.finger.activeSelf);
    }

    [Fact]
    public void Auto_collect_pays_full_upper_houses_and_never_clicks_a_ground_house_without_a_panel()
    {
        var game = Fresh(true);
        var house = View.houseViewList[1].HouseList[0];
        game.Click(house.plotUI.btnUnlock.gameObject.Path);
        game.RunFor(2);
        house.AddHumanNum();
        house.curFillTime = house.fullTime;
        // The ground house gets workers but has no panel, so a collection that reached for its
        // button would fail; the checks at the end look for that.
        var ground = View.houseViewList[0].HouseList[0];
        ground.m_CurNum = 3;
        double gold = CurrencyMgr.Instance.Gold;
        // Gold is compared straight after this call without running a frame, so the payment has to
        // happen while the message is being handled.
        Send.SendMsg(SendType.AutoCollectOpen, new object[] { true });
        Assert.Equal(gold + house.gain * house.profit, CurrencyMgr.Instance.Gold, 6);
        Assert.Null(ground.capacityUI);
        Assert.Empty(Engine.Failures);
        Assert.Empty(game.Log.Errors);
    }

    [Fact]
    public void A_house_hands_out_its_buildings_in_order_from_its_saved_count_then_at_random()
    {
        Fresh(true);
        var house = View.houseViewList[1].HouseList[0];
        house.OnUnlock(true);
        Assert.True(house.houseList.Count >= 1);
        // Index 0 makes the next call hand out the first building, which is the ordered part of
        // the rule.
        house.curIndex = 0;
        Assert.Same(house.houseList[0], house.GetRandomHouse());
        // Workers still on their way count against the capacity: one entry in PreList fills a
        // house of one, and a full house hands out no building.
        house.maxNum = 1;
        house.PreList.Add(new Human(new GameObject("w")));
        Assert.True(house.IsMax());
        Assert.Null(house.GetRandomHouse());
    }

    [Fact]
    public void The_boat_lands_two_seconds_after_start_unloads_its_seats_and_is_back_twenty_seconds_later()
    {
        var game = StartGame();
        var boat = Engine.Scene.Find("Pool/Factory_1(Clone)/Boat").GetComponent<BoatProxy>();
        int seats = boat.pos.childCount;
        var stops = new List<double>();
        bool stopped = false;
        // Runs 45 s at 60 frames a second, one tick at a time. A stop is noted only on the frame
        // where the speed becomes zero, so a long wait at the dock counts once.
        for (int f = 0; f < 60 * 45; f++)
        {
            game.Tick();
            bool now = boat.speed == 0;
            if (now && !stopped) stops.Add(f / 60.0);
            stopped = now;
        }
        Assert.True(stops.Count >= 2, "stops: " + stops.Count);
        Assert.InRange(stops[0], 1.5, 2.6);
        // The time between the starts of two stops, so it covers the wait at the dock as well as
        // the trip away and back.
        Assert.InRange(stops[1] - stops[0], 19.5, 20.8);
        Assert.True(View.humanList.Count >= seats);
        Assert.True(FactoryMgr.Instance.hasSend);
    }

    // ---- camera

    private static void Drag(HeadlessGame game, Vector2 from, Vector2 to)
    {
        // The loading screen fades away over the first seconds.
        if (game.Frames < 600) game.RunFor(10);
        // The pointer first hovers for a frame, so the check for covering interface sees it at the
        // start point. It is then pressed there and moved in a single step, and it stays down when
        // the method returns.
        Engine.Input.FeedPointer(from, false);
        Engine.Loop.Step(game.FrameStep);
        Assert.False(Terraceworks.RefData.ToolMgr.IsPointerOverAnything(), "something of the interface covers the drag");
        Engine.Input.FeedPointer(from, true);
        Engine.Loop.Step(game.FrameStep);
        Engine.Input.FeedPointer(to, true);
        Engine.Loop.Step(game.FrameStep);
    }

    [Theory]
    [InlineData(9f, 0f, false)]
    [InlineData(11f, 0f, true)]
    [InlineData(0f, 11f, true)]
    public void A_drag_pans_only_past_ten_pixels_by_twenty_units_a_screen_opposite_the_finger(float dx, float dy, bool moves)
    {
        var game = Fresh(true);
        var cam = CameraViewMgr.Instance;
        // Input is ignored while the guide runs, so it has to be switched off before dragging.
        cam.isOnGuide = false;
        var before = cam.targetPos;
        var start = new Vector2(225, 400);
        Drag(game, start, start + new Vector2(dx, dy));
        if (!moves) { Assert.Equal(before, cam.targetPos); return; }
        // Eleven pixels to the right move the target left by 11 / width * 20 units. The full
        // distance counts, including the first ten pixels.
        Assert.Equal(before.X - dx / Engine.Screen.width * 20f, cam.targetPos.X, 4);
        float dz = dy / Engine.Screen.height * 20f;
        // Vertical dragging moves Z and Y by the same amount, each then held within its own
        // limits.
        Assert.Equal(Math.Min(before.Z + dz, cam.maxZ[cam.BoundsIndex()]), cam.targetPos.Z, 4);
        Assert.Equal(Math.Clamp(before.Y + dz, cam.minY, cam.maxY[cam.BoundsIndex()]), cam.targetPos.Y, 4);
    }

    [Fact]
    public void A_drag_right_and_down_carries_the_hillside_right_and_down_with_the_finger()
    {
        var game = Fresh(true);
        var cam = CameraViewMgr.Instance;
        cam.isOnGuide = false;
        var lift = View.floorList[0].position;
        var before = cam.cam.WorldToScreenPoint(lift);
        Drag(game, new Vector2(200, 300), new Vector2(300, 360));
        // Lifts the finger that Drag leaves down; the two seconds then let the camera catch up
        // with its target before the lift is measured again.
        Engine.Input.FeedPointer(new Vector2(300, 360), false);
        game.RunFor(2);
        var after = cam.cam.WorldToScreenPoint(lift);
        Assert.True(after.X > before.X + 20f, $"x {before.X} -> {after.X}");
        Assert.True(after.Y > before.Y + 10f, $"y {before.Y} -> {after.Y}");
    }

    [Fact]
    public void Within_the_pan_bounds_of_its_time_the_camera_frames_every_lift_and_its_sign_between_the_bars()
    {
        var game = Fresh(false);
        var cam = CameraViewMgr.Instance;
        var f = FactoryMgr.Instance.GetCurrentFactory();
        float w = Engine.Screen.width, h = Engine.Screen.height;
        for (int slot = 1; slot <= 9; slot++)
        {
            // The sign offers this floor once the ones before it are unlocked.
            for (int id = 1; id < slot; id++) f.GetFloorInfoFromID(id).State = Terraceworks.Economy.FloorState.Unlock;
            // Read again for each slot, because the limits depend on the floors unlocked just
            // above.
            int index = cam.BoundsIndex();
            var sign = View.Trans.TransformPoint(View.factoryUI.pos[slot - 1]);
            // Where the camera would stand to look at the sign; the clamp below moves it to the
            // nearest place the limits allow. The left, upper and forward limits depend on the
            // index, while the others are single values.
            var want = sign + cam.focusOffset;
            cam.cam.transform.position = new Vector3(
                Math.Clamp(want.X, cam.minX[index], cam.maxX), Math.Clamp(want.Y, cam.minY, cam.maxY[index]), Math.Clamp(want.Z, cam.minZ, cam.maxZ[index]));
            var foot = View.floorList[slot - 1].position;
            foreach (var (what, p) in new[] { ("sign", sign), ("lift foot", foot), ("lift top", foot + new Vector3(0, 4.5f, 0)) })
            {
                var s = cam.cam.WorldToScreenPoint(p);
                string where = $"floor {slot} {what} at {s} from {cam.cam.transform.position}";
                // A point behind the camera can still yield screen coordinates, so the depth is
                // checked before the margins.
                Assert.True(s.Z > 0f, where);
                // Leaves 5 percent free at each side, 12 percent at the top and 15 percent at the
                // bottom, as screen Y grows downwards.
                Assert.True(s.X >= 0.05f * w && s.X <= 0.95f * w && s.Y >= 0.12f * h && s.Y <= 0.85f * h, where);
            }
        }
    }

    [Theory]
    [InlineData(2, -8.5f, 40f)]
    [InlineData(6, 5.3f, 50f)]
    public void The_pan_bounds_widen_with_the_unlocked_floors(int floors, float maxZ, float maxY)
    {
        var game = Fresh(false);
        var f = FactoryMgr.Instance.GetCurrentFactory();
        for (int id = 1; id <= floors; id++) f.GetFloorInfoFromID(id).State = Terraceworks.Economy.FloorState.Unlock;
        var cam = CameraViewMgr.Instance;
        cam.isOnGuide = false;
        // A long drag down the screen pushes the camera as far forward and up as it may go.
        Drag(game, new Vector2(225, 10), new Vector2(225, 790));
        // One drag covers 780 pixels, less than 20 units on a screen taller than that, so a second
        // is made to run into both limits. Its first step lifts the pointer, so it begins as a new
        // drag.
        Drag(game, new Vector2(225, 10), new Vector2(225, 790));
        Assert.Equal(maxZ, cam.targetPos.Z, 4);
        Assert.Equal(maxY, cam.targetPos.Y, 4);
    }

    [Fact]
    public void The_next_floor_button_glides_the_camera_over_the_sign_and_the_guide_follows_only_the_first_worker()
    {
        var game = Fresh(true);
        var cam = CameraViewMgr.Instance;
        game.RunFor(2); // the boat lands its first worker
        Assert.NotNull(cam.followMan);
        var first = cam.followMan;
        // The first worker is already being followed, so this call must leave followMan unchanged.
        cam.SetFollow(new Human(new GameObject("another")));
        Assert.Same(first, cam.followMan);

        cam.isOnGuide = false;
        // Once the guide is off, time has to pass before the camera takes the sign as its aim.
        game.RunFor(10);
        Assert.Same(View.factoryUI.Trans, cam.aim);
        Assert.False(cam.IsClose());
        cam.MoveToClose();
        game.RunFor(2);
        Assert.True(cam.IsClose());
        // At rest the camera stands at the aim plus focusOffset, not at the aim itself.
        Assert.True(Vector3.Distance(cam.aim.position + cam.focusOffset, cam.cam.transform.position) < 0.01f);
    }

    [Fact]
    public void Spreading_two_fingers_lowers_the_field_of_view_until_past_twenty_and_the_guide_ignores_all_input()
    {
        var game = Fresh(true);
        var cam = CameraViewMgr.Instance;
        cam.isOnGuide = false;
        cam.cam.fieldOfView = 60f;
        float spread = 100;
        for (int f = 0; f < 60; f++)
        {
            // Both fingers move out by 5 pixels, so the distance between them grows by 10 in each
            // step.
            spread += 5;
            var t0 = new Touch(0, new Vector2(225 - spread, 400), Vector2.Zero, TouchPhase.Moved);
            var t1 = new Touch(1, new Vector2(225 + spread, 400), Vector2.Zero, TouchPhase.Moved);
            cam.Pinch(t0, t1, 1f / 60f);
        }
        // The limit is tested before a step and the step is not cut short, so the view may end
        // below 20 by up to one step: 100 / 60, about 1.67 degrees.
        Assert.InRange(cam.cam.fieldOfView, 20f - 100f / 60f - 0.01f, 20f);

        cam.isOnGuide = true;
        // Gives the loading screen time to fade and the camera time to settle, so a later change
        // of the target could come only from the drag.
        game.RunFor(10);
        int posts = 0;
        void On(object[] o) => posts++;
        Send.RegisterMsg(SendType.CameraClosetChange, On);
        var target = cam.targetPos;
        Drag(game, new Vector2(225, 400), new Vector2(225, 700));
        Send.UnregisterMsg(SendType.CameraClosetChange, On);
        Assert.Equal(target, cam.targetPos);
        Assert.Equal(0, posts);
    }
}
