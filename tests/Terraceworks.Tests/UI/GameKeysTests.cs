/*
 * Keyboard shortcuts are tested through the running game: a key name is fed to the engine's input,
 * the game ticks, and the effect is read from the managers for currency, windows, camera and
 * settings. Each test starts the game itself before calling Key.
 */
using SampleView;
using Shouldly;
using Terraceworks.Economy;
using Terraceworks.Platform;
using Terraceworks.Progression;
using Terraceworks.UI;
using Xunit;

namespace Terraceworks.Tests.UI;

public class GameKeysTests : WindowsTestBase
{
    /// <summary>
    /// The key is down for one tick and up for the next, so pressing the same key again, as the
    /// mute test does, counts as a new press.
    /// </summary>
    private void Key(string name)
    {
        Engine.Input.FeedKeys(null, new[] { name });
        Game.Tick(1);
        Engine.Input.FeedKeys(null, null);
        Game.Tick(1);
    }

    /// <summary>
    /// A store with a floor level already saved, so the game starts with a floor view for the
    /// camera to go to.
    /// </summary>
    private static MemoryKeyValueStore FirstFloorOpen()
    {
        var store = new MemoryKeyValueStore();
        store.SetInt("FLOOR_LEVEL_1_1", 1);
        return store;
    }

    [Fact]
    public void Space_collects_the_factory_coins_like_the_collect_button()
    {
        StartMain();
        var factory = FactoryMgr.Instance.GetCurrentFactory();
        factory.Coin = 4800;
        double gold = CurrencyMgr.Instance.Gold;
        Key("Space");
        CurrencyMgr.Instance.Gold.ShouldBe(gold + 4800);
        // The coins are moved, not copied: the factory ends at 0.
        factory.Coin.ShouldBe(0);
    }

    [Theory]
    [InlineData("U", "UpgradeWindow")]
    [InlineData("C", "CEOWindow")]
    [InlineData("M", "MissionWindow")]
    [InlineData("S", "ShopWindow")]
    public void Letters_open_their_window_and_no_key_but_mute_acts_while_a_pop_up_is_open(string key, string window)
    {
        StartMain();
        // The side panels show once something earns, as for a click.
        OpenFirstFloor();
        Game.RunFor(1);
        Key(key);
        Game.RunFor(0.5);
        WindowMgr.Instance.GetWindow(window).hasOpen.ShouldBeTrue();

        var factory = FactoryMgr.Instance.GetCurrentFactory();
        // Coins are added only after the window has opened, so the 100 left afterwards shows that
        // Space did nothing.
        factory.Coin = 100;
        Key("Space");
        factory.Coin.ShouldBe(100, "Space under an open window collects nothing");
    }

    [Fact]
    public void A_number_brings_the_camera_to_that_floor()
    {
        StartSdkGame(FastAds(), store: FirstFloorOpen());
        Game.Tick(2);
        var cam = CameraViewMgr.Instance;
        var floor = FactoryViewMgr.Instance.currentFactoryView.GetFloorView(1);
        floor.ShouldNotBeNull();
        Key("1");
        // The target is set at once; the camera itself takes time to arrive, hence the 2 seconds
        // and the tolerance below.
        cam.targetPos.ShouldBe(floor.Trans.position + cam.focusOffset);
        Game.RunFor(2);
        System.Numerics.Vector3.Distance(cam.cam.transform.position, cam.targetPos).ShouldBeLessThan(0.05f);
    }

    [Fact]
    public void N_mutes_what_was_playing_and_brings_back_only_that()
    {
        StartMain();
        var settings = SettingsMgr.Instance;
        // Music off and sound on is the uneven pair that tells restoring the earlier state from
        // simply turning everything on.
        settings.OpenMusic = false;
        settings.OpenSound = true;
        Key(GameKeys.MUTE_KEY);
        (settings.OpenMusic, settings.OpenSound).ShouldBe((false, false));
        Key(GameKeys.MUTE_KEY);
        (settings.OpenMusic, settings.OpenSound).ShouldBe((false, true));

        // With nothing on, the key turns sound on.
        settings.OpenSound = false;
        // Both were switched off without the key, so the pair restored before does not apply and
        // music comes on as well.
        Key(GameKeys.MUTE_KEY);
        (settings.OpenMusic, settings.OpenSound).ShouldBe((true, true));
    }
}
