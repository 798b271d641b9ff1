/*
 * Checks the extra controls of the settings window: the number notation button, the statistics
 * window and the lower panels for keys and backups. Clicks go through the interface paths, and
 * results are read from the window's fields or from text on the main screen. The notation test
 * keeps its store across two games to show that the choice is saved; the duration cases call the
 * formatter directly and need no game.
 */
using Shouldly;
using Terraceworks.Economy;
using Terraceworks.Platform;
using Terraceworks.Progression;
using Terraceworks.RefData;
using Terraceworks.UI;
using Xunit;

namespace Terraceworks.Tests.UI;

public class SettingsExtrasTests : WindowsTestBase
{
    private const string SETTINGS = "UIRoot/ModalPanel/Win_SettingWindow/Root/BG/";

    [Fact]
    public void The_notation_button_switches_every_amount_on_screen_and_the_choice_outlives_a_restart()
    {
        var store = new MemoryKeyValueStore();
        StartSdkGame(FastAds(), store: store);
        Game.Tick(2);
        // 1,234,567 reads 1.23M in units and 1.23e6 in both other notations, because its exponent
        // 6 is already a multiple of three. The button's own sample tells those two apart: 1.23e7
        // against 12.3e6.
        CurrencyMgr.Instance.AddCoin(1234567);
        TextAt(TOP + "Coin/Text").ShouldBe("1.23M");
        var w = Open<SettingWindow>();
        w.txtNotation.text.ShouldBe("Units 12.35M");

        Game.Click(SETTINGS + "Notation/btnNotation").ShouldBeTrue();
        w.txtNotation.text.ShouldBe("Scientific 1.23e7");
        TextAt(TOP + "Coin/Text").ShouldBe("1.23e6");
        Game.Click(SETTINGS + "Notation/btnNotation").ShouldBeTrue();
        w.txtNotation.text.ShouldBe("Engineering 12.3e6");
        TextAt(TOP + "Coin/Text").ShouldBe("1.23e6");

        Game.Quit();
        StartSdkGame(FastAds(), store: store);
        Game.Tick(2);
        // The coin text would be the same in scientific notation, so this check is the one that
        // proves which choice was restored.
        ToolMgr.Instance.Notation.ShouldBe(NumberNotation.Engineering);
        TextAt(TOP + "Coin/Text").ShouldBe("1.23e6");
        Game.Log.Errors.ShouldBeEmpty();
    }

    [Fact]
    public void The_statistics_window_opens_from_the_settings_and_shows_the_figures()
    {
        StartMain();
        OpenFirstFloor();
        // The expected 49.25K is about 1,000 above this amount, so the figure also counts cash
        // earned apart from this call.
        CurrencyMgr.Instance.AddCoin(48250);
        Open<SettingWindow>();
        Game.Click(SETTINGS + "btnStatistics").ShouldBeTrue();
        Game.RunFor(0.5);
        var stats = StatisticsWindow.Instance;
        stats.hasOpen.ShouldBeTrue();
        stats.values["CashEarned"].text.ShouldBe("49.25K");
        stats.values["FloorsUnlocked"].text.ShouldBe("1");
        stats.values["Worlds"].text.ShouldBe("1");
        stats.values["PlayTime"].text.ShouldBe("0m");
    }

    /// <summary>
    /// Seconds are cut off, not rounded, so 59 gives 0m. Minutes take two digits once hours precede
    /// them: 3,900 seconds is 1h 05m, and 184,020 seconds is 2d 3h 07m.
    /// </summary>
    [Theory]
    [InlineData(0, "0m")]
    [InlineData(59, "0m")]
    [InlineData(3 * 60, "3m")]
    [InlineData(3600 + 5 * 60, "1h 05m")]
    [InlineData(2 * 86400 + 3 * 3600 + 7 * 60, "2d 3h 07m")]
    public void Durations_are_whole_minutes(long seconds, string expected) =>
        StatisticsWindow.Duration(seconds).ShouldBe(expected);

    [Fact]
    public void The_keys_panel_lists_every_key_and_one_lower_panel_shows_at_a_time()
    {
        StartMain();
        var w = Open<SettingWindow>();
        Visible(w.keysPanel).ShouldBeFalse();
        Game.Click(SETTINGS + "btnKeys").ShouldBeTrue();
        Visible(w.keysPanel).ShouldBeTrue();
        // Each help entry must appear as its key, three spaces and its description, so a change to
        // the separator breaks this check.
        foreach (var (key, what) in GameKeys.HELP) w.txtKeys.text.ShouldContain(key + "   " + what);
        Game.Click(SETTINGS + "btnBackups").ShouldBeTrue();
        (Visible(w.keysPanel), Visible(w.backups.ItemGO)).ShouldBe((false, true));
        // A save kept in memory has no backups: the panel says so and offers nothing.
        w.backups.txtStatus.text.ShouldBe(BackupsPanelView.NO_STORE);
        Visible(w.backups.btnExport).ShouldBeFalse();
    }
}
