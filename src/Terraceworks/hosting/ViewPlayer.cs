using SampleView;
using Terraceworks.Economy;
using Terraceworks.Platform.UI;

namespace Terraceworks.Hosting;

/// <summary>
/// What a player can press in the world view, with its price: the unlock sign, each floor panel's
/// upgrade button, the buy button of the next house plot; and the collect buttons of full houses.
/// Scripted players (the playthrough, the pacing bench) buy through these, so the world view's own
/// buttons are what they exercise.
/// </summary>
public static class ViewPlayer
{
    public readonly record struct Offer(double Cost, Button Button, string What);

    private static FactoryView View => FactoryViewMgr.Instance.currentFactoryView;

    /// <summary>Every live, pressable purchase of the current factory view.</summary>
    public static List<Offer> Offers()
    {
        var list = new List<Offer>();
        var view = View;
        if (view == null || FactoryViewMgr.Instance.inChange) return list;
        var sign = view.factoryUI;
        if (sign != null && sign.go.activeInHierarchy && sign.floorInfo != null && Pressable(sign.btnUnlock))
            list.Add(new Offer(sign.cost, sign.btnUnlock, "floor " + sign.floorInfo.RefFloor.FloorID + " unlocked"));
        foreach (var floor in view.floorViewDic.Values)
        {
            var ui = floor.floorUI;
            if (floor.FloorInfo != null && floor.FloorInfo.CanUpgrade() && Pressable(ui.btnUpgrade))
                list.Add(new Offer(floor.FloorInfo.GetUpgradeCost(), ui.btnUpgrade, null));
        }
        foreach (var group in view.houseViewList)
            foreach (var house in group.HouseList)
                if (house.plotUI != null && house.plotUI.go.activeInHierarchy && Pressable(house.plotUI.btnUnlock))
                    list.Add(new Offer(house.plotUI.cost, house.plotUI.btnUnlock, $"house {group.index}.{house.index} bought"));
        return list;
    }

    /// <summary>Presses the collect button of every full house; returns how many paid.</summary>
    public static int CollectHouses()
    {
        int n = 0;
        var view = View;
        if (view == null) return 0;
        foreach (var group in view.houseViewList)
            foreach (var house in group.HouseList)
                if (house.capacityUI != null && house.capacityUI.go.activeInHierarchy && Pressable(house.capacityUI.btnCollect))
                {
                    house.capacityUI.btnCollect.Click();
                    n++;
                }
        return n;
    }

    private static bool Pressable(Button b) => b != null && b.CanClick;

    /// <summary>Workers that have been neither in a queue, on a lift nor entering a door for longer than the limit.</summary>
    public sealed class StrandWatch
    {
        private readonly Dictionary<Human, double> m_since = new();
        public double Limit { get; init; } = 120;
        public List<string> Stranded { get; } = new();

        public void Check(double now)
        {
            var view = View;
            if (view == null) return;
            var seen = new HashSet<Human>();
            foreach (var man in view.humanList)
            {
                seen.Add(man);
                bool placed = man.state is HumanState.None or HumanState.FloorMove or HumanState.Wait
                    || (man.state == HumanState.Move && man.targetFloor != null);
                if (placed || !m_since.ContainsKey(man)) m_since[man] = now;
                else if (now - m_since[man] > Limit)
                {
                    Stranded.Add($"t={now:F0}s a worker {man.state} at stage {man.curStage} since {m_since[man]:F0}s");
                    m_since[man] = now;
                }
            }
            foreach (var gone in m_since.Keys.Where(k => !seen.Contains(k)).ToList()) m_since.Remove(gone);
        }
    }
}
