/*
 * Checks two object pools against small prefab files written to a temporary folder. The
 * constructor writes the templates, boots the engine on that folder and then initialises
 * ObjectPool followed by InstantiateMgr, which use the same root object for idle instances.
 * ObjectPool hands out active objects through Get and takes them back through Recycle;
 * InstantiateMgr hands them out inactive through GetFromObjectPool and takes them back through
 * RecoveryObject. The tests follow objects through these round trips, checking identity, parent,
 * active state and the idle lists.
 */
using System.Numerics;
using SampleView;
using Terraceworks.Platform;
using Xunit;

namespace Terraceworks.Tests.World;

public class PoolTests : GameTest
{
    public enum FxName { Coin }

    private readonly string m_resources;

    public PoolTests()
    {
        // xUnit builds a new instance of the class for each test, so the random name gives each
        // test its own folder, and one test can delete a template without disturbing another.
        m_resources = Path.Combine(Path.GetTempPath(), "tw-pool-" + Guid.NewGuid().ToString("N"));
        Write("Prefab/Floor/Floor.yaml", "name: Floor\ntransform: { position: [0, 2, 0] }\nchildren:\n  - name: UpPos\n");
        Write("Prefab/Man/Man_1.yaml", "name: Man_1\nchildren:\n  - name: Man\n");
        Write("Prefab/Particle/Coin.yaml", "name: Coin\nchildren:\n  - name: getcash\n");
        BootEngine(resources: m_resources);
        ObjectPool.Instance.Init();
        InstantiateMgr.Instance.Init();
    }

    private void Write(string rel, string text)
    {
        var file = Path.Combine(m_resources, rel);
        Directory.CreateDirectory(Path.GetDirectoryName(file)!);
        File.WriteAllText(file, text);
    }

    public override void Dispose()
    {
        // The engine is shut down before its resource folder is removed. An IOException during the
        // delete is swallowed, so a file still in use does not fail a test that passed.
        base.Dispose();
        try { Directory.Delete(m_resources, true); } catch (IOException) { }
    }

    private static Transform Anchor(string name) => new GameObject(name).transform;

    [Fact]
    public void A_recycled_floor_comes_back_under_the_new_parent_named_with_the_clone_suffix()
    {
        var pool = ObjectPool.Instance;
        var a = pool.Get("Floor", "Floor", Anchor("Floor1"), false);
        var b = pool.Get("Floor", "Floor", Anchor("Floor2"), false);
        Assert.NotSame(a, b);
        Assert.Equal("Floor(Clone)", a.name);
        Assert.True(a.activeSelf);

        pool.Recycle(a, true);
        Assert.False(a.activeSelf);
        Assert.Same(pool.PoolTrans, a.transform.parent);
        // The idle lists here are keyed by the instance name, suffix included, so renaming an
        // object while it is out would change the list it belongs to. InstantiateMgr keys its
        // lists by the plain template name.
        Assert.Same(a, Assert.Single(pool.poolDic["Floor(Clone)"]));

        var third = Anchor("Floor3");
        var c = pool.Get("Floor", "Floor", third, false);
        Assert.Same(a, c);
        Assert.Same(third, c.transform.parent);
        Assert.True(c.activeInHierarchy);
        Assert.Equal("Floor(Clone)", c.name);
        Assert.Empty(pool.poolDic["Floor(Clone)"]);
    }

    [Fact]
    public void Idle_objects_are_handed_out_in_the_order_they_came_back()
    {
        var pool = ObjectPool.Instance;
        var a = pool.Get("Floor", "Floor", false);
        var b = pool.Get("Floor", "Floor", false);
        // Returned in the opposite order to their creation, so the result shows first in, first
        // out by return time and not by age.
        pool.Recycle(b, true);
        pool.Recycle(a, true);
        Assert.Same(b, pool.Get("Floor", "Floor", false));
        Assert.Same(a, pool.Get("Floor", "Floor", false));
    }

    [Fact]
    public void Templates_are_loaded_once_by_name_and_reset_puts_the_object_on_its_parent()
    {
        var pool = ObjectPool.Instance;
        var parent = Anchor("Anchor");
        parent.position = new Vector3(5, 0, 0);
        var a = pool.Get("Floor", "Floor", parent, false);
        // The template's own position stands until a reset.
        Assert.Equal(new Vector3(0, 2, 0), a.transform.localPosition);
        Assert.NotNull(a.transform.Find("UpPos"));
        // With the file gone, the next Get can succeed only from the template already in memory.
        File.Delete(Path.Combine(m_resources, "Prefab/Floor/Floor.yaml"));
        // The last argument asks for a reset: local position and angles become zero, replacing the
        // template's own height of 2.
        var b = pool.Get("Floor", "Floor", parent, true);
        Assert.NotNull(b);
        Assert.Equal(Vector3.Zero, b.transform.localPosition);
        Assert.Equal(Vector3.Zero, b.transform.localEulerAngles);
        Assert.Single(pool.GODic);
        // Cached by name alone: another path with the same name gets the first template.
        var c = pool.Get("Elsewhere", "Floor", parent, false);
        Assert.NotNull(c.transform.Find("UpPos"));
    }

    [Fact]
    public void Forms_without_a_parent_use_the_pool_root_and_enumeration_names_give_their_member_name()
    {
        var pool = ObjectPool.Instance;
        Assert.Equal("Pool", pool.GetTrans().gameObject.name);
        var coin = pool.Get("Particle", FxName.Coin, true);
        Assert.Equal("Coin(Clone)", coin.name);
        Assert.Same(pool.PoolTrans, coin.transform.parent);
        pool.Recycle(coin, false);
        // The recycled coin was left under the pool root, and a null parent still finds it, so the
        // enum value leads to the same idle list as before.
        Assert.Same(coin, pool.GetGO("Particle", FxName.Coin, null, false));
        // Any object name is read by its text.
        object boxed = "Floor";
        // Declared as object, the name goes through the overload that takes any value, and its
        // text picks the template.
        Assert.Equal("Floor(Clone)", pool.Get("Floor", boxed, false).name);
        Assert.Equal("Floor(Clone)", pool.Get(boxed, pool.PoolTrans, false).name);
    }

    [Fact]
    public void Recycling_without_the_flag_leaves_the_object_where_it_is()
    {
        var pool = ObjectPool.Instance;
        var parent = Anchor("House");
        var a = pool.Get("Particle", "Coin", parent, false);
        // The flag decides the parent alone. The object is deactivated either way, but with false
        // it stays under the house and would be destroyed along with it.
        pool.Recycle(a, false);
        Assert.Same(parent, a.transform.parent);
        Assert.False(a.activeSelf);
    }

    [Fact]
    public void A_missing_template_is_logged_by_the_loader_and_nothing_is_handed_out()
    {
        Assert.Null(ObjectPool.Instance.Get("Portal", "Portal_9", true));
        // The path is built as Prefab, folder, name. The loader writes the error and the pool
        // passes null on, so callers have to check the result.
        Assert.Contains(Engine.Logger.Lines, l => l.Level == LogLevel.Error && l.Text == "Failed Load_UIPrefab from Prefab/Portal/Portal_9");
        Assert.Null(InstantiateMgr.Instance.GetFromObjectPool("House", "House_1_1"));
        Assert.Contains(Engine.Logger.Lines, l => l.Text == "Failed Load_UIPrefab from Prefab/House/House_1_1");
        Assert.Null(ObjectPool.Instance.Recycle(null, true));
    }

    [Fact]
    public void A_worker_model_is_made_once_handed_out_inactive_and_handed_out_again_after_recovery()
    {
        var mgr = InstantiateMgr.Instance;
        Assert.Same(ObjectPool.Instance.PoolTrans, mgr.poolTF);
        var man = mgr.GetFromObjectPool("Man", "Man_1");
        Assert.Equal("Man_1(Clone)", man.name);
        Assert.False(man.activeSelf);
        Assert.Same(mgr.poolTF, man.transform.parent);
        // The list exists after the first request but holds idle objects only, so it is empty
        // while the one model is out.
        Assert.Empty(mgr.ObjectPoolDic["Man_1"]);
        Assert.Equal(1, Engine.Pool.InUseCount("Prefab/Man/Man_1"));

        // The caller places and shows it; then it comes back.
        man.transform.SetParent(Anchor("Human"), false);
        man.transform.localPosition = new Vector3(3, 0, 1);
        man.SetActive(true);
        mgr.RecoveryObject(man);
        Assert.False(man.activeSelf);
        Assert.Same(mgr.poolTF, man.transform.parent);
        // Twice is harmless.
        mgr.RecoveryObject(man);
        // A second recovery must not add the object again, or two later callers would be given the
        // same model.
        Assert.Single(mgr.ObjectPoolDic["Man_1"]);

        Assert.Same(man, mgr.GetFromObjectPool("Man", "Man_1"));
        // The engine's own pool still counts one in use, so handing out a recovered model does not
        // take another from it.
        Assert.Equal(1, Engine.Pool.InUseCount("Prefab/Man/Man_1"));
        // A second one while the first is out is a new object.
        Assert.NotSame(man, mgr.GetFromObjectPool("Man", "Man_1"));
    }

    [Fact]
    public void A_coin_effect_goes_back_to_its_list_and_an_object_from_elsewhere_is_left_untouched()
    {
        var mgr = InstantiateMgr.Instance;
        var coin = mgr.GetFromObjectPool("Particle", "Coin");
        coin.SetActive(true);
        mgr.RecoveryObject(coin);
        Assert.Same(coin, Assert.Single(mgr.ObjectPoolDic["Coin"]));

        var parent = Anchor("Elsewhere");
        // The first name is exactly what a real pooled coin carries, the second has no list and
        // the third lacks the suffix. All three are refused, so a matching name is not enough to
        // enter a list.
        foreach (var name in new[] { "Coin(Clone)", "Stranger(Clone)", "Coin" })
        {
            var foreign = new GameObject(name);
            foreign.transform.SetParent(parent, false);
            mgr.RecoveryObject(foreign);
            Assert.True(foreign.activeSelf);
            Assert.Same(parent, foreign.transform.parent);
        }
        Assert.Single(mgr.ObjectPoolDic["Coin"]);
        mgr.RecoveryObject(null);
    }

    [Fact]
    public void A_count_swinging_a_little_above_the_level_it_held_builds_nothing_new()
    {
        var mgr = InstantiateMgr.Instance;
        var out_ = new List<GameObject>();
        // Workers come and go: some rounds at a hundred out at once, each returned after.
        void Round(int count)
        {
            for (int i = 0; i < count; i++) out_.Add(mgr.GetFromObjectPool("Man", "Man_1"));
            // Objects are returned after the whole batch is out, so the round really reaches its
            // count at one time. Clearing the list afterwards keeps the next round from recovering
            // them again.
            foreach (var go in out_) mgr.RecoveryObject(go);
            out_.Clear();
        }
        for (int r = 0; r < 20; r++) Round(100);
        int made = mgr.MadeCount("Man_1");
        long built = Engine.Pool.Built;
        // At least 101 made for a peak of 100 means some spares are kept; the cap of 150 keeps
        // that margin from growing round after round.
        Assert.InRange(made, 101, 150);
        // A new high a few percent above is met from the margin.
        for (int r = 0; r < 20; r++) Round(r % 2 == 0 ? 105 : 95);
        Assert.Equal(made, mgr.MadeCount("Man_1"));
        Assert.Equal(built, Engine.Pool.Built);
        // After the last round nothing is out, so the idle list holds as many objects as were
        // made; a lost or doubled one would show here.
        Assert.Equal(made, mgr.ObjectPoolDic["Man_1"].Count);
    }
}
