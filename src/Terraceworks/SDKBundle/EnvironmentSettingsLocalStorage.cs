using Terraceworks.Platform;

namespace OrvGames.Bundles.Internal;

/// <summary>Keeps the chosen server per interface in the key-value store.</summary>
public static class EnvironmentSettingsLocalStorage
{
    public const string ANALYTICS_SERVER_KEY = "AnalyticsServer";
    public const string REMOTE_CONFIG_SERVER_KEY = "RemoteConfigServer";

    public static void SetServer(EnvironmentSettings.Api api, EnvironmentSettings.Server server) =>
        Engine.Store.SetInt(KeyOf(api), (int)server);

    /// <summary>The stored analytics server; a value that names no server reads as the default.</summary>
    public static EnvironmentSettings.Server GetAnalyticsServer()
    {
        int v = Engine.Store.GetInt(ANALYTICS_SERVER_KEY, 0);
        return Enum.IsDefined(typeof(EnvironmentSettings.Server), v) ? (EnvironmentSettings.Server)v : EnvironmentSettings.Server.Tech;
    }

    private static string KeyOf(EnvironmentSettings.Api api) =>
        api == EnvironmentSettings.Api.Analytics ? ANALYTICS_SERVER_KEY : REMOTE_CONFIG_SERVER_KEY;
}
