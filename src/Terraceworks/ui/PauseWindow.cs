namespace Terraceworks;

/// <summary>The pause window: no controls of its own.</summary>
public class PauseWindow : BaseWindowWrapper<PauseWindow>
{
}
