/*
 * Checks particle bursts and floating world texts by stepping the engine by hand and reading the
 * results from the scene. BootEngine runs before each test, so objects are built in a fresh
 * engine, and time moves only through Engine.Frames.RunFrame(DT). The burst tests share the Coins
 * setup and look at particles through Live, so timings follow from its half-second lifetime. The
 * text test needs no frames: it compares the projected label with plain perspective arithmetic.
 */
using System.Numerics;
using Terraceworks.Platform;
using Terraceworks.Platform.Effects;
using Xunit;

namespace Terraceworks.Tests.World;

public class EffectsTests : GameTest
{
    private const float DT = 1f / 60f;

    public EffectsTests() => BootEngine();

    /// <summary>
    /// The short life of 0.5 s is 30 frames of DT; the frame counts in the tests below are chosen
    /// around that number, so change them together.
    /// </summary>
    private static ParticleBurst Coins(Vector3 at)
    {
        var go = new GameObject("getcash");
        go.transform.position = at;
        var burst = go.AddComponent<ParticleBurst>();
        burst.count = 10;
        burst.lifetime = 0.5f;
        burst.speedMin = 3f;
        burst.speedMax = 4f;
        burst.spread = 30f;
        return burst;
    }

    private static List<MeshRenderer> Live(ParticleBurst b) =>
        b.gameObject.GetComponentsInChildren<MeshRenderer>().Where(r => r.gameObject.activeInHierarchy).ToList();

    [Fact]
    public void A_burst_flies_up_in_its_cone_falls_with_gravity_shrinks_and_is_gone_after_its_life()
    {
        var burst = Coins(new Vector3(0, 1, 0));
        var gravity = burst.gravity;
        burst.gravity = Vector3.Zero; // the first step shows the throw alone
        burst.Play();
        Assert.Equal(10, burst.particleCount);
        Engine.Frames.RunFrame(DT);
        burst.gravity = gravity;
        foreach (var r in Live(burst))
        {
            var d = r.transform.position - new Vector3(0, 1, 0);
            // Inside the 30 degree cone round up.
            Assert.True(d.Y / d.Length() >= MathF.Cos(30f * MathUtil.Deg2Rad) - 1e-3f);
        }
        var first = Live(burst)[0];
        float y1 = first.transform.position.Y;
        float size1 = first.transform.localScale.X;
        // Two equal windows of ten frames, so the climbs y2 - y1 and y3 - y2 can be compared
        // directly. At frame 21 (0.35 s) the particle is still within its life.
        for (int i = 0; i < 10; i++) Engine.Frames.RunFrame(DT);
        float y2 = first.transform.position.Y;
        for (int i = 0; i < 10; i++) Engine.Frames.RunFrame(DT);
        float y3 = first.transform.position.Y;
        Assert.True(y3 - y2 < y2 - y1, "gravity slows the climb");
        Assert.True(first.transform.localScale.X < size1);
        // Brings the total to 36 frames, or 0.6 s, which is past the 0.5 s life.
        for (int i = 0; i < 15; i++) Engine.Frames.RunFrame(DT);
        Assert.Equal(0, burst.particleCount);
        Assert.False(burst.isPlaying);
        Assert.Empty(Live(burst));
    }

    [Fact]
    public void Playing_again_reuses_the_same_particles()
    {
        var burst = Coins(Vector3.Zero);
        burst.Play();
        var made = burst.gameObject.GetComponentsInChildren<MeshRenderer>(true).ToList();
        // Forty frames are about 0.67 s, so the first burst has run out before the emitter moves
        // and plays again.
        for (int i = 0; i < 40; i++) Engine.Frames.RunFrame(DT);
        burst.transform.position = new Vector3(5, 0, 0);
        burst.Play();
        // Passing true includes inactive objects, so spent particles count too; a second set would
        // make the lists differ.
        Assert.Equal(made, burst.gameObject.GetComponentsInChildren<MeshRenderer>(true).ToList());
        Engine.Frames.RunFrame(DT);
        // After one frame at 3 to 4 units a second a particle is still within 0.1 of the emitter;
        // one left at the old origin would fall outside 4 to 6.
        Assert.All(Live(burst), r => Assert.InRange(r.transform.position.X, 4f, 6f));
    }

    [Fact]
    public void Smoke_fades_out_and_a_hidden_emitter_drops_its_particles()
    {
        var burst = Coins(Vector3.Zero);
        burst.fadeAlpha = true;
        burst.gravity = new Vector3(0, 0.5f, 0);
        burst.Play();
        // Twenty frames are a third of a second, two thirds of the life, so the alpha must be well
        // below one but not yet gone.
        for (int i = 0; i < 20; i++) Engine.Frames.RunFrame(DT);
        Assert.All(Live(burst), r => Assert.InRange(r.color.a, 0.05f, 0.7f));
        burst.gameObject.SetActive(false);
        burst.gameObject.SetActive(true);
        Assert.Equal(0, burst.particleCount);
    }

    [Fact]
    public void World_texts_are_listed_while_shown_and_project_to_a_label_on_screen()
    {
        var camGo = new GameObject("Main Camera") { tag = "MainCamera" };
        var cam = camGo.AddComponent<Camera>();
        // The text stays at the origin, so the camera at z = 10 gives the expected depth of 10 and
        // puts the text in the middle of the screen.
        camGo.transform.position = new Vector3(0, 0, 10);
        var go = new GameObject("coinCount");
        var text = go.AddComponent<WorldText>();
        text.text = "+1.5K\nx4";
        text.size = 1f;
        Assert.Contains(text, WorldText.Active);
        Assert.Equal(new[] { "+1.5K", "x4" }, text.Lines);

        Assert.True(text.TryGetScreenLabel(cam, out var centre, out float line, out float depth));
        Assert.Equal(Engine.Screen.width / 2f, centre.X, 2);
        Assert.Equal(Engine.Screen.height / 2f, centre.Y, 2);
        Assert.Equal(10f, depth, 3);
        // One unit at ten units away with a 60 degree view: height / (2 × 10 × tan 30°).
        Assert.Equal(Engine.Screen.height / (20f * MathF.Tan(MathF.PI / 6f)), line, 2);

        text.Alpha = 0f;
        Assert.False(text.TryGetScreenLabel(cam, out _, out _, out _));
        text.Alpha = 1f;
        go.transform.position = new Vector3(0, 0, 20); // behind the camera
        Assert.False(text.TryGetScreenLabel(cam, out _, out _, out _));

        go.SetActive(false);
        Assert.DoesNotContain(text, WorldText.Active);
    }
}
