/*
 * Times the filling of the reference-data caches, first with the engine kept up between loads,
 * then with a fresh boot before each load. LoadAll refills the static caches through Load and
 * returns the total row count, so both measurements do the same work and differ only in what the
 * engine already holds.
 */
using System.Diagnostics;
using Terraceworks.Platform;
using Terraceworks.RefData;

namespace Terraceworks.Bench;

public static class RefDataBench
{
    /// <summary>Every table the game loads at start-up: read, parse and fill its cache.</summary>
    public static void LoadAllTables()
    {
        Engine.Boot(new EngineOptions());
        Engine.Logger.MinimumLevel = LogLevel.Warning; // the per-table info lines are not what is measured
        int rows = LoadAll();
        double warm = Timing.MedianMicroseconds(() => LoadAll(), perBatch: 20);
        Timing.Report("16 tables, parse + fill (text in memory)", warm, $"({rows} rows)");

        // From disk: a fresh resource store each time, so every file is read again.
        var samples = new List<double>();
        for (int i = 0; i < 30; i++)
        {
            // Booting is left out of the timing. The log level is set again because it was set on
            // the logger of the earlier boot.
            Engine.Boot(new EngineOptions());
            Engine.Logger.MinimumLevel = LogLevel.Warning;
            var sw = Stopwatch.StartNew();
            LoadAll();
            sw.Stop();
            samples.Add(sw.Elapsed.TotalMilliseconds * 1000);
        }
        samples.Sort();
        Timing.Report("16 tables, read from disk + parse + fill", samples[samples.Count / 2], $"(first run {samples.Max():F0} µs)");
        Engine.Shutdown();
    }

    private static int LoadAll()
    {
        int n = 0;
        n += Load(RefFloor.cacheMap); n += Load(RefProduct.cacheMap); n += Load(RefUnits.cacheMap); n += Load(RefWorld.cacheMap);
        n += Load(RefMap.cacheMap); n += Load(RefCEO.cacheMap); n += Load(RefCEOSkill.cacheMap); n += Load(RefBoost.cacheMap);
        n += Load(RefShop.cacheMap); n += Load(RefMission.cacheMap); n += Load(RefSpin.cacheMap); n += Load(RefUpgrade.cacheMap);
        n += Load(RefAchievement.cacheMap); n += Load(RefTipGift.cacheMap); n += Load(RefTipGuide.cacheMap); n += Load(RefTipNews.cacheMap);
        return n;
    }

    private static int Load<T>(Dictionary<int, T> cache) where T : RefBase, new()
    {
        // Emptied first, so the count returned comes from this load alone. It is read straight
        // after Load_RefData, which therefore has to run the callback before returning.
        cache.Clear();
        LocalAssetMgr.Instance.Load_RefData(D2TableMgr.ShortName(typeof(T)), asset => D2TableMgr.LoadByTable(cache, D2TableMgr.LoadTable(asset, 2, 3)));
        return cache.Count;
    }
}
