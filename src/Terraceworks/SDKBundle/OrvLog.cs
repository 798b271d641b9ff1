using Terraceworks.Platform;

namespace OrvGames.Bundles.Internal;

/// <summary>
/// The bundle's logging: every line is " SDKBundle/" + tag + ": " + message, written through the
/// engine's logger. Information lines appear only at DEBUG, warnings at WARNING or above, errors always.
/// </summary>
public static class OrvLog
{
    public const string TAG = "SDKBundle";

    private static OrvLogLevel _logLevel = OrvLogLevel.ERROR;
    private static bool s_enabled = true;
    private static bool s_registered;

    public static OrvLogLevel LogLevel => _logLevel;

    /// <summary>Whether the bundle's lines are written at all.</summary>
    public static bool IsLogsEnabled => s_enabled;

    public static void Initialize(OrvLogLevel level)
    {
        Register();
        _logLevel = level;
        EnableLogs();
    }

    // Switches cover the bundle's own lines only: the bundle must not silence the game's log.
    public static void EnableLogs() { Register(); s_enabled = true; }

    public static void DisableLogs() { Register(); s_enabled = false; }

    public static string Format(string tag, string message) => " " + TAG + "/" + tag + ": " + message;

    public static void Log(string tag, string message)
    {
        if (!s_enabled || _logLevel < OrvLogLevel.DEBUG) return;
        Engine.Logger.Write(Terraceworks.Platform.LogLevel.Info, Format(tag, message));
    }

    public static void LogW(string tag, string message)
    {
        if (!s_enabled || _logLevel < OrvLogLevel.WARNING) return;
        Engine.Logger.Write(Terraceworks.Platform.LogLevel.Warning, Format(tag, message));
    }

    public static void LogE(string tag, string message)
    {
        if (!s_enabled) return;
        Engine.Logger.Write(Terraceworks.Platform.LogLevel.Error, Format(tag, message));
    }

    private static void Register()
    {
        if (s_registered) return;
        s_registered = true;
        StaticState.Register(() => { _logLevel = OrvLogLevel.ERROR; s_enabled = true; s_registered = false; });
    }
}
