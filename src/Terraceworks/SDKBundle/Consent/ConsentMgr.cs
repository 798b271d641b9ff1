using System.Globalization;
using Terraceworks.Platform;
using Terraceworks.Platform.Services;

namespace OrvGames.Bundles.Internal.Consent;

/// <summary>
/// Decides whether the player must be asked for advertising consent, asks, and starts the ads
/// once that is settled (whatever the outcome: the ad network then applies the consent it has).
/// </summary>
public class ConsentMgr : BundleSingleton<ConsentMgr>
{
    public const string TAG = "ConsentMgr";

    /// <summary>Consent is only gathered from this day on (UTC).</summary>
    public static readonly DateTime SHOW_FROM = new(2024, 1, 15, 0, 0, 0, DateTimeKind.Utc);

    private bool? _isInitialized;

    public bool CanRequestAds => BundleServices.Consent.CanRequestAds;

    /// <summary>True once ads have been started in this run.</summary>
    public bool AdsStarted => _isInitialized.HasValue;

    public void Init()
    {
        BundleServices.Ads.SetOptions(pauseAppDuringAds: true, raiseEventsOnMainLoop: true);
        var status = BundleServices.Consent.Status;
        if (status is ConsentStatus.Obtained or ConsentStatus.NotRequired)
        {
            StartAds();
            return;
        }
        StartAdsConsent();
    }

    public void StartAdsConsent()
    {
        if (!IsShowTime())
        {
            OrvLog.Log(TAG, "Not Time Show Ads gathering consent.");
            StartAds();
            return;
        }
        GatherConsent();
    }

    public void GatherConsent()
    {
        OrvLog.Log(TAG, "Gathering consent");
        BundleServices.Consent.RequestInfoUpdate(false, OnConsentInfoUpdated);
    }

    public void OnConsentInfoUpdated(string error)
    {
        if (error != null) { OnConsentComplete(error); return; }
        var consent = BundleServices.Consent;
        if (consent.CanRequestAds) { OnConsentComplete(null); return; }
        consent.LoadAndShowFormIfRequired(OnConsentComplete);
    }

    public void OnConsentComplete(string error)
    {
        if (error != null) OrvLog.LogE(TAG, "Failed to gather consent with error: " + error);
        else OrvLog.Log(TAG, "Consent status: " + BundleServices.Consent.Status);
        StartAds();
    }

    public void StartAds()
    {
        if (_isInitialized.HasValue) return;
        _isInitialized = true;
        AdManager.Instance.Init();
        OrvLog.Log(OrvSDKBundleBehaviour.TAG, "Initializing Ads");
    }

    /// <summary>Whether today (UTC, by the game's clock) is a day consent is gathered on.</summary>
    public bool IsShowTime()
    {
        var culture = CultureInfo.GetCultureInfo("en-US");
        CultureInfo.DefaultThreadCurrentCulture = culture;
        CultureInfo.DefaultThreadCurrentUICulture = culture;
        return Engine.Clock.UtcNow.Date >= SHOW_FROM.Date;
    }
}
