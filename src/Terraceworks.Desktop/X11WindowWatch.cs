using System.Runtime.InteropServices;
using Raylib_cs;

namespace Terraceworks.Desktop;

/// <summary>
/// Notices the window being destroyed under us (a task manager or a script closing it through the X
/// server). Xlib's own handler would print the error and exit(1) at the next call on the window,
/// skipping the quit save; ours only remembers it, and the loop quits as if the window were closed.
/// The software driver asks the server for the window's size once a frame, at the first thing drawn
/// to it; with the window gone it takes an unfilled size as the answer and remakes the window's
/// buffers at it (a copy into them then faults), so each frame first lets it ask over a clear that
/// touches no pixel (<see cref="StillThere"/>) and draws nothing more once the answer was an error.
/// </summary>
public static class X11WindowWatch
{
    private const int BAD_WINDOW = 3;
    private const int BAD_DRAWABLE = 9;

    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    private delegate int ErrorHandler(IntPtr display, IntPtr errorEvent);

    [DllImport("libX11.so.6")]
    private static extern IntPtr XSetErrorHandler(IntPtr handler);

    // Kept here so the collector never frees what Xlib calls.
    private static ErrorHandler s_handler;
    private static volatile bool s_lost;

    public static bool WindowLost => s_lost;

    /// <summary>The first error seen, for the log.</summary>
    public static string FirstError { get; private set; }

    /// <summary>Installs the handler; does nothing off X11. Call after the window is open.</summary>
    public static void Install()
    {
        if (!OperatingSystem.IsLinux() || s_handler != null) return;
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))) return;
        try
        {
            s_handler = OnError;
            XSetErrorHandler(Marshal.GetFunctionPointerForDelegate(s_handler));
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException)
        {
            s_handler = null;
        }
    }

    /// <summary>
    /// Call at the start of a frame, before anything else draws: false when the window is gone, and
    /// then nothing more may be drawn or presented. Harmless off X11 (a clear of no pixel).
    /// </summary>
    public static bool StillThere()
    {
        if (s_lost) return false;
        // The error, if any, comes back inside this call: the size is asked for synchronously.
        Rlgl.DisableFramebuffer();
        // Every write masked off rather than an empty scissor: the driver still asks, but has nothing
        // to queue, so the frame's first copy onto the window need not wait for a pass over nothing.
        Rlgl.ColorMask(false, false, false, false);
        Rlgl.DisableDepthMask();
        Rlgl.ClearScreenBuffers();
        Rlgl.EnableDepthMask();
        Rlgl.ColorMask(true, true, true, true);
        return !s_lost;
    }

    private static int OnError(IntPtr display, IntPtr errorEvent)
    {
        // XErrorEvent: int type; Display*; XID resourceid; unsigned long serial; then the three codes.
        int offset = IntPtr.Size * 4;
        byte code = Marshal.ReadByte(errorEvent, offset);
        byte request = Marshal.ReadByte(errorEvent, offset + 1);
        FirstError ??= $"X error {code} (request {request})";
        if (code == BAD_WINDOW || code == BAD_DRAWABLE) s_lost = true;
        return 0;
    }
}
