/*
 * Carries one log entry; its printed form leaves out the frame.
 */
namespace Terraceworks.Platform;

public readonly record struct LogLine(LogLevel Level, string Text, long Frame)
{
    public override string ToString() => $"[{Level}] {Text}";
}
