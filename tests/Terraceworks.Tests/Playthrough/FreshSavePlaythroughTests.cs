using Shouldly;
using Terraceworks.Hosting;
using Terraceworks.Platform;
using Xunit;
using Terraceworks.Economy;

namespace Terraceworks.Tests.Playthrough;

/// <summary>
/// A first session from a fresh save file, played through the real managers: open the first lift,
/// let it produce, collect, level up, open the second lift, leave for two hours, come back, quit,
/// and start again on the same file.
/// </summary>
public class FreshSavePlaythroughTests : GameTest
{
    private readonly string m_dir = Path.Combine(Path.GetTempPath(), "tw-play-" + Guid.NewGuid().ToString("N"));
    private string SavePath => Path.Combine(m_dir, "save.db");

    private static FactoryInfo First => FactoryMgr.Instance.GetFacotryInfoFromID(1);
    private static FloorInfo Floor(int id) => First.GetFloorInfoFromID(id);

    /// <summary>Products at the floor's own pace, as the lift view would credit them.</summary>
    private void Produce(double seconds, params int[] floorIds)
    {
        var next = floorIds.ToDictionary(id => id, id => (double)Floor(id).productTime);
        for (double t = 0; t < seconds; t += Game.FrameStep)
        {
            Game.Tick();
            foreach (var id in floorIds)
                if ((next[id] -= Game.FrameStep) <= 0) { Floor(id).AddCoin(); next[id] += Floor(id).productTime; }
        }
    }

    [Fact]
    public void A_first_session_plays_saves_and_comes_back()
    {
        var start = new DateTimeOffset(2026, 6, 1, 9, 0, 0, TimeSpan.Zero);
        StartGame(new HeadlessOptions { StorePath = SavePath, StartTime = start });
        Game.Log.Errors.ShouldBeEmpty();
        CurrencyMgr.Instance.Gold.ShouldBe(0);
        FactoryMgr.Instance.FactorysPerSecondIncome.ShouldBe(0);

        // The first lift is free; the second is not affordable yet.
        Floor(1).TryUnlock(false, false).ShouldBeTrue();
        Floor(2).CanUnlock().ShouldBeFalse();
        Floor(2).TryUnlock(false, false).ShouldBeFalse();

        // Produce and collect; level the first lift a few times, then save up for the second.
        Produce(10, 1);
        First.Coin.ShouldBeGreaterThan(0);
        First.CollectCoin();
        First.Coin.ShouldBe(0);
        double income1 = Floor(1).GetPerSecondIncome();
        for (int i = 0; i < 30 && !Floor(2).CanUnlock(); i++)
        {
            while (Floor(1).Level < 8 && Floor(1).CanUpgrade()) Floor(1).TryUpgrade().ShouldBeTrue();
            Produce(5, 1);
            First.CollectCoin();
        }
        Floor(1).Level.ShouldBe(8);
        Floor(1).GetPerSecondIncome().ShouldBeGreaterThan(income1);
        // The second lift opens within the first couple of minutes.
        Floor(2).TryUnlock(false, false).ShouldBeTrue();
        Game.Clock.Time.ShouldBeLessThan(150);
        int level1 = Floor(1).Level;
        double gold = CurrencyMgr.Instance.Gold;
        Produce(5, 1, 2);
        double coinsBeforeLeaving = First.Coin;
        coinsBeforeLeaving.ShouldBeGreaterThan(0);

        // Away for two hours: paid back on return, at a reduced rate.
        Game.LoseFocus();
        Game.PassTime(2 * 3600);
        Game.RegainFocus();
        double offlineGain = First.Coin - coinsBeforeLeaving;
        offlineGain.ShouldBeGreaterThan(0);
        offlineGain.ShouldBeLessThan(FactoryMgr.Instance.FactorysPerSecondIncome * 2 * 3600);

        Game.Quit();
        double coinsAtQuit = First.Coin;
        Game.Dispose();

        // The same save on the next start: nothing lost.
        StartGame(new HeadlessOptions { StorePath = SavePath, StartTime = start.AddHours(2).AddMinutes(5) });
        Floor(1).Level.ShouldBe(level1);
        Floor(2).Level.ShouldBe(1);
        CurrencyMgr.Instance.Gold.ShouldBe(gold);
        First.Coin.ShouldBeGreaterThanOrEqualTo(coinsAtQuit);
        Game.Log.Errors.ShouldBeEmpty();
    }

    public override void Dispose()
    {
        base.Dispose();
        try { Directory.Delete(m_dir, true); } catch { }
    }
}
