using System.Runtime.InteropServices;

namespace Terraceworks.Desktop;

/// <summary>
/// Opening the window under a software GL spends some 20-30 ms just loading the driver (a large
/// library that brings a compiler with it). The window needs nothing else of it, so the same
/// libraries are loaded on a thread of their own as soon as the game knows it will open a window;
/// when the window asks for them they are already there. Loading is all it does: nothing is
/// called in them. Only where the last run had a software renderer, or none is known yet: a
/// graphics card's driver is another library, and loading this one would be wasted (as it is once,
/// on a card's first start: a worker's 20 ms and the mapped library).
/// </summary>
public static class GraphicsPreload
{
    private const int RTLD_NOW = 2;

    // In the order the window asks for them: the window library's X helpers, then GL, then the driver.
    private static readonly string[] s_libraries =
    {
        "libXxf86vm.so.1", "libXext.so.6", "libXi.so.6", "libXrandr.so.2", "libXcursor.so.1", "libXinerama.so.1",
        "libX11-xcb.so.1", "libGLX.so.0", "libGL.so.1", "libGLX_mesa.so.0",
    };

    /// <summary>Starts loading when it can help; the thread, or null when nothing is loaded.</summary>
    public static Thread Start(string dataDir)
    {
        if (!OperatingSystem.IsLinux()) return null;
        var last = GraphicsKind.Load(dataDir);
        if (last != null && !GraphicsKind.IsSoftware(last)) return null;
        var driver = SoftwareDriver();
        var thread = new Thread(() => Load(driver)) { IsBackground = true, Name = "graphics preload" };
        thread.Start();
        return thread;
    }

    /// <summary>The software rasteriser's driver file where Mesa looks for it; null when there is none.</summary>
    public static string SoftwareDriver()
    {
        var dirs = new List<string>();
        // Mesa's own override comes first, as it does for Mesa.
        var given = Environment.GetEnvironmentVariable("LIBGL_DRIVERS_PATH");
        if (!string.IsNullOrEmpty(given)) dirs.AddRange(given.Split(':', StringSplitOptions.RemoveEmptyEntries));
        var triplet = RuntimeInformation.ProcessArchitecture switch
        {
            Architecture.X64 => "x86_64-linux-gnu",
            Architecture.Arm64 => "aarch64-linux-gnu",
            _ => null,
        };
        if (triplet != null) dirs.Add("/usr/lib/" + triplet + "/dri");
        dirs.Add("/usr/lib64/dri");
        dirs.Add("/usr/lib/dri");
        foreach (var dir in dirs)
        {
            var file = Path.Combine(dir, "swrast_dri.so");
            if (File.Exists(file)) return file;
        }
        return null;
    }

    private static void Load(string driver)
    {
        try
        {
            // Bound now (the point is doing that work here) but kept local: a later load that wants them
            // global makes them so, and nothing else's symbol lookups grow by them meanwhile.
            foreach (var name in s_libraries) DlOpen(name, RTLD_NOW);
            if (driver != null) DlOpen(driver, RTLD_NOW);
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException) { }
    }

    // Never closed: the window's own loads are these very handles, kept for the whole run.
    [DllImport("libc.so.6", EntryPoint = "dlopen")]
    private static extern IntPtr DlOpen([MarshalAs(UnmanagedType.LPUTF8Str)] string file, int mode);
}
