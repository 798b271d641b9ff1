using OrvGames.Bundles.Internal.Social;
using Terraceworks.Platform.Services;

namespace OrvGames.Bundles.Internal;

/// <summary>Turns the facade's calls into analytics design events and social app events.</summary>
public static class AnalyticsManager
{
    public const string TAG = "OrvGamesAnalytics";

    public static void Initialize(SDKBundleSettings Settings, bool consent)
    {
        OrvLog.Log(TAG, "Initializing AnalyticsManager");
        SocialMgr.Instance.Init();
    }

    /// <summary>The app is back in front: a social service that failed to start gets another go.</summary>
    public static void OnApplicationResume()
    {
        if (!BundleServices.Social.IsInitialized) SocialMgr.Instance.Init();
    }

    /// <summary>One event per entry, "name:key:value"; the bare name when no dictionary is given.</summary>
    public static void TrackCustomEvent(string eventName, Dictionary<string, object> eventProperties)
    {
        string id = eventName ?? "";
        // Only a missing dictionary sends the bare name; an empty one has no entries to send.
        if (eventProperties == null)
        {
            SendDesignEvent(id);
        }
        else
        {
            foreach (var (key, value) in eventProperties)
            {
                id = string.Format(SDKBundle.EnUs, "{0}:{1}:{2}", eventName, key, value);
                SendDesignEvent(id);
            }
        }
        OrvLog.Log(TAG, "TrackCustomEvent " + id);
    }

    /// <summary>"name:v1:v2…"; more than <see cref="SDKBundle.maxEventCount"/> values is logged as an error and still sent.</summary>
    public static void TrackCustomEvent(string eventName, object[] _objs)
    {
        _objs ??= Array.Empty<object>();
        if (_objs.Length > SDKBundle.maxEventCount)
            OrvLog.LogE("Event Error", string.Format(SDKBundle.EnUs, "More than  {0} events count, please use other methods!", SDKBundle.maxEventCount));
        var id = new System.Text.StringBuilder(eventName ?? "");
        foreach (var v in _objs) id.Append(':').Append(Convert.ToString(v, SDKBundle.EnUs));
        SendDesignEvent(id.ToString());
    }

    public static void TrackSocialCustomEvent(string eventName, Dictionary<string, object> eventProperties) =>
        SocialMgr.Instance.LogSocialEvent(eventName, eventProperties);

    public static void SendDesignEvent(string eventId) => BundleServices.Analytics.DesignEvent(eventId);

    public static void SendDesignEvent(ReadOnlySpan<char> eventId) => BundleServices.Analytics.DesignEvent(eventId);

    public static void SendAdEvent(AnalyticsAdAction action, AnalyticsAdType adType, string network, string placement) =>
        BundleServices.Analytics.AdEvent(action, adType, network, placement);
}
