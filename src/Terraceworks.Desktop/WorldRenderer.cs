using System.Numerics;
using Raylib_cs;
using Terraceworks.Platform;
using Terraceworks.Platform.Rendering;
using RColor = Raylib_cs.Color;
using PColor = Terraceworks.Platform.Color;

namespace Terraceworks.Desktop;

/// <summary>
/// Draws the frame's render list: static batches uploaded once and redrawn, the moving ones written
/// out in world space into a call or two (a <see cref="MovingBatch"/>, their faces turned away left
/// out), flat faces lit in the vertex shader by the sun and the sky, soft blobs under the things
/// that stand on the ground, then the see-through ones far to near.
/// </summary>
public sealed unsafe class WorldRenderer : IDisposable
{
    // Per-instance world matrix with the colour in its spare row; each face takes the light and
    // colour of its last vertex (flat), which the mesh library gives that face's normal.
    private const string LIT_VERTEX = @"#version 330
layout(location = 0) in vec3 vertexPosition;
layout(location = 2) in vec3 vertexNormal;
layout(location = 3) in vec4 vertexColor;
layout(location = 10) in mat4 instanceData;
uniform mat4 viewProj;
uniform vec3 lightDir;
flat out vec4 faceColor;
void main() {
    mat4 m = instanceData;
    vec4 tint = vec4(m[0][3], m[1][3], m[2][3], m[3][3]);
    m[0][3] = 0.0; m[1][3] = 0.0; m[2][3] = 0.0; m[3][3] = 1.0;
    // Cofactors: the inverse transpose up to scale, so stretched shapes keep true normals.
    vec3 c0 = m[0].xyz, c1 = m[1].xyz, c2 = m[2].xyz;
    mat3 cof = mat3(cross(c1, c2), cross(c2, c0), cross(c0, c1));
    vec3 n = normalize(cof * vertexNormal) * sign(dot(c0, cross(c1, c2)));
    float sun = max(dot(n, lightDir), 0.0);
    float sky = 0.5 + 0.5 * n.y;
    vec3 light = vec3(0.50, 0.49, 0.52) + vec3(0.46, 0.43, 0.36) * sun + vec3(0.06, 0.08, 0.12) * sky;
    faceColor = vec4(vertexColor.rgb * tint.rgb * light, vertexColor.a * tint.a);
    gl_Position = viewProj * (m * vec4(vertexPosition, 1.0));
}";

    // The moving parts, already in world space with their tints baked in (a MovingBatch): the same
    // light as above, without the per-vertex matrix work.
    private const string WORLD_VERTEX = @"#version 330
layout(location = 0) in vec3 vertexPosition;
layout(location = 2) in vec3 vertexNormal;
layout(location = 3) in vec4 vertexColor;
uniform mat4 viewProj;
uniform vec3 lightDir;
flat out vec4 faceColor;
void main() {
    vec3 n = vertexNormal;
    float sun = max(dot(n, lightDir), 0.0);
    float sky = 0.5 + 0.5 * n.y;
    vec3 light = vec3(0.50, 0.49, 0.52) + vec3(0.46, 0.43, 0.36) * sun + vec3(0.06, 0.08, 0.12) * sky;
    faceColor = vec4(vertexColor.rgb * light, vertexColor.a);
    gl_Position = viewProj * vec4(vertexPosition, 1.0);
}";

    // Ground blobs in world space: the colour carries the fade and the shadow's strength.
    private const string WORLD_BLOB_VERTEX = @"#version 330
layout(location = 0) in vec3 vertexPosition;
layout(location = 3) in vec4 vertexColor;
uniform mat4 viewProj;
out vec4 blobColor;
void main() {
    blobColor = vertexColor;
    gl_Position = viewProj * vec4(vertexPosition, 1.0);
}";

    private const string WORLD_BLOB_FRAGMENT = @"#version 330
in vec4 blobColor;
out vec4 finalColor;
void main() { finalColor = blobColor; }";

    private const string FLAT_FRAGMENT = @"#version 330
flat in vec4 faceColor;
out vec4 finalColor;
void main() { finalColor = faceColor; }";

    // Blobs fade smoothly from the middle to the rim.
    private const string BLOB_VERTEX = @"#version 330
layout(location = 0) in vec3 vertexPosition;
layout(location = 3) in vec4 vertexColor;
layout(location = 10) in mat4 instanceData;
uniform mat4 viewProj;
out float fade;
flat out vec4 tint;
void main() {
    mat4 m = instanceData;
    tint = vec4(m[0][3], m[1][3], m[2][3], m[3][3]);
    m[0][3] = 0.0; m[1][3] = 0.0; m[2][3] = 0.0; m[3][3] = 1.0;
    fade = vertexColor.a;
    gl_Position = viewProj * (m * vec4(vertexPosition, 1.0));
}";

    private const string BLOB_FRAGMENT = @"#version 330
in float fade;
flat in vec4 tint;
out vec4 finalColor;
void main() { finalColor = vec4(tint.rgb, tint.a * fade); }";

    // The comparison path: the engine's own one-call-per-mesh draw with its uniforms.
    private const string NAIVE_VERTEX = @"#version 330
layout(location = 0) in vec3 vertexPosition;
layout(location = 2) in vec3 vertexNormal;
layout(location = 3) in vec4 vertexColor;
uniform mat4 mvp;
uniform mat4 matNormal;
uniform vec4 colDiffuse;
uniform vec3 lightDir;
uniform float blob;
out float fade;
flat out vec4 faceColor;
void main() {
    vec3 n = normalize(mat3(matNormal) * vertexNormal);
    float sun = max(dot(n, lightDir), 0.0);
    float sky = 0.5 + 0.5 * n.y;
    vec3 light = vec3(0.50, 0.49, 0.52) + vec3(0.46, 0.43, 0.36) * sun + vec3(0.06, 0.08, 0.12) * sky;
    faceColor = blob > 0.5 ? colDiffuse : vec4(vertexColor.rgb * colDiffuse.rgb * light, vertexColor.a * colDiffuse.a);
    fade = blob > 0.5 ? vertexColor.a : 1.0;
    gl_Position = mvp * vec4(vertexPosition, 1.0);
}";

    private const string NAIVE_FRAGMENT = @"#version 330
in float fade;
flat in vec4 faceColor;
out vec4 finalColor;
void main() { finalColor = vec4(faceColor.rgb, faceColor.a * fade); }";

    private const int CULL_FACE_FRONT = 0, CULL_FACE_BACK = 1; // rlgl's values

    public static readonly Vector3 LightDirection = Vector3.Normalize(new Vector3(-0.45f, 0.85f, 0.35f));

    private readonly Shader m_lit, m_blob, m_naive, m_worldLit, m_worldBlob;
    private readonly int m_litViewProj, m_blobViewProj, m_naiveBlob, m_worldLitViewProj, m_worldBlobViewProj;
    // Chunks small enough that the first few go to the driver while the fill writes the rest.
    private const int MOVING_CHUNK_VERTICES = 4096;
    private readonly MovingBatch m_moving = new() { ChunkVertices = MOVING_CHUNK_VERTICES };
    private readonly MovingBatchFill m_backgroundFill, m_serialFill;
    private MovingBatchFill m_fill;
    private readonly MovingBatch m_movingShadows = new() { Normals = false };
    private readonly List<StreamMesh> m_movingMeshes = new();
    private readonly List<StreamMesh> m_movingShadowMeshes = new();
    private Material m_naiveMaterial;
    private GpuMesh[] m_meshes = new GpuMesh[64];
    private readonly List<GpuMesh> m_static = new();
    private readonly List<GpuMesh> m_staticShadows = new();
    private int m_staticVersion = -1;
    private readonly List<MeshRenderer> m_naiveList = new();

    /// <summary>Instances drawn last frame (static batches count as their renderers).</summary>
    public int DrawnLastFrame { get; private set; }
    public int DrawCallsLastFrame { get; private set; }

    /// <summary>
    /// Keep the static world in an off-screen layer and copy it while nothing static or the camera
    /// changes. Off on a multisampled window: GL cannot copy a plain layer into one.
    /// </summary>
    public bool CacheStatic { get; set; } = !Raylib.IsWindowState(ConfigFlags.Msaa4xHint);

    /// <summary>True when the static layer is kept in the window's layout (it was asked for and the driver's calls are there).</summary>
    public bool LayerLikeWindow => m_layer.RowsTopFirst;

    /// <summary>How many times the static layer was drawn again.</summary>
    public int StaticRedraws { get; private set; }

    private readonly StaticLayer m_layer;
    private EdgeSmoothing m_smoothing;
    private SmoothedFrame m_frame;
    private bool m_smoothEdges, m_smoothEveryFrame;

    /// <summary>
    /// Smooth the world's edges in the static layer once it is drawn and the camera stands still (so
    /// a still camera pays nothing). Needs the layer, so never with multisampling.
    /// </summary>
    public bool SmoothEdges { get => m_smoothEdges; set { m_smoothEdges = value; SyncSmoothing(); } }

    /// <summary>With <see cref="SmoothEdges"/>: the whole world each frame, moving things too, instead of the layer alone.</summary>
    public bool SmoothEveryFrame { get => m_smoothEveryFrame; set { m_smoothEveryFrame = value; SyncSmoothing(); } }

    private void SyncSmoothing()
    {
        if (m_smoothEdges) m_smoothing ??= new EdgeSmoothing();
        m_layer.Smoothing = m_smoothEdges && !m_smoothEveryFrame ? m_smoothing : null;
    }

    /// <summary>With <see cref="SmoothEdges"/>: the moving things too, over the screen tiles they cover, each frame.</summary>
    public bool SmoothMoving { get; set; } = EdgeSmoothing.WantedMoving();
    private MovingEdgePass m_movingPass;
    /// <summary>With <see cref="SmoothEdges"/>: the moving things' rims softened by a fading fringe drawn along them, each frame.</summary>
    public bool SmoothRims { get; set; } = EdgeSmoothing.WantedRims();
    private MovingFringe m_rims;
    /// <summary>Silhouette edges the rims' fringe drew last frame.</summary>
    public int RimEdges => m_rims?.EdgesLastFrame ?? 0;
    /// <summary>What the rims' fringe cost last frame.</summary>
    public RimFrameCounters RimCounters => m_rims?.LastFrame ?? default;
    /// <summary>Bench only: the rims' edge budget and level cut in place of the game's own; null for those.</summary>
    public (int Budget, float Level)? RimLimits { get; set; }
    /// <summary>Pixels the moving things' pass covered last frame.</summary>
    public int MovingSmoothedArea => m_movingPass?.AreaLastFrame ?? 0;

    /// <summary>Smooth while the camera moves too, not only once it stands still (costs the pass every moving frame).</summary>
    public bool SmoothWhileMoving { get => m_layer.SmoothWhileMoving; set => m_layer.SmoothWhileMoving = value; }

    /// <summary>Bench only: false fills the moving batch on this thread before drawing it, as before the fill had a thread.</summary>
    public bool FillInBackground { get; set; } = true;

    /// <summary>Bench only: false draws the moving ones instanced, one call per mesh, as before the batch.</summary>
    public bool BatchMoving { get; set; } = true;

    /// <summary>Bench only: every renderer with its own call, nothing merged, instanced or culled.</summary>
    public bool Naive { get; set; }

    /// <param name="layerLikeWindow">
    /// Keep the static layer laid out as a software GL keeps its window, so its copy is a plain memory
    /// copy (see <see cref="StaticLayer.RowsTopFirst"/>); null: so where the renderer is a software one.
    /// </param>
    public WorldRenderer(bool? layerLikeWindow = null)
    {
        m_layer = new StaticLayer(layerLikeWindow ?? GraphicsKind.IsSoftware(GraphicsKind.CurrentRenderer()));
        m_backgroundFill = new MovingBatchFill(m_moving);
        m_serialFill = new MovingBatchFill(m_moving, background: false);
        m_lit = Raylib.LoadShaderFromMemory(LIT_VERTEX, FLAT_FRAGMENT);
        m_blob = Raylib.LoadShaderFromMemory(BLOB_VERTEX, BLOB_FRAGMENT);
        m_naive = Raylib.LoadShaderFromMemory(NAIVE_VERTEX, NAIVE_FRAGMENT);
        m_litViewProj = Raylib.GetShaderLocation(m_lit, "viewProj");
        m_blobViewProj = Raylib.GetShaderLocation(m_blob, "viewProj");
        m_naiveBlob = Raylib.GetShaderLocation(m_naive, "blob");
        m_worldLit = Raylib.LoadShaderFromMemory(WORLD_VERTEX, FLAT_FRAGMENT);
        m_worldBlob = Raylib.LoadShaderFromMemory(WORLD_BLOB_VERTEX, WORLD_BLOB_FRAGMENT);
        m_worldLitViewProj = Raylib.GetShaderLocation(m_worldLit, "viewProj");
        m_worldBlobViewProj = Raylib.GetShaderLocation(m_worldBlob, "viewProj");
        Raylib.SetShaderValue(m_worldLit, Raylib.GetShaderLocation(m_worldLit, "lightDir"), LightDirection, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(m_lit, Raylib.GetShaderLocation(m_lit, "lightDir"), LightDirection, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(m_naive, Raylib.GetShaderLocation(m_naive, "lightDir"), LightDirection, ShaderUniformDataType.Vec3);
        m_naiveMaterial = Raylib.LoadMaterialDefault();
        m_naiveMaterial.Shader = m_naive;
        SmoothEdges = CacheStatic && EdgeSmoothing.Wanted(Raylib.IsWindowState(ConfigFlags.Msaa4xHint));
        SmoothEveryFrame = EdgeSmoothing.WantedEveryFrame();
    }

    public static RColor ToRaylib(PColor c) =>
        new((byte)Math.Clamp(c.r * 255f + 0.5f, 0, 255), (byte)Math.Clamp(c.g * 255f + 0.5f, 0, 255),
            (byte)Math.Clamp(c.b * 255f + 0.5f, 0, 255), (byte)Math.Clamp(c.a * 255f + 0.5f, 0, 255));

    public RColor Background
    {
        get
        {
            var list = Engine.Graphics.RenderList;
            return ToRaylib(list.HasCamera ? list.Background : new PColor(0.55f, 0.78f, 0.95f));
        }
    }

    /// <summary>System.Numerics clip depth runs 0..w, GL's -w..w.</summary>
    private static Matrix4x4 ToGl(in Matrix4x4 projection)
    {
        var s = Matrix4x4.Identity;
        s.M33 = 2f;
        s.M43 = -1f;
        return projection * s;
    }

    /// <summary>
    /// Bench only: clear the screen before the static layer is copied over it, as the frame did
    /// before the copy was made to stand in for the clear.
    /// </summary>
    public bool ClearUnderLayer { get; set; }

    /// <summary>
    /// Starts the frame's picture: the screen cleared to the background, or not at all where the
    /// static layer's copy is to cover every pixel of its colour and depth (under a software GL a
    /// clear of both is a full pass of its own), then the world. The host calls no clear of its own.
    /// </summary>
    public void Draw()
    {
        DrawnLastFrame = 0;
        DrawCallsLastFrame = 0;
        var list = Engine.Graphics.RenderList;
        if (!list.HasCamera) { Raylib.ClearBackground(Background); return; }
        // Whatever the interface queued so far goes out first; from here on we drive GL ourselves.
        Rlgl.DrawRenderBatchActive();
        if (Naive || !CacheStatic || !m_layer.Usable || ClearUnderLayer || m_smoothEdges && m_smoothEveryFrame) ClearScreen();
        // The camera's view is mirrored (left-handed), so the world's outward faces wind the other way.
        Rlgl.SetCullFace(CULL_FACE_FRONT);
        if (Naive) { DrawNaive(list); Rlgl.SetCullFace(CULL_FACE_BACK); return; }

        var viewProj = Matrix4x4.Transpose(list.View * ToGl(list.Projection));
        // The moving parts are written out meanwhile; the render list stays as it is until the frame's end.
        m_fill = FillInBackground ? m_backgroundFill : m_serialFill;
        if (BatchMoving) m_fill.Start(list.Opaque, Matrix4x4.Invert(list.View, out var eye) ? eye.Translation : null);
        try { DrawLists(list, viewProj); }
        finally { if (BatchMoving) m_fill.Finish(rethrow: false); }
    }

    private void DrawLists(RenderList list, in Matrix4x4 viewProj)
    {
        SyncStatic(list);
        Rlgl.EnableDepthTest();
        Rlgl.EnableBackfaceCulling();
        int w = Raylib.GetRenderWidth(), h = Raylib.GetRenderHeight();
        bool offScreen = m_smoothEdges && m_smoothEveryFrame && m_smoothing.Usable && (m_frame ??= new SmoothedFrame()).Begin(w, h, Background);
        bool rims = m_smoothEdges && SmoothRims && !offScreen;
        if (rims && RimLimits is { } limits) (m_rims ??= new MovingFringe()).Start(list, viewProj, w, h, limits.Budget, limits.Level);
        else if (rims) (m_rims ??= new MovingFringe()).Start(list, viewProj, w, h);
        if (CacheStatic && m_layer.Usable)
        {
            var bg = Background;
            if (m_layer.IsStale(w, h, list.StaticVersion, viewProj, bg) && m_layer.BeginRedraw(w, h, list.StaticVersion, viewProj, bg))
            {
                // Rows flipped into the layer turn the faces' winding round too.
                if (m_layer.RowsTopFirst) Rlgl.SetCullFace(CULL_FACE_BACK);
                DrawStatic(list, m_layer.RowsFlip * viewProj);
                Rlgl.SetCullFace(CULL_FACE_FRONT);
                m_layer.EndRedraw();
                StaticRedraws++;
            }
            if (m_layer.Usable) m_layer.CopyToScreen(offScreen ? m_frame.Framebuffer : 0);
            else
            {
                // The driver refused the layer just now: the screen was left uncleared for its copy.
                if (offScreen) Rlgl.EnableFramebuffer(m_frame.Framebuffer);
                else ClearScreen();
                DrawStatic(list, viewProj);
            }
        }
        else DrawStatic(list, viewProj);

        Rlgl.EnableDepthMask();
        Rlgl.EnableShader(m_worldLit.Id);
        Rlgl.SetUniformMatrix(m_worldLitViewProj, viewProj);
        var groups = list.Opaque;
        if (BatchMoving)
        {
            for (int i = 0; m_fill.TryTake(i, out var chunk); i++) DrawChunk(chunk, i, m_movingMeshes, m_moving);
            m_fill.Finish();
            DrawnLastFrame += m_moving.InstanceCount;
        }
        else
        {
            Rlgl.EnableShader(m_lit.Id);
            Rlgl.SetUniformMatrix(m_litViewProj, viewProj);
            for (int i = 0; i < groups.Count; i++)
            {
                var g = groups[i];
                var gpu = Gpu(g.MeshId, g.Mesh);
                gpu.SetInstances(g.Instances, g.Count);
                gpu.DrawInstanced(g.Count);
                DrawCallsLastFrame++;
                DrawnLastFrame += g.Count;
            }
        }
        Rlgl.EnableShader(m_lit.Id);
        Rlgl.SetUniformMatrix(m_litViewProj, viewProj);
        var singles = list.Singles;
        for (int i = 0; i < singles.Length; i++) DrawOne(list, singles[i]);

        // Blobs and see-through things blend over what is there and leave the depth alone.
        Rlgl.DisableDepthMask();
        Rlgl.EnableShader(m_worldBlob.Id);
        Rlgl.SetUniformMatrix(m_worldBlobViewProj, viewProj);
        m_movingShadows.Clear();
        m_movingShadows.Add(list.Shadows);
        DrawBatch(m_movingShadows, m_movingShadowMeshes);
        if (rims) m_rims.Draw();
        var transparent = list.Transparent;
        if (transparent.Length > 0)
        {
            Rlgl.EnableShader(m_lit.Id);
            for (int i = 0; i < transparent.Length; i++) DrawOne(list, transparent[i]);
        }

        Rlgl.DisableVertexArray();
        Rlgl.DisableShader();
        Rlgl.EnableDepthMask();
        Rlgl.DisableDepthTest();
        Rlgl.SetCullFace(CULL_FACE_BACK);
        if (offScreen) m_frame.End(m_smoothing);
        else if (m_smoothEdges && SmoothMoving && m_layer.Smoothing != null) (m_movingPass ??= new MovingEdgePass()).Run(m_smoothing, list, Matrix4x4.Transpose(viewProj), w, h);
    }

    private void ClearScreen()
    {
        var bg = Background;
        Rlgl.ClearColor(bg.R, bg.G, bg.B, bg.A);
        Rlgl.ClearScreenBuffers();
    }

    /// <summary>The static batches, then the blobs under static things.</summary>
    private void DrawStatic(RenderList list, in Matrix4x4 viewProj)
    {
        Rlgl.EnableDepthMask();
        Rlgl.EnableShader(m_lit.Id);
        Rlgl.SetUniformMatrix(m_litViewProj, viewProj);
        var batches = list.StaticBatches;
        for (int i = 0; i < m_static.Count; i++)
        {
            if (!batches[i].Visible) continue;
            m_static[i].DrawInstanced(1);
            DrawCallsLastFrame++;
            DrawnLastFrame += batches[i].RendererCount;
        }
        Rlgl.DisableDepthMask();
        Rlgl.EnableShader(m_blob.Id);
        Rlgl.SetUniformMatrix(m_blobViewProj, viewProj);
        var shadowBatches = list.StaticShadows;
        for (int i = 0; i < m_staticShadows.Count; i++)
        {
            if (!shadowBatches[i].Visible) continue;
            m_staticShadows[i].DrawInstanced(1);
            DrawCallsLastFrame++;
        }
        Rlgl.EnableDepthMask();
    }

    private void DrawBatch(MovingBatch batch, List<StreamMesh> meshes)
    {
        for (int i = 0; i < batch.ChunkCount; i++) DrawChunk(batch.ChunkAt(i), i, meshes, batch);
    }

    private void DrawChunk(MovingBatch.Chunk chunk, int index, List<StreamMesh> meshes, MovingBatch batch)
    {
        // As many as the batch has chunks made: its spare ones come into use without garbage (the buffers come at the first upload).
        while (meshes.Count <= index || meshes.Count < batch.ChunksMade) meshes.Add(new StreamMesh());
        meshes[index].Upload(chunk);
        meshes[index].Draw();
        DrawCallsLastFrame++;
    }

    private void DrawOne(RenderList list, in SingleDraw d)
    {
        var gpu = Gpu(d.MeshId, list.Meshes.Get(d.MeshId));
        gpu.SetInstance(d.Instance);
        gpu.DrawInstanced(1);
        DrawCallsLastFrame++;
        DrawnLastFrame++;
    }

    private GpuMesh Gpu(int id, MeshData mesh)
    {
        if (id >= m_meshes.Length) Array.Resize(ref m_meshes, Math.Max(id + 1, m_meshes.Length * 2));
        var gpu = m_meshes[id];
        // A mesh registered again under its name gets uploaded again.
        if (gpu == null || !ReferenceEquals(gpu.Source, mesh))
        {
            gpu?.Dispose();
            m_meshes[id] = gpu = new GpuMesh(mesh);
        }
        return gpu;
    }

    private void SyncStatic(RenderList list)
    {
        if (m_staticVersion == list.StaticVersion) return;
        m_staticVersion = list.StaticVersion;
        Reload(m_static, list.StaticBatches, PColor.white);
        Reload(m_staticShadows, list.StaticShadows, PColor.black);
    }

    private static void Reload(List<GpuMesh> into, IReadOnlyList<StaticBatch> batches, PColor tint)
    {
        foreach (var m in into) m.Dispose();
        into.Clear();
        for (int i = 0; i < batches.Count; i++)
        {
            var gpu = new GpuMesh(batches[i].Mesh, 1);
            gpu.SetInstance(RenderGroup.Pack(Matrix4x4.Identity, tint));
            into.Add(gpu);
        }
    }

    private void DrawNaive(RenderList list)
    {
        var keepProjection = Rlgl.GetMatrixProjection();
        var keepView = Rlgl.GetMatrixModelview();
        // The engine's matrices are column-vector; ours are row-vector.
        Rlgl.SetMatrixProjection(Matrix4x4.Transpose(ToGl(list.Projection)));
        Rlgl.SetMatrixModelView(Matrix4x4.Transpose(list.View));
        Rlgl.EnableDepthTest();
        Rlgl.EnableDepthMask();

        m_naiveList.Clear();
        foreach (var r in Engine.Scene.MeshRenderers)
            if (r.color.a > 0.001f) m_naiveList.Add(r);
        float off = 0f, on = 1f;
        Raylib.SetShaderValue(m_naive, m_naiveBlob, off, ShaderUniformDataType.Float);
        var meshes = list.Meshes;
        foreach (var r in m_naiveList)
        {
            int id = list.ResolveMeshId(r);
            var world = r.transform.localToWorldMatrix;
            m_naiveMaterial.Maps[(int)MaterialMapIndex.Albedo].Color = ToRaylib(r.color);
            Raylib.DrawMesh(Gpu(id, meshes.Get(id)).Mesh, m_naiveMaterial, Matrix4x4.Transpose(world));
            DrawCallsLastFrame++;
            DrawnLastFrame++;
        }
        Rlgl.DisableDepthMask();
        Raylib.SetShaderValue(m_naive, m_naiveBlob, on, ShaderUniformDataType.Float);
        m_naiveMaterial.Maps[(int)MaterialMapIndex.Albedo].Color = ToRaylib(new PColor(0, 0, 0, RenderList.SHADOW_ALPHA));
        var blob = Gpu(meshes.ShadowBlobId, meshes.Get(meshes.ShadowBlobId)).Mesh;
        foreach (var r in m_naiveList)
        {
            if (!r.castShadow) continue;
            Raylib.DrawMesh(blob, m_naiveMaterial, Matrix4x4.Transpose(list.ShadowMatrix(r)));
            DrawCallsLastFrame++;
        }
        Rlgl.EnableDepthMask();
        Rlgl.DisableDepthTest();
        Rlgl.SetMatrixProjection(keepProjection);
        Rlgl.SetMatrixModelView(keepView);
    }

    public void Dispose()
    {
        m_backgroundFill.Dispose();
        m_layer.Dispose();
        m_smoothing?.Dispose();
        m_frame?.Dispose();
        m_movingPass?.Dispose();
        m_rims?.Dispose();
        foreach (var m in m_meshes) m?.Dispose();
        foreach (var m in m_static) m.Dispose();
        foreach (var m in m_staticShadows) m.Dispose();
        foreach (var m in m_movingMeshes) m.Dispose();
        foreach (var m in m_movingShadowMeshes) m.Dispose();
        Raylib.UnloadShader(m_worldLit);
        Raylib.UnloadShader(m_worldBlob);
        Raylib.UnloadShader(m_lit);
        Raylib.UnloadShader(m_blob);
        Raylib.UnloadShader(m_naive);
    }
}
