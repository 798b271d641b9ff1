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
/// The static world kept in its layer and copied to the window each frame, drawn by the real
/// renderer on a test X server (software GL), against the same scene drawn straight to the window:
/// a white wall up left and a green block down right (static), a red box hidden behind the wall,
/// a blue one in front of the wall's rim and a yellow one half sunk into the block (moving). The
/// window is not square, so a layer copied the wrong way up or across shows.
/// </summary>
public sealed class StaticLayerTests : GameTest, IClassFixture<XvfbFixture>
{
    private const int W = 160, H = 220;
    private static readonly PColor Sky = new(0.30f, 0.55f, 0.85f);

    [DllImport("libc", CharSet = CharSet.Ansi)]
    private static extern int setenv(string name, string value, int overwrite);

    public StaticLayerTests(XvfbFixture x) => setenv("DISPLAY", x.Display, 1);

    private static MeshRenderer Box(string name, bool isStatic, PColor color, Vector3 at, Vector3 size)
    {
        var r = new GameObject(name).AddComponent<MeshRenderer>();
        r.isStatic = isStatic;
        r.color = color;
        r.castShadow = false;
        r.transform.position = at;
        r.transform.localScale = size;
        return r;
    }

    private sealed class Scene
    {
        public MeshRenderer Red, Blue, Yellow;
    }

    /// <summary>The scene in a window; the action gets both renderers and the scene's moving boxes.</summary>
    private static void InWindow(Action<WorldRenderer, WorldRenderer, Scene> act)
    {
        Engine.Boot(new EngineOptions { Seed = 1, ScreenWidth = W, ScreenHeight = H });
        var cam = new GameObject("Main Camera") { tag = "MainCamera" }.AddComponent<Camera>();
        cam.transform.position = new Vector3(0, 0, 10);
        cam.nearClipPlane = 1f;
        cam.farClipPlane = 100f;
        cam.backgroundColor = Sky;
        Box("wall", true, PColor.white, new Vector3(-1.5f, 2f, 0), new Vector3(3f, 3f, 0.2f));
        Box("block", true, new PColor(0.2f, 0.7f, 0.2f), new Vector3(1.5f, -2.5f, 0), new Vector3(2f, 2f, 2f));
        var scene = new Scene
        {
            Red = Box("red", false, new PColor(1f, 0f, 0f), new Vector3(-1.5f, 2f, -2f), new Vector3(1f, 1f, 1f)),
            Blue = Box("blue", false, new PColor(0f, 0f, 1f), new Vector3(0f, 1f, 1f), new Vector3(1f, 1f, 1f)),
            Yellow = Box("yellow", false, new PColor(1f, 0.9f, 0f), new Vector3(1.2f, -2.2f, 0.9f), new Vector3(1f, 1f, 1f)),
        };

        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow);
        Raylib.InitWindow(W, H, "static layer test");
        try
        {
            using var likeWindow = new WorldRenderer(layerLikeWindow: true) { SmoothEdges = false };
            using var plain = new WorldRenderer(layerLikeWindow: false) { SmoothEdges = false };
            Assert.True(likeWindow.CacheStatic, "no multisampling under the test server's software GL");
            Assert.True(likeWindow.LayerLikeWindow, "the driver's calls for the window's layout are there");
            Assert.False(plain.LayerLikeWindow);
            act(likeWindow, plain, scene);
        }
        finally
        {
            Raylib.CloseWindow();
            Engine.Shutdown();
        }
    }

    /// <summary>Two frames drawn (the first makes the layer, the second copies it), the second's picture.</summary>
    private static RColor[] Picture(WorldRenderer world, bool cached)
    {
        world.CacheStatic = cached;
        RColor[] pixels = null;
        for (int i = 0; i < 2; i++)
        {
            Engine.Frames.RunFrame(1f / 60f);
            Raylib.BeginDrawing();
            world.Draw();
            if (i == 1) pixels = Grab();
            Raylib.EndDrawing();
        }
        return pixels;
    }

    private static RColor[] Grab() => ScreenGrab.Pixels();

    private static int Key(RColor c) => c.R << 16 | c.G << 8 | c.B;

    private static int Count(RColor[] p, Func<RColor, bool> what) => p.Count(what);
    private static bool Red(RColor c) => c.R > 150 && c.G < 60 && c.B < 60;
    private static bool Blue(RColor c) => c.B > 150 && c.R < 60 && c.G < 60;
    private static bool Yellow(RColor c) => c.R > 150 && c.G > 130 && c.B < 60;

    private static void SamePicture(RColor[] expected, RColor[] actual, string what)
    {
        Assert.Equal(expected.Length, actual.Length);
        int differ = 0, first = -1;
        for (int i = 0; i < expected.Length; i++)
            if (Key(expected[i]) != Key(actual[i])) { differ++; if (first < 0) first = i; }
        Assert.True(differ == 0, $"{what}: {differ} pixels differ, the first at {first}: {(first >= 0 ? actual[first] : default)} where {(first >= 0 ? expected[first] : default)}");
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)] // the world drawn off-screen and smoothed as a whole: the layer is copied into a target of the library's layout
    public void The_copied_layer_gives_the_picture_drawn_straight_with_things_behind_static_ones_hidden(bool smoothEveryFrame)
    {
        InWindow((likeWindow, plain, _) =>
        {
            foreach (var w in new[] { likeWindow, plain })
            {
                w.SmoothEdges = smoothEveryFrame;
                w.SmoothEveryFrame = smoothEveryFrame;
                w.SmoothRims = false;
            }
            var straight = Picture(likeWindow, cached: false);
            var copied = Picture(likeWindow, cached: true);
            var copiedPlain = Picture(plain, cached: true);
            Assert.Equal(1, likeWindow.StaticRedraws);

            // The scene shows what it should: the hidden box nowhere, the other two in part.
            Assert.Equal(0, Count(straight, Red));
            Assert.InRange(Count(straight, Blue), 100, W * H);
            Assert.InRange(Count(straight, Yellow), 50, W * H);
            SamePicture(straight, copied, "layer in the window's layout");
            SamePicture(straight, copiedPlain, "layer in the library's layout");
        });
    }

    [Fact]
    public void A_moving_thing_gone_behind_a_static_one_is_hidden_where_it_stood_in_front_last_frame()
    {
        InWindow((world, _, scene) =>
        {
            world.CacheStatic = true;
            // In front of the wall first, so the window's depth holds the box's own there.
            scene.Red.transform.position = new Vector3(-1.5f, 2f, 1.5f);
            var before = Picture(world, cached: true);
            Assert.InRange(Count(before, Red), 100, W * H);
            // Then behind it: only the layer's depth, copied again this frame, can hide it.
            scene.Red.transform.position = new Vector3(-1.5f, 2f, -2f);
            var after = Picture(world, cached: true);
            Assert.Equal(0, Count(after, Red));
            SamePicture(Picture(world, cached: false), after, "after the move");
        });
    }

    [Fact]
    public void After_a_resize_the_layer_is_made_again_at_the_new_size_and_still_matches()
    {
        InWindow((world, _, _) =>
        {
            Picture(world, cached: true);
            Raylib.SetWindowSize(W + 40, H - 30);
            // The server answers the resize in its own time: a few frames until the window has it.
            for (int i = 0; i < 20 && (Raylib.GetRenderWidth() != W + 40 || Raylib.GetRenderHeight() != H - 30); i++)
            {
                Raylib.BeginDrawing();
                Raylib.EndDrawing();
            }
            Assert.Equal((W + 40, H - 30), (Raylib.GetRenderWidth(), Raylib.GetRenderHeight()));
            Engine.Screen.width = W + 40;
            Engine.Screen.height = H - 30;
            int redraws = world.StaticRedraws;
            var copied = Picture(world, cached: true);
            Assert.True(world.StaticRedraws > redraws, "the layer was drawn again for the new size");
            Assert.Equal((W + 40) * (H - 30), copied.Length);
            SamePicture(Picture(world, cached: false), copied, "after the resize");
        });
    }
}
