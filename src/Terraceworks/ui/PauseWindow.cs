namespace Terraceworks.UI;

/// <summary>The pause window: no controls of its own.</summary>
public class PauseWindow : BaseWindowWrapper<PauseWindow>
{
}
