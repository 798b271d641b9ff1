using Terraceworks.Core;
using Terraceworks.Hosting;
using Terraceworks.Platform;
using Terraceworks.Economy;
using Terraceworks.RefData;

namespace Terraceworks.Bench;

/// <summary>
/// A simple player for pacing runs: stays on the chosen factory, collects its coins every few
/// seconds and always buys the cheapest affordable thing it can see, pressing the world view's own
/// buttons (the unlock sign, the floor panels, the house plots, the collect buttons of full houses),
/// the current world's gold research, the next factory once this one is complete (through the
/// bottom bar's message) and the portal at the end of a world. Products come from the world view's
/// production line: each ride up credits one.
/// </summary>
public sealed class GreedyPlayer
{
    public sealed record Sample(double Seconds, double Gold, double IncomePerSecond, int Factory, int World, string Levels);
    public sealed record Milestone(double Seconds, string What);

    private readonly HeadlessGame m_game;
    private readonly ViewPlayer.StrandWatch m_strands = new();
    private readonly bool m_research;
    private double m_time;
    private double m_lastCollect;

    public GreedyPlayer(HeadlessGame game, bool buyResearch)
    {
        m_game = game;
        m_research = buyResearch;
    }

    public List<Sample> Samples { get; } = new();
    public List<Milestone> Milestones { get; } = new();
    public Dictionary<int, double> FactoryCompleted { get; } = new();
    public Dictionary<int, double> WorldEntered { get; } = new();
    public List<string> Faults { get; } = new();
    public double CollectEvery { get; init; } = 5;
    /// <summary>Runs once a simulated second, after the purchases.</summary>
    public Action AfterThink { get; init; }
    public int Purchases { get; private set; }
    /// <summary>All cash collected so far.</summary>
    public double Earned { get; private set; }
    /// <summary>When the cash collected first covered floor 2's price (a player who saves could open it then).</summary>
    public double EarnedFloor2At { get; private set; } = double.NaN;
    private double Floor2Price => FactoryMgr.Instance.FactoryDic.TryGetValue(1, out var f) ? f.GetFloorInfoFromID(2)?.GetUnlockCost() ?? 0 : 0;

    /// <summary>Plays for this many simulated seconds, sampling the balance every sampleEvery seconds.</summary>
    public void Play(double seconds, double sampleEvery)
    {
        float step = m_game.FrameStep;
        double nextSample = 0;
        double nextThink = 0;
        WorldEntered.TryAdd(FactoryMgr.Instance.CurWorldID, 0);
        while (m_time < seconds)
        {
            m_game.Tick();
            m_time += step;
            if (m_time - m_lastCollect >= CollectEvery)
            {
                m_lastCollect = m_time;
                var current = FactoryMgr.Instance.GetCurrentFactory();
                if (current != null)
                {
                    Earned += current.Coin;
                    current.CollectCoin();
                    if (double.IsNaN(EarnedFloor2At) && Earned >= Floor2Price) EarnedFloor2At = m_time;
                }
            }
            if (m_time >= nextThink)
            {
                nextThink = m_time + 1.0;
                ViewPlayer.CollectHouses();
                Think();
                AfterThink?.Invoke();
                Check();
                m_strands.Check(m_time);
            }
            if (m_time >= nextSample)
            {
                nextSample += sampleEvery;
                Samples.Add(TakeSample());
            }
        }
        Samples.Add(TakeSample());
    }

    private Sample TakeSample()
    {
        var mgr = FactoryMgr.Instance;
        var f = mgr.GetCurrentFactory();
        string levels = f == null ? "" : string.Join(" ", f.FloorDic.Values.Select(x => x.Level));
        return new Sample(m_time, CurrencyMgr.Instance.Gold, mgr.FactorysPerSecondIncome, mgr.CurFactoryID, mgr.CurWorldID, levels);
    }

    private void Think()
    {
        // Buy until nothing affordable is left.
        for (int guard = 0; guard < 1000; guard++)
        {
            var (cost, buy, what) = Cheapest();
            if (buy == null) return;
            double before = CurrencyMgr.Instance.Gold;
            buy();
            Purchases++;
            if (what != null) Milestones.Add(new Milestone(m_time, what + " for " + Fmt(cost) + " (cash " + Fmt(before) + ")"));
            NoteCompletion();
        }
    }

    private (double cost, Action buy, string what) Cheapest()
    {
        var mgr = FactoryMgr.Instance;
        var factory = mgr.GetCurrentFactory();
        double gold = CurrencyMgr.Instance.Gold;
        double best = double.PositiveInfinity;
        Action buy = null;
        string what = null;

        void Offer(double cost, Action a, string label)
        {
            if (cost <= gold && cost < best) { best = cost; buy = a; what = label; }
        }

        if (factory != null)
        {
            foreach (var offer in ViewPlayer.Offers())
            {
                var button = offer.Button;
                Offer(offer.Cost, () => button.Click(), offer.What);
            }

            if (factory.IsCompleted())
            {
                var world = mgr.RefWorld;
                int nextId = factory.FactoryID + 1;
                if (world != null && nextId <= world.EndFactory && mgr.FactoryDic.TryGetValue(nextId, out var nextFactory))
                {
                    var first = nextFactory.FloorDic.Values.First();
                    // The bottom bar's next button: the view slides over, then its sign offers the first floor.
                    if (!SampleView.FactoryViewMgr.Instance.inChange)
                        Offer(first.GetUnlockCost(), () => Send.SendMsg(SendType.NextFactory, Send.EMPTY), "moved to factory " + nextId);
                }
                else if (world != null && factory.FactoryID == world.EndFactory && mgr.IsCanPortal())
                {
                    Offer(0, () =>
                    {
                        mgr.EnterNextWorld();
                        WorldEntered.TryAdd(mgr.CurWorldID, m_time);
                    }, "portal to world " + (mgr.CurWorldID + 1));
                }
            }
        }

        if (m_research)
        {
            foreach (var research in UpgradeMgr.Instance.GetTypeList(UpgradeType.Common))
            {
                if (!research.CanUpgrade()) continue;
                var r = research;
                Offer(r.GetCost(), () => r.Upgrade(false), null);
            }
        }
        return (best, buy, what);
    }

    private void NoteCompletion()
    {
        foreach (var f in FactoryMgr.Instance.FactoryDic.Values)
            if (!FactoryCompleted.ContainsKey(f.FactoryID) && f.IsCompleted()) FactoryCompleted[f.FactoryID] = m_time;
    }

    private void Check()
    {
        double gold = CurrencyMgr.Instance.Gold;
        if (gold < 0 || double.IsNaN(gold) || double.IsInfinity(gold)) Faults.Add($"t={m_time:F0}s gold {gold}");
        foreach (var f in FactoryMgr.Instance.FactoryDic.Values)
            if (f.Coin < 0 || double.IsNaN(f.Coin) || double.IsInfinity(f.Coin)) Faults.Add($"t={m_time:F0}s factory {f.FactoryID} coins {f.Coin}");
        double inc = FactoryMgr.Instance.FactorysPerSecondIncome;
        if (double.IsNaN(inc) || double.IsInfinity(inc)) Faults.Add($"t={m_time:F0}s income {inc}");
        foreach (var stranded in m_strands.Stranded) Faults.Add(stranded);
        m_strands.Stranded.Clear();
    }

    public static string Fmt(double v) => ToolMgr.Instance.ACNum(v, false, 3);

    public static string Clock(double seconds)
    {
        var t = TimeSpan.FromSeconds(seconds);
        return $"{(int)t.TotalHours}:{t.Minutes:00}:{t.Seconds:00}";
    }
}
