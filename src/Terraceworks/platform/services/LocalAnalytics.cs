using System.Text.Json;
using Terraceworks.Platform;

namespace Terraceworks.Platform.Services;

/// <summary>
/// The desktop's analytics service: design events, ad events and impressions go to
/// <see cref="LocalEventLog"/>. Events sent before <see cref="Initialize"/> wait and go out then, in order.
/// </summary>
public sealed class LocalAnalytics : IAnalyticsService
{
    public const string SOURCE = "analytics";
    /// <summary>Events kept while waiting for start-up; the oldest go past this.</summary>
    public const int PENDING_LIMIT = 1000;

    private readonly List<(string kind, string name, Action<Utf8JsonWriter> fields)> m_pending = new();
    private bool m_warnedOverflow;

    public LocalAnalytics(LocalEventLog log = null) { EventLog = log; }

    public LocalEventLog EventLog { get; private set; }
    public bool IsInitialized { get; private set; }

    private LocalEventLog Sink => EventLog ??= LocalEventLog.Current;

    // The credentials are only checked for presence: they must never reach a log line or the event file.
    public void Initialize(string gameKey, string secretKey, string build)
    {
        if (IsInitialized) return;
        IsInitialized = true;
        bool hasKeys = !string.IsNullOrEmpty(gameKey) && !string.IsNullOrEmpty(secretKey);
        Sink.Append(SOURCE, "init", build ?? "", w => w.WriteBoolean("credentials", hasKeys));
        foreach (var (kind, name, fields) in m_pending) Sink.Append(SOURCE, kind, name, fields);
        m_pending.Clear();
    }

    public void DesignEvent(string eventId) => Emit("design", eventId ?? "", null);

    public void DesignEvent(ReadOnlySpan<char> eventId)
    {
        if (IsInitialized) Sink.Append(SOURCE, "design", eventId);
        else Emit("design", eventId.ToString(), null);
    }

    public void AdEvent(AnalyticsAdAction action, AnalyticsAdType adType, string network, string placement)
    {
        Emit("ad", placement ?? "", w =>
        {
            w.WriteString("action", action.ToString());
            w.WriteString("adType", adType.ToString());
            w.WriteString("network", network ?? "");
        });
    }

    public void TrackImpressions(IFullScreenAd ad, string unitId)
    {
        if (ad == null) return;
        // Named by format: unit ids are configuration and stay out of the event file.
        ad.Impression += imp => Emit("impression", imp.Format.ToString(), w =>
        {
            w.WriteString("format", imp.Format.ToString());
            w.WriteNumber("valueMicros", imp.ValueMicros);
            w.WriteString("currency", imp.CurrencyCode ?? "");
            w.WriteBoolean("personalised", imp.Personalised);
        });
    }

    private void Emit(string kind, string name, Action<Utf8JsonWriter> fields)
    {
        if (IsInitialized) { Sink.Append(SOURCE, kind, name, fields); return; }
        if (m_pending.Count >= PENDING_LIMIT)
        {
            m_pending.RemoveAt(0);
            if (!m_warnedOverflow) { m_warnedOverflow = true; Log.Warning("analytics has not started; its oldest waiting events are dropped"); }
        }
        m_pending.Add((kind, name, fields));
    }
}
