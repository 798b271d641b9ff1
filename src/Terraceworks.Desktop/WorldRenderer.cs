using System.Numerics;
using Raylib_cs;
using Terraceworks.Platform;
using RColor = Raylib_cs.Color;
using TCamera = Terraceworks.Platform.Camera;

namespace Terraceworks.Desktop;

/// <summary>
/// Draws every mesh renderer of the scene with the scene camera: unit shapes, one flat-shaded
/// lit material, renderers of one shape drawn together.
/// </summary>
public sealed class WorldRenderer : IDisposable
{
    private const string VERTEX = @"#version 330
in vec3 vertexPosition;
uniform mat4 mvp;
uniform mat4 matModel;
out vec3 fragPos;
void main() {
    fragPos = vec3(matModel * vec4(vertexPosition, 1.0));
    gl_Position = mvp * vec4(vertexPosition, 1.0);
}";

    // Face normals from screen-space derivatives give the low-poly, flat-shaded look.
    private const string FRAGMENT = @"#version 330
in vec3 fragPos;
uniform vec4 colDiffuse;
uniform vec3 lightDir;
out vec4 finalColor;
void main() {
    vec3 n = normalize(cross(dFdx(fragPos), dFdy(fragPos)));
    float d = max(dot(n, normalize(lightDir)), 0.0);
    float sky = 0.5 + 0.5 * n.y;
    float light = 0.42 + 0.45 * d + 0.13 * sky;
    finalColor = vec4(colDiffuse.rgb * light, colDiffuse.a);
}";

    private readonly Mesh[] m_meshes = new Mesh[5];
    private readonly Matrix4x4[] m_offsets = new Matrix4x4[5];
    private Material m_material;
    private Shader m_shader;
    private int m_lightLoc;
    private readonly List<MeshRenderer> m_renderers = new();

    public static readonly Vector3 LightDirection = Vector3.Normalize(new Vector3(-0.45f, 0.85f, 0.35f));

    public int DrawnLastFrame { get; private set; }

    public WorldRenderer()
    {
        m_meshes[(int)PrimitiveShape.Box] = Raylib.GenMeshCube(1, 1, 1);
        m_meshes[(int)PrimitiveShape.Cylinder] = Raylib.GenMeshCylinder(0.5f, 1f, 14);
        m_meshes[(int)PrimitiveShape.Sphere] = Raylib.GenMeshSphere(0.5f, 10, 14);
        m_meshes[(int)PrimitiveShape.Cone] = Raylib.GenMeshCone(0.5f, 1f, 14);
        m_meshes[(int)PrimitiveShape.Plane] = Raylib.GenMeshPlane(1, 1, 1, 1);
        for (int i = 0; i < m_offsets.Length; i++) m_offsets[i] = Matrix4x4.Identity;
        // Cylinders and cones are generated base-down from y 0; centre them like the others.
        m_offsets[(int)PrimitiveShape.Cylinder] = Matrix4x4.CreateTranslation(0, -0.5f, 0);
        m_offsets[(int)PrimitiveShape.Cone] = Matrix4x4.CreateTranslation(0, -0.5f, 0);

        m_shader = Raylib.LoadShaderFromMemory(VERTEX, FRAGMENT);
        m_material = Raylib.LoadMaterialDefault();
        m_material.Shader = m_shader;
        m_lightLoc = Raylib.GetShaderLocation(m_shader, "lightDir");
        Raylib.SetShaderValue(m_shader, m_lightLoc, LightDirection, ShaderUniformDataType.Vec3);
    }

    public static RColor ToRaylib(Terraceworks.Platform.Color c) =>
        new((byte)Math.Clamp(c.r * 255f + 0.5f, 0, 255), (byte)Math.Clamp(c.g * 255f + 0.5f, 0, 255),
            (byte)Math.Clamp(c.b * 255f + 0.5f, 0, 255), (byte)Math.Clamp(c.a * 255f + 0.5f, 0, 255));

    public RColor Background
    {
        get
        {
            var cam = TCamera.main;
            return ToRaylib(cam != null ? cam.backgroundColor : new Terraceworks.Platform.Color(0.55f, 0.78f, 0.95f));
        }
    }

    public unsafe void Draw()
    {
        DrawnLastFrame = 0;
        var cam = TCamera.main;
        if (cam == null) return;
        var pos = cam.transform.position + cam.shakeOffset;
        var camera = new Camera3D(pos, pos + cam.transform.forward, cam.transform.up, cam.fieldOfView, CameraProjection.Perspective);

        m_renderers.Clear();
        foreach (var r in Engine.Scene.FindObjectsOfType<MeshRenderer>())
            if (r.isActiveAndEnabled && r.color.a > 0.001f) m_renderers.Add(r);
        // Opaque first, then see-through ones far to near.
        m_renderers.Sort((a, b) =>
        {
            bool ta = a.color.a < 0.999f, tb = b.color.a < 0.999f;
            if (ta != tb) return ta ? 1 : -1;
            if (!ta) return a.shape.CompareTo(b.shape);
            return Vector3.DistanceSquared(b.transform.position, pos).CompareTo(Vector3.DistanceSquared(a.transform.position, pos));
        });

        Raylib.BeginMode3D(camera);
        foreach (var r in m_renderers)
        {
            int s = (int)r.shape;
            var world = m_offsets[s] * r.transform.localToWorldMatrix;
            m_material.Maps[(int)MaterialMapIndex.Albedo].Color = ToRaylib(r.color);
            // The engine's matrices are column-vector; ours are row-vector.
            Raylib.DrawMesh(m_meshes[s], m_material, Matrix4x4.Transpose(world));
            DrawnLastFrame++;
        }
        Raylib.EndMode3D();
    }

    public void Dispose()
    {
        foreach (var m in m_meshes) Raylib.UnloadMesh(m);
        Raylib.UnloadShader(m_shader);
    }
}
