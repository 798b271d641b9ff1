/*
 * Checks the play-time counter, which adds up minutes across launches and reports them as design
 * events. The minute count, the first launch date and the day number are kept in the key-value
 * store, so a prepared store stands for an earlier launch. Each test starts a game at a fixed
 * time, runs it past whole minutes and compares the minute events and stored values. Most use
 * large frame steps, so a minute takes fewer frames.
 */
using System.Globalization;
using OrvGames.Bundles.Internal;
using Shouldly;
using Terraceworks.Platform;
using Xunit;

namespace Terraceworks.Tests.AdsAndAnalytics;

public class PlayTimeTests : SdkTestBase
{
    /// <summary>
    /// Noon, so a run of a few minutes cannot cross midnight by accident.
    /// </summary>
    private static readonly DateTimeOffset Start = new(2026, 1, 5, 12, 0, 0, TimeSpan.Zero);

    /// <summary>
    /// The prefix matches both "minutes" and "minutes_thousand" events.
    /// </summary>
    private static List<string> MinuteEvents() => DesignEvents().Where(e => e.StartsWith("minutes")).ToList();

    /// <summary>
    /// Builds the store an earlier launch would have left. The date is written as en-US text, the
    /// form the first-launch test expects to find.
    /// </summary>
    private static MemoryKeyValueStore PlayedBefore(int minutes, DateTime firstDay)
    {
        var store = new MemoryKeyValueStore();
        store.SetInt(OrvSDKTime.COUNT_MINUTE_KEY, minutes);
        store.SetString(OrvSDKTime.FIRST_OrvSDK_TIME_KEY, firstDay.ToString(CultureInfo.GetCultureInfo("en-US")));
        return store;
    }

    [Fact]
    public void First_launch_stores_the_date_and_reports_minute_zero_then_each_minute()
    {
        var game = StartSdkGame(FastAds(), start: Start, frameStep: 0.25f);
        game.Tick(1);
        game.Store.GetInt(OrvSDKTime.COUNT_MINUTE_KEY, -1).ShouldBe(0);
        game.Store.GetString(OrvSDKTime.FIRST_OrvSDK_TIME_KEY, null)
            .ShouldBe(new DateTime(2026, 1, 5).ToString(CultureInfo.GetCultureInfo("en-US")));
        game.Store.GetInt(OrvSDKTime.COUNT_DAY_KEY, -1).ShouldBe(0);
        MinuteEvents().ShouldBe(new[] { "minutes_thousand:0", "minutes:0" });

        // The minute counter starts with the bundle, during the boot frames.
        game.RunFor(59 - game.Clock.Time);
        MinuteEvents().Count.ShouldBe(2);
        game.RunFor(1.5);
        MinuteEvents().ShouldBe(new[] { "minutes_thousand:0", "minutes:0", "minutes_thousand:1", "minutes:1" });
        game.Store.GetInt(OrvSDKTime.COUNT_MINUTE_KEY, -1).ShouldBe(1);
    }

    /// <summary>
    /// Every counted minute sends "minutes_thousand"; "minutes" is added only on day 0 and up to
    /// count 50. So 49 played minutes become 50 and send both, while 50 become 51 and send one.
    /// With 2 minutes on day 1, the count of 3 is low enough but the day is not.
    /// </summary>
    [Theory]
    [InlineData(50, 0, new[] { "minutes_thousand:51" })]                 // first day, past 50 minutes
    [InlineData(49, 0, new[] { "minutes_thousand:50", "minutes:50" })]   // first day, the last "minutes" event
    [InlineData(2, 1, new[] { "minutes_thousand:3" })]                   // the day after
    [InlineData(2, 9, new[] { "minutes_thousand:3" })]
    public void A_later_launch_sends_only_the_events_its_day_and_count_allow(int minutesBefore, int daysAgo, string[] expected)
    {
        var store = PlayedBefore(minutesBefore, Start.UtcDateTime.Date.AddDays(-daysAgo));
        // Text written where the culture data puts a plain blank before AM reads back the same.
        store.SetString(OrvSDKTime.FIRST_OrvSDK_TIME_KEY, store.GetString(OrvSDKTime.FIRST_OrvSDK_TIME_KEY, "").Replace('\u202F', ' '));
        var game = StartSdkGame(FastAds(), store: store, start: Start, frameStep: 0.25f);
        game.Tick(1);
        MinuteEvents().ShouldBeEmpty("only a first launch reports at start");
        store.GetInt(OrvSDKTime.COUNT_DAY_KEY, -1).ShouldBe(daysAgo);

        game.RunFor(60.5);
        MinuteEvents().ShouldBe(expected);
    }

    [Fact]
    public void Counting_stops_at_300_minutes()
    {
        // 299 plus one minute reaches the cap of 300. The three further minutes below must neither
        // send an event nor raise the stored count.
        var store = PlayedBefore(299, Start.UtcDateTime.Date.AddDays(-3));
        var game = StartSdkGame(FastAds(), store: store, start: Start, frameStep: 0.5f);
        game.RunFor(61);
        MinuteEvents().ShouldBe(new[] { "minutes_thousand:300" });
        game.RunFor(180);
        MinuteEvents().Count.ShouldBe(1);
        store.GetInt(OrvSDKTime.COUNT_MINUTE_KEY, 0).ShouldBe(300);
    }

    [Fact]
    public void A_first_day_that_ends_during_play_stops_the_first_day_events()
    {
        // Thirty seconds before midnight, so minute 1 falls at about 00:00:30 of the next day.
        var lateEvening = new DateTimeOffset(2026, 1, 5, 23, 59, 30, TimeSpan.Zero);
        var game = StartSdkGame(FastAds(), start: lateEvening, frameStep: 0.25f);
        game.RunFor(60.5); // minute 1 falls just after midnight: still reported as the first day
        // The stored day has moved on to 1 by now, although minute 1 still went out with both
        // events. Minute 2 is the first to follow the new day.
        game.Store.GetInt(OrvSDKTime.COUNT_DAY_KEY, -1).ShouldBe(1);
        game.RunFor(60);
        MinuteEvents().ShouldBe(new[] { "minutes_thousand:0", "minutes:0", "minutes_thousand:1", "minutes:1", "minutes_thousand:2" });
    }

    [Fact]
    public void Unreadable_first_launch_date_counts_from_today()
    {
        var store = new MemoryKeyValueStore();
        store.SetInt(OrvSDKTime.COUNT_MINUTE_KEY, 10);
        // An unreadable date must act like today's, giving day 0, without an error line or an
        // engine failure.
        store.SetString(OrvSDKTime.FIRST_OrvSDK_TIME_KEY, "not a date");
        var game = StartSdkGame(FastAds(), store: store, start: Start);
        game.Tick(1);
        store.GetInt(OrvSDKTime.COUNT_DAY_KEY, -1).ShouldBe(0);
        BundleErrors().ShouldBeEmpty();
        Engine.Failures.ShouldBeEmpty();
    }
}
