using System.Runtime.InteropServices;

namespace Terraceworks.Desktop;

/// <summary>
/// The GL driver frees and allocates large blocks every frame; with glibc's default thresholds each
/// free goes back to the system and each allocation page-faults anew. Keeping freed memory in the
/// process costs some resident memory and saves that churn.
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
