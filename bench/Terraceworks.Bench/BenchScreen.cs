using Raylib_cs;
using Terraceworks.Desktop;
using Terraceworks.Platform;

namespace Terraceworks.Bench;

/// <summary>
/// One game frame stepped and drawn as the desktop host draws it (the window check, the world, then
/// the interface), and the same saved as a picture. The world clears the screen.
/// </summary>
public static class BenchScreen
{
    /// <param name="checkWindow">False leaves out the host's window check, to see what it costs.</param>
    public static void Frame(WorldRenderer world, UiRenderer ui, bool checkWindow = true)
    {
        Engine.Frames.RunFrame(1f / 60f);
        Raylib.BeginDrawing();
        if (checkWindow) X11WindowWatch.StillThere();
        world.Draw();
        ui.Draw();
        Raylib.EndDrawing();
    }

    /// <summary>The median time of one whole frame over the given count, drawn naively or not.</summary>
    public static double MedianFrameMs(WorldRenderer world, UiRenderer ui, bool naive, int frames, bool checkWindow = true)
    {
        world.Naive = naive;
        var times = new double[frames];
        var sw = System.Diagnostics.Stopwatch.StartNew();
        for (int i = 0; i < frames; i++)
        {
            Frame(world, ui, checkWindow);
            times[i] = sw.Elapsed.TotalMilliseconds;
            sw.Restart();
        }
        Array.Sort(times);
        return times[frames / 2];
    }

    public static void Save(WorldRenderer world, UiRenderer ui, string path)
    {
        Engine.Frames.RunFrame(1f / 60f);
        Shot(world, ui, path);
    }

    /// <summary>Draws the game as it stands, without a step, and writes the picture; without a world the interface stands on black.</summary>
    public static void Shot(WorldRenderer world, UiRenderer ui, string path)
    {
        Raylib.BeginDrawing();
        if (world != null) world.Draw();
        else Raylib.ClearBackground(Raylib_cs.Color.Black);
        ui.Draw();
        // Draws are batched: flush them so the read-back sees this frame.
        Rlgl.DrawRenderBatchActive();
        var image = Raylib.LoadImageFromScreen();
        Raylib.ExportImage(image, path);
        Raylib.UnloadImage(image);
        Raylib.EndDrawing();
    }
}
