/*
 * Tests the event log on its own, without a started game, through its append overloads and its
 * list of records. The first test covers the fields of a record and its JSON, the second what
 * remains once the memory limit is passed.
 */
using System.Text.Json;
using Terraceworks.Platform.Services;
using Xunit;

namespace Terraceworks.Tests.AdsAndAnalytics;

/// <summary>The event log's records in memory read back as written, and past its limit the oldest go.</summary>
public class EventRecordTests : GameTest
{
    /// <summary>
    /// xUnit creates the class anew for each test, so each one has a freshly booted engine before
    /// it makes a log.
    /// </summary>
    public EventRecordTests() { BootEngine(); }

    [Fact]
    public void A_record_reads_back_with_its_fields_and_names_written_from_a_span_or_a_string()
    {
        // A null argument here gives a log without a file.
        var log = new LocalEventLog(null);
        log.Append("analytics", "design", "minutes_thousand:3".AsSpan());
        log.Append("social", "app_event", "caf\u00e9 \"quoted\"", w => w.WriteNumber("level", 4));
        // The cast chooses the string overload over the span one. Nulls are read back as empty
        // strings.
        log.Append(null, null, (string)null);

        Assert.Equal(3, log.Events.Count);
        var (first, second, third) = (log.Events[0], log.Events[1], log.Events[2]);
        Assert.Equal(("analytics", "design", "minutes_thousand:3"), (first.Source, first.Kind, first.Name));
        Assert.Equal(("social", "app_event", "caf\u00e9 \"quoted\""), (second.Source, second.Kind, second.Name));
        Assert.Equal(("", "", ""), (third.Source, third.Kind, third.Name));
        var doc = JsonDocument.Parse(second.Json).RootElement;
        // The order counts too: fields written by the callback come after the five fixed ones.
        Assert.Equal(new[] { "time", "frame", "source", "kind", "name", "level" }, doc.EnumerateObject().Select(p => p.Name));
        Assert.Equal("caf\u00e9 \"quoted\"", doc.GetProperty("name").GetString());
        Assert.Equal(4, doc.GetProperty("level").GetInt32());
        Assert.Equal(new[] { first, second, third }, log.Events);
        Assert.Throws<ArgumentOutOfRangeException>(() => log.Events[3]);
    }

    [Fact]
    public void Past_the_memory_limit_the_oldest_quarter_goes_and_the_rest_read_as_written()
    {
        var log = new LocalEventLog(null);
        // The loop includes the limit itself, so it appends one record more than fits.
        for (int i = 0; i <= LocalEventLog.MEMORY_LIMIT; i++) log.Append("analytics", "design", "e" + i);
        // If the limit were 1000, the 1001 appends would drop the oldest 250 and leave 751, from
        // "e250" to "e1000".
        Assert.Equal(LocalEventLog.MEMORY_LIMIT - LocalEventLog.MEMORY_LIMIT / 4 + 1, log.Events.Count);
        Assert.Equal("e" + LocalEventLog.MEMORY_LIMIT / 4, log.Events[0].Name);
        Assert.Equal("e" + LocalEventLog.MEMORY_LIMIT, log.Events[^1].Name);
        Assert.Equal("e" + LocalEventLog.MEMORY_LIMIT, JsonDocument.Parse(log.Events[^1].Json).RootElement.GetProperty("name").GetString());
    }
}
