using System.Runtime.InteropServices;

namespace Terraceworks.Desktop;

/// <summary>
/// Opening the window, Xlib reads the locale's whole compose table (thousands of dead-key and
/// compose sequences) for the window's input method: some 40 ms of the start-up. The game reads keys,
/// never typed text, so while the window opens the table is pointed at an empty file, unless the
/// player named one. The setting lives in the C library's environment (the one Xlib reads), and
/// is taken away again as soon as the window is open.
/// </summary>
public static class ComposeTable
{
    public const string VARIABLE = "XCOMPOSEFILE";

    [DllImport("libc.so.6", EntryPoint = "setenv")]
    private static extern int SetEnv([MarshalAs(UnmanagedType.LPUTF8Str)] string name, [MarshalAs(UnmanagedType.LPUTF8Str)] string value, int overwrite);

    [DllImport("libc.so.6", EntryPoint = "unsetenv")]
    private static extern int UnsetEnv([MarshalAs(UnmanagedType.LPUTF8Str)] string name);

    [DllImport("libc.so.6", EntryPoint = "getenv")]
    private static extern IntPtr GetEnv([MarshalAs(UnmanagedType.LPUTF8Str)] string name);

    private static bool s_set;

    /// <summary>The variable as Xlib sees it now; null when unset.</summary>
    public static string Current() => OperatingSystem.IsLinux() ? Marshal.PtrToStringUTF8(GetEnv(VARIABLE)) : null;

    /// <summary>Points the table at an empty file until <see cref="Restore"/>; nothing off Linux or when one is named already.</summary>
    public static void Skip()
    {
        if (!OperatingSystem.IsLinux() || s_set) return;
        try
        {
            if (GetEnv(VARIABLE) != IntPtr.Zero) return;
            s_set = SetEnv(VARIABLE, "/dev/null", 0) == 0;
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException) { }
    }

    /// <summary>Takes the setting away again, so nothing later reads or inherits it.</summary>
    public static void Restore()
    {
        if (!s_set) return;
        s_set = false;
        UnsetEnv(VARIABLE);
    }
}
