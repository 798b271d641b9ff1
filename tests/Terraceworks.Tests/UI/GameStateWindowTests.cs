/*
 * Two rules of window lifetime are checked in a running game: switching the game state closes the
 * open windows of the lower groups and opens the window of the new state, and the loading window
 * is subscribed to progress messages only while it is open.
 */
using Shouldly;
using Terraceworks.Platform;
using Xunit;
using Terraceworks.App;
using Terraceworks.Core;
using Terraceworks.UI;

namespace Terraceworks.Tests.UI;

public class GameStateWindowTests : UITestBase
{
    [Fact]
    public void A_state_switch_closes_every_open_window_of_groups_0_to_4_and_opens_the_state_window()
    {
        // Groups 0 and 4 are the ends of the range that gets closed, and 5 is the first beyond it.
        WriteWindow("TestWinA", "group: 0");
        WriteWindow("TestWinB", "group: 4");
        WriteWindow("TestWinC", "group: 5");
        var game = StartGameHere();
        var mgr = WindowMgr.Instance;
        mgr.OpenWindow<TestWinA>();
        mgr.OpenWindow<TestWinB>();
        mgr.OpenWindow<TestWinC>();

        GameStateMgr.Instance.SwitchState(GameState.Battle);

        TestWinA.Instance.hasOpen.ShouldBeFalse();
        TestWinB.Instance.hasOpen.ShouldBeFalse();
        TestWinC.Instance.hasOpen.ShouldBeTrue();
        BattleWindow.Instance.hasOpen.ShouldBeTrue();
        game.Find("UIRoot/NormalPanel/Win_BattleWindow").activeSelf.ShouldBeTrue();

        // A state's own window is closed in turn by the next switch.
        GameStateMgr.Instance.SwitchState(GameState.GameOver);
        BattleWindow.Instance.hasOpen.ShouldBeFalse();
        GameOverWindow.Instance.hasOpen.ShouldBeTrue();
        Engine.Failures.ShouldBeEmpty();
    }

    [Fact]
    public void The_loading_window_listens_to_progress_only_while_open()
    {
        var game = StartGameHere();
        var loading = LoadingWindow.Instance;
        loading.hasOpen.ShouldBeTrue();
        Send.Instance.ListenerCount(SendType.LoadingProgress).ShouldBe(1);
        // Sent while the window is listening; an exception in its handler should show up in
        // Engine.Failures below.
        Send.SendMsg(SendType.LoadingProgress, new object[] { 0.5f });
        game.RunFor(3);
        loading.hasOpen.ShouldBeFalse();
        Send.Instance.ListenerCount(SendType.LoadingProgress).ShouldBe(0);
        Engine.Failures.ShouldBeEmpty();
    }
}
