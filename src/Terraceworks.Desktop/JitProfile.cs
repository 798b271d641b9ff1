using System.Globalization;
using System.Runtime;

namespace Terraceworks.Desktop;

/// <summary>
/// Start-up spends much of its time compiling the game's code. The runtime can record which methods
/// a start compiled and, on the next start, compile them on other cores before the main thread asks
/// for them. The record is a cache: it lives in $XDG_CACHE_HOME/terraceworks (else ~/.cache/terraceworks),
/// one file per installed copy (builds in different folders do not overwrite each other's), and a
/// missing, stale or damaged one only means that start compiles as usual.
/// </summary>
public static class JitProfile
{
    /// <summary>Starts recording (and replaying the last record); false when the cache folder cannot be made.</summary>
    public static bool Start()
    {
        var dir = Folder();
        if (dir == null) return false;
        try { Directory.CreateDirectory(dir); }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { return false; }
        ProfileOptimization.SetProfileRoot(dir);
        ProfileOptimization.StartProfile(FileName(AppContext.BaseDirectory));
        return true;
    }

    public static string Folder()
    {
        var xdg = Environment.GetEnvironmentVariable("XDG_CACHE_HOME");
        if (!string.IsNullOrWhiteSpace(xdg) && Path.IsPathRooted(xdg)) return Path.Combine(xdg, "terraceworks");
        var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        return string.IsNullOrEmpty(home) ? null : Path.Combine(home, ".cache", "terraceworks");
    }

    /// <summary>The record's name for a copy of the game in <paramref name="baseDir"/>: stable across runs.</summary>
    public static string FileName(string baseDir)
    {
        // FNV-1a: string hashes are randomised per process, this one must match on the next start.
        uint hash = 2166136261;
        foreach (char c in baseDir ?? "")
        {
            hash = (hash ^ c) * 16777619;
        }
        return "startup-" + hash.ToString("x8", CultureInfo.InvariantCulture) + ".jitprofile";
    }
}
