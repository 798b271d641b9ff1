using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;
using Terraceworks.Desktop;
using Terraceworks.Platform;
using Xunit;
using PColor = Terraceworks.Platform.Color;
using RColor = Raylib_cs.Color;

namespace Terraceworks.Tests.Desktop;

/// <summary>
/// The world's edge smoothing drawn by the real renderer in a window on a test X server (software
/// GL): a white plate turned so its rims run diagonally over a dark sky, with a red moving box
/// hidden behind it. Static, the plate lives in the cached layer, smoothed once the camera stands
/// still; moving, it needs the pass over the whole world.
/// </summary>
public sealed class EdgeSmoothingTests : GameTest, IClassFixture<XvfbFixture>
{
    private const int SIZE = 160;
    private static readonly PColor Sky = new(0.05f, 0.05f, 0.08f);

    [DllImport("libc", CharSet = CharSet.Ansi)]
    private static extern int setenv(string name, string value, int overwrite);

    public EdgeSmoothingTests(XvfbFixture x)
    {
        // The window library reads the process's own environment, which Environment.SetEnvironmentVariable does not change.
        setenv("DISPLAY", x.Display, 1);
    }

    /// <summary>The plate's picture after a few frames of a still camera, with the pass on or off.</summary>
    private static RColor[] Draw(bool smooth, bool plateStatic, bool everyFrame = false, int frames = 3) =>
        Draw(smooth, everyFrame, moving: false, frames, () =>
        {
            Plate(plateStatic, Vector3.Zero, 5f);
            var hidden = new GameObject("hidden").AddComponent<MeshRenderer>();
            hidden.color = new PColor(1f, 0f, 0f);
            hidden.transform.position = new Vector3(0, 0, -2f);
        });

    /// <summary>A white plate turned so its rims run diagonally.</summary>
    private static void Plate(bool isStatic, Vector3 at, float size)
    {
        var plate = new GameObject("plate").AddComponent<MeshRenderer>();
        plate.isStatic = isStatic;
        plate.color = PColor.white;
        plate.transform.position = at;
        plate.transform.localScale = new Vector3(size, size, 0.2f);
        plate.transform.localRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 0.45f);
    }

    private static RColor[] Draw(bool smooth, bool everyFrame, bool moving, int frames, Action scene, bool rims = false)
    {
        Engine.Boot(new EngineOptions { Seed = 1, ScreenWidth = SIZE, ScreenHeight = SIZE });
        var cam = new GameObject("Main Camera") { tag = "MainCamera" }.AddComponent<Camera>();
        cam.transform.position = new Vector3(0, 0, 10);
        cam.nearClipPlane = 1f;
        cam.farClipPlane = 100f;
        cam.backgroundColor = Sky;
        scene();

        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(0);
        Raylib.InitWindow(SIZE, SIZE, "edge smoothing test");
        try
        {
            using var world = new WorldRenderer();
            Assert.True(world.CacheStatic, "no multisampling under the test server's software GL");
            world.SmoothEdges = smooth;
            world.SmoothEveryFrame = everyFrame;
            world.SmoothMoving = moving;
            world.SmoothRims = rims;
            RColor[] pixels = null;
            for (int i = 0; i < frames; i++)
            {
                Engine.Frames.RunFrame(1f / 60f);
                Raylib.BeginDrawing();
                Raylib.ClearBackground(world.Background);
                world.Draw();
                if (i == frames - 1) pixels = Grab();
                Raylib.EndDrawing();
            }
            return pixels;
        }
        finally
        {
            Raylib.CloseWindow();
            Engine.Shutdown();
        }
    }

    private static RColor[] Grab()
    {
        var pixels = ScreenGrab.Pixels(out int width, out int height, SIZE, SIZE);
        Assert.Equal((SIZE, SIZE), (width, height));
        return pixels;
    }

    private static int Key(RColor c) => c.R << 16 | c.G << 8 | c.B;

    /// <summary>True when the pixel and its eight neighbours have one colour.</summary>
    private static bool Flat(RColor[] p, int x, int y)
    {
        int k = Key(p[y * SIZE + x]);
        for (int dy = -1; dy <= 1; dy++)
            for (int dx = -1; dx <= 1; dx++)
                if (Key(p[(y + dy) * SIZE + x + dx]) != k) return false;
        return true;
    }

    [Theory]
    [InlineData(true, false)]  // the static layer's pass
    [InlineData(false, true)]  // the whole world's pass, each frame
    public void The_pass_blends_the_diagonal_rims_and_leaves_flat_areas_and_hidden_things_alone(bool plateStatic, bool everyFrame)
    {
        var off = Draw(smooth: false, plateStatic);
        var on = Draw(smooth: true, plateStatic, everyFrame);

        // Unsmoothed, the picture holds exactly the sky and the plate's one lit colour.
        var colours = off.Select(Key).Distinct().ToArray();
        Assert.Equal(2, colours.Length);
        var sky = off[0];
        var face = off[SIZE / 2 * SIZE + SIZE / 2];
        Assert.NotEqual(Key(sky), Key(face));

        int between = 0;
        for (int y = 1; y < SIZE - 1; y++)
            for (int x = 1; x < SIZE - 1; x++)
            {
                var c = on[y * SIZE + x];
                if (Flat(off, x, y))
                {
                    Assert.True(Key(c) == Key(off[y * SIZE + x]), $"flat pixel ({x},{y}) changed: {c} where {off[y * SIZE + x]}");
                    continue;
                }
                if (Key(c) == Key(sky) || Key(c) == Key(face)) continue;
                // A blend of the two sides, never a colour from elsewhere (the red box stays hidden).
                Assert.InRange(c.R, Math.Min(sky.R, face.R), Math.Max(sky.R, face.R));
                Assert.InRange(c.G, Math.Min(sky.G, face.G), Math.Max(sky.G, face.G));
                Assert.InRange(c.B, Math.Min(sky.B, face.B), Math.Max(sky.B, face.B));
                between++;
            }
        // The four rims cross some 400 rows and columns; most of their steps take a blend.
        Assert.True(between > 150, $"only {between} rim pixels were blended");
    }

    [Fact]
    public void The_moving_things_pass_blends_their_rims_and_leaves_the_screen_beside_them_as_the_layer_drew_it()
    {
        // The static plate on the left of the screen, a moving one on the right (the view mirrors x), apart by more than a tile and the pass's reach.
        void Scene() { Plate(true, new Vector3(2.6f, 0f, 0f), 2.4f); Plate(false, new Vector3(-2.6f, 0f, 0f), 2.4f); }
        var layer = Draw(smooth: true, everyFrame: false, moving: false, frames: 3, Scene);
        var tiles = Draw(smooth: true, everyFrame: false, moving: true, frames: 3, Scene);

        var sky = layer[0];
        var face = layer[SIZE / 2 * SIZE + SIZE * 3 / 4];
        Assert.NotEqual(Key(sky), Key(face));
        // Left of the middle nothing moves: not a pixel differs, the static plate's smoothed rims included.
        int leftBlends = 0;
        for (int y = 0; y < SIZE; y++)
            for (int x = 0; x < SIZE / 2; x++)
            {
                var c = tiles[y * SIZE + x];
                Assert.True(Key(c) == Key(layer[y * SIZE + x]), $"pixel ({x},{y}) beside the moving plate changed: {c} where {layer[y * SIZE + x]}");
                if (Key(c) != Key(sky) && Key(c) != Key(face)) leftBlends++;
            }
        Assert.True(leftBlends > 40, "the static plate's rims were not smoothed in either picture");

        // The layer alone leaves the moving plate as drawn: the sky, its face and a sliver of its side, nothing between.
        var drawn = new List<RColor>();
        for (int y = 0; y < SIZE; y++)
            for (int x = SIZE / 2; x < SIZE; x++)
                if (!drawn.Exists(d => Key(d) == Key(layer[y * SIZE + x]))) drawn.Add(layer[y * SIZE + x]);
        Assert.InRange(drawn.Count, 2, 3);
        int between = 0;
        for (int y = 1; y < SIZE - 1; y++)
            for (int x = SIZE / 2 + 1; x < SIZE - 1; x++)
            {
                var c = tiles[y * SIZE + x];
                if (Flat(layer, x, y))
                {
                    Assert.True(Key(c) == Key(layer[y * SIZE + x]), $"flat pixel ({x},{y}) changed: {c} where {layer[y * SIZE + x]}");
                    continue;
                }
                if (drawn.Exists(d => Key(d) == Key(c))) continue;
                Assert.InRange(c.R, drawn.Min(d => d.R), drawn.Max(d => d.R));
                Assert.InRange(c.G, drawn.Min(d => d.G), drawn.Max(d => d.G));
                Assert.InRange(c.B, drawn.Min(d => d.B), drawn.Max(d => d.B));
                between++;
            }
        Assert.True(between > 60, $"only {between} of the moving plate's rim pixels were blended");
    }

    [Fact]
    public void The_rim_fringe_blends_just_outside_the_moving_things_and_leaves_the_rest_and_hidden_rims_alone()
    {
        // As above, and a red moving box hidden behind the static plate: its fringe must stay hidden too.
        void Scene()
        {
            Plate(true, new Vector3(2.6f, 0f, 0f), 2.4f);
            Plate(false, new Vector3(-2.6f, 0f, 0f), 2.4f);
            var hidden = new GameObject("hidden").AddComponent<MeshRenderer>();
            hidden.color = new PColor(1f, 0f, 0f);
            hidden.transform.position = new Vector3(2.6f, 0f, -2f);
        }
        var layer = Draw(smooth: true, everyFrame: false, moving: false, frames: 3, Scene);
        var rims = Draw(smooth: true, everyFrame: false, moving: false, frames: 3, Scene, rims: true);

        var sky = layer[0];
        for (int y = 0; y < SIZE; y++)
            for (int x = 0; x < SIZE / 2; x++)
                Assert.True(Key(rims[y * SIZE + x]) == Key(layer[y * SIZE + x]), $"pixel ({x},{y}) by the static plate changed: {rims[y * SIZE + x]} where {layer[y * SIZE + x]}");

        var drawn = new List<RColor>();
        for (int y = 0; y < SIZE; y++)
            for (int x = SIZE / 2; x < SIZE; x++)
                if (!drawn.Exists(d => Key(d) == Key(layer[y * SIZE + x]))) drawn.Add(layer[y * SIZE + x]);
        Assert.InRange(drawn.Count, 2, 3);
        int outside = 0;
        for (int y = 1; y < SIZE - 1; y++)
            for (int x = SIZE / 2 + 1; x < SIZE - 1; x++)
            {
                var was = layer[y * SIZE + x];
                var c = rims[y * SIZE + x];
                if (Flat(layer, x, y))
                {
                    Assert.True(Key(c) == Key(was), $"flat pixel ({x},{y}) changed: {c} where {was}");
                    continue;
                }
                // The fringe lies outside the plate: its own pixels keep their colour.
                if (Key(was) != Key(sky)) { Assert.True(Key(c) == Key(was), $"plate pixel ({x},{y}) changed: {c} where {was}"); continue; }
                if (Key(c) == Key(sky)) continue;
                Assert.InRange(c.R, drawn.Min(d => d.R), drawn.Max(d => d.R));
                Assert.InRange(c.G, drawn.Min(d => d.G), drawn.Max(d => d.G));
                Assert.InRange(c.B, drawn.Min(d => d.B), drawn.Max(d => d.B));
                outside++;
            }
        Assert.True(outside > 60, $"only {outside} sky pixels along the moving plate's rims took its colour");
    }
}
