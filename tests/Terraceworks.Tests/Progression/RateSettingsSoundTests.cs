using Terraceworks.Platform;
using Xunit;
using Terraceworks.Core;
using Terraceworks.Economy;
using Terraceworks.Progression;
using Terraceworks.RefData;
using Terraceworks.UI;

namespace Terraceworks.Tests.Progression;

public class RateSettingsSoundTests : ProgressionTest
{
    private static SilentAudioDevice Audio => (SilentAudioDevice)Engine.Audio;

    /// <summary>
    /// The level must be exactly 15: passing it does not count, so 16 opens nothing, and neither
    /// does another floor at 15.
    /// </summary>
    [Theory]
    [InlineData(1, 14, 0)]
    [InlineData(2, 15, 0)]
    [InlineData(1, 15, 1)]
    [InlineData(1, 16, 0)]
    public void The_rate_window_opens_only_for_floor_1_at_level_15(int floor, int level, int opened)
    {
        Boot();
        Send.SendMsg(SendType.ShowRate, new object[] { floor, level });
        Assert.Equal(opened, RateWindowsOpened);
    }

    [Fact]
    public void The_default_rate_request_opens_the_shipped_rate_window()
    {
        var game = Boot();
        // Boot points this hook at a counter, so the one that opens the window has to be assigned
        // after it.
        ProgressionHooks.OpenRateWindow = GameRateWindow;
        Send.SendMsg(SendType.ShowRate, new object[] { 1, 15 });
        Assert.True(WindowMgr.Instance.GetWindow("RateWindow").hasOpen);
        Assert.Empty(game.Log.Errors);
    }

    [Fact]
    public void Levelling_floor_1_to_15_asks_for_a_rating_each_time_it_gets_there()
    {
        var game = Boot();
        // Enough gold that price cannot stop any upgrade on the way to level 20.
        CurrencyMgr.Instance.Gold = 1e15;
        var floor = FactoryMgr.Instance.GetCurrentFactory().GetFloorInfoFromID(1);
        if (floor.Level == 0) floor.TryUnlock(true, false);
        while (floor.Level < 20) Assert.True(floor.TryUpgrade());
        // The climb to 20 passes level 15 once, so one request is expected in spite of the five
        // further upgrades.
        Assert.Equal(1, RateWindowsOpened);

        // The yes button hands over to the store-review bridge, which on the desktop only logs.
        RateMgr.Instance.ShowRate();
        var bridges = Engine.Services.Get<PlatformBridges>();
        Assert.Equal(("com.aar.rate.RateUtils", "ShowRate"), Assert.Single(bridges.Calls));
        Assert.Contains(game.Log.Lines, l => l.Level == LogLevel.Info && l.Text.StartsWith("store review requested", StringComparison.Ordinal));
        Assert.Empty(game.Log.Errors);
    }

    [Fact]
    public void A_missing_bridge_is_a_warning_not_a_failure()
    {
        var game = Boot();
        // Puts an empty bridge registry in place of the game's own, so the call finds no handler
        // and the log names the class and method it looked for.
        Engine.Services.Register(new PlatformBridges());
        RateMgr.Instance.ShowRate();
        Assert.Contains(game.Log.Lines, l => l.Level == LogLevel.Warning && l.Text == "no platform bridge com.aar.rate.RateUtils.ShowRate");
    }

    [Fact]
    public void Vibration_is_off_until_the_player_turns_it_on()
    {
        var game = Boot();
        var haptics = (RecordingHaptics)Engine.Haptics;
        Assert.False(SettingsMgr.Instance.OpenVirate);
        Assert.False(SettingsMgr.Instance.OpenMusic);
        SettingsMgr.Instance.PlayVibrate(HapticPulse.LightImpact);
        Assert.Empty(haptics.Pulses);
        // With vibration off the call ends before both the log line and the device.
        Assert.DoesNotContain(game.Log.Lines, l => l.Text == "PlayVibrate");

        SettingsMgr.Instance.OpenVirate = true;
        // The setter writes to the store at once, which is why the setting survives a Restart
        // without a save.
        Assert.Equal(1, Store.GetInt("OpenVirate", 0));
        Restart();
        // The restart begins another game, so the device is fetched again instead of using the one
        // from before.
        haptics = (RecordingHaptics)Engine.Haptics;
        Assert.True(SettingsMgr.Instance.OpenVirate);
        SettingsMgr.Instance.PlayVibrate(HapticPulse.LightImpact);
        SettingsMgr.Instance.PlayVibrate(HapticPulse.HeavyImpact);
        Assert.Equal(new[] { SettingsMgr.PulseShape(HapticPulse.LightImpact), SettingsMgr.PulseShape(HapticPulse.HeavyImpact) }, haptics.Pulses);
        Assert.True(haptics.Pulses[0].amplitude < haptics.Pulses[1].amplitude);
        // Reads Game, because the local variable still refers to the game that Restart ended.
        Assert.Equal(2, Game.Log.Lines.Count(l => l.Level == LogLevel.Info && l.Text == "PlayVibrate"));
    }

    [Theory]
    [InlineData(0.05, 1)]
    [InlineData(0.15, 2)]
    public void The_same_effect_twice_within_a_tenth_of_a_second_plays_once(double apart, int plays)
    {
        // With frames of 0.05 s the gap is exact: one frame stays inside the tenth of a second and
        // three frames, 0.15 s, go past it.
        var game = Boot(frameStep: 0.05f);
        SoundMgr.Instance.PlaySound("click");
        game.RunFor(apart);
        SoundMgr.Instance.PlaySound("click");
        Assert.Equal(plays, Audio.Played.Count(n => n == "click"));
    }

    [Fact]
    public void Different_effects_play_together_and_music_loops_on_its_own_channel()
    {
        var game = Boot();
        SoundMgr.Instance.PlaySound("click");
        SoundMgr.Instance.PlaySound("coin");
        // The repeat limit holds per clip name, so two different effects in the same frame both
        // play.
        Assert.Equal(new[] { "click", "coin" }, Audio.Played);

        Assert.NotNull(game.Find("Launch/musicBg"));
        Assert.NotNull(game.Find("Launch/soundGo"));
        SoundMgr.Instance.PlayMusic("bgm");
        Assert.True(SoundMgr.Instance.bgSource.isPlaying);
        Assert.True(SoundMgr.Instance.bgSource.loop);
        Assert.InRange(SoundMgr.Instance.GetMusicLength(), 3.1f, 3.3f);

        SoundMgr.Instance.SetMusicVol(0.8f, false);
        Assert.Equal(0.8f, SoundMgr.Instance.bgSource.volume);
        // The second argument mutes: the volume becomes 0 whatever level is passed with it.
        SoundMgr.Instance.SetMusicVol(0.8f, true);
        Assert.Equal(0f, SoundMgr.Instance.bgSource.volume);
        SoundMgr.Instance.SetSoundVo(0.5f, false);
        Assert.Equal(0.5f, SoundMgr.Instance.soundSource.volume);
        Assert.Empty(game.Log.Errors);
    }

    [Fact]
    public void A_missing_clip_logs_the_loader_error_and_plays_nothing()
    {
        var game = Boot();
        SoundMgr.Instance.PlaySound("nope");
        SoundMgr.Instance.PlayMusic("nope");
        Assert.Empty(Audio.Played);
        // One error comes from the effect and one from the music, as both load their clip the same
        // way.
        Assert.Equal(2, game.Log.Errors.Count(l => l.Text == "Failed Load_Music from Sound/nope"));
    }

    [Fact]
    public void A_shipped_wav_file_takes_the_place_of_the_synthesised_clip()
    {
        // Set before Boot, which copies these files into the data folder. The expected samples are
        // each value divided by 32768, so 16384 gives 0.5 and 32767 stays just below 1.
        ExtraFiles["Sound/click.wav"] = Wav(new short[] { 0, 16384, -16384, 32767 }, channels: 1, rate: 8000);
        // Twelve bytes without a RIFF header: loading gives null and a logged error, not an
        // exception.
        ExtraFiles["Sound/broken.wav"] = new byte[] { 1, 2, 3, 4, 5, 6, 7, 8, 9, 10, 11, 12 };
        var game = Boot();
        var clip = LocalAssetMgr.Instance.Load_Music("click");
        Assert.Equal(8000, clip.SampleRate);
        Assert.Equal(new[] { 0f, 0.5f, -0.5f, 32767 / 32768f }, clip.Samples);
        Assert.Null(LocalAssetMgr.Instance.Load_Music("broken"));
        Assert.Contains(game.Log.Errors, l => l.Text == "Sound Sound/broken.wav is not a PCM WAV file");
    }

    /// <summary>
    /// Builds a 16-bit PCM WAV file in memory. The samples are interleaved when there are several
    /// channels, so samples.Length counts the values of all channels together.
    /// </summary>
    private static byte[] Wav(short[] samples, int channels, int rate)
    {
        using var ms = new MemoryStream();
        using var w = new BinaryWriter(ms);
        // Tags are written as raw bytes, because BinaryWriter puts a length prefix before a
        // string.
        w.Write("RIFF"u8.ToArray());
        // The RIFF size leaves out its own first 8 bytes: 44 header bytes - 8 = 36, plus 2 bytes
        // per sample, so four samples give 44.
        w.Write(36 + samples.Length * 2);
        w.Write("WAVEfmt "u8.ToArray());
        w.Write(16);
        w.Write((short)1);
        w.Write((short)channels);
        w.Write(rate);
        // Bytes per second, then bytes per sample frame: mono at 8000 Hz gives 16000 and 2.
        w.Write(rate * channels * 2);
        w.Write((short)(channels * 2));
        w.Write((short)16);
        w.Write("data"u8.ToArray());
        w.Write(samples.Length * 2);
        foreach (var s in samples) w.Write(s);
        return ms.ToArray();
    }
}
