namespace Terraceworks.UI;

/// <summary>The game-over state's window: no controls of its own.</summary>
public class GameOverWindow : BaseWindowWrapper<GameOverWindow>
{
}
