/*
 * Works out the save folder's path without creating it; a folder given by the caller wins over the
 * environment.
 */
namespace Terraceworks.Desktop;

/// <summary>Where the player's files live: $XDG_DATA_HOME/terraceworks, else ~/.local/share/terraceworks.</summary>
public static class DataFolder
{
    public static string Resolve(string explicitDir)
    {
        if (!string.IsNullOrWhiteSpace(explicitDir)) return Path.GetFullPath(explicitDir);
        var xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        // A relative XDG_DATA_HOME is ignored, so the result does not depend on the working
        // directory.
        if (!string.IsNullOrWhiteSpace(xdg) && Path.IsPathRooted(xdg)) return Path.Combine(xdg, "terraceworks");
        var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        return Path.Combine(home, ".local", "share", "terraceworks");
    }
}
