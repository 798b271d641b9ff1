/*
 * Boots the whole game without a display and checks what start-up, state switches, focus changes,
 * scene loads, quitting and restarts leave behind. Tests that need a running game go through
 * StartGame and then look at process-wide singletons such as Launch, GameStateMgr, BattleMgr and
 * Send, so a game has to be disposed before another can start. Failed start-ups are provoked by a
 * store that throws on one key. Saves are counted by listening for the SaveGame message on the
 * bus, and time is moved through the game's own clock and frame calls.
 */
using System.Globalization;
using Shouldly;
using Terraceworks.Hosting;
using Terraceworks.Platform;
using Xunit;
using Terraceworks.App;
using Terraceworks.Core;
using Terraceworks.Economy;
using Terraceworks.Progression;

namespace Terraceworks.Tests.Foundation;

public class BootTests : GameTest
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so this counter starts at 0
    /// without a reset.
    /// </summary>
    private int m_saves;
    private void OnSave(object[] _objs) => m_saves++;

    [Fact]
    public void Start_up_prepares_the_process_and_reaches_the_main_state()
    {
        var game = StartGame();
        // The leading space belongs to the logged text. The check compares whole lines, so
        // dropping the space or changing the version breaks it.
        game.Log.Lines.Select(l => l.Text).ShouldContain(" Factory Version:1.2.0");
        CultureInfo.CurrentCulture.Name.ShouldBe("en-US");
        CultureInfo.DefaultThreadCurrentCulture!.Name.ShouldBe("en-US");
        Engine.Screen.sleepTimeout.ShouldBe(ScreenInfo.NEVER_SLEEP);
        var launch = Launch.Instance;
        launch.GetComponent<CoDelegator>().ShouldNotBeNull();
        CoDelegator.Instance.gameObject.ShouldBeSameAs(launch.gameObject);
        Engine.Scene.IsKeptOnLoad(launch.gameObject).ShouldBeTrue();
        launch.IsReady.ShouldBeTrue();
        GameStateMgr.Instance.curState.ShouldBe(GameState.Main);
        GameStateMgr.Instance.preState.ShouldBe(GameState.Loading);
        BattleMgr.Instance.state.ShouldBe(BattleState.Game);
    }

    [Fact]
    public void Switching_to_the_current_state_logs_and_runs_again()
    {
        StartGame();
        // Booting can already have logged such lines, so the test compares with a count taken
        // after start-up instead of with a fixed number.
        int settled = OffTimeLines();
        GameStateMgr.Instance.SwitchState(GameState.Main);
        Game.Log.Contains("The Same State, Please Check Code", LogLevel.Error).ShouldBeTrue();
        // Switching from Main to Main moves the current state into preState, so the Loading left
        // there by start-up is replaced by Main.
        GameStateMgr.Instance.preState.ShouldBe(GameState.Main);
        BattleMgr.Instance.state.ShouldBe(BattleState.Game);
        // The switch runs again: the battle starts again and settles time away once more.
        OffTimeLines().ShouldBe(settled + 1);

        // 9 has no defined state. The switch logs an error but does not refuse, and curState ends
        // up holding the undefined value.
        GameStateMgr.Instance.SwitchState((GameState)9);
        Game.Log.Contains("Undefined:9", LogLevel.Error).ShouldBeTrue();
        GameStateMgr.Instance.curState.ShouldBe((GameState)9);
    }

    private int OffTimeLines() => Game.Log.Lines.Count(l => l.Text.StartsWith("OffTime :", StringComparison.Ordinal));

    [Fact]
    public void Losing_focus_saves_once_regaining_never_and_quitting_saves_again()
    {
        StartGame();
        // Registered after start-up, so saves posted while booting are not counted.
        Send.RegisterMsg(SendType.SaveGame, OnSave);
        Game.LoseFocus();
        m_saves.ShouldBe(1);
        long left = OfflineMgr.Instance.OfflineDate;
        // Leaving stamps the wall clock in whole seconds. Nothing advances the clock between the
        // two calls, so exact equality holds.
        left.ShouldBe(Game.Clock.UtcNowSeconds);
        Game.LoseFocus(); // no second notification while already away
        m_saves.ShouldBe(1);
        Game.RegainFocus();
        m_saves.ShouldBe(1);
        Game.LoseFocus();
        m_saves.ShouldBe(2);
        // The 40 seconds separate the two stamps: had quitting kept the first one, OfflineDate
        // would still equal left.
        Game.Clock.AdvanceWallClock(40);
        // Quitting while away stamps the leaving moment again; the later stamp is the one kept.
        Game.Quit();
        m_saves.ShouldBe(3);
        OfflineMgr.Instance.OfflineDate.ShouldBe(left + 40);
        LocalSave.GetString(OfflineMgr.OFFLINE_DATE_KEY, "").ShouldBe((left + 40).ToString(CultureInfo.InvariantCulture));
    }

    [Fact]
    public void The_save_message_reaches_the_three_savers_in_start_up_order()
    {
        StartGame();
        // The table is non-public and belongs to the generic base, so it is looked up there:
        // reflection on Send itself would not return a private field inherited from a base.
        // Renaming the field still compiles, but GetField then gives null and this test fails with
        // a null reference.
        var table = (Dictionary<SendType, List<BroadcastCallBack>>)typeof(BaseSend<SendType, Send>)
            .GetField("broadcastTable", System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.NonPublic)!
            .GetValue(Send.Instance)!;
        // A delegate's Target is the object that receives the call, so this lists the savers in
        // the order they registered. Listeners are called in that same order, which makes it the
        // order in which the managers write their data.
        table[SendType.SaveGame].Select(l => l.Target!.GetType()).ShouldBe(new[] { typeof(AchievementMgr), typeof(BoostMgr), typeof(FactoryMgr) });
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Loading_a_scene_passes_through_the_loading_state(bool syn)
    {
        StartGame();
        var progress = new List<float>();
        // The payload holds a boxed float, and unboxing needs the exact type: posting a double
        // here would throw an InvalidCastException.
        Send.RegisterMsg(SendType.LoadingProgress, objs => progress.Add((float)objs[0]));
        LoadSceneMgr.Instance.LoadScene("Factory", GameState.Battle, syn);
        // A load with syn false spreads over frames, so Loading can be observed and progress is
        // posted. With syn true the switch to Battle is complete when LoadScene returns, and no
        // progress message is sent.
        if (!syn)
        {
            GameStateMgr.Instance.curState.ShouldBe(GameState.Loading);
            Game.Tick(10);
            progress.ShouldNotBeEmpty();
            progress.ShouldAllBe(p => p >= 0f && p < 1f);
            // Comparing the list with its own sorted copy proves that progress does not go
            // backwards; equal neighbours are allowed.
            progress.ShouldBe(progress.OrderBy(p => p).ToList());
        }
        else progress.ShouldBeEmpty();
        GameStateMgr.Instance.curState.ShouldBe(GameState.Battle);
        GameStateMgr.Instance.preState.ShouldBe(GameState.Loading);
        Engine.Scene.Name.ShouldBe("Factory");
        // The boot object is marked as kept on load, so replacing the scene must not take it
        // along.
        Launch.Instance.IsDestroyed.ShouldBeFalse();
    }

    /// <summary>A store that fails when one key is read, to break one manager's Init.</summary>
    private sealed class FailingReadStore : MemoryKeyValueStore, IKeyValueStore
    {
        private readonly string m_key;
        public FailingReadStore(string key) { m_key = key; }
        /// <summary>
        /// Naming IKeyValueStore again on the class makes this explicit method answer calls made
        /// through the interface. The GetInt inside it is the inherited public method, so other
        /// keys read normally and there is no recursion.
        /// </summary>
        int IKeyValueStore.GetInt(string key, int defaultValue) =>
            key == m_key ? throw new IOException("disk gone") : GetInt(key, defaultValue);
    }

    [Fact]
    public void A_manager_that_fails_to_start_stops_start_up_and_the_simulation_never_ticks()
    {
        // WaitUntilReady is off because a waiting start throws when start-up does not finish, and
        // this test needs the half-started game to inspect.
        var game = StartGame(new HeadlessOptions { Store = new FailingReadStore(FactoryMgr.CURRENT_FACTORY_ID_KEY), WaitUntilReady = false });
        game.Tick(120);
        Launch.Instance.IsReady.ShouldBeFalse();
        GameStateMgr.Instance.curState.ShouldBe(GameState.Loading);
        BattleMgr.Instance.state.ShouldBe(BattleState.Wait);
        Engine.Failures.ShouldContain(f => f.error is IOException);
        // Managers after the failing one were never started.
        game.Log.Contains("OffTime :").ShouldBeFalse();
        // Frames go on running after the failure; what stands still is the simulation, whose
        // battle state remains Wait.
        long frames = game.Frames;
        game.Tick(60);
        game.Frames.ShouldBe(frames + 60);
        BattleMgr.Instance.state.ShouldBe(BattleState.Wait);
    }

    [Fact]
    public void A_headless_start_that_waits_for_start_up_reports_one_that_never_finishes()
    {
        // MaxBootFrames bounds the wait. The exception carries both the frame limit and the text
        // of the failure that blocked start-up, so the cause can be read from the message alone.
        var ex = Should.Throw<InvalidOperationException>(() =>
            HeadlessGame.Start(new HeadlessOptions { Store = new FailingReadStore(FactoryMgr.CURRENT_FACTORY_ID_KEY), MaxBootFrames = 120 }));
        ex.Message.ShouldContain("start-up did not finish within 120 frames");
        ex.Message.ShouldContain("disk gone");
        // The failed start left nothing behind: the next one boots normally.
        StartGame();
        Launch.Instance.IsReady.ShouldBeTrue();
    }

    [Fact]
    public void While_away_no_frame_runs_but_the_wall_clock_moves()
    {
        StartGame();
        long frames = Game.Frames;
        long wall = Game.Clock.UtcNowSeconds;
        Game.LoseFocus();
        Game.RunFor(120);
        Game.Frames.ShouldBe(frames);
        // RunFor advances the wall clock by about 120 seconds without frames. UtcNowSeconds is cut
        // to whole seconds, hence the margin of one on either side.
        Game.Clock.UtcNowSeconds.ShouldBeInRange(wall + 119, wall + 121);
        Game.RegainFocus();
        Game.Tick(3);
        Game.Frames.ShouldBe(frames + 3);
    }

    [Fact]
    public void Two_games_in_one_process_do_not_see_each_other()
    {
        var first = StartGame(new HeadlessOptions { Seed = 7 });
        // Taken before the test adds its own listener, so the second game must show exactly the
        // listeners that booting registers.
        int bootListeners = Send.Instance.ListenerCount(SendType.SaveGame);
        Send.RegisterMsg(SendType.SaveGame, OnSave);
        LocalSave.SetInt("Grade", 5);
        var firstLaunch = Launch.Instance;
        first.Dispose();

        var second = StartGame(new HeadlessOptions { Seed = 7 });
        Send.Instance.ListenerCount(SendType.SaveGame).ShouldBe(bootListeners);
        Launch.Instance.ShouldNotBeSameAs(firstLaunch);
        firstLaunch.IsDestroyed.ShouldBeTrue();
        // The first game stored 5 under this key. Reading back the default 1 shows that the second
        // game has a store of its own.
        LocalSave.GetInt("Grade", 1).ShouldBe(1);
        second.Log.Lines.Count(l => l.Text == " Factory Version:1.2.0").ShouldBe(1);
        Engine.Scene.FindObjectsOfType<Launch>().Count.ShouldBe(1);
    }

    [Fact]
    public void Only_one_game_runs_at_a_time()
    {
        StartGame();
        Should.Throw<InvalidOperationException>(() => HeadlessGame.Start());
    }

    [Fact]
    public void A_saved_value_survives_a_restart_on_the_same_file()
    {
        // The random part keeps parallel or repeated runs from sharing a save file.
        var dir = Path.Combine(Path.GetTempPath(), "tw-boot-" + Guid.NewGuid().ToString("N"));
        try
        {
            var path = Path.Combine(dir, "save.db");
            StartGame(new HeadlessOptions { StorePath = path });
            LocalSave.SetMoney("Gold", 123456);
            // One game can run at a time, so the first has to end before the second opens the same
            // file.
            Game.Dispose();
            StartGame(new HeadlessOptions { StorePath = path });
            LocalSave.GetMoney("Gold").ShouldBe(123456);
        }
        finally
        {
            // The game is disposed before the directory is deleted, because some systems refuse to
            // delete a file that is still open. The null check covers a start that failed before
            // Game was set.
            Game?.Dispose();
            Directory.Delete(dir, true);
        }
    }
}
