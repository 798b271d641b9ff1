namespace OrvGames.Bundles.Internal;

/// <summary>Which analytics back end the build talks to (only read back; nothing connects with it).</summary>
public static class EnvironmentSettings
{
    public enum Server
    {
        Tech = 0,
        Staging = 1,
        Dev = 2,
    }

    public enum Api
    {
        RemoteConfig = 0,
        Analytics = 1,
    }

    public static Server AnalyticsServer => EnvironmentSettingsLocalStorage.GetAnalyticsServer();
}
