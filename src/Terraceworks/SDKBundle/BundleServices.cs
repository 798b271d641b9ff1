using Terraceworks.Platform;
using Terraceworks.Platform.Services;

namespace OrvGames.Bundles.Internal;

/// <summary>
/// The outside services the bundle talks to, taken from <see cref="Engine.Services"/>. A host or a
/// test registers its own before start-up; otherwise the local stand-ins are made on first use.
/// </summary>
public static class BundleServices
{
    public static IAdNetwork Ads => Engine.Services.GetOrAdd<IAdNetwork>(() => new LocalAdNetwork(Local));
    public static IConsentService Consent => Engine.Services.GetOrAdd<IConsentService>(() => new LocalConsentService(Local));
    public static IAnalyticsService Analytics => Engine.Services.GetOrAdd<IAnalyticsService>(() => new LocalAnalytics());
    public static ISocialService Social => Engine.Services.GetOrAdd<ISocialService>(() => new LocalSocial(Local));

    private static LocalServicesSettings Local => SDKBundle.SDKSettings?.localServices ?? new LocalServicesSettings();
}
