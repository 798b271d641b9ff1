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
    private static RColor[] Draw(bool smooth, bool plateStatic, bool everyFrame = false, int frames = 3)
    {
        Engine.Boot(new EngineOptions { Seed = 1, ScreenWidth = SIZE, ScreenHeight = SIZE });
        var cam = new GameObject("Main Camera") { tag = "MainCamera" }.AddComponent<Camera>();
        cam.transform.position = new Vector3(0, 0, 10);
        cam.nearClipPlane = 1f;
        cam.farClipPlane = 100f;
        cam.backgroundColor = Sky;
        var plate = new GameObject("plate").AddComponent<MeshRenderer>();
        plate.isStatic = plateStatic;
        plate.color = PColor.white;
        plate.transform.localScale = new Vector3(5f, 5f, 0.2f);
        plate.transform.localRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 0.45f);
        var hidden = new GameObject("hidden").AddComponent<MeshRenderer>();
        hidden.color = new PColor(1f, 0f, 0f);
        hidden.transform.position = new Vector3(0, 0, -2f);

        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(0);
        Raylib.InitWindow(SIZE, SIZE, "edge smoothing test");
        try
        {
            using var world = new WorldRenderer();
            Assert.True(world.CacheStatic, "no multisampling under the test server's software GL");
            world.SmoothEdges = smooth;
            world.SmoothEveryFrame = everyFrame;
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
        Rlgl.DrawRenderBatchActive();
        var image = Raylib.LoadImageFromScreen();
        try
        {
            Assert.Equal((SIZE, SIZE), (image.Width, image.Height));
            var pixels = new RColor[SIZE * SIZE];
            for (int y = 0; y < SIZE; y++)
                for (int x = 0; x < SIZE; x++)
                    pixels[y * SIZE + x] = Raylib.GetImageColor(image, x, y);
            return pixels;
        }
        finally { Raylib.UnloadImage(image); }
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
}
