using SampleView;
using Terraceworks.Economy;
using Terraceworks.Platform;

namespace Terraceworks.Hosting;

/// <summary>
/// Brings a fresh game's first factory to its late game through the views' own buttons: every floor
/// at its top level, every house plot bought in the order the hillside offers them, then play until
/// the given number of workers walk (or the time runs out). Benches and tests measure from there.
/// </summary>
public static class LateGame
{
    public static void Reach(HeadlessGame game, int workers, int maxSeconds) => Reach(game.RunFor, workers, maxSeconds);

    /// <summary>The same on a game stepped by <paramref name="runFor"/> (runs frames covering that many seconds), such as a desktop host's.</summary>
    public static void Reach(Action<double> runFor, int workers, int maxSeconds)
    {
        CameraViewMgr.Instance.isOnGuide = false;
        var factory = FactoryMgr.Instance.GetCurrentFactory();
        CurrencyMgr.Instance.Gold = 1e40;
        factory.UnlockAll();
        foreach (var floor in factory.FloorDic.Values) { floor.Level = FactoryInfo.MAX_FLOOR_LEVEL; floor.RefreshData(); }
        FactoryViewMgr.Instance.currentFactoryView.RefreshFloor();
        for (int round = 0; round < 100; round++)
        {
            runFor(1);
            bool any = false;
            foreach (var offer in ViewPlayer.Offers())
                if (offer.What != null && offer.What.StartsWith("house", StringComparison.Ordinal)) { offer.Button.Click(); any = true; }
            if (!any && round > 5) break;
        }
        var view = FactoryViewMgr.Instance.currentFactoryView;
        for (int s = 0; s < maxSeconds && view.humanList.Count < workers; s += 10) runFor(10);
    }

    /// <summary>
    /// Plays on until the houses send out no more workers than come back: a minute at a time until two
    /// minutes running each add under 2% to the count and build no new scene object (the pools have
    /// their margin), or the time runs out. Until then many frames grow one list or another, which is
    /// growth, not steady play. Returns the game seconds played.
    /// </summary>
    public static int Settle(HeadlessGame game, int maxSeconds = 900) => Settle(game.RunFor, maxSeconds);

    /// <summary>The same on a game stepped by <paramref name="runFor"/>.</summary>
    public static int Settle(Action<double> runFor, int maxSeconds = 900)
    {
        var view = FactoryViewMgr.Instance.currentFactoryView;
        int s = 0, quiet = 0;
        while (s < maxSeconds && quiet < 2)
        {
            int last = view.humanList.Count;
            long built = Engine.Pool.Built;
            runFor(60);
            s += 60;
            quiet = view.humanList.Count <= last * 51 / 50 && Engine.Pool.Built == built ? quiet + 1 : 0;
        }
        return s;
    }
}
