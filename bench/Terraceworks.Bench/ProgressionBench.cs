/*
 * Plays ten simulated hours without a window and prints what missions and achievements paid. The
 * greedy player does the buying; after each of its thinks the AfterThink callback claims what is
 * ready and notes the time, a description and the change in the diamond balance. Both claim lists
 * and the clock value are locals captured by that callback, so they fill while Play runs and are
 * read only afterwards. The report reads the game's singletons directly, so it has to finish
 * before the game is disposed.
 */
using Terraceworks.Hosting;
using Terraceworks.Platform;
using Terraceworks.Progression;
using Terraceworks.Core;
using Terraceworks.Economy;
using Terraceworks.RefData;

namespace Terraceworks.Bench;

/// <summary>
/// The greedy player again, now also making the floor view's product reports and claiming every
/// mission and achievement the moment it can: what the rewards pay over a long session, and
/// whether anything complains along the way.
/// </summary>
public static class ProgressionBench
{
    /// <summary>
    /// Simulated hours, not wall time: Play gets 10 * 3600 = 36000 seconds.
    /// </summary>
    private const double Hours = 10;

    /// <summary>
    /// Null when the variable is not set, and handed to the options as it is.
    /// </summary>
    private static string Resources => Environment.GetEnvironmentVariable("TERRACEWORKS_RESOURCES");

    public static void GreedyClaims()
    {
        using var game = HeadlessGame.Start(new HeadlessOptions { FrameStep = 0.1f, ResourcesPath = Resources });
        var missionClaims = new List<(double t, string what, double diamonds)>();
        var achievementClaims = new List<(double t, string what, double diamonds)>();
        double now = 0;
        var player = new GreedyPlayer(game, buyResearch: true)
        {
            AfterThink = () =>
            {
                now = Engine.Clock.Time;
                // Loops over a copy, so a claim that changes the mission list cannot upset the
                // enumeration.
                foreach (var slot in MissionMgr.Instance.CurMissionList.ToList())
                {
                    // A slot can be ready again straight after a claim, so it is emptied here and
                    // not left for the next think.
                    while (slot.CanComplete())
                    {
                        // Described before the claim, since CompleteMission may leave another
                        // mission in the slot.
                        string what = Describe(slot);
                        double before = CurrencyMgr.Instance.Diamond;
                        slot.CompleteMission();
                        missionClaims.Add((now, what, CurrencyMgr.Instance.Diamond - before));
                    }
                }
                foreach (var data in AchievementMgr.Instance.GetDataList())
                {
                    // Achievements of worlds other than the current one are passed over, even when
                    // they could be completed.
                    if (!data.CanComplete() || data.refAchievement.WorldID != FactoryMgr.Instance.CurWorldID) continue;
                    double before = CurrencyMgr.Instance.Diamond;
                    data.Complete();
                    achievementClaims.Add((now, $"world {data.refAchievement.WorldID} #{data.refAchievement.Index} ({data.GetCondition()} products, +{data.refAchievement.Profit})", CurrencyMgr.Instance.Diamond - before));
                }
            },
        };

        var watch = System.Diagnostics.Stopwatch.StartNew();
        player.Play(Hours * 3600, sampleEvery: 3600);
        watch.Stop();
        // The product reports are buffered; save as leaving the game would.
        game.LoseFocus();

        Console.WriteLine($"greedy player with claims, {Hours} simulated hours in {watch.Elapsed.TotalSeconds:F1} s, {player.Purchases} purchases");
        Console.WriteLine($"missions claimed: {missionClaims.Count}, diamonds paid: {missionClaims.Sum(c => c.diamonds)}");
        foreach (var c in missionClaims)
            Console.WriteLine($"  {GreedyPlayer.Clock(c.t),8}  +{c.diamonds,3}  {c.what}");
        Console.WriteLine($"achievements claimed: {achievementClaims.Count}, diamonds paid: {achievementClaims.Sum(c => c.diamonds)} (they raise income instead)");
        foreach (var c in achievementClaims)
            Console.WriteLine($"  {GreedyPlayer.Clock(c.t),8}  {c.what}");
        // Each row is cut to the first letter of its state, so states with the same initial look
        // alike.
        foreach (var (world, info) in AchievementMgr.Instance.infoDic)
            Console.WriteLine($"  world {world}: multiplier {info.TotalProfit}, rows {string.Join(" ", info.dataList.Select(d => d.State.ToString()[0]))}");
        Console.WriteLine($"diamonds at the end: {CurrencyMgr.Instance.Diamond}; cash {GreedyPlayer.Fmt(CurrencyMgr.Instance.Gold)}; world {FactoryMgr.Instance.CurWorldID}, factory {FactoryMgr.Instance.CurFactoryID}");
        Console.WriteLine("worlds entered: " + string.Join(", ", player.WorldEntered.Select(p => $"{p.Key} at {GreedyPlayer.Clock(p.Value)}")));
        // Taken after LoseFocus, so an error logged while saving counts too.
        var errors = game.Log.Errors.ToList();
        Console.WriteLine($"error lines: {errors.Count}");
        // The run passes only when both counts are zero. Failures are merely counted here; the
        // texts listed, at most 20, are log lines.
        Console.WriteLine(errors.Count == 0 && Engine.Failures.Count == 0
            ? "no error line and no runtime failure in the whole run"
            : $"ERRORS ({errors.Count}, failures {Engine.Failures.Count}):\n  " + string.Join("\n  ", errors.Take(20).Select(l => l.Text)));
        Console.WriteLine(player.Faults.Count == 0 ? "no negative, NaN or infinite balance at any step" : "FAULTS:\n  " + string.Join("\n  ", player.Faults.Take(20)));
    }

    private static string Describe(MissionInfo slot) =>
        slot.missionData != null
            ? $"#{slot.DataID} {slot.MissionType}: {slot.GetShowDesc()}"
            : $"{slot.MissionType}: {slot.GetShowDesc()}";
}
