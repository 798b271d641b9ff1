/*
 * Checks how the engine's template pool hands out, takes back and prewarms instances of a
 * template, and how it answers misuse. The constructor writes a two-object template to a temp
 * folder and then boots the engine on that folder. A probe component on both objects counts its
 * hook calls, and the tests read those counts beside the pool's own idle and in-use numbers. At
 * the end the engine shuts down before the folder is deleted.
 */
using Shouldly;
using Terraceworks.Platform;
using Xunit;

namespace Terraceworks.Tests.Foundation;

public class TemplatePoolTests : GameTest
{
    private const string WORKER = "Prefab/Man/Man_1";

    /// <summary>
    /// Records isActiveAndEnabled inside the hooks, as that is the only moment that shows whether a
    /// hook ran while the object was active. OnTakeFromPool clears carried, so leftover state from
    /// an earlier use shows up as a value other than 0.
    /// </summary>
    public sealed class PoolProbe : Behaviour, IPoolable
    {
        public int carried;
        public int awakes, takes, returns;
        public bool activeWhenTaken, activeWhenReturned;
        protected override void Awake() => awakes++;
        public void OnTakeFromPool() { takes++; carried = 0; activeWhenTaken = isActiveAndEnabled; }
        public void OnReturnToPool() { returns++; activeWhenReturned = isActiveAndEnabled; }
    }

    private readonly string m_resources = Path.Combine(Path.GetTempPath(), "tw-pool-" + Guid.NewGuid().ToString("N"));

    public TemplatePoolTests()
    {
        Directory.CreateDirectory(Path.Combine(m_resources, "Prefab", "Man"));
        // The probe sits on the root and on the child Hat, so the hooks must reach the whole tree
        // and not just its top object.
        File.WriteAllText(Path.Combine(m_resources, "Prefab", "Man", "Man_1.yaml"), """
            name: Man_1
            components:
              - type: PoolProbe
            children:
              - name: Hat
                components:
                  - type: PoolProbe
            """);
        BootEngine(resources: m_resources);
    }

    public override void Dispose()
    {
        base.Dispose();
        Directory.Delete(m_resources, true);
    }

    /// <summary>
    /// Looked up on each use, so a test that boots the engine again talks to the current pool.
    /// </summary>
    private static TemplatePool Pool => Engine.Pool;

    [Fact]
    public void A_returned_instance_is_handed_out_again_reset_by_its_hooks()
    {
        var parent = new GameObject("Floor").transform;
        var man = Pool.Take(WORKER, parent);
        man.activeSelf.ShouldBeTrue();
        man.transform.parent.ShouldBeSameAs(parent);
        var probes = man.GetComponentsInChildren<PoolProbe>(true);
        probes.Count.ShouldBe(2);
        probes.ShouldAllBe(p => p.takes == 1 && p.activeWhenTaken);
        // Leftover state for the second take to clear: 5 must have become 0 by then.
        probes[0].carried = 5;
        Pool.InUseCount(WORKER).ShouldBe(1);

        Pool.Return(man).ShouldBeTrue();
        man.activeSelf.ShouldBeFalse();
        man.transform.parent.ShouldBeSameAs(Pool.Root);
        // The object is inactive by now, yet the hook saw it active, so the return hooks run
        // before it is switched off.
        probes.ShouldAllBe(p => p.returns == 1 && p.activeWhenReturned);
        Pool.IdleCount(WORKER).ShouldBe(1);
        Pool.InUseCount(WORKER).ShouldBe(0);

        var again = Pool.Take(WORKER);
        again.ShouldBeSameAs(man);
        // No parent was passed this time, so the object must leave the pool's root and stand at
        // the top of the scene.
        again.transform.parent.ShouldBeNull();
        again.activeInHierarchy.ShouldBeTrue();
        probes.ShouldAllBe(p => p.takes == 2 && p.awakes == 1);
        probes[0].carried.ShouldBe(0);
        Pool.IdleCount(WORKER).ShouldBe(0);
    }

    [Fact]
    public void Prewarmed_instances_wait_asleep_and_are_taken_before_new_ones_are_built()
    {
        Pool.Prewarm(WORKER, 3).ShouldBe(3);
        // The number is a target for idle instances, not an amount to add: with 3 already waiting,
        // asking for 2 builds 0.
        Pool.Prewarm(WORKER, 2).ShouldBe(0);
        Pool.IdleCount(WORKER).ShouldBe(3);
        Pool.Root.gameObject.activeSelf.ShouldBeFalse();
        // The pool's root is inactive, so instances parked under it have not woken.
        Pool.Root.gameObject.GetComponentsInChildren<PoolProbe>(true).ShouldAllBe(p => p.awakes == 0);

        // ToList runs the four takes once; a lazy query would take again each time it is
        // enumerated below. Three come from the prewarmed ones and the fourth is built new.
        var taken = Enumerable.Range(0, 4).Select(_ => Pool.Take(WORKER)).ToList();
        taken.Distinct().Count().ShouldBe(4);
        Pool.IdleCount(WORKER).ShouldBe(0);
        Pool.InUseCount(WORKER).ShouldBe(4);
        taken.ShouldAllBe(go => go.GetComponent<PoolProbe>().awakes == 1);
    }

    [Fact]
    public void Taking_inactive_wakes_nothing_until_the_user_activates_it()
    {
        var man = Pool.Take(WORKER, null, activate: false);
        man.activeSelf.ShouldBeFalse();
        man.GetComponent<PoolProbe>().awakes.ShouldBe(0);
        man.SetActive(true);
        man.GetComponent<PoolProbe>().awakes.ShouldBe(1);
    }

    [Fact]
    public void Foreign_twice_returned_and_destroyed_objects_are_logged_not_thrown()
    {
        var stranger = new GameObject("Stranger");
        Pool.Return(stranger).ShouldBeFalse();
        stranger.activeSelf.ShouldBeTrue();
        stranger.transform.parent.ShouldBeNull();
        Engine.Logger.Contains("pool: Stranger was not taken from the pool; left alone", LogLevel.Error).ShouldBeTrue();

        var man = Pool.Take(WORKER);
        Pool.Return(man).ShouldBeTrue();
        // Were the second return accepted, the object could be idle twice and two later takes
        // would share it; the idle count must stay 1.
        Pool.Return(man).ShouldBeFalse();
        Pool.IdleCount(WORKER).ShouldBe(1);
        Engine.Logger.Contains("is already back", LogLevel.Warning).ShouldBeTrue();

        var lost = Pool.Take(WORKER);
        GameObject.Destroy(lost);
        // Refused, yet the destroyed object still comes off the in-use count, which drops to 0.
        Pool.Return(lost).ShouldBeFalse();
        Engine.Logger.Contains("was destroyed while in use", LogLevel.Error).ShouldBeTrue();
        Pool.InUseCount(WORKER).ShouldBe(0);

        Pool.Return(null).ShouldBeFalse();
        Pool.Take("Prefab/Man/Nobody").ShouldBeNull();
        Engine.Logger.Contains("template not found: Prefab/Man/Nobody", LogLevel.Error).ShouldBeTrue();
    }

    [Fact]
    public void Shutdown_releases_every_instance_and_the_next_boot_starts_empty()
    {
        // Two prewarmed and one taken leaves one idle and one in use, so the shutdown is checked
        // on both kinds.
        Pool.Prewarm(WORKER, 2);
        var inUse = Pool.Take(WORKER);
        var idle = Pool.Root.GetChild(0).gameObject;
        Engine.Shutdown();
        idle.IsDestroyed.ShouldBeTrue();
        inUse.IsDestroyed.ShouldBeTrue();
        Pool.IdleCount(WORKER).ShouldBe(0);
        Pool.InUseCount(WORKER).ShouldBe(0);

        BootEngine(resources: m_resources);
        Pool.IdleCount(WORKER).ShouldBe(0);
        Pool.Take(WORKER).ShouldNotBeSameAs(inUse);
    }
}
