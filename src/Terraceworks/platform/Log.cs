namespace Terraceworks.Platform;

/// <summary>Static front of the engine's logger, so game code can log from anywhere.</summary>
public static class Log
{
    public static void Debug(string text) => Engine.Logger.Write(LogLevel.Debug, text);
    public static void Info(string text) => Engine.Logger.Write(LogLevel.Info, text);
    public static void Warning(string text) => Engine.Logger.Write(LogLevel.Warning, text);
    public static void Error(string text) => Engine.Logger.Write(LogLevel.Error, text);
}
