using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;
using Terraceworks.Platform.Rendering;

namespace Terraceworks.Desktop;

/// <summary>
/// Smooths the edges of the moving things after they are drawn over the (already smoothed) static
/// layer: the screen tiles under their bounds are copied out of the frame and the edge pass is run
/// over those tiles alone, back into the frame. A frame pays for what moves, not for the screen.
/// </summary>
internal sealed unsafe class MovingEdgePass : IDisposable
{
    private const int GL_READ_FRAMEBUFFER = 0x8CA8, GL_DRAW_FRAMEBUFFER = 0x8CA9, GL_COLOR_BUFFER_BIT = 0x4000;

    // The pass reads up to this far around a pixel: the copy takes as much around the tiles.
    private const int READ_REACH = 6;

    // The binding in the C# package lost this function's arguments; the library has them. Despite
    // the library's names it hands them straight to GL: corners, not sizes.
    [DllImport("raylib", EntryPoint = "rlBlitFramebuffer", CallingConvention = CallingConvention.Cdecl)]
    private static extern void BlitFramebuffer(int srcX0, int srcY0, int srcX1, int srcY1, int dstX0, int dstY0, int dstX1, int dstY1, int bufferMask);

    private readonly MovingTiles m_tiles = new();
    private uint m_fbo, m_color;
    private int m_width, m_height;
    private uint m_vao, m_vbo;
    private int m_vertexCapacity;
    private float[] m_vertices = new float[6 * 2 * 64];

    /// <summary>False when the driver would not give us the copy's buffers; the moving things then stay as drawn.</summary>
    public bool Usable { get; private set; } = true;

    /// <summary>Pixels smoothed last frame (0 when nothing moved in view).</summary>
    public int AreaLastFrame { get; private set; }
    public int RectsLastFrame { get; private set; }

    /// <summary>
    /// The tiles under this frame's moving things (instanced and single draws; the see-through ones
    /// blend already), from the frame's list and GL view-projection (row vectors).
    /// </summary>
    public void Mark(RenderList list, in Matrix4x4 viewProj, int width, int height)
    {
        m_tiles.Begin(width, height);
        var groups = list.Opaque;
        for (int i = 0; i < groups.Count; i++) m_tiles.Mark(groups[i], viewProj);
        var singles = list.Singles;
        var meshes = list.Meshes;
        for (int i = 0; i < singles.Length; i++)
        {
            var mesh = meshes.Get(singles[i].MeshId);
            if (mesh != null) m_tiles.Mark(mesh, RenderGroup.WorldOf(singles[i].Instance), viewProj);
        }
        m_tiles.Finish();
    }

    /// <summary>Marks and smooths this frame's moving things on the screen.</summary>
    public void Run(EdgeSmoothing pass, RenderList list, in Matrix4x4 viewProj, int width, int height)
    {
        Mark(list, viewProj, width, height);
        Apply(pass, 0, width, height);
    }

    /// <summary>
    /// Runs the pass over the marked tiles of the frame drawn so far in <paramref name="target"/>
    /// (0: the screen), which is left bound with depth test off.
    /// </summary>
    public void Apply(EdgeSmoothing pass, uint target, int width, int height)
    {
        AreaLastFrame = 0;
        RectsLastFrame = 0;
        if (!Usable || !m_tiles.Any || !pass.RectsUsable) return;
        if (width != m_width || height != m_height || m_fbo == 0)
        {
            ReleaseCopy();
            if (!CreateCopy(width, height)) { Usable = false; return; }
        }
        var b = m_tiles.Bounds;
        int x0 = Math.Max(0, b.X0 - READ_REACH), y0 = Math.Max(0, b.Y0 - READ_REACH);
        int x1 = Math.Min(width, b.X1 + READ_REACH), y1 = Math.Min(height, b.Y1 + READ_REACH);
        Rlgl.DrawRenderBatchActive();
        Rlgl.BindFramebuffer(GL_READ_FRAMEBUFFER, target);
        Rlgl.BindFramebuffer(GL_DRAW_FRAMEBUFFER, m_fbo);
        BlitFramebuffer(x0, y0, x1, y1, x0, y0, x1, y1, GL_COLOR_BUFFER_BIT);
        int count = Upload(m_tiles.Rects);
        if (target != 0) Rlgl.EnableFramebuffer(target);
        else Rlgl.DisableFramebuffer();
        pass.ApplyRects(m_color, width, height, m_vao, count);
        Rlgl.DisableDepthTest();
        AreaLastFrame = m_tiles.Area;
        RectsLastFrame = m_tiles.RectCount;
    }

    /// <summary>Two triangles a rectangle, in pixels; the buffer is kept and only grows.</summary>
    private int Upload(ReadOnlySpan<MovingTiles.Rect> rects)
    {
        int floats = rects.Length * 12;
        if (m_vertices.Length < floats) m_vertices = new float[Math.Max(floats, m_vertices.Length * 2)];
        var v = m_vertices;
        int k = 0;
        foreach (var r in rects)
        {
            v[k++] = r.X0; v[k++] = r.Y0; v[k++] = r.X1; v[k++] = r.Y0; v[k++] = r.X1; v[k++] = r.Y1;
            v[k++] = r.X0; v[k++] = r.Y0; v[k++] = r.X1; v[k++] = r.Y1; v[k++] = r.X0; v[k++] = r.Y1;
        }
        int vertices = rects.Length * 6;
        if (m_vao == 0 || vertices > m_vertexCapacity) CreateBuffer(Math.Max(vertices, m_vertexCapacity * 3 / 2));
        Rlgl.EnableVertexArray(m_vao);
        fixed (float* p = v) Rlgl.UpdateVertexBuffer(m_vbo, p, floats * sizeof(float), 0);
        Rlgl.DisableVertexArray();
        return vertices;
    }

    private void CreateBuffer(int vertices)
    {
        ReleaseBuffer();
        m_vao = Rlgl.LoadVertexArray();
        Rlgl.EnableVertexArray(m_vao);
        m_vbo = Rlgl.LoadVertexBuffer(null, vertices * 2 * sizeof(float), true);
        Rlgl.SetVertexAttribute(0, 2, Rlgl.FLOAT, false, 2 * sizeof(float), 0);
        Rlgl.EnableVertexAttribute(0);
        Rlgl.DisableVertexArray();
        m_vertexCapacity = vertices;
    }

    private bool CreateCopy(int width, int height)
    {
        m_fbo = Rlgl.LoadFramebuffer();
        if (m_fbo == 0) return false;
        m_color = Rlgl.LoadTexture(null, width, height, PixelFormat.UncompressedR8G8B8A8, 1);
        Rlgl.FramebufferAttach(m_fbo, m_color, FramebufferAttachType.ColorChannel0, FramebufferAttachTextureType.Texture2D, 0);
        bool ok = Rlgl.FramebufferComplete(m_fbo);
        Rlgl.DisableFramebuffer();
        if (!ok) { ReleaseCopy(); return false; }
        EdgeSmoothing.PrepareSource(m_color);
        m_width = width;
        m_height = height;
        return true;
    }

    private void ReleaseCopy()
    {
        // Unloading a framebuffer leaves its colour texture.
        if (m_fbo != 0) Rlgl.UnloadFramebuffer(m_fbo);
        if (m_color != 0) Rlgl.UnloadTexture(m_color);
        m_fbo = m_color = 0;
        m_width = m_height = 0;
    }

    private void ReleaseBuffer()
    {
        if (m_vao != 0) Rlgl.UnloadVertexArray(m_vao);
        if (m_vbo != 0) Rlgl.UnloadVertexBuffer(m_vbo);
        m_vao = m_vbo = 0;
        m_vertexCapacity = 0;
    }

    public void Dispose()
    {
        ReleaseCopy();
        ReleaseBuffer();
    }
}
