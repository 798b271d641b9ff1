/*
 * Lists the run states; Launch.Update advances the factories only in Game.
 */
namespace Terraceworks.App;

public enum BattleState
{
    Wait = 0,
    Game = 1,
    Pause = 2,
    WaitRevive = 3,
    GameOver = 4,
}
