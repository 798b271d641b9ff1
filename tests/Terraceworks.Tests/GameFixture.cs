using Terraceworks.Hosting;
using Terraceworks.Platform;

namespace Terraceworks.Tests;

/// <summary>Small helpers shared by tests: a headless game that is disposed at the end.</summary>
public abstract class GameTest : IDisposable
{
    protected HeadlessGame Game { get; private set; }

    protected HeadlessGame StartGame(HeadlessOptions options = null)
    {
        Game?.Dispose();
        Game = HeadlessGame.Start(options);
        return Game;
    }

    /// <summary>A bare engine with no game booted (for runtime tests).</summary>
    protected static void BootEngine(int seed = 1, string resources = null)
    {
        Engine.Boot(new EngineOptions { Seed = seed, ResourcesRoot = resources ?? EngineOptions.DefaultResourcesRoot, StartWallMs = HeadlessOptions.DefaultStart.ToUnixTimeMilliseconds() });
    }

    public virtual void Dispose()
    {
        Game?.Dispose();
        Game = null;
        if (Engine.IsRunning) Engine.Shutdown();
    }
}
