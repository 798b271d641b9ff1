/*
 * Initialize gathers callbacks and posts a single delayed start, which sets IsInitialized, logs an
 * init event and then answers the waiting callers. Until that start has run, ActivateApp does
 * nothing and LogAppEvent drops its event with a warning, so nothing is queued here. Afterwards
 * both append straight to the event log.
 */
using System.Globalization;
using System.Text.Json;
using Terraceworks.Platform;

namespace Terraceworks.Platform.Services;

/// <summary>
/// The desktop's social service: starts after a short delay (so callers must queue what they send
/// before), then writes app events to <see cref="LocalEventLog"/>.
/// </summary>
public sealed class LocalSocial : ISocialService
{
    public const string SOURCE = "social";

    private readonly float m_initDelay;
    /// <summary>
    /// Callers waiting for the start; filled by Initialize and emptied once, when the posted start
    /// runs.
    /// </summary>
    private readonly List<Action> m_initCallbacks = new();
    private bool m_initStarted;

    public LocalSocial(LocalServicesSettings settings = null, LocalEventLog log = null)
    {
        // The settings are not sanitised here, so a negative delay is raised to 0 on its own.
        m_initDelay = Math.Max(0f, (settings ?? new LocalServicesSettings()).socialInitDelaySeconds);
        EventLog = log;
    }

    public LocalEventLog EventLog { get; private set; }
    public string Name => "LocalSocial";
    public bool IsInitialized { get; private set; }

    private LocalEventLog Sink => EventLog ??= LocalEventLog.Current;

    public void Initialize(Action onInitialized, Action<bool> onHideGame)
    {
        // The local service has no screen of its own, so it never hides the game.
        if (IsInitialized) { MainLoopDispatcher.Current.Post(onInitialized); return; }
        // A caller retrying while the start is under way (the app came back to the front) is answered once.
        if (onInitialized != null && !m_initCallbacks.Contains(onInitialized)) m_initCallbacks.Add(onInitialized);
        // Checked after the callback is added, so a later caller joins the pending start: with a
        // 1.5 s delay, one arriving at 1 s waits about 0.5 s more.
        if (m_initStarted) return;
        m_initStarted = true;
        MainLoopDispatcher.Current.Post(() =>
        {
            // Set before the callbacks run, so a callback can send its queued events at once
            // without their being dropped.
            IsInitialized = true;
            Sink.Append(SOURCE, "init", Name);
            var callbacks = m_initCallbacks.ToArray();
            m_initCallbacks.Clear();
            foreach (var c in callbacks) c();
        }, m_initDelay);
    }

    public void ActivateApp()
    {
        if (!IsInitialized) return;
        Sink.Append(SOURCE, "activate_app", Name);
    }

    public void LogAppEvent(string eventName, float? value, IReadOnlyDictionary<string, object> parameters)
    {
        if (!IsInitialized)
        {
            Log.Warning("social event " + eventName + " dropped: the social service has not started");
            return;
        }
        // With value 2.5 and one parameter level = 3, the line gains
        // "value":2.5,"parameters":{"level":3}; a null value or an empty parameter set leaves its
        // member out.
        Sink.Append(SOURCE, "app_event", eventName ?? "", w =>
        {
            if (value.HasValue) w.WriteNumber("value", value.Value);
            if (parameters == null || parameters.Count == 0) return;
            w.WriteStartObject("parameters");
            foreach (var (key, v) in parameters) WriteValue(w, key ?? "", v);
            w.WriteEndObject();
        });
    }

    private static void WriteValue(Utf8JsonWriter w, string key, object v)
    {
        switch (v)
        {
            case null: w.WriteNull(key); break;
            case bool b: w.WriteBoolean(key, b); break;
            case int or long or short or byte or uint or ushort or sbyte:
                w.WriteNumber(key, Convert.ToInt64(v, CultureInfo.InvariantCulture)); break;
            // JSON has no NaN or infinity and the writer throws on them, so non-finite numbers
            // fall through to the default case and are written as text, as is any type not listed,
            // such as ulong.
            case float f when float.IsFinite(f): w.WriteNumber(key, f); break;
            case double d when double.IsFinite(d): w.WriteNumber(key, d); break;
            case decimal m: w.WriteNumber(key, m); break;
            default: w.WriteString(key, Convert.ToString(v, CultureInfo.InvariantCulture)); break;
        }
    }
}
