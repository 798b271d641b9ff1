/*
 * Checks three small platform classes without booting a game: Clock, GameRandom and Logger. The
 * clock is driven by hand through BeginFrame, which moves both game time and wall time, while
 * setting or advancing the wall clock leaves game time alone. The random source must repeat for a
 * seed, and the logger must stay bounded and survive a failing sink.
 */
using Shouldly;
using Terraceworks.Platform;
using Xunit;

namespace Terraceworks.Tests.Foundation;

public class ClockAndRandomTests : GameTest
{
    [Fact]
    public void The_wall_clock_moves_with_frames_and_can_be_set()
    {
        var start = new DateTimeOffset(2026, 3, 1, 8, 0, 0, TimeSpan.Zero);
        var clock = new Clock(start.ToUnixTimeMilliseconds());
        clock.UtcNowSeconds.ShouldBe(start.ToUnixTimeSeconds());
        clock.BeginFrame(0.5f);
        clock.BeginFrame(0.75f);
        // 0.5 s and 0.75 s make 1250 ms. The seconds value drops the fraction and so has moved by
        // 1.
        clock.UtcNowMilliseconds.ShouldBe(start.ToUnixTimeMilliseconds() + 1250);
        clock.UtcNowSeconds.ShouldBe(start.ToUnixTimeSeconds() + 1);
        clock.AdvanceWallClock(3600);
        // The fraction is kept underneath: 1.25 + 3600 gives 3601 whole seconds.
        clock.UtcNowSeconds.ShouldBe(start.ToUnixTimeSeconds() + 3601);
        clock.SetWallClock(start.AddDays(2));
        clock.UtcNow.ShouldBe(start.AddDays(2).UtcDateTime);
        // Game time is still the sum of the two frames; neither wall clock call added to it.
        clock.Time.ShouldBe(1.25, 1e-6);
    }

    [Fact]
    public void Game_time_scales_and_real_time_does_not()
    {
        var clock = new Clock(0) { TimeScale = 2f };
        clock.BeginFrame(0.1f);
        clock.DeltaTime.ShouldBe(0.2f, 1e-6f);
        clock.UnscaledDeltaTime.ShouldBe(0.1f, 1e-6f);
        clock.FrameCount.ShouldBe(1);
    }

    [Fact]
    public void The_random_source_repeats_for_a_seed()
    {
        var a = new GameRandom(99);
        var b = new GameRandom(99);
        var xs = Enumerable.Range(0, 20).Select(_ => a.Range(0, 1000)).ToList();
        var ys = Enumerable.Range(0, 20).Select(_ => b.Range(0, 1000)).ToList();
        xs.ShouldBe(ys);
        xs.ShouldAllBe(x => x >= 0 && x < 1000);
        // The upper bound is exclusive for whole numbers, so 5 to 5 is an empty range; it gives
        // the lower bound instead of throwing.
        a.Range(5, 5).ShouldBe(5);
        a.Range(2f, 3f).ShouldBeInRange(2f, 3f);
    }

    [Fact]
    public void The_logger_captures_lines_with_levels_and_keeps_memory_bounded()
    {
        var log = new Logger { Capacity = 10 };
        var sunk = new List<LogLine>();
        log.AddSink(sunk.Add);
        // This sink throws on every line. Write must swallow that, or the loop below would stop at
        // its first line.
        log.AddSink(_ => throw new IOException("disk full"));
        for (int i = 0; i < 25; i++) log.Write(i % 2 == 0 ? LogLevel.Info : LogLevel.Error, "line " + i);
        log.Lines.Count.ShouldBeLessThanOrEqualTo(10);
        log.Lines[^1].Text.ShouldBe("line 24");
        sunk.Count.ShouldBe(25);
        log.Contains("line 23", LogLevel.Error).ShouldBeTrue();
        log.Contains("line 23", LogLevel.Info).ShouldBeFalse();
    }
}
