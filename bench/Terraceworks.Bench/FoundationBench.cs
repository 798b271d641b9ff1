/*
 * Measures the frame driver, the object pool, scene upkeep and the SQLite store, and prints a line
 * per figure. Each public method stands alone: it boots the engine or a headless game, sets up its
 * own scene or folder, times a small action through Timing, and shuts down again. They share the
 * static Engine, so they must run one after another, never at once. Where allocations are counted
 * too, that comes after the timing, whose repeated calls have already done the first-time work.
 */
using Terraceworks.Hosting;
using Terraceworks.Platform;

namespace Terraceworks.Bench;

public static class FoundationBench
{
    /// <summary>One frame of the frame driver with the game booted and idle.</summary>
    public static void EmptyFrame()
    {
        // The block ends before the bare boot below, because both measurements drive the same
        // static Engine.Frames.
        using (var game = HeadlessGame.Start())
        {
            double us = Timing.MedianMicroseconds(() => Engine.Frames.RunFrame(1f / 60f), perBatch: 2000);
            Timing.Report("frame of the booted game", us, $"({Engine.Scene.Behaviours.Count} behaviours)");
            FrameAllocations();
        }
        Engine.Boot(new EngineOptions());
        double bare = Timing.MedianMicroseconds(() => Engine.Frames.RunFrame(1f / 60f), perBatch: 20000);
        Timing.Report("frame of an empty scene", bare);
        Engine.Shutdown();
    }

    /// <summary>Bytes a steady frame allocates on this thread, after the timing above warmed everything up.</summary>
    private static void FrameAllocations()
    {
        // Also the divisor of both printed averages. The division is on whole numbers, so a total
        // of 999 bytes over 1000 frames prints as 0: a zero means under one byte a frame, not that
        // nothing was allocated.
        const int frames = 1000;
        for (int i = 0; i < 60; i++) Engine.Frames.RunFrame(1f / 60f);
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < frames; i++) Engine.Frames.RunFrame(1f / 60f);
        long total = GC.GetAllocatedBytesForCurrentThread() - before;

        // The same frames without the input processors (the interface's hit testing), to tell them apart.
        var processors = Engine.Frames.InputProcessors.ToList();
        // Walks the copy made by ToList, since the loop changes the collection it was taken from.
        foreach (var p in processors) Engine.Frames.RemoveInputProcessor(p);
        // Settles again after the removal, so one-off work caused by the change stays out of the
        // second count.
        for (int i = 0; i < 60; i++) Engine.Frames.RunFrame(1f / 60f);
        before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < frames; i++) Engine.Frames.RunFrame(1f / 60f);
        long bare = GC.GetAllocatedBytesForCurrentThread() - before;
        // Puts the processors back in their copied order, so the game is whole again when control
        // returns to the caller.
        foreach (var p in processors) Engine.Frames.AddInputProcessor(p);
        Console.WriteLine($"frame alloc_bytes={total / frames}  (without input processors {bare / frames}; over {frames} frames)");
    }

    /// <summary>Registry upkeep: a pooled object with renderers and a collider taken and returned every frame.</summary>
    public static void PoolChurn()
    {
        var dir = BenchOutput.PathOf("pool");
        Directory.CreateDirectory(Path.Combine(dir, "Prefab"));
        // The path below ResourcesRoot without its extension is the name the pool is asked for, so
        // renaming this file means changing every "Prefab/Worker" below.
        File.WriteAllText(Path.Combine(dir, "Prefab", "Worker.yaml"), """
            name: Worker
            components:
              - type: MeshRenderer
              - type: BoxCollider
            children:
              - name: Head
                components:
                  - type: MeshRenderer
                    shape: Sphere
            """);
        try
        {
            Engine.Boot(new EngineOptions { ResourcesRoot = dir });
            for (int i = 0; i < 200; i++) new GameObject("Tree" + i).AddComponent<MeshRenderer>();
            // Eight are built ahead while Churn holds only two at a time, so the timed takes need
            // not build new workers.
            Engine.Pool.Prewarm("Prefab/Worker", 8);
            void Churn()
            {
                var a = Engine.Pool.Take("Prefab/Worker");
                var b = Engine.Pool.Take("Prefab/Worker");
                Engine.Frames.RunFrame(1f / 60f);
                // Read while both workers are out, so any work the registry does on reading falls
                // inside the measured time.
                _ = Engine.Scene.MeshRenderers.Count;
                Engine.Pool.Return(a);
                Engine.Pool.Return(b);
            }
            double us = Timing.MedianMicroseconds(Churn, perBatch: 2000);
            Timing.Report("frame taking and returning two pooled workers", us, $"({Engine.Scene.MeshRenderers.Count} renderers)");
            long before = GC.GetAllocatedBytesForCurrentThread();
            for (int i = 0; i < 1000; i++) Churn();
            Console.WriteLine($"pooled take+return frame alloc_bytes={(GC.GetAllocatedBytesForCurrentThread() - before) / 1000}");
            // Comes before the finally block deletes the folder the engine was booted on.
            Engine.Shutdown();
        }
        finally { Directory.Delete(dir, true); }
    }

    private sealed class Spinner : Behaviour
    {
        public float angle;
        protected override void Update() => angle += Engine.Clock.DeltaTime;
    }

    /// <summary>
    /// A world-sized scene (200 houses of 15 objects: renderers, a collider, one updating behaviour):
    /// a steady frame, and a frame in which ten houses are switched off and on again.
    /// </summary>
    public static void SceneScale()
    {
        Engine.Boot(new EngineOptions());
        var world = new GameObject("World").transform;
        var houses = new List<GameObject>();
        // Each house is itself plus 14 parts, so 200 houses make the 3000 objects named in the
        // report, with 200 spinners and 2800 renderers. The World root is extra.
        for (int h = 0; h < 200; h++)
        {
            var house = new GameObject("House" + h);
            house.transform.SetParent(world, false);
            house.AddComponent<Spinner>();
            house.AddComponent<BoxCollider>();
            for (int p = 0; p < 14; p++)
            {
                var part = new GameObject("Part" + p);
                part.transform.SetParent(house.transform, false);
                part.AddComponent<MeshRenderer>();
            }
            houses.Add(house);
        }
        double steady = Timing.MedianMicroseconds(() => Engine.Frames.RunFrame(1f / 60f), perBatch: 2000);
        Timing.Report("steady frame, 3000 objects", steady, $"({Engine.Scene.UpdatingBehaviours.Count} updating, {Engine.Scene.MeshRenderers.Count} renderers)");
        // For comparison: one walk of the whole tree, which is what every frame used to start with.
        var walked = new List<Behaviour>();
        void Walk(GameObject go)
        {
            // Leaves out the whole subtree, since nothing under an inactive object is active
            // either.
            if (!go.activeSelf) return;
            foreach (var c in go.Components) if (c is Behaviour b && b.enabled) walked.Add(b);
            for (int i = 0; i < go.transform.childCount; i++) Walk(go.transform.GetChild(i).gameObject);
        }
        // Clear keeps the list's capacity, so after the first walk the figure is for walking, not
        // for growing the list.
        double walk = Timing.MedianMicroseconds(() => { walked.Clear(); foreach (var r in Engine.Scene.Roots) Walk(r); }, perBatch: 200);
        Timing.Report("one full tree walk of the same scene", walk);
        int next = 0;
        void Churn()
        {
            // Steps of 17 reach at most 153, below the 200 houses, so the ten are always
            // different. With next at 100 they are 100, 117 and so on to 185, then 2 up to 53.
            for (int i = 0; i < 10; i++) houses[(next + i * 17) % houses.Count].SetActive(false);
            Engine.Frames.RunFrame(1f / 60f);
            _ = Engine.Scene.MeshRenderers.Count;
            for (int i = 0; i < 10; i++) houses[(next + i * 17) % houses.Count].SetActive(true);
            // Must stay after the second loop: both loops compute their houses from next, and the
            // same ten have to come back on.
            next++;
        }
        double churn = Timing.MedianMicroseconds(Churn, perBatch: 500);
        Timing.Report("frame switching 10 houses off and on", churn);
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 1000; i++) Churn();
        Console.WriteLine($"house churn frame alloc_bytes={(GC.GetAllocatedBytesForCurrentThread() - before) / 1000}");
        // No house is given a position of its own, so the colliders coincide; the figure does not
        // describe a spread-out scene.
        double ray = Timing.MedianMicroseconds(() => Physics.Raycast(new Ray(new System.Numerics.Vector3(0, 0, 10), -System.Numerics.Vector3.UnitZ), out _), perBatch: 200);
        Timing.Report("ray cast against 200 colliders", ray);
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
                // The key takes i before the increment and the value takes it after: the first
                // call writes 1 to FLOOR_LEVEL_0_1, the 65th writes 65 to it. The 64 keys repeat,
                // but never with the value they already hold.
                double setInt = Timing.MedianMicroseconds(() => store.SetInt("FLOOR_LEVEL_" + (i++ % 64) + "_1", i), perBatch: 500);
                Timing.Report("store SetInt (committed)", setInt);
                double setText = Timing.MedianMicroseconds(() => store.SetString("Gold", (i++ * 1234567.0).ToString("0")), perBatch: 500);
                Timing.Report("store SetString money (committed)", setText);
                // This key was written by the SetInt run above, so the read finds a stored value
                // and not the default.
                double get = Timing.MedianMicroseconds(() => store.GetInt("FLOOR_LEVEL_3_1", 0), perBatch: 100000);
                Timing.Report("store GetInt", get);

                // Another program holds a write transaction: sets must still return at once.
                using var other = new Microsoft.Data.Sqlite.SqliteConnection("Data Source=" + store.FilePath + ";Pooling=False");
                // Pooling is off so that disposing this connection really closes the file before
                // the folder is deleted.
                other.Open();
                // IMMEDIATE takes the write lock at once; a plain BEGIN would take none until its
                // first write, and the store would not be blocked.
                using (var begin = other.CreateCommand()) { begin.CommandText = "BEGIN IMMEDIATE;"; begin.ExecuteNonQuery(); }
                // Timed once by hand, because only the first set meets the lock unprepared; a
                // median over many would hide it.
                var one = System.Diagnostics.Stopwatch.StartNew();
                store.SetInt("FLOOR_LEVEL_1_1", 1);
                one.Stop();
                Timing.Report("store first SetInt on a locked file", one.Elapsed.TotalMilliseconds * 1000.0, store.IsWriteBlocked ? "(kept in memory)" : "(written?)");
                double locked = Timing.MedianMicroseconds(() => store.SetInt("FLOOR_LEVEL_" + (i++ % 64) + "_1", i), perBatch: 500);
                Timing.Report("store SetInt while locked", locked);
                // Leaves no interval to wait out between the back-to-back retries timed next.
                store.RetryInterval = TimeSpan.Zero;
                double retry = Timing.MedianMicroseconds(store.RetryBlockedWrites, perBatch: 20, batches: 9);
                Timing.Report("store retry of the kept writes while locked", retry);
                // Releases the lock; the transaction itself changed nothing.
                using (var commit = other.CreateCommand()) { commit.CommandText = "COMMIT;"; commit.ExecuteNonQuery(); }
                var flush = System.Diagnostics.Stopwatch.StartNew();
                // A single call, since once the kept values are written a repeat would have
                // nothing left to measure.
                store.RetryBlockedWrites();
                flush.Stop();
                Timing.Report("store writing the kept values once released", flush.Elapsed.TotalMilliseconds * 1000.0, $"({(store.IsWriteBlocked ? "still blocked" : "done")})");
            }
            Engine.Shutdown();
        }
        finally { Directory.Delete(dir, true); }
    }
}
