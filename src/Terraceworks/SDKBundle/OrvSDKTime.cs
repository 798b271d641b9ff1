/*
 * Keeps a play-minute counter and a first-launch date in the store and turns frame time into
 * analytics events. Start has to finish first: it restores the stored values, or seeds them and
 * reports minute 0 on a first launch, and only then does Update add minutes. The property setters
 * write field and store together, while loading assigns the fields directly. The day count stays
 * below 1 through the first day and is no longer recomputed once it reaches 1.
 */
using System.Globalization;
using Terraceworks.Platform;

namespace OrvGames.Bundles.Internal;

/// <summary>
/// Counts the player's minutes of play (up to five hours) and the days since the first launch, and
/// reports each minute: "minutes_thousand" always, "minutes" only on the first day up to 50 minutes.
/// </summary>
public class OrvSDKTime : BundleSingletonBehaviour<OrvSDKTime>
{
    public const int MINUTES = 60;
    public const int TIME_LIMIT = 300;
    public const int FIRST_DAY_MINUTE_LIMIT = 50;
    public const string MINUTES_EVENT = "minutes";
    public const string THOUSAND_MINUTES_EVENT = "minutes_thousand";
    public const string COUNT_MINUTE_KEY = "OrvSDK_COUNT_MINUTE_KEY";
    public const string FIRST_OrvSDK_TIME_KEY = "OrvSDK_FIRST_TIME_KEY";
    public const string COUNT_DAY_KEY = "OrvSDK_COUNT_DAY_KEY";

    /// <summary>
    /// A negative count means none was ever stored, which Start takes as a first launch.
    /// </summary>
    private int m_countMinutes = -1;
    private DateTime m_firstTime;
    private int m_countDayKey;
    public float countTime;
    private bool m_loaded;

    private static CultureInfo EnUs => SDKBundle.EnUs;

    public int CountMinutes
    {
        get => m_countMinutes;
        set { m_countMinutes = value; Engine.Store.SetInt(COUNT_MINUTE_KEY, value); }
    }

    public DateTime FirstTime
    {
        get => m_firstTime;
        set
        {
            m_firstTime = DateTime.SpecifyKind(value, DateTimeKind.Utc);
            Engine.Store.SetString(FIRST_OrvSDK_TIME_KEY, m_firstTime.ToString(EnUs));
        }
    }

    public int CountDayKey
    {
        get => m_countDayKey;
        set { m_countDayKey = value; Engine.Store.SetInt(COUNT_DAY_KEY, value); }
    }

    private static DateTime TodayUtc => DateTime.SpecifyKind(Engine.Clock.UtcNow.Date, DateTimeKind.Utc);

    protected override void Start()
    {
        CultureInfo.DefaultThreadCurrentCulture = EnUs;
        CultureInfo.DefaultThreadCurrentUICulture = EnUs;

        m_countDayKey = Engine.Store.GetInt(COUNT_DAY_KEY, 0);
        m_countMinutes = Engine.Store.GetInt(COUNT_MINUTE_KEY, -1);
        if (m_countMinutes < 0)
        {
            FirstTime = TodayUtc;
            CountMinutes = 0;
            LogMinutesEvent();
        }
        else
        {
            m_firstTime = ReadFirstTime();
        }
        // If the game is next started two days after the first launch, this stores 2, and later
        // calls leave that value alone.
        if (m_countDayKey < 1) CountDayKey = DaysSinceFirst();
        m_loaded = true;
    }

    protected override void Update()
    {
        if (!m_loaded || m_countMinutes >= TIME_LIMIT) return;
        countTime += Engine.Clock.DeltaTime;
        if (countTime < MINUTES) return;
        countTime = 0;
        CountMinutes = m_countMinutes + 1;
        LogMinutesEvent();
        // Runs after the report, so the minute that crosses midnight UTC still counts as first
        // day; the next one sends only "minutes_thousand".
        if (m_countDayKey < 1) CountDayKey = DaysSinceFirst();
    }

    private void LogMinutesEvent()
    {
        SendMinutes(THOUSAND_MINUTES_EVENT);
        if (m_countDayKey <= 0 && m_countMinutes <= FIRST_DAY_MINUTE_LIMIT) SendMinutes(MINUTES_EVENT);
    }

    // "name:minutes", as the custom event of one value writes it, put together without a string.
    private void SendMinutes(string eventName)
    {
        // The longest id, "minutes_thousand:300", has 20 characters, so the 48 on the stack hold
        // it. Dispose comes after the send, which still reads Written.
        var id = new CharBuilder(stackalloc char[48]);
        id.Append(eventName);
        id.Append(':');
        id.Append(m_countMinutes);
        AnalyticsManager.SendDesignEvent(id.Written);
        id.Dispose();
    }

    private int DaysSinceFirst() => (TodayUtc - m_firstTime.Date).Days;

    private static DateTime ReadFirstTime()
    {
        var text = Engine.Store.GetString(FIRST_OrvSDK_TIME_KEY, null);
        // The stored text carries no zone, so it is read as UTC and kept in UTC; a conversion to
        // local time could move the date by a day.
        if (text != null && DateTime.TryParse(text, EnUs, DateTimeStyles.AssumeUniversal | DateTimeStyles.AdjustToUniversal, out var parsed))
            return DateTime.SpecifyKind(parsed, DateTimeKind.Utc);
        if (text != null) Log.Warning("OrvSDKTime: first-launch date \"" + text + "\" cannot be read; counting from today");
        return TodayUtc;
    }
}
