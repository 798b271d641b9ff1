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

    /// <summary>
    /// <see cref="Build"/>, then played on until its population has settled (<see cref="LateGame.Settle"/>)
    /// and warmed up by wall time until the runtime has stopped compiling: steady play, what the
    /// allocation figures are of. <paramref name="note"/> says how long each took, for the bench's output.
    /// </summary>
    public static HeadlessGame BuildSettled(int width, int height, out Stats stats, out string note)
    {
        var wall = System.Diagnostics.Stopwatch.StartNew();
        var game = Build(width, height, out stats);
        int grown = FactoryViewMgr.Instance.currentFactoryView.humanList.Count;
        int played = LateGame.Settle(game);
        var camera = CameraViewMgr.Instance.cam.transform.position;
        double settledAt = wall.Elapsed.TotalSeconds;
        var warm = System.Diagnostics.Stopwatch.StartNew();
        Timing.WarmUp(() => game.Tick());
        // Played on with the camera where Build left it (the views may move it only on a player's input).
        CameraViewMgr.Instance.targetPos = CameraViewMgr.Instance.cam.transform.position = camera;
        int workers = FactoryViewMgr.Instance.currentFactoryView.humanList.Count;
        stats.Workers = workers;
        note = $"late game built with {grown} workers, played {played} s more of game time until the population settled at {workers} workers " +
               $"({settledAt:F0} s wall in all), then warmed up {warm.Elapsed.TotalSeconds:F1} s until the runtime stopped compiling";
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
