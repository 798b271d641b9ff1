using System.Runtime.InteropServices;

namespace Terraceworks.Desktop;

/// <summary>
/// The window library samples the mouse buttons once a frame, so a press and release that both land
/// between two frames (a very quick tap, or an automated click) never show up as a press. This
/// watches the X server's raw button events on a connection of its own and reports such taps, so
/// the host can replay them as a press followed by a release. Raw events come from the whole
/// display, so a press counts only when the pointer is over the game's own window (found by its
/// process id), never a click on another window or the desktop. Where the X input extension is
/// missing it simply reports nothing.
/// </summary>
public sealed unsafe class QuickClickWatcher : IDisposable
{
    private const int GENERIC_EVENT = 35;
    private const int XI_RAW_BUTTON_PRESS = 15;
    private const int XI_RAW_BUTTON_RELEASE = 16;
    private const int XI_ALL_MASTER_DEVICES = 1;
    private const int LEFT_BUTTON = 1;

    [StructLayout(LayoutKind.Sequential)]
    private struct XIEventMask
    {
        public int deviceid;
        public int mask_len;
        public byte* mask;
    }

    [DllImport("libX11.so.6")] private static extern IntPtr XOpenDisplay(IntPtr name);
    [DllImport("libX11.so.6")] private static extern int XCloseDisplay(IntPtr display);
    [DllImport("libX11.so.6")] private static extern IntPtr XDefaultRootWindow(IntPtr display);
    [DllImport("libX11.so.6")] private static extern int XPending(IntPtr display);
    [DllImport("libX11.so.6")] private static extern int XNextEvent(IntPtr display, byte* ev);
    [DllImport("libX11.so.6")] private static extern int XGetEventData(IntPtr display, byte* cookie);
    [DllImport("libX11.so.6")] private static extern void XFreeEventData(IntPtr display, byte* cookie);
    [DllImport("libX11.so.6")] private static extern int XFlush(IntPtr display);
    [DllImport("libX11.so.6")] private static extern int XQueryExtension(IntPtr display, string name, out int opcode, out int firstEvent, out int firstError);
    [DllImport("libX11.so.6")] private static extern int XQueryPointer(IntPtr display, IntPtr window, out IntPtr root, out IntPtr child, out int rootX, out int rootY, out int winX, out int winY, out uint mask);
    [DllImport("libX11.so.6")] private static extern int XQueryTree(IntPtr display, IntPtr window, out IntPtr root, out IntPtr parent, out IntPtr children, out uint count);
    [DllImport("libX11.so.6")] private static extern IntPtr XInternAtom(IntPtr display, string name, bool onlyIfExists);
    [DllImport("libX11.so.6")] private static extern int XGetWindowProperty(IntPtr display, IntPtr window, IntPtr property, long offset, long length, bool delete, IntPtr reqType,
        out IntPtr actualType, out int actualFormat, out ulong items, out ulong bytesAfter, out IntPtr prop);
    [DllImport("libX11.so.6")] private static extern int XFree(IntPtr data);
    [DllImport("libX11.so.6")] private static extern IntPtr XSetErrorHandler(IntPtr handler);
    [DllImport("libXi.so.6")] private static extern int XIQueryVersion(IntPtr display, ref int major, ref int minor);
    [DllImport("libXi.so.6")] private static extern int XISelectEvents(IntPtr display, IntPtr window, XIEventMask* masks, int count);

    private const int XA_CARDINAL = 6;
    /// <summary>Window managers wrap the game's window in a frame or two; deeper is not ours.</summary>
    private const int MAX_FRAME_DEPTH = 3;

    private IntPtr m_display;
    private IntPtr m_root;
    private IntPtr m_pidAtom;
    private IntPtr m_ownWindow;
    private int m_opcode;
    private readonly byte[] m_event = new byte[256];

    public bool Active => m_display != IntPtr.Zero;

    public QuickClickWatcher()
    {
        if (!OperatingSystem.IsLinux()) return;
        try { Open(); }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException)
        {
            Close();
        }
    }

    private void Open()
    {
        m_display = XOpenDisplay(IntPtr.Zero);
        if (m_display == IntPtr.Zero) return;
        if (XQueryExtension(m_display, "XInputExtension", out m_opcode, out _, out _) == 0) { Close(); return; }
        int major = 2, minor = 1; // raw events of master devices need 2.1
        if (XIQueryVersion(m_display, ref major, ref minor) != 0 || major < 2 || (major == 2 && minor < 1)) { Close(); return; }
        byte* bits = stackalloc byte[4];
        for (int i = 0; i < 4; i++) bits[i] = 0;
        bits[XI_RAW_BUTTON_PRESS >> 3] |= (byte)(1 << (XI_RAW_BUTTON_PRESS & 7));
        bits[XI_RAW_BUTTON_RELEASE >> 3] |= (byte)(1 << (XI_RAW_BUTTON_RELEASE & 7));
        var mask = new XIEventMask { deviceid = XI_ALL_MASTER_DEVICES, mask_len = 4, mask = bits };
        m_root = XDefaultRootWindow(m_display);
        if (XISelectEvents(m_display, m_root, &mask, 1) != 0) { Close(); return; }
        m_pidAtom = XInternAtom(m_display, "_NET_WM_PID", false);
        XFlush(m_display);
    }

    /// <summary>Left-button presses and releases the X server saw since the last call.</summary>
    public (int presses, int releases) Poll()
    {
        int presses = 0, releases = 0;
        if (m_display == IntPtr.Zero) return (0, 0);
        fixed (byte* ev = m_event)
        {
            while (XPending(m_display) > 0)
            {
                XNextEvent(m_display, ev);
                // XGenericEventCookie: type at 0, extension at 32, evtype at 36, data at 48 (64-bit layout).
                if (*(int*)ev != GENERIC_EVENT || *(int*)(ev + 32) != m_opcode) continue;
                if (XGetEventData(m_display, ev) == 0) continue;
                int evtype = *(int*)(ev + 36);
                byte* raw = *(byte**)(ev + 48);
                // XIRawEvent: detail (the button) at 56.
                int button = raw == null ? 0 : *(int*)(raw + 56);
                if (button == LEFT_BUTTON)
                {
                    if (evtype == XI_RAW_BUTTON_PRESS) { if (PointerOnOwnWindow()) presses++; }
                    else if (evtype == XI_RAW_BUTTON_RELEASE) releases++;
                }
                XFreeEventData(m_display, ev);
            }
        }
        return (presses, releases);
    }

    // Another client's window can vanish between two of our requests; the library's default answer
    // to that error ends the process, so our requests run under a handler that ignores it.
    [UnmanagedCallersOnly(CallConvs = new[] { typeof(System.Runtime.CompilerServices.CallConvCdecl) })]
    private static int IgnoreXError(IntPtr display, IntPtr error) => 0;

    private bool PointerOnOwnWindow()
    {
        var previous = XSetErrorHandler((IntPtr)(delegate* unmanaged[Cdecl]<IntPtr, IntPtr, int>)&IgnoreXError);
        try { return PointerOnOwnWindowCore(); }
        finally { XSetErrorHandler(previous); }
    }

    /// <summary>True when the window under the pointer is the game's own window.</summary>
    private bool PointerOnOwnWindowCore()
    {
        if (m_ownWindow == IntPtr.Zero) m_ownWindow = FindOwnWindow(m_root, 0);
        if (m_ownWindow == IntPtr.Zero) return false;
        // Walk down from the root along the windows under the pointer: frames, then the game's window.
        var w = m_root;
        for (int depth = 0; depth <= MAX_FRAME_DEPTH + 1; depth++)
        {
            if (XQueryPointer(m_display, w, out _, out var child, out _, out _, out _, out _, out _) == 0) return false;
            if (child == IntPtr.Zero) return false;
            if (child == m_ownWindow) return true;
            w = child;
        }
        return false;
    }

    private IntPtr FindOwnWindow(IntPtr parent, int depth)
    {
        if (depth > MAX_FRAME_DEPTH || XQueryTree(m_display, parent, out _, out _, out var children, out uint count) == 0) return IntPtr.Zero;
        try
        {
            var list = (IntPtr*)children;
            for (int i = 0; i < count; i++)
                if (WindowPid(list[i]) == Environment.ProcessId) return list[i];
            for (int i = 0; i < count; i++)
            {
                var found = FindOwnWindow(list[i], depth + 1);
                if (found != IntPtr.Zero) return found;
            }
            return IntPtr.Zero;
        }
        finally
        {
            if (children != IntPtr.Zero) XFree(children);
        }
    }

    private long WindowPid(IntPtr window)
    {
        if (XGetWindowProperty(m_display, window, m_pidAtom, 0, 1, false, (IntPtr)XA_CARDINAL, out _, out int format, out ulong items, out _, out var prop) != 0)
            return -1;
        try { return format == 32 && items == 1 && prop != IntPtr.Zero ? (long)*(ulong*)prop : -1; }
        finally { if (prop != IntPtr.Zero) XFree(prop); }
    }

    private void Close()
    {
        if (m_display != IntPtr.Zero) XCloseDisplay(m_display);
        m_display = IntPtr.Zero;
    }

    public void Dispose() => Close();
}
