/*
 * Pins the text form of custom events and the handling of social events. Design events are names
 * and values joined by colons, built from an array, a dictionary or a named method, and the tests
 * compare the exact strings. Social events go to a service that starts later, so they are queued
 * first and replayed once it is initialised. Most tests run a frame after the start so that
 * start-up events do not mix with their own.
 */
using OrvGames.Bundles.Internal;
using Shouldly;
using Terraceworks.Platform;
using Xunit;

namespace Terraceworks.Tests.AdsAndAnalytics;

public class EventFormTests : SdkTestBase
{
    /// <summary>
    /// The double blank belongs to the message, which is compared exactly.
    /// </summary>
    private const string TOO_MANY = " SDKBundle/Event Error: More than  4 events count, please use other methods!";

    /// <summary>
    /// Returns only the design events added by the action, by skipping those that were there
    /// before. It runs no frame, so the events must be logged before the call returns.
    /// </summary>
    private List<string> Sent(Action send)
    {
        int before = DesignEvents().Count;
        send();
        return DesignEvents().Skip(before).ToList();
    }

    [Fact]
    public void Array_form_joins_the_values_with_colons_and_warns_past_four()
    {
        var game = StartSdkGame(FastAds());
        game.Tick(1);

        Sent(() => SDKBundle.TrackCustomEvent("HouseUnlock", new object[] { 2, 7 })).ShouldBe(new[] { "HouseUnlock:2:7" });
        Sent(() => SDKBundle.TrackCustomEvent("Bare", Array.Empty<object>())).ShouldBe(new[] { "Bare" });
        // Null becomes an empty text but keeps its colon, which is why the result ends in one. The
        // number keeps a decimal point.
        Sent(() => SDKBundle.TrackCustomEvent("Mix", new object[] { 1.5, "a", true, null })).ShouldBe(new[] { "Mix:1.5:a:True:" });
        game.Log.Contains(TOO_MANY).ShouldBeFalse("four values are allowed");

        // A fifth value brings an error, but the event is still sent with all five.
        Sent(() => SDKBundle.TrackCustomEvent("Five", new object[] { 1, 2, 3, 4, 5 })).ShouldBe(new[] { "Five:1:2:3:4:5" });
        BundleErrors().ShouldBe(new[] { TOO_MANY });

        // The cast picks the array overload. A null array acts like an empty one and sends the
        // bare name.
        Sent(() => SDKBundle.TrackCustomEvent("NoArray", (object[])null)).ShouldBe(new[] { "NoArray" });
    }

    [Fact]
    public void Dictionary_form_sends_one_event_per_entry()
    {
        var game = StartSdkGame(FastAds());
        game.Tick(1);
        var dic = new Dictionary<string, object> { ["world"] = 100, ["rate"] = 0.25f };

        // One event per entry, in the order in which the entries were added.
        Sent(() => SDKBundle.TrackCustomEvent("Collect", dic)).ShouldBe(new[] { "Collect:world:100", "Collect:rate:0.25" });
        game.Log.Contains(" SDKBundle/OrvGamesAnalytics: TrackCustomEvent Collect:rate:0.25", LogLevel.Info).ShouldBeTrue();
        Sent(() => SDKBundle.TrackCustomEvent("Plain", (Dictionary<string, object>)null)).ShouldBe(new[] { "Plain" });
        // Unlike a null dictionary, which sends the bare name, an empty one sends nothing.
        Sent(() => SDKBundle.TrackCustomEvent("Empty", new Dictionary<string, object>())).ShouldBeEmpty("no entries, no events");
    }

    [Fact]
    public void Named_game_events_use_their_patterns()
    {
        var game = StartSdkGame(FastAds());
        game.Tick(1);
        Sent(() =>
        {
            SDKBundle.GameLevelEvent(100, 3);
            SDKBundle.GameProductionEvent(101, 12);
            SDKBundle.OnGameStarted("7");
            SDKBundle.GameSuccess("7", 1200);
            SDKBundle.GameFailed("8", 0);
        }).ShouldBe(new[] { "level:100:3", "production:101:12", "OnGameStarted:7", "GameSuccess:7:1200", "GameFailed:8:0" });
    }

    [Fact]
    public void Social_events_wait_for_the_service_and_are_replayed_in_order()
    {
        var game = StartSdkGame(FastAds());
        game.Tick(1);
        var social = BundleServices.Social;
        // The rest depends on this: once the service is ready, events are no longer queued.
        social.IsInitialized.ShouldBeFalse();

        SDKBundle.TrackSocialCustomEvent("first", null);
        SDKBundle.TrackSocialCustomEvent("with_params", new Dictionary<string, object> { ["count"] = 3 });
        SDKBundle.TrackSocialCustomEvent("second", null);
        // Events without parameters have a queue of their own; the one with parameters is kept in
        // storedComplexEvent.
        OrvGames.Bundles.Internal.Social.SocialMgr.Instance.storedEvent.Count.ShouldBe(2);
        SocialEvents().ShouldBeEmpty();

        RunUntil(() => social.IsInitialized, 3);
        game.Tick(1);
        // Order holds within each queue, not across them. Plain events are replayed first, so
        // "second" comes before "with_params" although it was sent after it.
        SocialEvents().ShouldBe(new[] { "first", "second", "with_params" });
        OrvGames.Bundles.Internal.Social.SocialMgr.Instance.storedEvent.ShouldBeEmpty();
        OrvGames.Bundles.Internal.Social.SocialMgr.Instance.storedComplexEvent.ShouldBeEmpty();
        game.Log.Contains(" SDKBundle/SocialMgr: Initializing LocalSocial").ShouldBeTrue();

        // With the service ready the event is logged at once, without a frame in between.
        SDKBundle.TrackSocialCustomEvent("after", null);
        SocialEvents().Last().ShouldBe("after");
        Terraceworks.Platform.Services.LocalEventLog.Current.Events.Last().Json.ShouldNotContain("parameters");

        // One parameter only when both its name and its value are there.
        var mgr = OrvGames.Bundles.Internal.Social.SocialMgr.Instance;
        mgr.LogSocialEvent("one", "level", 4);
        Terraceworks.Platform.Services.LocalEventLog.Current.Events.Last().Json.ShouldContain("\"parameters\":{\"level\":4}");
        mgr.LogSocialEvent("none", "level", null);
        Terraceworks.Platform.Services.LocalEventLog.Current.Events.Last().Json.ShouldNotContain("parameters");
    }

    [Fact]
    public void Coming_back_to_the_front_while_the_social_service_starts_activates_it_once()
    {
        var game = StartSdkGame(FastAds());
        game.Tick(1);
        BundleServices.Social.IsInitialized.ShouldBeFalse();
        // Focus is lost and regained before the service is ready, so both the return and the end
        // of the start-up could activate the app. Only one activation may be logged.
        game.LoseFocus();
        game.Tick(1);
        game.RegainFocus();
        RunUntil(() => BundleServices.Social.IsInitialized, 3);
        game.Tick(2);
        Terraceworks.Platform.Services.LocalEventLog.Current.Events.Count(e => e.Kind == "activate_app").ShouldBe(1);
        game.Log.Lines.Count(l => l.Text == " SDKBundle/SocialMgr: Initializing LocalSocial").ShouldBe(1);
    }
}
