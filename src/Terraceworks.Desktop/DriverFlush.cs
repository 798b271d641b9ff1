using System.Runtime.InteropServices;

namespace Terraceworks.Desktop;

/// <summary>
/// Hands what GL has queued so far to the driver without waiting for it. A software GL rasterises
/// a frame on its own threads only once it is handed over (at the latest at the buffer swap): handed
/// over part-way, its threads fill the first part's pixels while this thread goes on queueing the rest.
/// </summary>
internal static class DriverFlush
{
    private static bool s_missing;

    public static void Now()
    {
        if (s_missing) return;
        try
        {
            if (OperatingSystem.IsWindows()) WinFlush();
            else if (OperatingSystem.IsMacOS()) MacFlush();
            else GlFlush();
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException)
        {
            s_missing = true; // the swap hands it over anyway
        }
    }

    [DllImport("libGL.so.1", EntryPoint = "glFlush")]
    private static extern void GlFlush();

    [DllImport("opengl32.dll", EntryPoint = "glFlush")]
    private static extern void WinFlush();

    [DllImport("/System/Library/Frameworks/OpenGL.framework/OpenGL", EntryPoint = "glFlush")]
    private static extern void MacFlush();
}
