/*
 * Orders log levels by rising detail, because OrvLog compares them numerically.
 */
namespace OrvGames.Bundles.Internal;

public enum OrvLogLevel
{
    ERROR = 0,
    WARNING = 1,
    DEBUG = 2,
}
