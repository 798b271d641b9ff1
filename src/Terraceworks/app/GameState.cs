/*
 * Phases for GameStateMgr.SwitchState: Launch enters Loading before the tables load, Main after
 * manager initialisation.
 */
namespace Terraceworks.App;

public enum GameState
{
    None = 0,
    Loading = 1,
    Main = 2,
    Battle = 3,
    GameOver = 4,
}
