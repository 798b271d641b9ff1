using Raylib_cs;

namespace Terraceworks.Desktop;

/// <summary>An off-screen target of a colour texture and a depth buffer, as the cached layers use.</summary>
internal static class ColorDepthTarget
{
    /// <summary>
    /// False, with nothing left behind, when the driver refuses the target. <paramref name="windowLike"/>
    /// stores colour in the window's pixel order and depth beside an 8-bit stencil, as a software GL
    /// window has them: a copy between like buffers is a plain memory copy for that driver, where
    /// any difference makes it draw the copy through its general pixel path.
    /// </summary>
    public static unsafe bool Create(int width, int height, out uint fbo, out uint color, out uint depth, bool windowLike = false)
    {
        color = depth = 0;
        fbo = Rlgl.LoadFramebuffer();
        if (fbo == 0) return false;
        color = Rlgl.LoadTexture(null, width, height, PixelFormat.UncompressedR8G8B8A8, 1);
        if (windowLike)
        {
            GlNative.StoreBgra(color, width, height);
            depth = GlNative.DepthStencilRenderbuffer(width, height);
            Rlgl.FramebufferAttach(fbo, color, FramebufferAttachType.ColorChannel0, FramebufferAttachTextureType.Texture2D, 0);
            Rlgl.EnableFramebuffer(fbo);
            GlNative.AttachDepthStencil(depth);
        }
        else
        {
            depth = Rlgl.LoadTextureDepth(width, height, true);
            Rlgl.FramebufferAttach(fbo, color, FramebufferAttachType.ColorChannel0, FramebufferAttachTextureType.Texture2D, 0);
            Rlgl.FramebufferAttach(fbo, depth, FramebufferAttachType.Depth, FramebufferAttachTextureType.Renderbuffer, 0);
        }
        bool ok = depth != 0 && Rlgl.FramebufferComplete(fbo);
        Rlgl.DisableFramebuffer();
        if (!ok) Release(ref fbo, ref color, ref depth);
        return ok;
    }

    public static void Release(ref uint fbo, ref uint color, ref uint depth)
    {
        // Unloading a framebuffer deletes its depth attachment but not its colour texture.
        if (fbo != 0) Rlgl.UnloadFramebuffer(fbo);
        if (color != 0) Rlgl.UnloadTexture(color);
        fbo = color = depth = 0;
    }
}
