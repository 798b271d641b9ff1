using System.Runtime.InteropServices;

namespace Terraceworks.Desktop;

/// <summary>
/// A GL driver that frees and allocates large blocks every frame makes glibc hand the memory back to
/// the system and page-fault it in anew. Raising the thresholds keeps it in the process. The world
/// renderer keeps its buffers, so the desktop host does not need this; the bench can switch it on
/// to measure again.
/// </summary>
public static class NativeHeap
{
    private const int MALLOPT_TRIM_THRESHOLD = -1;
    private const int MALLOPT_MMAP_THRESHOLD = -3;

    [DllImport("libc", EntryPoint = "mallopt")]
    private static extern int Mallopt(int param, int value);

    /// <summary>Call before the window opens. Returns false where there is no glibc to tune.</summary>
    public static bool KeepFreedMemory()
    {
        if (!OperatingSystem.IsLinux()) return false;
        try
        {
            // mmap above 32 MB only (glibc's ceiling for the threshold), trim only past 512 MB free.
            return Mallopt(MALLOPT_MMAP_THRESHOLD, 32 * 1024 * 1024) == 1 & Mallopt(MALLOPT_TRIM_THRESHOLD, 512 * 1024 * 1024) == 1;
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException)
        {
            return false;
        }
    }
}
