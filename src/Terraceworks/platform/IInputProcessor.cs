namespace Terraceworks.Platform;

/// <summary>Runs at the start of every frame to turn the frame's input into events (the interface's hit testing).</summary>
public interface IInputProcessor
{
    void ProcessInput(InputState input);
}
