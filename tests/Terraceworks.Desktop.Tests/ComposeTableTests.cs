/*
 * Checks on Linux that ComposeTable points its environment variable at /dev/null when it is unset,
 * removes it again on Restore, and leaves a value that was already there alone. The variable
 * belongs to the whole process, so the value found at construction is put back in Dispose.
 */
using System.Runtime.InteropServices;
using Terraceworks.Desktop;
using Xunit;

namespace Terraceworks.Desktop.Tests;

public class ComposeTableTests : IDisposable
{
    /// <summary>
    /// The native call is used because on Unix .NET's own SetEnvironmentVariable changes a copy
    /// that native code does not see.
    /// </summary>
    [DllImport("libc.so.6", EntryPoint = "setenv")]
    private static extern int SetEnv([MarshalAs(UnmanagedType.LPUTF8Str)] string name, [MarshalAs(UnmanagedType.LPUTF8Str)] string value, int overwrite);

    [DllImport("libc.so.6", EntryPoint = "unsetenv")]
    private static extern int UnsetEnv([MarshalAs(UnmanagedType.LPUTF8Str)] string name);

    private readonly string m_before = OperatingSystem.IsLinux() ? ComposeTable.Current() : null;

    [Fact]
    public void The_empty_table_lasts_only_until_the_window_is_open()
    {
        if (!OperatingSystem.IsLinux()) return;
        UnsetEnv(ComposeTable.VARIABLE);
        ComposeTable.Skip();
        Assert.Equal("/dev/null", ComposeTable.Current());
        ComposeTable.Restore();
        Assert.Null(ComposeTable.Current());
    }

    [Fact]
    public void A_table_the_player_named_is_left_alone()
    {
        if (!OperatingSystem.IsLinux()) return;
        SetEnv(ComposeTable.VARIABLE, "/home/player/.XCompose", 1);
        ComposeTable.Skip();
        Assert.Equal("/home/player/.XCompose", ComposeTable.Current());
        ComposeTable.Restore();
        Assert.Equal("/home/player/.XCompose", ComposeTable.Current());
    }

    public void Dispose()
    {
        if (!OperatingSystem.IsLinux()) return;
        // Restore comes first, in case a failed assertion skipped the one in the test body; then
        // the earlier value is written over whatever it left.
        ComposeTable.Restore();
        if (m_before == null) UnsetEnv(ComposeTable.VARIABLE);
        else SetEnv(ComposeTable.VARIABLE, m_before, 1);
    }
}
