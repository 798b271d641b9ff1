namespace Terraceworks.Platform.Services;

/// <summary>The social service: app activation and app events. Callbacks arrive on the main loop.</summary>
public interface ISocialService
{
    string Name { get; }
    bool IsInitialized { get; }

    /// <summary>Starts the service. <paramref name="onInitialized"/> runs when it has finished (check
    /// <see cref="IsInitialized"/> for the outcome); <paramref name="onHideGame"/> runs with false while the
    /// service's own screen covers the game and with true when the game is shown again.</summary>
    void Initialize(Action onInitialized, Action<bool> onHideGame);

    void ActivateApp();

    /// <summary>An app event with an optional value and optional parameters.</summary>
    void LogAppEvent(string eventName, float? value, IReadOnlyDictionary<string, object> parameters);
}
