using System.Runtime.InteropServices;

namespace Terraceworks.Desktop;

/// <summary>
/// The few GL calls the drawing library does not offer: storage in a given pixel order and a
/// combined depth and stencil buffer. Looked up in the system's GL library; where it is not there
/// (<see cref="Available"/> false) the callers keep to what the library offers.
/// </summary>
internal static unsafe class GlNative
{
    public const int GL_TEXTURE_2D = 0x0DE1, GL_RGBA = 0x1908, GL_BGRA = 0x80E1, GL_UNSIGNED_BYTE = 0x1401;
    public const int GL_FRAMEBUFFER = 0x8D40, GL_RENDERBUFFER = 0x8D41;
    public const int GL_DEPTH24_STENCIL8 = 0x88F0, GL_DEPTH_STENCIL_ATTACHMENT = 0x821A;

    private static readonly delegate* unmanaged<int, uint, void> s_bindTexture;
    private static readonly delegate* unmanaged<int, int, int, int, int, int, int, int, void*, void> s_texImage2D;
    private static readonly delegate* unmanaged<int, uint*, void> s_genRenderbuffers;
    private static readonly delegate* unmanaged<int, uint, void> s_bindRenderbuffer;
    private static readonly delegate* unmanaged<int, int, int, int, void> s_renderbufferStorage;
    private static readonly delegate* unmanaged<int, int, int, uint, void> s_framebufferRenderbuffer;

    public static bool Available { get; }

    static GlNative()
    {
        if (!OperatingSystem.IsLinux() || !NativeLibrary.TryLoad("libGL.so.1", out var gl)) return;
        bool ok = true;
        IntPtr Get(string name)
        {
            if (NativeLibrary.TryGetExport(gl, name, out var p)) return p;
            ok = false;
            return IntPtr.Zero;
        }
        s_bindTexture = (delegate* unmanaged<int, uint, void>)Get("glBindTexture");
        s_texImage2D = (delegate* unmanaged<int, int, int, int, int, int, int, int, void*, void>)Get("glTexImage2D");
        s_genRenderbuffers = (delegate* unmanaged<int, uint*, void>)Get("glGenRenderbuffers");
        s_bindRenderbuffer = (delegate* unmanaged<int, uint, void>)Get("glBindRenderbuffer");
        s_renderbufferStorage = (delegate* unmanaged<int, int, int, int, void>)Get("glRenderbufferStorage");
        s_framebufferRenderbuffer = (delegate* unmanaged<int, int, int, uint, void>)Get("glFramebufferRenderbuffer");
        Available = ok;
    }

    /// <summary>Gives the (bound-free) texture fresh storage of this size, its texels in blue-green-red-alpha order.</summary>
    public static void StoreBgra(uint texture, int width, int height)
    {
        s_bindTexture(GL_TEXTURE_2D, texture);
        s_texImage2D(GL_TEXTURE_2D, 0, GL_RGBA, width, height, 0, GL_BGRA, GL_UNSIGNED_BYTE, null);
        s_bindTexture(GL_TEXTURE_2D, 0);
    }

    /// <summary>A new 24-bit depth and 8-bit stencil renderbuffer of this size; 0 when refused.</summary>
    public static uint DepthStencilRenderbuffer(int width, int height)
    {
        uint id = 0;
        s_genRenderbuffers(1, &id);
        if (id == 0) return 0;
        s_bindRenderbuffer(GL_RENDERBUFFER, id);
        s_renderbufferStorage(GL_RENDERBUFFER, GL_DEPTH24_STENCIL8, width, height);
        s_bindRenderbuffer(GL_RENDERBUFFER, 0);
        return id;
    }

    /// <summary>Attaches (0: detaches) a renderbuffer as depth and stencil of the framebuffer bound now.</summary>
    public static void AttachDepthStencil(uint renderbuffer) =>
        s_framebufferRenderbuffer(GL_FRAMEBUFFER, GL_DEPTH_STENCIL_ATTACHMENT, GL_RENDERBUFFER, renderbuffer);
}
