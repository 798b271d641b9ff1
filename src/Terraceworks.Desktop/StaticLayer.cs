using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Terraceworks.Desktop;

/// <summary>
/// The static world drawn once into an off-screen colour and depth buffer and copied to the screen
/// each frame until the camera, the window or the static geometry changes: an idle game's camera
/// stands still most of the time, and a copy costs far less than the triangles.
/// </summary>
internal sealed class StaticLayer : IDisposable
{
    private const int GL_READ_FRAMEBUFFER = 0x8CA8, GL_DRAW_FRAMEBUFFER = 0x8CA9;
    private const int GL_COLOR_BUFFER_BIT = 0x4000, GL_DEPTH_BUFFER_BIT = 0x0100;

    // The binding in the C# package lost this function's arguments; the library has them.
    [DllImport("raylib", EntryPoint = "rlBlitFramebuffer", CallingConvention = CallingConvention.Cdecl)]
    private static extern void BlitFramebuffer(int srcX, int srcY, int srcWidth, int srcHeight, int dstX, int dstY, int dstWidth, int dstHeight, int bufferMask);

    private uint m_fbo, m_color, m_depth;
    private int m_width, m_height;
    private int m_version = -1;
    private Matrix4x4 m_viewProj;
    private Raylib_cs.Color m_background;

    /// <summary>False when the driver would not give us the buffers; the caller then draws the static world itself.</summary>
    public bool Usable { get; private set; } = true;

    /// <summary>True when what the layer holds no longer matches; the caller redraws it between <see cref="BeginRedraw"/> and <see cref="EndRedraw"/>.</summary>
    public bool IsStale(int width, int height, int staticVersion, in Matrix4x4 viewProj, Raylib_cs.Color background) =>
        width != m_width || height != m_height || staticVersion != m_version || viewProj != m_viewProj ||
        background.R != m_background.R || background.G != m_background.G || background.B != m_background.B;

    public bool BeginRedraw(int width, int height, int staticVersion, in Matrix4x4 viewProj, Raylib_cs.Color background)
    {
        if (width != m_width || height != m_height || m_fbo == 0)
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

    public void EndRedraw() => Rlgl.DisableFramebuffer();

    /// <summary>Copies colour and depth onto the screen, which then takes the moving things on top.</summary>
    public void CopyToScreen()
    {
        Rlgl.BindFramebuffer(GL_READ_FRAMEBUFFER, m_fbo);
        Rlgl.BindFramebuffer(GL_DRAW_FRAMEBUFFER, 0);
        BlitFramebuffer(0, 0, m_width, m_height, 0, 0, m_width, m_height, GL_COLOR_BUFFER_BIT | GL_DEPTH_BUFFER_BIT);
        Rlgl.DisableFramebuffer();
    }

    /// <summary>Forget what is drawn (the next frame redraws it).</summary>
    public void Invalidate() => m_version = -1;

    private unsafe bool Create(int width, int height)
    {
        m_fbo = Rlgl.LoadFramebuffer();
        if (m_fbo == 0) return false;
        m_color = Rlgl.LoadTexture(null, width, height, PixelFormat.UncompressedR8G8B8A8, 1);
        m_depth = Rlgl.LoadTextureDepth(width, height, true);
        Rlgl.FramebufferAttach(m_fbo, m_color, FramebufferAttachType.ColorChannel0, FramebufferAttachTextureType.Texture2D, 0);
        Rlgl.FramebufferAttach(m_fbo, m_depth, FramebufferAttachType.Depth, FramebufferAttachTextureType.Renderbuffer, 0);
        bool ok = Rlgl.FramebufferComplete(m_fbo);
        Rlgl.DisableFramebuffer();
        if (!ok) { Release(); return false; }
        m_width = width;
        m_height = height;
        return true;
    }

    private void Release()
    {
        if (m_fbo != 0) Rlgl.UnloadFramebuffer(m_fbo); // takes its attachments with it
        m_fbo = m_color = m_depth = 0;
        m_width = m_height = 0;
        m_version = -1;
    }

    public void Dispose() => Release();
}
