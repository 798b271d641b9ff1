/*
 * Plays the opening of the game, then checks on screen that floor and house panels do not cover
 * the earnings pop-ups or the lift shafts. Both tests buy through the offered buttons, move the
 * camera from floor to floor, and project world points to pixels. ScreenRect gives the panel's
 * bounds in the same pixels, and counters make sure that enough was on screen to test.
 */
using System.Numerics;
using SampleView;
using Terraceworks.Hosting;
using Terraceworks.Platform;
using Terraceworks.Platform.UI;
using Xunit;

namespace Terraceworks.Tests.World;

/// <summary>
/// The earnings pop-ups are world texts, drawn under the interface: one that rises behind its own
/// floor's or house's panel shows as a stray "00" at the panel's edge, or not at all.
/// </summary>
public class EarnPopUpPlacementTests : GameTest
{
    private const string SIGN = "Pool/Factory_1(Clone)/FactoryUI/btnUpgrade";

    /// <summary>
    /// Each anchor is tried at six points, three heights by two sideways offsets, from every camera
    /// position.
    /// </summary>
    [Fact]
    public void The_pop_ups_of_the_first_floors_and_of_a_first_stage_house_rise_clear_of_their_panels()
    {
        var game = StartGame();
        game.RunFor(0.5);
        Assert.True(game.Click(SIGN));
        game.RunFor(2);
        // The second floor, and the first terrace's free house, as a player buys them next.
        Terraceworks.Economy.CurrencyMgr.Instance.Gold = 1e5;
        foreach (var offer in ViewPlayer.Offers())
            if (offer.What is "floor 2 unlocked" or "house 1.0 bought") offer.Button.Click();
        // Gives the game time to build what was bought before its views are read.
        game.RunFor(3);
        var view = FactoryViewMgr.Instance.currentFactoryView;
        var checks = new List<(string what, Transform anchor, Transform panel)>();
        foreach (var floor in view.floorViewDic.Values) checks.Add(("floor " + floor.FloorInfo.RefFloor.FloorID, floor.animEarn, floor.floorUI.Trans.Find("BG")));
        // Two entries prove that the second floor was really bought; otherwise the loops below
        // would quietly test less.
        Assert.Equal(2, checks.Count);
        var house = view.houseViewList[1].HouseList[0];
        Assert.True(house.capacityUI.go.activeInHierarchy);
        checks.Add(("house 1.0", house.coinCount, house.capacityUI.Trans.Find("Canvas/BG")));

        // Seen from where the camera goes to show each floor, and from where the game left it.
        int shown = 0;
        // Look 0 leaves the camera where the game put it, and the later rounds move it to floors 1
        // and 2, so two floors give three views.
        for (int look = 0; look <= view.floorViewDic.Count; look++)
        {
            if (look > 0) CameraViewMgr.Instance.MoveToFloor(look);
            game.RunFor(2);
            var cam = Camera.main;
            foreach (var (what, anchor, panel) in checks)
            {
                var rect = ScreenRect(panel);
                // A panel wholly off screen is skipped, and one partly in view is still tested.
                if (rect.xMax < 0 || rect.yMax < 0 || rect.xMin > Engine.Screen.width || rect.yMin > Engine.Screen.height) continue; // off screen
                shown++;
                // Its rise, start to end, with the random sideways start either way.
                foreach (float up in new[] { 0f, 0.6f, 1.2f })
                    foreach (float dx in new[] { -0.25f, 0.25f })
                    {
                        var p = cam.WorldToScreenPoint(anchor.position + new Vector3(dx, up, 0));
                        Assert.False(rect.Contains(new Vector2(p.X, p.Y)), $"{what}'s pop-up {up} up is behind its panel ({p.X:F0}, {p.Y:F0} in {rect}) with the camera at floor {look}");
                    }
            }
        }
        // Without this floor a camera that showed no panel would pass with nothing checked. With
        // two floors and a house, at least 3 sightings are needed.
        Assert.True(shown >= checks.Count, "panels on screen: " + shown);
    }

    /// <summary>
    /// Samples both sides of the shaft at nine heights, 0.5 to 4.5, which is 18 points per floor
    /// and view.
    /// </summary>
    [Fact]
    public void A_floor_panel_stands_beside_its_lift_so_the_workers_riding_it_show()
    {
        var game = StartGame();
        game.RunFor(0.5);
        Assert.True(game.Click(SIGN));
        Terraceworks.Economy.CurrencyMgr.Instance.Gold = 1e5;
        game.RunFor(1);
        foreach (var offer in ViewPlayer.Offers())
            if (offer.What is "floor 2 unlocked") offer.Button.Click();
        game.RunFor(3);
        var view = FactoryViewMgr.Instance.currentFactoryView;
        Assert.Equal(2, view.floorViewDic.Count);
        int seen = 0;
        for (int look = 1; look <= view.floorViewDic.Count; look++)
        {
            CameraViewMgr.Instance.MoveToFloor(look);
            game.RunFor(2);
            var cam = Camera.main;
            foreach (var floor in view.floorViewDic.Values)
            {
                var rect = ScreenRect(floor.floorUI.Trans.Find("BG"));
                // Both shelves' way up and down the shaft, bottom to top.
                foreach (float z in new[] { -0.75f, 0.75f })
                    for (float y = 0.5f; y <= 4.5f; y += 0.5f)
                    {
                        // The points are given in the floor's own space, so TransformPoint carries
                        // them to wherever that floor stands.
                        var p = cam.WorldToScreenPoint(floor.Trans.TransformPoint(new Vector3(0, y, z)));
                        if (p.X < 0 || p.Y < 0 || p.X > Engine.Screen.width || p.Y > Engine.Screen.height) continue;
                        seen++;
                        Assert.False(rect.Contains(new Vector2(p.X, p.Y)), $"floor {floor.FloorInfo.RefFloor.FloorID}'s shaft {y} up is behind its panel ({p.X:F0}, {p.Y:F0} in {rect}) with the camera at floor {look}");
                    }
            }
        }
        // Two floors seen from two views give at most 72 points, and more than 20 must have been
        // on screen for the result to count.
        Assert.True(seen > 20, "shaft points on screen: " + seen);
    }

    /// <summary>
    /// Finds the panel in the current layout and returns its upright bounds in screen pixels. It
    /// depends on a frame having laid the panel out.
    /// </summary>
    private static Rect ScreenRect(Transform panel)
    {
        foreach (var n in UILayout.Current.Nodes)
        {
            if (n.rect != panel) continue;
            // All four corners are transformed, then the least and greatest X and Y are taken, so
            // the bounds hold even if toScreen flips or turns the panel.
            var a = Vector2.Transform(n.local.min, n.toScreen);
            var b = Vector2.Transform(n.local.max, n.toScreen);
            var c = Vector2.Transform(new Vector2(n.local.xMin, n.local.yMax), n.toScreen);
            var d = Vector2.Transform(new Vector2(n.local.xMax, n.local.yMin), n.toScreen);
            var min = Vector2.Min(Vector2.Min(a, b), Vector2.Min(c, d));
            var max = Vector2.Max(Vector2.Max(a, b), Vector2.Max(c, d));
            return new Rect(min.X, min.Y, max.X - min.X, max.Y - min.Y);
        }
        // Throws instead of returning an empty rectangle, which would contain no point and let the
        // checks pass.
        throw new InvalidOperationException(panel.gameObject.Path + " is not laid out");
    }
}
