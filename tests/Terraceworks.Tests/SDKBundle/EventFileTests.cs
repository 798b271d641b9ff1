/*
 * Checks the event log's file side: one JSON object per line, written as events happen, matching
 * the records in memory. The tests differ in the data folder they give the game: a usable one, one
 * where the file cannot be opened, and none. In the last two cases events must still be kept in
 * memory.
 */
using System.Text.Json;
using Shouldly;
using Terraceworks.Platform;
using Terraceworks.Platform.Services;
using Xunit;

namespace Terraceworks.Tests.AdsAndAnalytics;

public class EventFileTests : SdkTestBase
{
    [Fact]
    public void Events_are_appended_as_json_lines_that_can_be_read_while_the_game_runs()
    {
        var dir = TempDir();
        var game = StartSdkGame(FastAds(), dataDir: dir);
        RunUntil(() => Ads.IsRewardADReady(), 5);
        Ads.ShowRewardAD("fly", () => { });
        game.RunFor(1.2);
        Screen.Last.Close();
        game.Tick(2);

        // Read without closing anything: every line is already on disk.
        var path = Path.Combine(dir, LocalEventLog.FILE_NAME);
        string[] lines;
        // The log still holds the file open for writing, so the reader must allow shared writing
        // or the open can be refused.
        using (var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite))
        using (var reader = new StreamReader(stream))
            lines = reader.ReadToEnd().Split('\n', StringSplitOptions.RemoveEmptyEntries);
        lines.Length.ShouldBe(LocalEventLog.Current.Events.Count);
        // Same text in the same order, so the file has no header and no extra lines.
        Assert.Equal(lines, LocalEventLog.Current.Events.Select(e => e.Json));

        var docs = lines.Select(l => JsonDocument.Parse(l).RootElement).ToList();
        // The Z suffix marks the times as UTC.
        docs.ShouldAllBe(d => d.GetProperty("time").GetString().EndsWith("Z"));
        docs.Select(d => d.GetProperty("name").GetString()).ShouldContain("minutes_thousand:0");
        // Single also fails on a second impression, so one shown ad must be counted exactly once.
        // The same holds for the ad event below.
        var impression = docs.Single(d => d.GetProperty("kind").GetString() == "impression");
        impression.GetProperty("format").GetString().ShouldBe("Rewarded");
        impression.GetProperty("valueMicros").GetInt64().ShouldBeGreaterThan(0);
        var adEvent = docs.Single(d => d.GetProperty("kind").GetString() == "ad");
        adEvent.GetProperty("name").GetString().ShouldBe("ad_Total_Reward_Showed");
        adEvent.GetProperty("network").GetString().ShouldBe(LocalAdNetwork.NETWORK_NAME);
    }

    [Fact]
    public void An_events_file_that_cannot_be_written_gives_one_error_and_play_goes_on()
    {
        var dir = TempDir();
        Directory.CreateDirectory(Path.Combine(dir, LocalEventLog.FILE_NAME)); // a folder where the file should be
        var game = StartSdkGame(FastAds(), dataDir: dir);
        RunUntil(() => Ads.IsRewardADReady(), 5);
        game.RunFor(2);

        // Many events follow the failed open, yet the error must not be repeated for each of them.
        BundleErrors().ShouldHaveSingleItem().ShouldStartWith("events file ");
        LocalEventLog.Current.IsWritingFile.ShouldBeFalse();
        // Memory still receives events after file writing was given up.
        DesignEvents().ShouldContain("ad_Total_Reward_Loaded");
        Engine.Failures.ShouldBeEmpty();
    }

    [Fact]
    public void Without_a_data_folder_events_stay_in_memory()
    {
        var game = StartSdkGame(FastAds());
        game.Tick(2);
        LocalEventLog.Current.FilePath.ShouldBeNull();
        DesignEvents().ShouldContain("minutes_thousand:0");
    }
}
