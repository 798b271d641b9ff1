/*
 * Checks how the game loop turns real time into frames, autosaves and failure reports. Most tests
 * start a game, listen for the SaveGame message and move time with RunFor, measuring from the
 * autosave timer because booting has already used some of it. Others drive Engine.Loop.Step
 * directly to check the frame limit and a failing autosave handler. The last two cover the boot
 * object: its started-up flag and its refusal of a second instance.
 */
using Shouldly;
using Terraceworks.App;
using Terraceworks.Core;
using Terraceworks.Hosting;
using Terraceworks.Platform;
using Xunit;

namespace Terraceworks.Tests.Foundation;

public class GameLoopTests : GameTest
{
    private int m_saves;
    private void OnSave(object[] _objs) => m_saves++;

    private HeadlessGame StartCounting(HeadlessOptions options = null)
    {
        var game = StartGame(options);
        // The counter is registered once the game is up, so saves during start-up do not count.
        Send.RegisterMsg(SendType.SaveGame, OnSave);
        return game;
    }

    /// <summary>Seconds of focused play left before the next autosave is due.</summary>
    private static double UntilAutosave => GameLoop.AUTOSAVE_SECONDS - Engine.Loop.SinceAutosave;

    [Fact]
    public void Thirty_seconds_of_focused_play_post_the_save_message()
    {
        StartCounting();
        // Stops half a second short of the autosave; the next second crosses it and leaves about
        // 0.5 s on the timer.
        Game.RunFor(UntilAutosave - 0.5);
        m_saves.ShouldBe(0);
        Game.RunFor(1);
        m_saves.ShouldBe(1);
        Engine.Loop.SinceAutosave.ShouldBeLessThan(1);
        // About 29.5 s have passed since the last autosave, still below 30. The further 1.1 s
        // reach about 30.6 and trigger the second one.
        Game.RunFor(29);
        m_saves.ShouldBe(1);
        Game.RunFor(1.1);
        m_saves.ShouldBe(2);
    }

    [Fact]
    public void Time_away_neither_saves_nor_counts_towards_the_next_autosave()
    {
        StartCounting();
        Game.RunFor(UntilAutosave - 10);
        double played = Engine.Loop.SinceAutosave;
        long frames = Game.Frames;

        Game.LoseFocus();
        m_saves.ShouldBe(1);                    // leaving saves, as it always did
        Game.RunFor(120);
        m_saves.ShouldBe(1);
        Game.Frames.ShouldBe(frames);
        // Exact equality is right here: no frame ran while away, so nothing was added to the
        // timer. The save made on leaving did not reset it either.
        Engine.Loop.SinceAutosave.ShouldBe(played);

        // Back again: the ten seconds still owed are counted from where play stopped.
        Game.RegainFocus();
        // 9.5 of the 10 seconds owed are played, so no save is due yet; one more second passes the
        // mark.
        Game.RunFor(9.5);
        m_saves.ShouldBe(1);
        Game.RunFor(1);
        m_saves.ShouldBe(2);
    }

    [Fact]
    public void Quit_saves_once_and_no_frame_runs_after_it()
    {
        StartCounting();
        Game.Quit();
        // The second call must do nothing, or the save would be posted twice.
        Game.Quit();
        m_saves.ShouldBe(1);
        long frames = Game.Frames;
        long wall = Game.Clock.UtcNowSeconds;
        Game.RunFor(60);
        Game.Frames.ShouldBe(frames);
        m_saves.ShouldBe(1);
        Game.Clock.UtcNowSeconds.ShouldBeInRange(wall + 59, wall + 61);
    }

    [Fact]
    public void Destroyed_boot_object_no_longer_answers_the_autosave()
    {
        StartCounting();
        // The loop keeps running without this object, but its autosave no longer leads to a
        // SaveGame message. Destroying the object does not post one itself.
        GameObject.Destroy(Launch.Instance.gameObject);
        Game.RunFor(UntilAutosave + 1);
        m_saves.ShouldBe(0);
    }

    [Theory]
    [InlineData(0.016f, 0.016f)]
    [InlineData(0.1f, 0.1f)]
    [InlineData(5f, 0.1f)]                   // a stall is not a leap in play
    [InlineData(-1f, 0f)]
    [InlineData(float.NaN, 0f)]
    public void A_frame_step_is_cut_to_the_longest_frame(float real, float expected)
    {
        BootEngine();
        // A step cut to 0 still counts as a frame, so Step returns true for the negative and NaN
        // rows too.
        Engine.Loop.Step(real).ShouldBeTrue();
        Engine.Clock.UnscaledDeltaTime.ShouldBe(expected);
        // The autosave timer takes the cut step: a stall of 5 s adds 0.1 s to it.
        Engine.Loop.SinceAutosave.ShouldBe(expected, 1e-6);
    }

    [Fact]
    public void A_failing_autosave_listener_is_reported_and_play_goes_on()
    {
        BootEngine();
        Engine.Loop.Autosave += () => throw new InvalidOperationException("disk full");
        // 301 steps of 0.1 s make about 30.1 s, just past the autosave mark. The extra step leaves
        // room for rounding in the sum.
        for (int i = 0; i < 301; i++) Engine.Loop.Step(0.1f);
        Engine.Failures.ShouldContain(f => f.where == "autosave" && f.error.Message == "disk full");
        Engine.Clock.FrameCount.ShouldBe(301);
    }

    private sealed class Faulty : Behaviour
    {
        protected override void Update() => throw new InvalidOperationException("bad frame");
    }

    [Fact]
    public void The_boot_object_is_the_singleton_and_a_failure_after_start_up_is_not_a_failed_start()
    {
        // Without waiting, the call returns while start-up is under way: the boot object exists
        // already but is not started up.
        var game = StartGame(new HeadlessOptions { WaitUntilReady = false });
        Launch.HasInstance.ShouldBeTrue();
        Launch.IsStartedUp.ShouldBeFalse();
        game.TickUntil(() => Launch.Instance.IsReady, 600).ShouldBeTrue();
        Launch.IsStartedUp.ShouldBeTrue();

        // This component throws in each Update. The failures are recorded, yet frames go on and
        // the started-up flag stays set.
        new GameObject("Faulty").AddComponent<Faulty>();
        long frames = game.Frames;
        game.Tick(3);
        Engine.Failures.ShouldContain(f => f.error.Message == "bad frame");
        Launch.IsStartedUp.ShouldBeTrue();
        game.Frames.ShouldBe(frames + 3);
        GameStateMgr.Instance.curState.ShouldBe(GameState.Main);
    }

    [Fact]
    public void A_second_boot_object_destroys_itself()
    {
        StartGame();
        var first = Launch.Instance;
        var second = new GameObject("Launch").AddComponent<Launch>();
        // The duplicate is found while AddComponent runs, so the returned component is already
        // destroyed. The single version line below shows that it did not boot a second time.
        second.IsDestroyed.ShouldBeTrue();
        Launch.Instance.ShouldBeSameAs(first);
        Game.Log.Lines.Count(l => l.Text == " Factory Version:1.2.0").ShouldBe(1);
        Game.Log.Contains("has instance destory Launch", LogLevel.Warning).ShouldBeTrue();
    }
}
