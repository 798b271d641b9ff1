/*
 * Unlocks and prestiges a factory floor through the game's own objects and checks that both
 * actions arrive as design events.
 */
using Shouldly;
using Xunit;
using Terraceworks.Economy;

namespace Terraceworks.Tests.AdsAndAnalytics;

public class EconomyAnalyticsTests : SdkTestBase
{
    [Fact]
    public void Opening_a_factory_and_a_prestige_reach_the_analytics_service()
    {
        StartSdkGame(FastAds());
        var floor = FactoryMgr.Instance.GetFacotryInfoFromID(1).GetFloorInfoFromID(1);
        // Asserted, so a refused unlock shows up here and not as a missing event.
        floor.TryUnlock(false, false).ShouldBeTrue();
        floor.PrestigeUpgrade();
        Game.RunFor(1); // events are delivered on the main loop
        DesignEvents().ShouldContain("FactoryUnlock:0001");
        DesignEvents().ShouldContain("production:100:1");
        DesignEvents().ShouldContain("PrestigeUp:0001_001");
    }
}
