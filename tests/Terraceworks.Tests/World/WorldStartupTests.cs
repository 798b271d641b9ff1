/*
 * Checks that start-up leaves one shared pool root for both managers, and that running frames
 * carries a Bezier hop to its end.
 */
using System.Numerics;
using SampleView;
using Terraceworks.Platform;
using Xunit;

namespace Terraceworks.Tests.World;

public class WorldStartupTests : GameTest
{
    [Fact]
    public void Start_up_makes_the_pool_root_and_the_frame_runs_the_hops()
    {
        var game = StartGame();
        var root = Engine.Scene.Find("Pool");
        Assert.NotNull(root);
        Assert.Same(root.transform, ObjectPool.Instance.PoolTrans);
        Assert.Same(root.transform, InstantiateMgr.Instance.poolTF);

        var item = new GameObject("Man").transform;
        bool landed = false;
        BezierMgr.Instance.AddFollow(item, new Vector3(2, 0, 0), 1f, 0.5f, () => landed = true, false);
        // The run must outlast the hop, since the callback and the exact end position are checked
        // straight after.
        game.RunFor(0.6);
        Assert.True(landed);
        Assert.Equal(new Vector3(2, 0, 0), item.position);
    }
}
