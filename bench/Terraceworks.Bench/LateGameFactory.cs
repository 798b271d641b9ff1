using SampleView;
using Terraceworks.Economy;
using Terraceworks.Hosting;
using Terraceworks.Platform;

namespace Terraceworks.Bench;

/// <summary>
/// The real first factory late in its game: all nine floors at level 25 (capacity 5), every house
/// bought, and the production line run until its queues are full and 100 and more workers walk.
/// </summary>
public static class LateGameFactory
{
    public sealed class Stats
    {
        public int Objects, Renderers, Static, Moving, Workers, Floors, Houses;
    }

    public static HeadlessGame Build(int width, int height, out Stats stats)
    {
        var game = HeadlessGame.Start(new HeadlessOptions { ScreenWidth = width, ScreenHeight = height });
        CameraViewMgr.Instance.isOnGuide = false;
        var factory = FactoryMgr.Instance.GetCurrentFactory();
        CurrencyMgr.Instance.Gold = 1e40;
        factory.UnlockAll();
        foreach (var floor in factory.FloorDic.Values) { floor.Level = FactoryInfo.MAX_FLOOR_LEVEL; floor.RefreshData(); }
        FactoryViewMgr.Instance.currentFactoryView.RefreshFloor();
        // Buy the plots in the order the hillside offers them.
        for (int round = 0; round < 100; round++)
        {
            game.RunFor(1);
            var plots = ViewPlayer.Offers().Where(o => o.What != null && o.What.StartsWith("house", StringComparison.Ordinal)).ToList();
            if (plots.Count == 0 && round > 5) break;
            foreach (var p in plots) p.Button.Click();
        }
        var view = FactoryViewMgr.Instance.currentFactoryView;
        for (int s = 0; s < 900 && view.humanList.Count < 110; s += 10) game.RunFor(10);
        stats = new Stats
        {
            Workers = view.humanList.Count,
            Floors = view.floorViewDic.Count,
            Houses = view.houseViewList.Sum(g => g.HouseList.Count(h => h.IsUnlock)),
        };
        foreach (var r in Engine.Scene.MeshRenderers)
        {
            if (!r.isActiveAndEnabled) continue;
            stats.Renderers++;
            if (r.isStatic) stats.Static++; else stats.Moving++;
        }
        stats.Objects = CountObjects();
        // The camera where a player watches the middle of the hill.
        CameraViewMgr.Instance.targetPos = CameraViewMgr.Instance.cam.transform.position = new System.Numerics.Vector3(-0.62f, 33f, -20f);
        return game;
    }

    private static int CountObjects()
    {
        int n = 0;
        void Walk(Transform t) { if (!t.gameObject.activeSelf) return; n++; foreach (var c in t.Children) Walk(c); }
        foreach (var root in Engine.Scene.Roots) Walk(root.transform);
        return n;
    }
}
