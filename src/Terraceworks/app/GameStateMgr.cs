/*
 * Records the current and previous game state and swaps the windows to match. SwitchState closes
 * the window groups before opening the new state's windows, and entering Main also starts the
 * simulation through BattleMgr, which is why Launch switches to it after the managers' Init calls.
 */
using Terraceworks.Platform;
using Terraceworks.Core;
using Terraceworks.UI;

namespace Terraceworks.App;

/// <summary>Switches the coarse game state and opens the windows that belong to it.</summary>
public class GameStateMgr : Singleton<GameStateMgr>
{
    public GameState curState = GameState.None;
    public GameState preState = GameState.None;

    public void Init() { }
    public void Clear() { }

    public void SwitchState(GameState state)
    {
        // Only logged: the switch still goes through, leaving preState equal to curState.
        if (state == curState) Log.Error("The Same State, Please Check Code");
        preState = curState;
        curState = state;

        // Groups are closed by index, from 0 to one less than the number of GameState names, so
        // adding a state also closes one more group.
        int groups = Enum.GetNames(typeof(GameState)).Length;
        for (int i = 0; i < groups; i++) CloseGroupWindow(i);

        switch (state)
        {
            case GameState.None:
                break;
            case GameState.Loading:
                OpenWindow("LoadingWindow");
                break;
            case GameState.Main:
                OpenWindow("MainWindow");
                OpenWindow("TopDataWindow");
                BattleMgr.Instance.StartBattle();
                break;
            case GameState.Battle:
                OpenWindow("BattleWindow");
                break;
            case GameState.GameOver:
                OpenWindow("GameOverWindow");
                break;
            default:
                Log.Error("Undefined:" + state);
                break;
        }
    }

    private static void CloseGroupWindow(int group) => WindowMgr.Instance.CloseGroupWindow(group);

    private static void OpenWindow(string windowName) => WindowMgr.Instance.OpenWindow(windowName);
}
