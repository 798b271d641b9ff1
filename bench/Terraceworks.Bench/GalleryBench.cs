using System.Numerics;
using Raylib_cs;
using Terraceworks.Desktop;
using Terraceworks.Platform;
using Terraceworks.Platform.Effects;
using Terraceworks.Platform.UI;
using PColor = Terraceworks.Platform.Color;
using TCamera = Terraceworks.Platform.Camera;

namespace Terraceworks.Bench;

/// <summary>
/// A picture of every world template, each alone on a patch of grass, lit and framed, walking
/// figures caught mid-stride and bursts mid-flight: PNGs in the --out folder (or a new temporary
/// folder). Needs a display (Xvfb will do).
/// </summary>
public static class GalleryBench
{
    private const int W = 540, H = 540;

    public static void Run()
    {
        var shots = BenchOutput.Folder;
        if (!DisplayProbe.HasDisplay(out var reason)) { Console.Error.WriteLine("  no window: " + reason); return; }

        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.Msaa4xHint);
        Raylib.InitWindow(W, H, "Terraceworks gallery");
        Engine.Boot(new EngineOptions { ScreenWidth = W, ScreenHeight = H });
        var world = new WorldRenderer();
        var ui = new UiRenderer();
        var texts = new WorldTextDrawer(ui);
        var templates = Engine.Resources.List("Prefab", ".yaml").ToList();
        int saved = 0;
        foreach (var path in templates)
        {
            var stage = Stage();
            var go = Engine.Templates.Instantiate(path);
            if (go == null) { Console.Error.WriteLine("  cannot build " + path); GameObject.Destroy(stage); continue; }
            Pose(go);
            Frame(go, stage);
            // A few frames so walks swing, bursts fly and pop-ups rise before the picture.
            for (int i = 0; i < 12; i++) Engine.Frames.RunFrame(1f / 60f);
            var file = Path.Combine(shots, path.Replace('/', '_') + ".png");
            Raylib.BeginDrawing();
            Raylib.ClearBackground(world.Background);
            world.Draw();
            texts.Draw();
            Rlgl.DrawRenderBatchActive();
            var image = Raylib.LoadImageFromScreen();
            Raylib.ExportImage(image, file);
            Raylib.UnloadImage(image);
            Raylib.EndDrawing();
            saved++;
            GameObject.Destroy(go);
            GameObject.Destroy(stage);
        }
        Console.WriteLine($"gallery templates={templates.Count} pictures={saved} folder={shots}");
        world.Dispose();
        ui.Dispose();
        Engine.Shutdown();
        Raylib.CloseWindow();
    }

    private static GameObject Stage()
    {
        var stage = new GameObject("Stage");
        var cam = new GameObject("Main Camera") { tag = "MainCamera" };
        cam.transform.SetParent(stage.transform, false);
        var c = cam.AddComponent<TCamera>();
        c.fieldOfView = 30f;
        c.nearClipPlane = 0.05f;
        c.backgroundColor = new PColor(0.62f, 0.82f, 0.95f);
        var ground = new GameObject("Ground");
        ground.transform.SetParent(stage.transform, false);
        ground.transform.localScale = new Vector3(6, 1, 6);
        var r = ground.AddComponent<MeshRenderer>();
        r.shape = PrimitiveShape.Plane;
        r.color = new PColor(0.47f, 0.73f, 0.33f);
        return stage;
    }

    // Walkers walk, pop-ups get a number and chimneys smoke, so the pictures show them at work.
    private static void Pose(GameObject go)
    {
        foreach (var a in go.GetComponentsInChildren<Animator>()) a.SetBool("isMove", true);
        foreach (var t in go.GetComponentsInChildren<WorldText>()) t.text = "+1.25K\nx2";
        // Smoke and sparkles that wait for the game to start them are started here.
        foreach (var b in go.GetComponentsInChildren<ParticleBurst>()) if (!b.isPlaying) b.Play();
    }

    private static void Frame(GameObject go, GameObject stage)
    {
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        foreach (var r in go.GetComponentsInChildren<MeshRenderer>(true))
        {
            // Water and other flat planes would make every map a speck in a lake.
            if (r.mesh == null && r.shape == PrimitiveShape.Plane) continue;
            var mesh = r.mesh != null ? Engine.Graphics.Meshes.Get(Engine.Graphics.Meshes.Find(r.mesh)) : Engine.Graphics.Meshes.Get((int)r.shape);
            var lo = mesh?.BoundsMin ?? new Vector3(-0.5f);
            var hi = mesh?.BoundsMax ?? new Vector3(0.5f);
            var m = r.transform.localToWorldMatrix;
            for (int i = 0; i < 8; i++)
            {
                var p = Vector3.Transform(new Vector3((i & 1) == 0 ? lo.X : hi.X, (i & 2) == 0 ? lo.Y : hi.Y, (i & 4) == 0 ? lo.Z : hi.Z), m);
                min = Vector3.Min(min, p);
                max = Vector3.Max(max, p);
            }
        }
        // A burst reaches about as far as its fastest particle gets in its life.
        foreach (var b in go.GetComponentsInChildren<ParticleBurst>(true))
        {
            float reach = b.speedMax * b.lifetime * 0.3f;
            var p = b.transform.position;
            min = Vector3.Min(min, p - new Vector3(reach, 0, reach));
            max = Vector3.Max(max, p + new Vector3(reach, reach, reach));
        }
        if (min.X > max.X) { min = new Vector3(-0.5f, 0, -0.5f); max = new Vector3(0.5f, 1.5f, 0.5f); }
        var centre = (min + max) * 0.5f;
        float radius = Math.Max(0.3f, (max - min).Length() * 0.5f);
        float dist = radius / MathF.Sin(15f * MathUtil.Deg2Rad) * 0.95f;
        // From the front-left and a little above, like the game's camera, so fronts (-z) face us.
        var dir = Vector3.Normalize(new Vector3(-0.55f, 0.5f, -1f));
        var cam = stage.transform.Find("Main Camera");
        cam.position = centre + dir * dist;
        cam.LookAt(centre);
        var cameraComponent = cam.gameObject.GetComponent<TCamera>();
        cameraComponent.farClipPlane = dist * 4f;
    }
}
