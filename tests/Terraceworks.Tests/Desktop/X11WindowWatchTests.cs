using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;
using Terraceworks.Desktop;
using Terraceworks.Platform;
using Xunit;
using RColor = Raylib_cs.Color;

namespace Terraceworks.Tests.Desktop;

/// <summary>
/// The frame's window check in this process, on a test X server (software GL): the world copies its
/// static layer each frame, as in play, and another client destroys the window between two frames,
/// which is where the driver remade the window's buffers at a size it never got and the copy faulted.
/// </summary>
public sealed class X11WindowWatchTests : GameTest, IClassFixture<XvfbFixture>
{
    private const int SIZE = 64;
    private const string TITLE = "window watch test";
    private readonly string m_display;

    [DllImport("libc", CharSet = CharSet.Ansi)]
    private static extern int setenv(string name, string value, int overwrite);

    public X11WindowWatchTests(XvfbFixture x)
    {
        m_display = x.Display;
        // The window library reads the process's own environment, which Environment.SetEnvironmentVariable
        // does not change; the watch reads the runtime's copy.
        setenv("DISPLAY", x.Display, 1);
        Environment.SetEnvironmentVariable("DISPLAY", x.Display);
    }

    [Fact]
    public void The_check_leaves_the_picture_alone_and_sees_a_window_destroyed_between_frames_before_anything_is_drawn()
    {
        BootEngine();
        var cam = new GameObject("Main Camera") { tag = "MainCamera" }.AddComponent<Camera>();
        cam.transform.position = new Vector3(0, 0, 10);
        cam.nearClipPlane = 1f;
        cam.farClipPlane = 100f;
        var box = new GameObject("box").AddComponent<MeshRenderer>();
        box.isStatic = true;
        box.transform.localScale = new Vector3(4f, 4f, 1f);

        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(0);
        Raylib.InitWindow(SIZE, SIZE, TITLE);
        try
        {
            X11WindowWatch.Install();
            using var world = new WorldRenderer();
            for (int i = 0; i < 3; i++)
            {
                Engine.Frames.RunFrame(1f / 60f);
                Raylib.BeginDrawing();
                Assert.True(X11WindowWatch.StillThere());
                world.Draw();
                Raylib.EndDrawing();
            }
            Assert.True(world.StaticRedraws > 0, "the static layer was not in use");

            // Its clear covers no pixel, whatever colour it would clear to.
            Raylib.BeginDrawing();
            Raylib.ClearBackground(new RColor(255, 0, 0, 255));
            Rlgl.ClearColor(0, 0, 255, 255);
            Assert.True(X11WindowWatch.StillThere());
            Assert.All(Grab(), c => Assert.Equal((255, 0, 0), (c.R, c.G, c.B)));
            Raylib.EndDrawing();

            using (var x = new X11TestClient(m_display)) x.Destroy(x.FindWindow(TITLE));
            Engine.Frames.RunFrame(1f / 60f);
            Raylib.BeginDrawing();
            Assert.False(X11WindowWatch.StillThere());
            Assert.True(X11WindowWatch.WindowLost);
            Assert.False(X11WindowWatch.StillThere());
        }
        finally
        {
            Raylib.CloseWindow();
        }
    }

    private static RColor[] Grab() => ScreenGrab.Pixels();
}
