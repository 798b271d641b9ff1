using Terraceworks.Platform;

namespace Terraceworks.Platform.Services;

/// <summary>The scene component that gives <see cref="MainLoopDispatcher"/> its frames.</summary>
public sealed class MainLoopPump : Behaviour
{
    internal MainLoopDispatcher Dispatcher;

    protected override void Update() => Dispatcher?.Pump();
}
