namespace Terraceworks.Platform.Services;

/// <summary>The analytics service: design events by id, ad events, and ad impressions.</summary>
public interface IAnalyticsService
{
    bool IsInitialized { get; }

    /// <summary>Starts the service with the game's credentials. Events sent earlier are kept and go out now.</summary>
    void Initialize(string gameKey, string secretKey, string build);

    /// <summary>A design event: a colon-separated id ("minutes_thousand:3").</summary>
    void DesignEvent(string eventId);

    /// <summary>A design event whose id was put together in a buffer; a service that can records it without a string.</summary>
    void DesignEvent(ReadOnlySpan<char> eventId) => DesignEvent(eventId.ToString());

    void AdEvent(AnalyticsAdAction action, AnalyticsAdType adType, string network, string placement);

    /// <summary>Reports every impression of this ad (with its unit id).</summary>
    void TrackImpressions(IFullScreenAd ad, string unitId);
}
