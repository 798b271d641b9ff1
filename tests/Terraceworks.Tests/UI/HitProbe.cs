using Terraceworks.Platform;
using Terraceworks.Platform.UI;

namespace Terraceworks.Tests.UI;

/// <summary>An input step that runs after the interface's own and notes what is under the pointer then.</summary>
public sealed class HitProbe : IInputProcessor
{
    public readonly List<string> Seen = new();

    public void ProcessInput(InputState input) =>
        Seen.Add(UIEventSystem.Current.RaycastTop(input.pointerPosition)?.gameObject.name);
}
