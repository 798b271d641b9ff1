using Terraceworks.Platform;

namespace OrvGames.Bundles.Internal.Social;

/// <summary>
/// Relays app events to the social service. Until the service has started, events wait in two
/// queues and are replayed, in the order they came, as soon as it has.
/// </summary>
public class SocialMgr : BundleSingleton<SocialMgr>
{
    public const string TAG = "SocialMgr";

    public bool isInit;
    public readonly List<string> storedEvent = new();
    public readonly List<(string name, Dictionary<string, object> parameters)> storedComplexEvent = new();

    private static Terraceworks.Platform.Services.ISocialService Service => BundleServices.Social;

    public void Init()
    {
        var service = Service;
        if (!service.IsInitialized) service.Initialize(InitCallback, OnHideGame);
        else service.ActivateApp();
    }

    public void InitCallback()
    {
        isInit = true;
        var service = Service;
        if (service.IsInitialized)
        {
            service.ActivateApp();
            TrackStoredEvent();
            OrvLog.Log(TAG, "Initializing " + service.Name);
        }
        else
        {
            OrvLog.LogE(TAG, "Failed to Initialize the " + service.Name + " SDK");
        }
    }

    /// <summary>The social service covers the game (false) or shows it again (true).</summary>
    public void OnHideGame(bool isGameShown)
    {
        Engine.Clock.TimeScale = isGameShown ? 1f : 0f;
    }

    /// <summary>An event with one parameter when both the parameter name and its value are given.</summary>
    public void LogSocialEvent(string eventName, string param, object obj)
    {
        Dictionary<string, object> dic = null;
        if (!string.IsNullOrEmpty(param) && obj != null) dic = new Dictionary<string, object> { [param] = obj };
        TrackEvent(eventName, dic);
    }

    public void LogSocialEvent(string eventName, Dictionary<string, object> dic) => TrackEvent(eventName, dic);

    public void TrackEvent(string eventName, Dictionary<string, object> eventParam)
    {
        var service = Service;
        if (service.IsInitialized)
        {
            service.LogAppEvent(eventName, null, eventParam);
            return;
        }
        if (eventParam == null) storedEvent.Add(eventName);
        else storedComplexEvent.Add((eventName, new Dictionary<string, object>(eventParam)));
    }

    public void TrackStoredEvent()
    {
        var service = Service;
        var plain = storedEvent.ToArray();
        var complex = storedComplexEvent.ToArray();
        storedEvent.Clear();
        storedComplexEvent.Clear();
        foreach (var name in plain) service.LogAppEvent(name, null, null);
        foreach (var (name, parameters) in complex) service.LogAppEvent(name, null, parameters);
    }
}
