using Raylib_cs;

namespace Terraceworks.Desktop;

/// <summary>
/// The whole world drawn off-screen and put on the screen through the edge pass, so moving things
/// are smoothed too. Costs the pass every frame, still camera or not.
/// </summary>
internal sealed class SmoothedFrame : IDisposable
{
    private uint m_fbo, m_color, m_depth;
    private int m_width, m_height;

    /// <summary>False when the driver would not give us the buffers; the world then goes straight to the screen.</summary>
    public bool Usable { get; private set; } = true;

    public uint Framebuffer => m_fbo;

    /// <summary>Binds the off-screen target, cleared to the background; false when there is none.</summary>
    public bool Begin(int width, int height, Raylib_cs.Color background)
    {
        if (!Usable) return false;
        if (width != m_width || height != m_height || m_fbo == 0)
        {
            Release();
            if (!Create(width, height)) { Usable = false; return false; }
        }
        Rlgl.EnableFramebuffer(m_fbo);
        Rlgl.Viewport(0, 0, width, height);
        Rlgl.ClearColor(background.R, background.G, background.B, 255);
        Rlgl.ClearScreenBuffers();
        return true;
    }

    /// <summary>The world drawn so far, smoothed onto the screen; depth test off again for the interface.</summary>
    public void End(EdgeSmoothing pass)
    {
        Rlgl.DisableFramebuffer();
        pass.Apply(m_color, m_width, m_height);
        Rlgl.DisableDepthTest();
    }

    private bool Create(int width, int height)
    {
        if (!ColorDepthTarget.Create(width, height, out m_fbo, out m_color, out m_depth)) { Release(); return false; }
        EdgeSmoothing.PrepareSource(m_color);
        m_width = width;
        m_height = height;
        return true;
    }

    private void Release()
    {
        ColorDepthTarget.Release(ref m_fbo, ref m_color, ref m_depth);
        m_width = m_height = 0;
    }

    public void Dispose() => Release();
}
