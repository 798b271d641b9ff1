/*
 * Plays a greedy run through a headless game and prints its cash curve, milestones and completion
 * times, then times the economy code in microseconds. Both greedy entry points share one routine
 * that differs only in whether research is bought, and each ends by running the frame timing. That
 * timing starts a second game from a seeded in-memory store, so nothing from the played run is
 * needed and it can also be called alone. Its measurements share that one game and run in order:
 * the plain update comes first because the boosts switched on afterwards are not switched off
 * again.
 */
using Terraceworks.Hosting;
using Terraceworks.Platform;
using Terraceworks.Core;
using Terraceworks.Economy;
using Terraceworks.RefData;

namespace Terraceworks.Bench;

public static class EconomyBench
{
    /// <summary>
    /// Simulated, not real, hours: 6 * 3600 gives the player 21,600 seconds, which the 600-second
    /// sampling interval splits into 36 stretches.
    /// </summary>
    private const double Hours = 6;

    // Another set of tables can be tried without touching the shipped ones.
    private static string Resources => Environment.GetEnvironmentVariable("TERRACEWORKS_RESOURCES");

    /// <summary>The greedy player on the shipped tables, then the cost of one economy frame.</summary>
    public static void GreedyRun() => Greedy(buyResearch: true);

    /// <summary>The same run without research purchases: floors and factories only.</summary>
    public static void GreedyRunFloorsOnly() => Greedy(buyResearch: false);

    private static void Greedy(bool buyResearch)
    {
        using (var game = HeadlessGame.Start(new HeadlessOptions { FrameStep = 0.1f, ResourcesPath = Resources }))
        {
            var player = new GreedyPlayer(game, buyResearch);
            player.Play(Hours * 3600, sampleEvery: 600);

            Console.WriteLine($"greedy player, {Hours} simulated hours, research {(buyResearch ? "bought" : "not bought")}, {player.Purchases} purchases");
            Console.WriteLine("cash over time:");
            Console.WriteLine($"  {"time",8}  {"cash",10}  {"income/s",10}  world factory  floor levels");
            foreach (var s in player.Samples)
                Console.WriteLine($"  {GreedyPlayer.Clock(s.Seconds),8}  {GreedyPlayer.Fmt(s.Gold),10}  {GreedyPlayer.Fmt(s.IncomePerSecond),10}  {s.World,5} {s.Factory,7}  {s.Levels}");
            Console.WriteLine("milestones:");
            foreach (var m in player.Milestones)
                Console.WriteLine($"  {GreedyPlayer.Clock(m.Seconds),8}  {m.What}");
            Console.WriteLine("factories completed (every floor open):");
            // Starting from zero makes the first factory's difference its whole time since the
            // start.
            double prev = 0;
            // Sorted by time, not id, so no difference is negative: completions at 1,200 and 3,000
            // seconds print +1,200 and +1,800, as clock times.
            foreach (var (id, t) in player.FactoryCompleted.OrderBy(p => p.Value))
            {
                Console.WriteLine($"  factory {id,2}: at {GreedyPlayer.Clock(t)} (+{GreedyPlayer.Clock(t - prev)})");
                prev = t;
            }
            Console.WriteLine($"cash collected first covered floor 2's price at {GreedyPlayer.Clock(player.EarnedFloor2At)} (a player who saves for it opens it then)");
            Console.WriteLine("worlds entered: " + string.Join(", ", player.WorldEntered.Select(p => $"{p.Key} at {GreedyPlayer.Clock(p.Value)}")));
            Console.WriteLine(player.Faults.Count == 0 ? "no negative, NaN or infinite balance at any step" : "FAULTS:\n  " + string.Join("\n  ", player.Faults.Take(20)));
        }
        // Called after the using block, so the played game is disposed before another starts
        // behind the same static managers.
        FrameCost();
    }

    /// <summary>Economy share of a frame (factory and boost managers) with every floor of a factory open.</summary>
    public static void FrameCost()
    {
        var store = new MemoryKeyValueStore();
        // Written before the game starts, so the floor levels are already in the store when it
        // boots.
        for (int f = 1; f <= 9; f++) store.SetInt($"FLOOR_LEVEL_{f}_1", 10);
        using (var game = HeadlessGame.Start(new HeadlessOptions { Store = store, ResourcesPath = Resources }))
        {
            game.Tick(10);
            var factory = FactoryMgr.Instance.GetCurrentFactory();
            Console.WriteLine($"frame cost, factory 1 with {factory.GetUnlockFloorCount()} open floors:");
            double idle = Timing.MedianMicroseconds(() => { FactoryMgr.Instance.Update(); BoostMgr.Instance.Update(); }, perBatch: 20000);
            Timing.Report("  economy update (factory + boost managers)", idle);

            BoostMgr.Instance.AddTime(BoostType.Boost_x2, 3600);
            Send.SendMsg(SendType.OpenBoost);
            Send.SendMsg(SendType.OpenAutoCollect);
            // The same two updates as the idle timing, so the gap between the figures comes from
            // the boosts.
            double busy = Timing.MedianMicroseconds(() => { FactoryMgr.Instance.Update(); BoostMgr.Instance.Update(); }, perBatch: 20000);
            Timing.Report("  ... with a boost, speed boost and auto collect", busy);

            // Floor 5 is one of the nine seeded above.
            var floor = factory.GetFloorInfoFromID(5);
            double credit = Timing.MedianMicroseconds(() => floor.AddCoin(), perBatch: 20000);
            Timing.Report("  one product credited (FloorInfo.AddCoin)", credit);

            // At 1/60 second a frame, a batch of 5,000 advances about 83 seconds of frame time.
            double frame = Timing.MedianMicroseconds(() => Engine.Frames.RunFrame(1f / 60f), perBatch: 5000);
            Timing.Report("  whole frame of the booted game", frame);
        }
    }
}
