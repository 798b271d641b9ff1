namespace Terraceworks.Platform.Services;

/// <summary>A banner strip at the bottom of the screen. Notifications arrive on the main loop.</summary>
public interface IBannerAdView
{
    string UnitId { get; }
    bool IsVisible { get; }

    event Action Loaded;
    event Action<string> FailedToLoad;
    event Action Opened;
    event Action Closed;

    void Load();
    void Show();
    void Hide();
    void Discard();
}
