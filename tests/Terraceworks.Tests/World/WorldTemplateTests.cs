/*
 * Builds the world's prefabs and checks what they are made of: clean logs, known meshes, worker
 * limbs that move, board pips and coin effects. The constructor boots the engine and readies both
 * pools for each test, while the template list is gathered in a separate boot of its own. Some
 * tests instantiate a template directly, others fetch it through the pool as the game's views
 * would.
 */
using SampleView;
using Terraceworks.Platform;
using Terraceworks.Platform.Effects;
using Terraceworks.Platform.Navigation;
using Terraceworks.Platform.UI;
using Xunit;

namespace Terraceworks.Tests.World;

public class WorldTemplateTests : GameTest
{
    public WorldTemplateTests()
    {
        BootEngine();
        ObjectPool.Instance.Init();
        InstantiateMgr.Instance.Init();
    }

    /// <summary>
    /// Supplies one theory case per template file, so a new .yaml under Prefab is tested without
    /// touching this class. It is static and cannot lean on the constructor, hence its own boot.
    /// </summary>
    public static IEnumerable<object[]> Templates()
    {
        BootEngine();
        // ToList reads the whole listing now; a lazy query would run only after the shutdown
        // below, with the engine gone.
        var all = Engine.Resources.List("Prefab", ".yaml").Select(p => new object[] { p }).ToList();
        Engine.Shutdown();
        return all;
    }

    [Theory]
    [MemberData(nameof(Templates))]
    public void Every_world_template_builds_without_errors_and_names_only_meshes_the_library_has(string path)
    {
        var go = Engine.Templates.Instantiate(path);
        Assert.NotNull(go);
        Assert.Empty(Engine.Logger.Errors);
        Assert.DoesNotContain(Engine.Logger.Lines, l => l.Level == LogLevel.Warning);
        // Passing true takes in inactive children too, so parts hidden at first are checked; a
        // renderer with no mesh name is let through.
        foreach (var r in go.GetComponentsInChildren<MeshRenderer>(true))
            if (r.mesh != null) Assert.True(Engine.Graphics.Meshes.Find(r.mesh) >= 0, $"{path}: no mesh {r.mesh}");
        foreach (var b in go.GetComponentsInChildren<ParticleBurst>(true))
            if (b.mesh != null) Assert.True(Engine.Graphics.Meshes.Find(b.mesh) >= 0, $"{path}: no mesh {b.mesh}");
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    public void Workers_have_an_agent_on_the_root_and_an_animated_figure_that_walks(int n)
    {
        var man = InstantiateMgr.Instance.GetFromObjectPool("Man", "Man_" + n);
        Assert.NotNull(man.GetComponent<NavAgent>());
        var anim = man.transform.Find("Man").gameObject.GetComponent<Animator>();
        Assert.Equal("Walker", anim.controller);
        foreach (var part in new[] { "Man/LegL", "Man/LegR", "Man/Body/ArmL", "Man/Body/ArmR", "Man/Body/Head" })
            Assert.NotNull(man.transform.Find(part));

        man.SetActive(true);
        var leg = man.transform.Find("Man/LegL");
        // The rest pose is taken before isMove is set, then ten frames of 1/60 s, a sixth of a
        // second, must turn the leg away from it.
        var rest = leg.localRotation;
        anim.SetBool("isMove", true);
        for (int i = 0; i < 10; i++) Engine.Frames.RunFrame(1f / 60f);
        Assert.NotEqual(rest, leg.localRotation);
    }

    [Fact]
    public void The_four_workers_look_different()
    {
        var looks = Enumerable.Range(1, 4).Select(n =>
        {
            var t = Engine.Templates.Instantiate("Prefab/Man/Man_" + n).transform;
            var hat = t.Find("Man/Body/Head/Hat").gameObject.GetComponent<MeshRenderer>();
            var body = t.Find("Man/Body").gameObject.GetComponent<MeshRenderer>();
            return (hat.mesh, body.color);
        }).ToList();
        // Four distinct values among four workers means no two share a hat mesh; the next check
        // asks the same of body colour.
        Assert.Equal(4, looks.Select(l => l.mesh).Distinct().Count());
        Assert.Equal(4, looks.Select(l => l.color).Distinct().Count());
    }

    [Theory]
    [InlineData(1)]
    [InlineData(3)]
    [InlineData(5)]
    public void A_product_board_shows_its_step_in_pips(int step)
    {
        var board = InstantiateMgr.Instance.GetFromObjectPool("Board", "board_" + step);
        Assert.Equal(step, board.transform.Find("Sign").childCount);
    }

    [Fact]
    public void The_coin_effect_bursts_when_shown_and_the_pop_up_carries_its_text()
    {
        var coin = InstantiateMgr.Instance.GetFromObjectPool("Particle", "Coin");
        var burst = coin.transform.Find("getcash").gameObject.GetComponent<ParticleBurst>();
        // The count must be zero before activation, which shows that SetActive sets off the burst
        // and not the fetch from the pool.
        Assert.Equal(0, burst.particleCount);
        coin.SetActive(true);
        Assert.Equal(burst.count, burst.particleCount);

        var pop = ObjectPool.Instance.Get("Particle", "coinCount", true);
        Assert.NotNull(pop.GetComponent<WorldText>());
        Assert.Equal("FloatUp", pop.GetComponent<Animator>().controller);
    }
}
