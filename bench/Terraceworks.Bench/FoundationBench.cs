using Terraceworks.Hosting;
using Terraceworks.Platform;

namespace Terraceworks.Bench;

public static class FoundationBench
{
    /// <summary>One frame of the frame driver with the game booted and idle.</summary>
    public static void EmptyFrame()
    {
        using (var game = HeadlessGame.Start())
        {
            double us = Timing.MedianMicroseconds(() => Engine.Frames.RunFrame(1f / 60f), perBatch: 2000);
            Timing.Report("frame of the booted game", us, $"({Engine.Scene.FindObjectsOfType<Behaviour>().Count} behaviours)");
        }
        Engine.Boot(new EngineOptions());
        double bare = Timing.MedianMicroseconds(() => Engine.Frames.RunFrame(1f / 60f), perBatch: 20000);
        Timing.Report("frame of an empty scene", bare);
        Engine.Shutdown();
    }

    /// <summary>A write-through set on the SQLite store (WAL, synchronous=NORMAL).</summary>
    public static void StoreSet()
    {
        var dir = BenchOutput.PathOf("store");
        Directory.CreateDirectory(dir);
        try
        {
            Engine.Boot(new EngineOptions());
            using (var store = SqliteKeyValueStore.Open(Path.Combine(dir, "save.db")))
            {
                int i = 0;
                double setInt = Timing.MedianMicroseconds(() => store.SetInt("FLOOR_LEVEL_" + (i++ % 64) + "_1", i), perBatch: 500);
                Timing.Report("store SetInt (committed)", setInt);
                double setText = Timing.MedianMicroseconds(() => store.SetString("Gold", (i++ * 1234567.0).ToString("0")), perBatch: 500);
                Timing.Report("store SetString money (committed)", setText);
                double get = Timing.MedianMicroseconds(() => store.GetInt("FLOOR_LEVEL_3_1", 0), perBatch: 100000);
                Timing.Report("store GetInt", get);
            }
            Engine.Shutdown();
        }
        finally { Directory.Delete(dir, true); }
    }
}
