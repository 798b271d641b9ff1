/*
 * Looks for a usable X display on Linux by opening a real connection and closing it again, turning
 * each failure into a reason text.
 */
using System.Runtime.InteropServices;

namespace Terraceworks.Desktop;

/// <summary>
/// Opening a window without a display kills the process outright, so look for one first.
/// </summary>
public static partial class DisplayProbe
{
    [LibraryImport("libX11.so.6", StringMarshalling = StringMarshalling.Utf8)]
    private static partial IntPtr XOpenDisplay(string name);

    [LibraryImport("libX11.so.6")]
    private static partial int XCloseDisplay(IntPtr display);

    public static bool HasDisplay(out string reason)
    {
        reason = null;
        // Other systems pass unprobed, with a null reason and libX11 never loaded.
        if (!OperatingSystem.IsLinux()) return true;
        var display = Environment.GetEnvironmentVariable("DISPLAY");
        var wayland = Environment.GetEnvironmentVariable("WAYLAND_DISPLAY");
        if (string.IsNullOrEmpty(display))
        {
            // WAYLAND_DISPLAY only picks the wording; with DISPLAY empty the answer is false
            // either way.
            reason = string.IsNullOrEmpty(wayland)
                ? "No display: DISPLAY is not set. Run the game from a desktop session (or under Xvfb)."
                : "No X display: DISPLAY is not set (Wayland sessions need XWayland).";
            return false;
        }
        try
        {
            var handle = XOpenDisplay(display);
            // A set DISPLAY proves little: ":9" with no server behind it gives a null handle here.
            if (handle == IntPtr.Zero)
            {
                reason = $"No display: cannot connect to X display {display}.";
                return false;
            }
            XCloseDisplay(handle);
            return true;
        }
        catch (DllNotFoundException)
        {
            // The library is loaded at the first XOpenDisplay call, so its absence surfaces here.
            reason = "No display: the X11 library (libX11.so.6) is not installed.";
            return false;
        }
    }
}
