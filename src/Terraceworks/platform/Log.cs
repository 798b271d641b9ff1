namespace Terraceworks.Platform;

/// <summary>Static front of the engine's logger, so game code can log from anywhere.</summary>
public static class Log
{
    public static void Debug(string text) => Engine.Logger.Write(LogLevel.Debug, text);
    public static void Info(string text) => Engine.Logger.Write(LogLevel.Info, text);
    public static void Warning(string text) => Engine.Logger.Write(LogLevel.Warning, text);
    public static void Error(string text) => Engine.Logger.Write(LogLevel.Error, text);

    /// <summary>Characters of a quoted value kept in a log line.</summary>
    public const int VALUE_CHARS = 200;

    /// <summary>
    /// A value as it may be quoted in a log line: long text (a damaged save can hold megabytes)
    /// keeps its start and says how long it was.
    /// </summary>
    public static string Shorten(string value, int max = VALUE_CHARS)
    {
        if (value == null || value.Length <= max) return value;
        return string.Concat(value.AsSpan(0, max), "… (", value.Length.ToString(System.Globalization.CultureInfo.InvariantCulture), " characters)");
    }
}
