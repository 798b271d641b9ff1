using System.Runtime.InteropServices;

namespace Terraceworks.Desktop;

/// <summary>
/// The window library samples the mouse buttons once a frame, so a press and release that both land
/// between two frames (a very quick tap, or an automated click) never show up as a press. This
/// watches the X server's raw button events on a connection of its own and reports such taps, so
/// the host can replay them as a press followed by a release. Where the X input extension is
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
    [DllImport("libXi.so.6")] private static extern int XIQueryVersion(IntPtr display, ref int major, ref int minor);
    [DllImport("libXi.so.6")] private static extern int XISelectEvents(IntPtr display, IntPtr window, XIEventMask* masks, int count);

    private IntPtr m_display;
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
        if (XISelectEvents(m_display, XDefaultRootWindow(m_display), &mask, 1) != 0) { Close(); return; }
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
                    if (evtype == XI_RAW_BUTTON_PRESS) presses++;
                    else if (evtype == XI_RAW_BUTTON_RELEASE) releases++;
                }
                XFreeEventData(m_display, ev);
            }
        }
        return (presses, releases);
    }

    private void Close()
    {
        if (m_display != IntPtr.Zero) XCloseDisplay(m_display);
        m_display = IntPtr.Zero;
    }

    public void Dispose() => Close();
}
