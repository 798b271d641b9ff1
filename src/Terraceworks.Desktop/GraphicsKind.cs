using System.Runtime.InteropServices;

namespace Terraceworks.Desktop;

/// <summary>
/// Whether the window gets 4x multisampling. A software rasteriser pays for it on every pixel (an
/// empty frame three times slower, several cores busy for a still dialog), so only a graphics card
/// gets it; there the interface's edges come smooth from its textures and the world's from the
/// samples. Multisampling is chosen before the window opens, while the renderer is known only once it
/// has: the renderer of the last run is kept in gl.txt in the data folder, and a first run (or one
/// after a change) goes without.
/// </summary>
public static class GraphicsKind
{
    public const string FILE_NAME = "gl.txt";
    private const uint GL_RENDERER = 0x1F01;

    /// <summary>True for the renderer names of software rasterisers.</summary>
    public static bool IsSoftware(string renderer)
    {
        if (string.IsNullOrWhiteSpace(renderer)) return true;
        foreach (var word in s_softwareWords)
            if (renderer.Contains(word, StringComparison.OrdinalIgnoreCase)) return true;
        return false;
    }

    private static readonly string[] s_softwareWords = { "llvmpipe", "softpipe", "swrast", "software", "swiftshader", "lavapipe", "microsoft basic render" };

    /// <summary>Multisampling for this run: the last run's renderer was a graphics card, and the environment does not force software.</summary>
    public static bool WantsMultisampling(string dataDir)
    {
        if (Environment.GetEnvironmentVariable("LIBGL_ALWAYS_SOFTWARE") is { Length: > 0 } v && v != "0") return false;
        var last = Load(dataDir);
        return last != null && !IsSoftware(last);
    }

    public static string Load(string dataDir)
    {
        try
        {
            var file = Path.Combine(dataDir, FILE_NAME);
            return File.Exists(file) ? File.ReadAllText(file).Trim() : null;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { return null; }
    }

    /// <summary>Keeps the renderer for the next run; false when it could not be written (the next run goes without).</summary>
    public static bool Remember(string dataDir, string renderer)
    {
        if (string.IsNullOrWhiteSpace(renderer)) return false;
        renderer = renderer.Trim();
        if (renderer.Length > 200) renderer = renderer[..200];
        if (Load(dataDir) == renderer) return true;
        try
        {
            Directory.CreateDirectory(dataDir);
            File.WriteAllText(Path.Combine(dataDir, FILE_NAME), renderer + "\n");
            return true;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { return false; }
    }

    /// <summary>The renderer's name from the window's context; null when it cannot be asked.</summary>
    public static string CurrentRenderer()
    {
        try
        {
            IntPtr p = OperatingSystem.IsWindows() ? WinGetString(GL_RENDERER)
                : OperatingSystem.IsMacOS() ? MacGetString(GL_RENDERER)
                : GlGetString(GL_RENDERER);
            return p == IntPtr.Zero ? null : Marshal.PtrToStringUTF8(p);
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException) { return null; }
    }

    [DllImport("libGL.so.1", EntryPoint = "glGetString")]
    private static extern IntPtr GlGetString(uint name);

    [DllImport("opengl32.dll", EntryPoint = "glGetString")]
    private static extern IntPtr WinGetString(uint name);

    [DllImport("/System/Library/Frameworks/OpenGL.framework/OpenGL", EntryPoint = "glGetString")]
    private static extern IntPtr MacGetString(uint name);
}
