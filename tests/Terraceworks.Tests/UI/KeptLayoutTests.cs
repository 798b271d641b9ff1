using System.Numerics;
using Terraceworks.Economy;
using Terraceworks.Hosting;
using Terraceworks.Platform;
using Terraceworks.Platform.UI;
using Xunit;

namespace Terraceworks.Tests.UI;

/// <summary>
/// The frame's layout is kept while nothing it reads changes. Played for real (the world's boards,
/// pop-ups and camera, windows opening and closing, drags and zooms), the kept layout must match one
/// built from scratch after every frame, node for node.
/// </summary>
public class KeptLayoutTests : GameTest
{
    [Fact]
    public void The_kept_layout_matches_a_fresh_one_after_every_frame_of_play()
    {
        var game = StartGame();
        int kept = 0, frames = 0, compared = 0;
        var fovs = new HashSet<float>();
        bool sawShop = false;
        var input = Engine.Input;
        var centre = new Vector2(Engine.Screen.width / 2f, Engine.Screen.height * 0.4f);
        string[] keys = { "S", "Escape", "U", "Escape", "M", "Escape", "C", "Escape" };
        for (int second = 0; second < 150; second++)
        {
            for (int f = 0; f < 60; f++)
            {
                // Every ten seconds: a window opened and closed again by its keys, a drag across the world, a wheel zoom.
                bool dragging = second % 10 == 6 && f < 30;
                var at = dragging ? centre + new Vector2(0, f * 6) : centre;
                input.FeedPointer(at, dragging, second % 10 == 8 && f == 0 ? (second % 20 < 10 ? 1f : -1f) : 0f);
                input.FeedKeys(null, second % 10 is 1 or 4 && f == 0 ? new[] { keys[(second / 10 * 2 + (second % 10 == 4 ? 1 : 0)) % keys.Length] } : null);
                long built = UILayout.Current.BuildCount;
                Engine.Loop.Step(game.FrameStep); // the input fed above, not the idle pointer of Tick
                frames++;
                fovs.Add(Camera.main.fieldOfView);
                sawShop |= Terraceworks.UI.ShopWindow.Instance?.hasOpen == true;
                if (UILayout.Current.BuildCount == built) kept++;
                // A pass whose groups moved what it had laid out is stale and is laid out again next
                // frame, as it always was; a second pass now would see those moves, the frame's did not.
                if (UILayout.Current.IsStale) continue;
                AssertSame(UILayout.Current, second, f);
                compared++;
            }
            // Rich after a while, so houses and floors are bought and their boards pop in.
            if (second == 40) CurrencyMgr.Instance.AddCoin(1e6);
            if (second % 3 == 0) FactoryMgr.Instance.GetCurrentFactory().CollectCoin();
            ViewPlayer.CollectHouses();
            var offers = ViewPlayer.Offers().Where(o => o.Cost <= CurrencyMgr.Instance.Gold).OrderBy(o => o.Cost).ToList();
            if (offers.Count > 0) offers[0].Button.Click();
        }
        // What the play was meant to do, and some frames must have kept their layout, or the comparison proved nothing.
        Assert.True(fovs.Count > 1 && sawShop, $"zoom levels {fovs.Count}, shop opened {sawShop}");
        Assert.True(kept > 0 && compared > frames * 9 / 10, $"kept {kept}, compared {compared} of {frames}");
        Assert.Empty(game.Log.Errors);
    }

    private static void AssertSame(UILayout kept, int second, int frame)
    {
        var fresh = new UILayout();
        fresh.Build();
        var a = kept.Nodes;
        var b = fresh.Nodes;
        string at = $"at {second}s frame {frame}";
        Assert.True(a.Count == b.Count, $"{at}: {a.Count} nodes kept, {b.Count} laid out afresh");
        for (int i = 0; i < a.Count; i++)
        {
            var x = a[i];
            var y = b[i];
            string what = $"{at}: node {i} {y.gameObject.name}";
            Assert.True(x.gameObject == y.gameObject, what + " is " + x.gameObject.name + " in the kept layout");
            Assert.True(x.toScreen == y.toScreen && x.local.Equals(y.local) && x.pixelScale == y.pixelScale, what + " placed differently");
            Assert.True(x.alpha == y.alpha && x.tint == y.tint && x.grey == y.grey, what + " shaded differently");
            Assert.True(x.blocksRaycasts == y.blocksRaycasts && x.interactable == y.interactable && x.raycaster == y.raycaster, what + " hit differently");
            Assert.True(x.hasClip == y.hasClip && (!x.hasClip || x.clip.Equals(y.clip)), what + " clipped differently");
            Assert.True(x.image == y.image && x.text == y.text && x.shadow == y.shadow && x.outline == y.outline && x.rotated == y.rotated, what + " drawn differently");
        }
    }
}
