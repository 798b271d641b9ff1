/*
 * Follows a prefab from its YAML text to the render list. The test writes a template into a
 * temporary resource folder, boots the engine on it, instantiates the template and runs one frame.
 * It then checks that the mesh names and the static and shadow flags sent each renderer down the
 * right path.
 */
using System.Numerics;
using Terraceworks.Platform;
using Xunit;

namespace Terraceworks.Tests.Rendering;

public class MeshTemplateTests : GameTest
{
    private readonly string m_root = Directory.CreateTempSubdirectory("tw-mesh-template-").FullName;

    [Fact]
    public void A_template_names_its_mesh_and_marks_it_static_and_shadowed()
    {
        Directory.CreateDirectory(Path.Combine(m_root, "Prefab"));
        File.WriteAllText(Path.Combine(m_root, "Prefab", "Cottage.yaml"), """
            name: Cottage
            components:
              - type: MeshRenderer
                mesh: House
                isStatic: true
                castShadow: true
            children:
              - name: Walker
                components:
                  - type: MeshRenderer
                    mesh: Worker/Body
                    castShadow: true
            """);
        BootEngine(resources: m_root);
        var cam = new GameObject("Main Camera") { tag = "MainCamera" }.AddComponent<Camera>();
        cam.transform.position = new Vector3(0, 2, 10);

        Assert.NotNull(Engine.Templates.Instantiate("Prefab/Cottage", null));
        // The render list is filled by running a frame, so it can't be checked before this.
        Engine.Frames.RunFrame(1f / 60f);

        var list = Engine.Graphics.RenderList;
        var house = Engine.Graphics.Meshes.Get(Engine.Graphics.Meshes.Find("House"));
        // The walker leaves isStatic out, so the one static batch must hold the house's triangles
        // and no more.
        Assert.Equal(house.TriangleCount, Assert.Single(list.StaticBatches).Mesh.TriangleCount);
        Assert.Single(list.StaticShadows);
        Assert.Equal(1, list.GroupOf("Worker/Body").Count);
        Assert.Equal(1, list.Shadows.Count);
    }

    public override void Dispose()
    {
        // The base class cleans up first, then the folder goes; a folder that can't be deleted
        // because of an I/O error doesn't fail the test.
        base.Dispose();
        try { Directory.Delete(m_root, true); } catch (IOException) { }
    }
}
