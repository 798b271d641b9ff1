using Raylib_cs;
using Terraceworks.Desktop;
using Terraceworks.Platform;

namespace Terraceworks.Bench;

/// <summary>One game frame stepped and drawn (world, then interface), and the same saved as a picture.</summary>
public static class BenchScreen
{
    public static void Frame(WorldRenderer world, UiRenderer ui)
    {
        Engine.Frames.RunFrame(1f / 60f);
        Raylib.BeginDrawing();
        Raylib.ClearBackground(world.Background);
        world.Draw();
        ui.Draw();
        Raylib.EndDrawing();
    }

    public static void Save(WorldRenderer world, UiRenderer ui, string path)
    {
        Engine.Frames.RunFrame(1f / 60f);
        Raylib.BeginDrawing();
        Raylib.ClearBackground(world.Background);
        world.Draw();
        ui.Draw();
        // Draws are batched: flush them so the read-back sees this frame.
        Rlgl.DrawRenderBatchActive();
        var image = Raylib.LoadImageFromScreen();
        Raylib.ExportImage(image, path);
        Raylib.UnloadImage(image);
        Raylib.EndDrawing();
    }
}
