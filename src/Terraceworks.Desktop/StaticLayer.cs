using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;
using Terraceworks.Platform;

namespace Terraceworks.Desktop;

/// <summary>
/// The static world drawn once into an off-screen colour and depth buffer and copied to the screen
/// each frame until the camera, the window or the static geometry changes: an idle game's camera
/// stands still most of the time, and a copy costs far less than the triangles.
/// </summary>
internal sealed class StaticLayer : IDisposable
{
    private const int GL_READ_FRAMEBUFFER = 0x8CA8, GL_DRAW_FRAMEBUFFER = 0x8CA9;
    private const int GL_COLOR_BUFFER_BIT = 0x4000, GL_DEPTH_BUFFER_BIT = 0x0100, GL_STENCIL_BUFFER_BIT = 0x0400;

    // The binding in the C# package lost this function's arguments; the library has them. Despite
    // the library's names it hands them straight to GL: corners, not sizes.
    [DllImport("raylib", EntryPoint = "rlBlitFramebuffer", CallingConvention = CallingConvention.Cdecl)]
    private static extern void BlitFramebuffer(int srcX0, int srcY0, int srcX1, int srcY1, int dstX0, int dstY0, int dstX1, int dstY1, int bufferMask);

    public StaticLayer(bool windowLayout = false) => RowsTopFirst = windowLayout && GlNative.Available;

    /// <summary>
    /// The layer is kept as a software GL keeps its window: rows from the top, the window's pixel
    /// order, depth beside stencil. Its copy to the window is then a plain memory copy in that driver
    /// (about 1 ms on the main thread) instead of two screen-sized draws through the general pixel
    /// path (about 15 ms of its raster threads a frame at 720x1280, which a busy machine has to find
    /// cores for). The caller draws into it with rows flipped: <see cref="RowsFlip"/>.
    /// </summary>
    public bool RowsTopFirst { get; }

    /// <summary>What the view-projection (GL's, column vectors) is multiplied by on the left to draw into the layer.</summary>
    public Matrix4x4 RowsFlip => RowsTopFirst ? Matrix4x4.CreateScale(1f, -1f, 1f) : Matrix4x4.Identity;

    private uint m_fbo, m_color, m_depth;
    // With edge smoothing: the smoothed colour beside the same depth, which is what gets copied.
    private uint m_smoothFbo, m_smoothColor;
    private int m_width, m_height;
    private int m_version = -1;
    private Matrix4x4 m_viewProj;
    private Raylib_cs.Color m_background;

    /// <summary>False when the driver would not give us the buffers; the caller then draws the static world itself.</summary>
    public bool Usable { get; private set; } = true;

    /// <summary>Run over the layer once it is drawn and the camera stands still; null for none. Changing it redraws the layer.</summary>
    public EdgeSmoothing Smoothing { get; set; }

    /// <summary>
    /// Smooth a layer drawn while the camera moves too. Off, smoothing waits for the first frame the
    /// layer is not drawn again: under a software GL the pass stalls the frame it runs in (the driver
    /// must finish the layer before reading it), which a moving camera would pay every frame.
    /// </summary>
    public bool SmoothWhileMoving { get; set; }

    /// <summary>True when the copy to the screen shows the smoothed layer.</summary>
    public bool Smoothed => m_smoothCurrent;

    private bool m_smoothCurrent, m_drawnThisFrame;

    /// <summary>True when what the layer holds no longer matches; the caller redraws it between <see cref="BeginRedraw"/> and <see cref="EndRedraw"/>.</summary>
    public bool IsStale(int width, int height, int staticVersion, in Matrix4x4 viewProj, Raylib_cs.Color background) =>
        width != m_width || height != m_height || staticVersion != m_version || viewProj != m_viewProj || WantsSmoothing != HasSmoothTarget ||
        background.R != m_background.R || background.G != m_background.G || background.B != m_background.B;

    public bool BeginRedraw(int width, int height, int staticVersion, in Matrix4x4 viewProj, Raylib_cs.Color background)
    {
        if (width != m_width || height != m_height || m_fbo == 0 || WantsSmoothing != HasSmoothTarget)
        {
            Release();
            if (!Create(width, height)) { Usable = false; return false; }
        }
        m_version = staticVersion;
        m_viewProj = viewProj;
        m_background = background;
        Rlgl.EnableFramebuffer(m_fbo);
        Rlgl.Viewport(0, 0, width, height);
        Rlgl.ClearColor(background.R, background.G, background.B, 255);
        Rlgl.ClearScreenBuffers();
        return true;
    }

    public void EndRedraw()
    {
        Rlgl.DisableFramebuffer();
        m_smoothCurrent = false;
        m_drawnThisFrame = true;
        if (SmoothWhileMoving) Smooth();
    }

    private bool m_smoothingRefused;
    private bool WantsSmoothing => Smoothing is { Usable: true } && !m_smoothingRefused;
    private bool HasSmoothTarget => m_smoothFbo != 0;

    private void Smooth()
    {
        if (m_smoothFbo == 0 || Smoothing == null) return;
        Rlgl.EnableFramebuffer(m_smoothFbo);
        Smoothing.Apply(m_color, m_width, m_height);
        Rlgl.DisableFramebuffer();
        m_smoothCurrent = true;
    }

    /// <summary>Copies colour and depth onto the screen (or the given target, left bound), which then takes the moving things on top.</summary>
    public void CopyToScreen(uint target = 0)
    {
        // Not drawn again this frame: the camera stands still, so the pass is paid once now.
        if (!m_drawnThisFrame && !m_smoothCurrent) Smooth();
        m_drawnThisFrame = false;
        Rlgl.BindFramebuffer(GL_READ_FRAMEBUFFER, m_smoothCurrent ? m_smoothFbo : m_fbo);
        Rlgl.BindFramebuffer(GL_DRAW_FRAMEBUFFER, target);
        if (RowsTopFirst)
        {
            // Turned the right way up by the copy; onto the window that is a straight copy for the
            // driver, which keeps the window's rows from the top. The stencil goes along: without it
            // the depth buffers would differ in what they hold and the copy would be drawn.
            int mask = GL_COLOR_BUFFER_BIT | GL_DEPTH_BUFFER_BIT | (target == 0 ? GL_STENCIL_BUFFER_BIT : 0);
            BlitFramebuffer(0, m_height, m_width, 0, 0, 0, m_width, m_height, mask);
        }
        else BlitFramebuffer(0, 0, m_width, m_height, 0, 0, m_width, m_height, GL_COLOR_BUFFER_BIT | GL_DEPTH_BUFFER_BIT);
        if (target != 0) Rlgl.EnableFramebuffer(target);
        else Rlgl.DisableFramebuffer();
    }

    /// <summary>Forget what is drawn (the next frame redraws it).</summary>
    public void Invalidate() => m_version = -1;

    private bool Create(int width, int height)
    {
        if (!ColorDepthTarget.Create(width, height, out m_fbo, out m_color, out m_depth, RowsTopFirst)) { Release(); return false; }
        m_width = width;
        m_height = height;
        if (WantsSmoothing) CreateSmoothed(width, height);
        return true;
    }

    /// <summary>A second target sharing the depth; without it the layer goes unsmoothed rather than not at all.</summary>
    private unsafe void CreateSmoothed(int width, int height)
    {
        EdgeSmoothing.PrepareSource(m_color);
        m_smoothFbo = Rlgl.LoadFramebuffer();
        if (m_smoothFbo == 0) { m_smoothingRefused = true; return; }
        m_smoothColor = Rlgl.LoadTexture(null, width, height, PixelFormat.UncompressedR8G8B8A8, 1);
        if (RowsTopFirst) GlNative.StoreBgra(m_smoothColor, width, height);
        Rlgl.FramebufferAttach(m_smoothFbo, m_smoothColor, FramebufferAttachType.ColorChannel0, FramebufferAttachTextureType.Texture2D, 0);
        if (RowsTopFirst)
        {
            Rlgl.EnableFramebuffer(m_smoothFbo);
            GlNative.AttachDepthStencil(m_depth);
        }
        else Rlgl.FramebufferAttach(m_smoothFbo, m_depth, FramebufferAttachType.Depth, FramebufferAttachTextureType.Renderbuffer, 0);
        bool ok = Rlgl.FramebufferComplete(m_smoothFbo);
        Rlgl.DisableFramebuffer();
        if (ok) return;
        ReleaseSmoothed();
        m_smoothingRefused = true;
        Log.Warning("the world's edges stay unsmoothed: the driver would not give a second layer");
    }

    private void ReleaseSmoothed()
    {
        if (m_smoothFbo != 0)
        {
            // The depth belongs to the main target: detach it, or unloading this one would delete it.
            if (RowsTopFirst)
            {
                Rlgl.EnableFramebuffer(m_smoothFbo);
                GlNative.AttachDepthStencil(0);
                Rlgl.DisableFramebuffer();
            }
            else Rlgl.FramebufferAttach(m_smoothFbo, 0, FramebufferAttachType.Depth, FramebufferAttachTextureType.Renderbuffer, 0);
            Rlgl.UnloadFramebuffer(m_smoothFbo);
        }
        if (m_smoothColor != 0) Rlgl.UnloadTexture(m_smoothColor);
        m_smoothFbo = m_smoothColor = 0;
        m_smoothCurrent = false;
    }

    private void Release()
    {
        ReleaseSmoothed();
        ColorDepthTarget.Release(ref m_fbo, ref m_color, ref m_depth);
        m_width = m_height = 0;
        m_version = -1;
    }

    public void Dispose() => Release();
}
