/*
 * Checks the bundle's own log filter, which sits in front of the engine's logger. The level set by
 * Initialize decides which lines pass, and a separate switch silences them all; lines the game
 * writes through Log take neither into account.
 */
using OrvGames.Bundles.Internal;
using Shouldly;
using Terraceworks.Platform;
using Xunit;

namespace Terraceworks.Tests.AdsAndAnalytics;

public class OrvLogTests : GameTest
{
    [Theory]
    [InlineData(OrvLogLevel.ERROR, new[] { LogLevel.Error })]
    [InlineData(OrvLogLevel.WARNING, new[] { LogLevel.Warning, LogLevel.Error })]
    [InlineData(OrvLogLevel.DEBUG, new[] { LogLevel.Info, LogLevel.Warning, LogLevel.Error })]
    public void Each_level_lets_through_its_lines_and_errors_always(OrvLogLevel level, LogLevel[] expected)
    {
        BootEngine();
        OrvLog.Initialize(level);
        OrvLog.Log("T", "info");
        OrvLog.LogW("T", "warn");
        OrvLog.LogE("T", "err");
        // All three calls are made at each level, so the list shows exactly which were held back.
        Engine.Logger.Lines.Select(l => l.Level).ShouldBe(expected);
        Engine.Logger.Lines.Last().Text.ShouldBe(" SDKBundle/T: err");
    }

    [Fact]
    public void Disabled_logs_write_nothing_and_the_game_log_is_untouched()
    {
        BootEngine();
        OrvLog.Initialize(OrvLogLevel.DEBUG);
        OrvLog.DisableLogs();
        OrvLog.IsLogsEnabled.ShouldBeFalse();
        OrvLog.LogE("T", "err");
        Log.Info("game line");
        Engine.Logger.Lines.Select(l => l.Text).ShouldBe(new[] { "game line" });
        OrvLog.EnableLogs();
        OrvLog.LogE("T", "err");
        // The game line and the second error: the error logged while disabled is dropped, not kept
        // for later.
        Engine.Logger.Lines.Count.ShouldBe(2);
    }
}
