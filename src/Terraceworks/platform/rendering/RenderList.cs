using System.Numerics;

namespace Terraceworks.Platform.Rendering;

/// <summary>
/// What the world looks like this frame, built once after late update: the camera's matrices, the
/// moving meshes that are in view grouped by mesh (instanced), the ones drawn on their own,
/// see-through ones far to near, ground blobs, and the static geometry merged into a few batches
/// that are rebuilt only when a static renderer comes, goes, moves or changes colour
/// (<see cref="StaticVersion"/>). Steady frames allocate nothing.
/// </summary>
public sealed class RenderList
{
    public const float SHADOW_ALPHA = 0.32f;
    private const float SHADOW_LIFT = 0.03f;

    private readonly MeshLibrary m_meshes;
    /// <summary>Room in the list's own arrays (groups, single and sorted draws, static entries): a change is growth.</summary>
    public int Capacity => m_byMesh.Length + m_singles.Length + m_transparent.Length + m_sortKeys.Length + m_staticEntries.Length;

    private RenderGroup[] m_byMesh = new RenderGroup[32];
    private readonly List<RenderGroup> m_opaque = new();
    private SingleDraw[] m_singles = new SingleDraw[16];
    private SingleDraw[] m_transparent = new SingleDraw[16];
    private float[] m_sortKeys = new float[16];
    private readonly RenderGroup m_shadows;
    private readonly List<MeshRenderer> m_staticNow = new();
    private StaticEntry[] m_staticEntries = new StaticEntry[16];
    private int m_staticCount;
    private int m_staticMeshVersion = -1;
    private readonly List<StaticBatch> m_staticBatches = new();
    private readonly List<StaticBatch> m_staticShadows = new();
    private readonly HashSet<string> m_unknownMeshes = new();
    private Frustum m_frustum;
    private int m_frustumStamp;
    private float m_pixelHeight = 1;

    private struct StaticEntry
    {
        public MeshRenderer renderer;
        public int version;
        public Color color;
        public string meshName;
        public int meshId;
        public PrimitiveShape shape;
        public bool shadow;
    }

    public RenderList(MeshLibrary meshes)
    {
        m_meshes = meshes;
        m_shadows = new RenderGroup(meshes.ShadowBlobId, meshes.Get(meshes.ShadowBlobId));
    }

    public MeshLibrary Meshes => m_meshes;

    /// <summary>False when there is no camera: nothing is drawn.</summary>
    public bool HasCamera { get; private set; }
    public Vector3 CameraPosition { get; private set; }
    public Color Background { get; private set; } = new(0.55f, 0.78f, 0.95f, 1f);
    public Matrix4x4 View { get; private set; } = Matrix4x4.Identity;
    /// <summary>Perspective with clip depth 0..w (System.Numerics); GL wants -w..w.</summary>
    public Matrix4x4 Projection { get; private set; } = Matrix4x4.Identity;
    public Matrix4x4 ViewProjection { get; private set; } = Matrix4x4.Identity;
    public float NearClip { get; private set; }
    public float FarClip { get; private set; }

    /// <summary>Opaque instanced groups with something in them this frame.</summary>
    public IReadOnlyList<RenderGroup> Opaque => m_opaque;
    /// <summary>Opaque renderers that are not instanced, each drawn on its own.</summary>
    public ReadOnlySpan<SingleDraw> Singles => m_singles.AsSpan(0, SingleCount);
    public int SingleCount { get; private set; }
    /// <summary>See-through draws, farthest first.</summary>
    public ReadOnlySpan<SingleDraw> Transparent => m_transparent.AsSpan(0, TransparentCount);
    public int TransparentCount { get; private set; }
    /// <summary>Ground blobs under the moving renderers that cast a shadow (the static ones are in <see cref="StaticShadows"/>).</summary>
    public RenderGroup Shadows => m_shadows;

    public IReadOnlyList<StaticBatch> StaticBatches => m_staticBatches;
    /// <summary>The ground blobs of static casters, merged; their colours fade smoothly to the rim.</summary>
    public IReadOnlyList<StaticBatch> StaticShadows => m_staticShadows;
    /// <summary>Grows each time the static geometry is rebuilt.</summary>
    public int StaticVersion { get; private set; }
    public int StaticRendererCount => m_staticCount;

    /// <summary>Moving renderers left out this frame for lying outside the view.</summary>
    public int Culled { get; private set; }
    /// <summary>Moving renderers left out this frame for being smaller on screen than <see cref="MinPixels"/>.</summary>
    public int TooSmall { get; private set; }

    /// <summary>
    /// A moving renderer whose bounds span fewer pixels than this across is not drawn: a worker's
    /// eye seen from far out is a fraction of a pixel, and would only flicker as it walks.
    /// 0 draws everything.
    /// </summary>
    public float MinPixels
    {
        get => m_minPixels;
        set
        {
            if (value == m_minPixels) return;
            m_minPixels = value;
            m_verdictsStale = true; // last frame's verdicts were taken against the old limit
        }
    }
    private float m_minPixels = 1f;
    private bool m_verdictsStale;
    /// <summary>Moving renderers drawn this frame (instanced, single and see-through).</summary>
    public int DynamicDrawn { get; private set; }

    /// <summary>The frame's instanced group of a mesh, or null when none of it is drawn.</summary>
    public RenderGroup GroupOf(int meshId)
    {
        var g = meshId >= 0 && meshId < m_byMesh.Length ? m_byMesh[meshId] : null;
        return g != null && g.Count > 0 ? g : null;
    }

    public RenderGroup GroupOf(string meshName) => GroupOf(m_meshes.Find(meshName));

    public void Build()
    {
        for (int i = 0; i < m_opaque.Count; i++) m_opaque[i].Clear();
        m_opaque.Clear();
        m_shadows.Clear();
        SingleCount = 0;
        TransparentCount = 0;
        Culled = 0;
        TooSmall = 0;
        DynamicDrawn = 0;
        SetCamera(Camera.main);

        m_staticNow.Clear();
        bool staticDirty = false;
        // Enabled renderers on active objects, kept live by the scene; nothing here switches one on or off.
        var renderers = Engine.Scene.MeshRenderers.Settled;
        int count = renderers.Length;
        // A changed library may have replaced a mesh the static geometry holds.
        if (m_meshes.Version != m_staticMeshVersion) staticDirty = true;
        for (int i = 0; i < count; i++)
        {
            var r = renderers[i];
            var c = r.color;
            if (c.a <= 0.001f) continue;
            bool transparent = c.a < 0.999f;
            var t = r.transform;

            if (r.isStatic && !transparent)
            {
                // Compared by what the renderer asks for, so the common frame resolves nothing.
                int slot = r.m_staticSlot;
                if (slot < 0 || slot >= m_staticCount) staticDirty = true;
                else
                {
                    ref var e = ref m_staticEntries[slot];
                    if (e.renderer != r || e.version != t.Version || e.color != c || !ReferenceEquals(e.meshName, r.mesh) ||
                        e.meshId != r.meshId || e.shape != r.shape || e.shadow != r.castShadow) staticDirty = true;
                }
                m_staticNow.Add(r);
                continue;
            }
            int id = Resolve(r);
            var mesh = m_meshes.Get(id);
            if (mesh == null || mesh.TriangleCount == 0) continue;
            if (!HasCamera) continue;

            ref readonly var world = ref t.WorldMatrix;
            if (!ReferenceEquals(r.m_boundsMesh, mesh) || r.m_boundsVersion != t.Version)
            {
                r.m_boundsCenter = Vector3.Transform(mesh.SphereCenter, world);
                r.m_boundsRadius = mesh.SphereRadius * MaxScale(world);
                r.m_boundsMesh = mesh;
                r.m_boundsVersion = t.Version;
                r.m_cullList = null;
            }
            var center = r.m_boundsCenter;
            float radius = r.m_boundsRadius;
            if (r.m_cullList != this || r.m_cullStamp != m_frustumStamp)
            {
                r.m_inView = m_frustum.Intersects(center, radius);
                r.m_tooSmall = r.m_inView && PixelsAcross(center, radius) < MinPixels;
                r.m_cullList = this;
                r.m_cullStamp = m_frustumStamp;
            }
            if (!r.m_inView) { Culled++; continue; }
            if (r.m_tooSmall) { TooSmall++; continue; }
            DynamicDrawn++;

            if (transparent)
            {
                Push(ref m_transparent, TransparentCount++, id, world, c, Vector3.DistanceSquared(center, CameraPosition), r);
            }
            else if (!r.instanced)
            {
                Push(ref m_singles, SingleCount++, id, world, c, Vector3.DistanceSquared(center, CameraPosition), r);
            }
            else
            {
                var g = Group(id, mesh);
                if (g.Count == 0) m_opaque.Add(g);
                g.Add(world, c);
            }
            if (r.castShadow) m_shadows.Add(BlobMatrix(mesh, world, radius), new Color(0, 0, 0, SHADOW_ALPHA));
        }
        if (m_staticNow.Count != m_staticCount) staticDirty = true;
        if (staticDirty) RebuildStatic();

        for (int i = 0; i < m_staticBatches.Count; i++) m_staticBatches[i].Visible = HasCamera && InView(m_staticBatches[i].Mesh);
        for (int i = 0; i < m_staticShadows.Count; i++) m_staticShadows[i].Visible = HasCamera && InView(m_staticShadows[i].Mesh);
        SortFarToNear();
    }

    /// <summary>How many pixels a sphere spans on screen, from its depth in front of the camera.</summary>
    private float PixelsAcross(Vector3 center, float radius)
    {
        float depth = center.X * ViewProjection.M14 + center.Y * ViewProjection.M24 + center.Z * ViewProjection.M34 + ViewProjection.M44;
        if (depth <= radius) return float.PositiveInfinity; // around the eye: never small
        return radius * Projection.M22 * m_pixelHeight / depth;
    }

    private bool InView(MeshData mesh) => m_frustum.Intersects(mesh.SphereCenter, mesh.SphereRadius);

    private void SetCamera(Camera cam)
    {
        HasCamera = cam != null;
        if (!HasCamera) return;
        var ct = cam.transform;
        CameraPosition = ct.position + cam.shakeOffset;
        Background = cam.backgroundColor;
        View = cam.ViewMatrix;
        // A camera with unusable clip planes or field of view still draws, with the nearest sane ones.
        float near = float.IsFinite(cam.nearClipPlane) ? Math.Max(cam.nearClipPlane, 0.01f) : 0.3f;
        float far = float.IsFinite(cam.farClipPlane) && cam.farClipPlane > near ? cam.farClipPlane : Math.Max(1000f, near * 2f);
        float fov = float.IsFinite(cam.fieldOfView) ? Math.Clamp(cam.fieldOfView, 1f, 179f) : 60f;
        float aspect = cam.aspect;
        if (!float.IsFinite(aspect) || aspect <= 0) aspect = 1f;
        NearClip = near;
        FarClip = far;
        Projection = Matrix4x4.CreatePerspectiveFieldOfView(fov * MathUtil.Deg2Rad, aspect, near, far);
        var viewProjection = View * Projection;
        // A new stamp only when the view or the screen changed, so the renderers' verdicts of last frame still hold otherwise.
        float pixelHeight = Math.Max(1, Engine.Screen.height);
        if (m_frustumStamp == 0 || m_verdictsStale || viewProjection != ViewProjection || pixelHeight != m_pixelHeight)
        {
            m_verdictsStale = false;
            m_frustumStamp++;
            m_frustum = Frustum.FromViewProjection(viewProjection);
        }
        ViewProjection = viewProjection;
        m_pixelHeight = pixelHeight;
    }

    /// <summary>The library id a renderer draws: its id, else its named mesh, else its shape.</summary>
    public int ResolveMeshId(MeshRenderer r) => r == null ? -1 : Resolve(r);

    /// <summary>Where the ground blob of a renderer lies (the one the list would give it).</summary>
    public Matrix4x4 ShadowMatrix(MeshRenderer r)
    {
        var mesh = m_meshes.Get(Resolve(r));
        var world = r.transform.localToWorldMatrix;
        return RenderGroup.WorldOf(BlobMatrix(mesh, world, mesh.SphereRadius * MaxScale(world)));
    }

    private int Resolve(MeshRenderer r)
    {
        if (r.meshId >= 0)
        {
            if (r.meshId < m_meshes.Count) return r.meshId;
            WarnUnknown(r, "#" + r.meshId);
        }
        else if (r.mesh != null)
        {
            if (!ReferenceEquals(r.m_resolvedName, r.mesh))
            {
                r.m_resolvedName = r.mesh;
                r.m_resolvedId = m_meshes.Find(r.mesh);
                if (r.m_resolvedId < 0) WarnUnknown(r, r.mesh);
            }
            if (r.m_resolvedId >= 0) return r.m_resolvedId;
        }
        return m_meshes.IdOf(r.shape);
    }

    private void WarnUnknown(MeshRenderer r, string what)
    {
        if (m_unknownMeshes.Add(what)) Log.Error("MeshRenderer " + r.name + ": no mesh " + what + "; drawn as its shape " + r.shape);
    }

    private RenderGroup Group(int id, MeshData mesh)
    {
        if (id >= m_byMesh.Length) Array.Resize(ref m_byMesh, Math.Max(id + 1, m_byMesh.Length * 2));
        var g = m_byMesh[id];
        if (g == null) m_byMesh[id] = g = new RenderGroup(id, mesh);
        g.Mesh = mesh;
        return g;
    }

    private static void Push(ref SingleDraw[] into, int at, int id, in Matrix4x4 world, Color c, float depth, MeshRenderer r)
    {
        if (at == into.Length) Array.Resize(ref into, into.Length * 2);
        into[at] = new SingleDraw { MeshId = id, Instance = RenderGroup.Pack(world, c), Depth = depth, Renderer = r };
    }

    private void SortFarToNear()
    {
        int n = TransparentCount;
        if (n < 2) return;
        if (m_sortKeys.Length < n) m_sortKeys = new float[m_transparent.Length];
        for (int i = 0; i < n; i++) m_sortKeys[i] = -m_transparent[i].Depth;
        Array.Sort(m_sortKeys, m_transparent, 0, n);
    }

    private static float MaxScale(in Matrix4x4 m)
    {
        float x = m.M11 * m.M11 + m.M12 * m.M12 + m.M13 * m.M13;
        float y = m.M21 * m.M21 + m.M22 * m.M22 + m.M23 * m.M23;
        float z = m.M31 * m.M31 + m.M32 * m.M32 + m.M33 * m.M33;
        return MathF.Sqrt(MathF.Max(x, MathF.Max(y, z)));
    }

    /// <summary>A blob as wide as the mesh's bounding sphere, flat on the bottom of its bounds.</summary>
    private static Matrix4x4 BlobMatrix(MeshData mesh, in Matrix4x4 world, float radius)
    {
        var foot = Vector3.Transform(new Vector3(mesh.SphereCenter.X, mesh.BoundsMin.Y, mesh.SphereCenter.Z), world);
        float d = radius * 2f;
        return new Matrix4x4(d, 0, 0, 0, 0, 1, 0, 0, 0, 0, d, 0, foot.X, foot.Y + SHADOW_LIFT, foot.Z, 1);
    }

    private void RebuildStatic()
    {
        int n = m_staticNow.Count;
        if (m_staticEntries.Length < n) m_staticEntries = new StaticEntry[Math.Max(n, m_staticEntries.Length * 2)];
        else Array.Clear(m_staticEntries, n, m_staticCount > n ? m_staticCount - n : 0);
        var solid = new StaticMerger("static");
        var blobs = new StaticMerger("static shadows");
        var blobMesh = m_meshes.Get(m_meshes.ShadowBlobId);
        var shadowTint = new Color(1, 1, 1, SHADOW_ALPHA);
        for (int i = 0; i < n; i++)
        {
            var r = m_staticNow[i];
            var mesh = m_meshes.Get(Resolve(r));
            var world = r.transform.localToWorldMatrix;
            solid.Append(mesh, world, r.color);
            if (r.castShadow && mesh != null && mesh.VertexCount > 0) blobs.Append(blobMesh, BlobMatrix(mesh, world, mesh.SphereRadius * MaxScale(world)), shadowTint);
            m_staticEntries[i] = new StaticEntry { renderer = r, version = r.transform.Version, color = r.color, meshName = r.mesh, meshId = r.meshId, shape = r.shape, shadow = r.castShadow };
            r.m_staticSlot = i;
        }
        solid.Flush();
        blobs.Flush();
        m_staticCount = n;
        m_staticMeshVersion = m_meshes.Version;
        m_staticBatches.Clear();
        m_staticBatches.AddRange(solid.Done);
        m_staticShadows.Clear();
        m_staticShadows.AddRange(blobs.Done);
        StaticVersion++;
    }
}
