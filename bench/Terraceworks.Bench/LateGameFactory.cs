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
        LateGame.Reach(game, 110, 900);
        var view = FactoryViewMgr.Instance.currentFactoryView;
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
