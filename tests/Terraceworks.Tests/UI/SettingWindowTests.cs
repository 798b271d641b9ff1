/*
 * Drives the settings window and its switches through a running game and checks the window's
 * labels, the stored values, the music source, the audio log and the haptics log. The window tests
 * click by path or read the labels of the opened window, while the others set SettingsMgr
 * directly. A MemoryKeyValueStore handed to StartSdkGame plays the part of the saved preferences,
 * so passing one store to two games in turn stands for a restart.
 */
using Shouldly;
using Terraceworks.Platform;
using Terraceworks.Progression;
using Terraceworks.UI;
using Xunit;

namespace Terraceworks.Tests.UI;

public class SettingWindowTests : WindowsTestBase
{
    private const string SETTINGS = "UIRoot/ModalPanel/Win_SettingWindow/Root/BG/";
    private static SilentAudioDevice Audio => (SilentAudioDevice)Engine.Audio;

    /// <summary>
    /// A fresh store starts with music off and sound on. Music is clicked twice and the others
    /// once, so the stored values end as 0, 0 and 1. The fallback of -1 tells a switch saved as off
    /// from a key that was not written.
    /// </summary>
    [Fact]
    public void The_main_screen_reaches_the_switches_and_they_are_found_as_left_after_a_restart()
    {
        var store = new MemoryKeyValueStore();
        StartSdkGame(FastAds(), store: store);
        Game.Tick(2);
        SettingsMgr.Instance.OpenMusic.ShouldBeFalse();
        SettingsMgr.Instance.OpenSound.ShouldBeTrue();
        Game.Click(MAIN + "Side/btnSetting").ShouldBeTrue();
        Game.RunFor(0.5);
        var w = SettingWindow.Instance;
        w.hasOpen.ShouldBeTrue();
        w.music.txtState.text.ShouldBe("OFF");

        Game.Click(SETTINGS + "Music/btnSwitch").ShouldBeTrue();
        w.music.txtState.text.ShouldBe("ON");
        Game.Click(SETTINGS + "Music/btnSwitch").ShouldBeTrue();
        Game.Click(SETTINGS + "Sound/btnSwitch").ShouldBeTrue();
        Game.Click(SETTINGS + "Vibrate/btnSwitch").ShouldBeTrue();
        (store.GetInt(SettingsMgr.MUSIC_KEY, -1), store.GetInt(SettingsMgr.SOUND_KEY, -1), store.GetInt(SettingsMgr.VIRATE_KEY, -1)).ShouldBe((0, 0, 1));

        // The first game must end before the second starts; the store object is the link that
        // carries the choices over.
        Game.Quit();
        StartSdkGame(FastAds(), store: store);
        Game.Tick(2);
        (SettingsMgr.Instance.OpenMusic, SettingsMgr.Instance.OpenSound, SettingsMgr.Instance.OpenVirate).ShouldBe((false, false, true));
        var again = Open<SettingWindow>();
        (again.music.txtState.text, again.sound.txtState.text, again.vibrate.txtState.text).ShouldBe(("OFF", "OFF", "ON"));
    }

    [Fact]
    public void Music_plays_while_its_switch_is_on_and_stops_when_it_is_turned_off()
    {
        StartMain();
        var bg = SoundMgr.Instance.bgSource;
        bg.isPlaying.ShouldBeFalse();
        // No frame runs between the setter and the check, so the switch has to start and stop the
        // source at once.
        SettingsMgr.Instance.OpenMusic = true;
        bg.isPlaying.ShouldBeTrue();
        bg.clip.name.ShouldBe(SoundMgr.MUSIC_NAME);
        SettingsMgr.Instance.OpenMusic = false;
        bg.isPlaying.ShouldBeFalse();
    }

    [Fact]
    public void A_stored_music_switch_starts_the_music_at_start_up()
    {
        var store = new MemoryKeyValueStore();
        // The key is written before the game starts, because the test is about start-up reading it
        // without a setter being called.
        store.SetInt(SettingsMgr.MUSIC_KEY, 1);
        StartSdkGame(FastAds(), store: store);
        Game.Tick(2);
        SoundMgr.Instance.bgSource.isPlaying.ShouldBeTrue();
        Audio.Played.ShouldContain(SoundMgr.MUSIC_NAME);
    }

    [Fact]
    public void Effects_and_pulses_follow_their_switches()
    {
        StartMain();
        var haptics = (RecordingHaptics)Engine.Haptics;
        SettingsMgr.Instance.OpenSound = false;
        SoundMgr.Instance.PlaySound(UISound.COIN);
        // Absence is checked before the sound is allowed, since the later play puts the same name
        // in the list.
        Audio.Played.ShouldNotContain(UISound.COIN);
        SettingsMgr.Instance.OpenSound = true;
        SoundMgr.Instance.PlaySound(UISound.COIN);
        Audio.Played.ShouldContain(UISound.COIN);

        // Vibration is off by default, so this pulse is dropped without the test touching the
        // switch, and the final count of 1 is the second call alone.
        SettingsMgr.Instance.PlayVibrate(HapticPulse.LightImpact);
        haptics.Pulses.ShouldBeEmpty();
        SettingsMgr.Instance.OpenVirate = true;
        SettingsMgr.Instance.PlayVibrate(HapticPulse.LightImpact);
        haptics.Pulses.Count.ShouldBe(1);
    }
}
