/*
 * Opens a connection of its own to the X server and acts on a window that another client made
 * there. A caller gets the window's handle by title from FindWindow, then passes it to the calls
 * that destroy it, ask it to close or set its state. Each of those ends with XSync, which sends
 * the queued requests and waits until the server has handled them, so the change is made on the
 * server when the call returns. The one connection serves until Dispose closes it.
 */
using System.Runtime.InteropServices;

namespace Terraceworks.Tests.Desktop;

/// <summary>A bare X client that does to the game's window what a window manager or a script would.</summary>
public sealed class X11TestClient : IDisposable
{
    private const string X11 = "libX11.so.6";
    private const int CLIENT_MESSAGE = 33;
    private const int ICONIC_STATE = 3, NORMAL_STATE = 1;

    [DllImport(X11)] private static extern IntPtr XOpenDisplay(string name);
    [DllImport(X11)] private static extern int XCloseDisplay(IntPtr display);
    [DllImport(X11)] private static extern IntPtr XDefaultRootWindow(IntPtr display);
    [DllImport(X11)] private static extern int XQueryTree(IntPtr display, IntPtr window, out IntPtr root, out IntPtr parent, out IntPtr children, out uint count);
    [DllImport(X11)] private static extern int XFetchName(IntPtr display, IntPtr window, out IntPtr name);
    [DllImport(X11)] private static extern int XFree(IntPtr data);
    [DllImport(X11)] private static extern int XDestroyWindow(IntPtr display, IntPtr window);
    [DllImport(X11)] private static extern IntPtr XInternAtom(IntPtr display, string name, int onlyIfExists);
    [DllImport(X11)] private static extern int XChangeProperty(IntPtr display, IntPtr window, IntPtr property, IntPtr type, int format, int mode, long[] data, int count);
    [DllImport(X11)] private static extern int XSendEvent(IntPtr display, IntPtr window, int propagate, IntPtr mask, long[] xevent);
    [DllImport(X11)] private static extern int XSync(IntPtr display, int discard);

    private readonly IntPtr m_display;

    public X11TestClient(string display)
    {
        m_display = XOpenDisplay(display);
        if (m_display == IntPtr.Zero) throw new InvalidOperationException("cannot open display " + display);
    }

    /// <summary>The top-level window with this title, waiting up to the time-out for it to appear.</summary>
    public IntPtr FindWindow(string title, double seconds = 30)
    {
        var until = DateTime.UtcNow.AddSeconds(seconds);
        while (DateTime.UtcNow < until)
        {
            // Lists only the root's direct children, so a window that a window manager had wrapped
            // in a frame of its own would not be found by its title.
            XQueryTree(m_display, XDefaultRootWindow(m_display), out _, out _, out var children, out uint count);
            try
            {
                for (int i = 0; i < count; i++)
                {
                    var w = Marshal.ReadIntPtr(children, i * IntPtr.Size);
                    // XFetchName gives 0 for a window without a name. The text it does give is
                    // Xlib's memory, so it is compared first and freed before a match returns.
                    if (XFetchName(m_display, w, out var name) != 0 && name != IntPtr.Zero)
                    {
                        bool match = Marshal.PtrToStringAnsi(name) == title;
                        XFree(name);
                        if (match) return w;
                    }
                }
            }
            finally { if (children != IntPtr.Zero) XFree(children); }
            Thread.Sleep(100);
        }
        throw new TimeoutException("no window titled " + title);
    }

    /// <summary>What `xdotool windowclose` does: the window is destroyed under its owner.</summary>
    public void Destroy(IntPtr window)
    {
        XDestroyWindow(m_display, window);
        XSync(m_display, 0);
    }

    /// <summary>What a window manager's close button does: it asks politely.</summary>
    public void AskToClose(IntPtr window)
    {
        // An XEvent is 24 longs where a long has 8 bytes. The int fields are padded to whole
        // slots, so the message's window, type and format sit at 4, 5 and 6 and its data starts at
        // 7.
        var ev = new long[24];
        ev[0] = CLIENT_MESSAGE;
        ev[3] = m_display;
        ev[4] = window;
        ev[5] = XInternAtom(m_display, "WM_PROTOCOLS", 0);
        ev[6] = 32;
        ev[7] = XInternAtom(m_display, "WM_DELETE_WINDOW", 0);
        // With an empty event mask the server sends the event to the client that created the
        // window, whatever events that client selected.
        XSendEvent(m_display, window, 0, IntPtr.Zero, ev);
        XSync(m_display, 0);
    }

    /// <summary>What a window manager does on minimise and restore: it sets the window's state.</summary>
    public void SetMinimised(IntPtr window, bool minimised)
    {
        var atom = XInternAtom(m_display, "WM_STATE", 0);
        // Format 32 data is passed to Xlib as C longs, hence a long array even though 32 bits of
        // each are stored. Mode 0 replaces the old value.
        XChangeProperty(m_display, window, atom, atom, 32, 0, new long[] { minimised ? ICONIC_STATE : NORMAL_STATE, 0 }, 2);
        XSync(m_display, 0);
    }

    public void Dispose() => XCloseDisplay(m_display);
}
