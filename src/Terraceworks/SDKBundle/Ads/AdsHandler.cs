/*
 * Runs each full-screen ad kind as a loop: a load routine waits for its WaitRequest, then asks the
 * network, and the answer either stores the ad or adds back-off and loads again. Closing an ad, or
 * failing to show it, starts the next load. Init must come first, since until it sets
 * isInitSuccess the loads do nothing and Update drains no waits. Banners differ: one view is kept
 * and reloaded, and a show asked for too early is remembered until the load arrives. Outcomes
 * reach subscribers through the public action lists, which Raise calls.
 */
using System.Collections;
using System.Globalization;
using Terraceworks.Platform;
using Terraceworks.Platform.Services;

namespace OrvGames.Bundles.Internal;

/// <summary>
/// The glue to the ad network: loads interstitial, rewarded and banner ads with a throttle and an
/// exponential back-off on failures, shows them, and turns the network's notifications into events
/// for <see cref="AdManager"/> and into analytics.
/// </summary>
public class AdsHandler : BundleSingletonBehaviour<AdsHandler>
{
    public const string TAG = "AdsHandler";
    /// <summary>The network's name in analytics ad events.</summary>
    public const string SDK_NAME = LocalAdNetwork.NETWORK_NAME;

    // The local network's test units, for development builds; the live ids come from the settings.
    public const string rewardTestId = "houseads/test/rewarded";
    public const string interTestId = "houseads/test/interstitial";
    public const string bannerTestId = "houseads/test/banner";

    /// <summary>
    /// The unit ids are filled by Init and read only when a request or banner view is made.
    /// </summary>
    public string rewardId;
    public string interId;
    public string bannerId;

    /// <summary>
    /// Subscribers add their callbacks straight to these lists. Raise calls them in list order, so
    /// a callback added twice runs twice.
    /// </summary>
    public readonly List<Action> OnADInitEvent = new();
    public readonly List<Action> OnInterLoadFailEvent = new();
    public readonly List<Action> OnInterLoadSucceedEvent = new();
    public readonly List<Action> OnInterShownEvent = new();
    public readonly List<Action> OnInterSucceedShownEvent = new();
    public readonly List<Action> OnInterFailedToShowEvent = new();
    public readonly List<Action> OnInterCloseEvent = new();
    public readonly List<Action> OnRVLoadSucceedEvent = new();
    public readonly List<Action> OnRVLoadFailedEvent = new();
    public readonly List<Action> OnRVShownEvent = new();
    public readonly List<Action> OnRVCloseEvent = new();
    public readonly List<Action> OnRVRewardUserEvent = new();
    public readonly List<Action> OnRVFailedToShowEvent = new();
    public readonly List<Action> OnBannerLoadSucceedEvent = new();
    public readonly List<Action> OnBannerLoadFailEvent = new();
    public readonly List<Action> OnBannerClickEvent = new();
    public readonly List<Action> OnBannerShownEvent = new();
    public readonly List<Action> OnBannerCloseEvent = new();

    /// <summary>
    /// True from a banner's load until it is hidden, closed or requested again; ShowBanner shows
    /// the view only while this holds.
    /// </summary>
    public bool IsBannerLoad;
    public bool isInitSuccess;
    /// <summary>
    /// Set when ShowBanner finds nothing loaded, so that HandleBannerAdLoaded shows the banner on
    /// arrival.
    /// </summary>
    public bool isWaitShowBanner;
    public readonly List<WaitRequest> waitRequestList = new();

    public Routine CoLoadReward;
    public Routine CoLoadInter;
    public Routine CoLoadBanner;

    /// <summary>
    /// The last loaded ad, which stays here after being shown until the next load routine discards
    /// it. A non-null field therefore doesn't mean showable; ask IsRewardADReady or
    /// IsInterstitialADReady.
    /// </summary>
    public IFullScreenAd rewardedAd;
    public IFullScreenAd interAd;
    public IBannerAdView bannerAD;

    // A load counts as running from its routine's start to the network's answer.
    private bool m_loadingInter;
    private bool m_loadingReward;
    private IAdNetwork m_network;

    /// <summary>
    /// Falls back to the constant while Init has not yet picked a network.
    /// </summary>
    private string NetworkName => m_network?.Name ?? SDK_NAME;

    public void Init()
    {
        if (isInitSuccess) return;
        Engine.Scene.DontDestroyOnLoad(gameObject);
        m_network = BundleServices.Ads;
        m_network.Initialize(OnNetworkInitialized);
        rewardId = SDKBundle.GetRewardUnitID();
        interId = SDKBundle.GetInterUnitID();
        bannerId = SDKBundle.GetBannerUnitID();
        // RequestOf returns the first match, so the list must hold exactly one throttle per kind.
        waitRequestList.Clear();
        waitRequestList.Add(new WaitRequest(RequestType.Inter));
        waitRequestList.Add(new WaitRequest(RequestType.Reward));
        waitRequestList.Add(new WaitRequest(RequestType.Banner));
        Raise(OnADInitEvent);
        OrvLog.Log(TAG, "【Ads Initialized】");
        // Set last: if a step above throws, Update and the loads stay off, and Init can be called
        // again.
        isInitSuccess = true;
    }

    /// <summary>
    /// Only the full-screen kinds are loaded ahead; a banner waits for ShowBanner or LoadBenner.
    /// </summary>
    private void OnNetworkInitialized()
    {
        OrvLog.Log(TAG, "Ads SDK initialized: " + NetworkName);
        LoadInterAD();
        LoadRewardAD();
    }

    protected override void Update()
    {
        if (!isInitSuccess) return;
        float dt = Engine.Clock.DeltaTime;
        for (int i = 0; i < waitRequestList.Count; i++) waitRequestList[i].Update(dt);
    }

    // ---- Throttles

    private WaitRequest RequestOf(RequestType type)
    {
        for (int i = 0; i < waitRequestList.Count; i++)
            if (waitRequestList[i].CurType == type) return waitRequestList[i];
        return null;
    }

    /// <summary>
    /// A kind without a throttle counts as not ready, so its load routine would keep waiting rather
    /// than send unthrottled requests.
    /// </summary>
    public bool IsReadyRequest(RequestType type) => RequestOf(type)?.IsReadyRequest ?? false;
    public void AddRequestDelayTime(RequestType type) => RequestOf(type)?.AddDelayTime();
    public void AddRequestFailTime(RequestType type) => RequestOf(type)?.AddFailTime();
    public void RemoveRequestFailTime(RequestType type) => RequestOf(type)?.RemoveFailTime();

    // ---- Interstitial

    public void LoadInterAD()
    {
        // One load at a time: the flag stays set through the throttle wait and the request, so
        // calls in between are dropped, not queued.
        if (!isInitSuccess || m_loadingInter) return;
        m_loadingInter = true;
        var routine = OrvCoDelegator.Coroutine(LoadInterRoutine());
        // The routine may run through and get its answer inside the call above. The flag is then
        // already cleared, and storing the handle would leave a finished routine in CoLoadInter.
        if (m_loadingInter) CoLoadInter = routine;
    }

    private IEnumerator LoadInterRoutine()
    {
        while (!IsReadyRequest(RequestType.Inter)) yield return null;
        // The old ad goes only once the throttle opens, so it stays available during the wait.
        // From here until the network answers, IsInterstitialADReady is false.
        if (interAd != null) { interAd.Discard(); interAd = null; }
        m_network.Load(AdFormat.Interstitial, interId, OnInterLoadCompleted);
        AnalyticsManager.SendDesignEvent("ad_Total_Interstitial_Request");
        AddRequestDelayTime(RequestType.Inter);
        OrvLog.Log(TAG, "【RequestInterAD");
    }

    private void OnInterLoadCompleted(IFullScreenAd ad, string error)
    {
        // Cleared before the outcome is handled, because the failure path calls LoadInterAD, which
        // would return at once if the flag were still set.
        m_loadingInter = false;
        CoLoadInter = null;
        // Success needs both an ad and no error. With neither ad nor error, the load counts as
        // failed with "unknown error".
        if (ad != null && error == null)
        {
            interAd = ad;
            BundleServices.Analytics.TrackImpressions(ad, interId);
            HandleOnAdLoaded();
            ad.Opened += HandleOnAdOpened;
            ad.FailedToShow += HandleOnAdFailedToShow;
            ad.Closed += HandleOnAdClosed;
            return;
        }
        HandleOnAdFailedToLoad(error ?? "unknown error");
    }

    public bool IsInterstitialADReady() => interAd != null && interAd.CanShow;

    public void ShowInterstitialAD()
    {
        // When no ad is ready this only starts a load. The wish to show is not remembered, so the
        // caller has to ask again.
        if (IsInterstitialADReady()) interAd.Show();
        else LoadInterAD();
    }

    public void HandleOnAdLoaded()
    {
        OrvLog.Log(TAG, "【HandleOnAdLoaded event received");
        Raise(OnInterLoadSucceedEvent);
        AnalyticsManager.SendDesignEvent("ad_Total_Interstitial_Loaded");
        // Success resets the failure count and also clears the wait still left from the request.
        RemoveRequestFailTime(RequestType.Inter);
    }

    public void HandleOnAdFailedToLoad(string message)
    {
        OrvLog.Log(TAG, "【HandleOnAdFailedToLoad event received with message: " + message);
        Raise(OnInterLoadFailEvent);
        AnalyticsManager.SendDesignEvent("ad_Total_Interstitial_LoadFailed:" + message);
        // The back-off first, so the new request already waits for it.
        AddRequestFailTime(RequestType.Inter);
        LoadInterAD();
    }

    public void HandleOnAdOpened()
    {
        OrvLog.Log(TAG, "【HandleOnAdOpened event received");
        SendMinuteEvent("minutes_Ad_Interstitial:{0}");
        AnalyticsManager.SendDesignEvent("ad_Total_Interstitial_Showed");
        AnalyticsManager.SendAdEvent(AnalyticsAdAction.Show, AnalyticsAdType.Interstitial, NetworkName, "ad_Total_Interstitial_Showed");
        // Both lists are raised on the same opening, so a callback present in both runs twice per
        // ad.
        Raise(OnInterShownEvent);
        Raise(OnInterSucceedShownEvent);
    }

    public void HandleOnAdFailedToShow(string message)
    {
        OrvLog.Log(TAG, "【HandleOnAdFailedToShow event received with message: " + message);
        Raise(OnInterFailedToShowEvent);
        AnalyticsManager.SendDesignEvent("ad_Total_Interstitial_FailedShow:" + message);
        // A spent ad cannot be shown again: fetch the next one, or no interstitial would ever load.
        LoadInterAD();
    }

    public void HandleOnAdClosed()
    {
        OrvLog.Log(TAG, "【HandleAdClosed event received");
        Raise(OnInterCloseEvent);
        // The closed ad is still in interAd; the load routine discards it before requesting the
        // next.
        LoadInterAD();
    }

    // ---- Rewarded

    public void LoadRewardAD()
    {
        if (!isInitSuccess || m_loadingReward) return;
        m_loadingReward = true;
        var routine = OrvCoDelegator.Coroutine(LoadRewardRoutine());
        // Same rule as for interstitials: the handle is kept only if the load is still unanswered.
        if (m_loadingReward) CoLoadReward = routine;
    }

    private IEnumerator LoadRewardRoutine()
    {
        while (!IsReadyRequest(RequestType.Reward)) yield return null;
        if (rewardedAd != null) { rewardedAd.Discard(); rewardedAd = null; }
        m_network.Load(AdFormat.Rewarded, rewardId, OnRewardLoadCompleted);
        AnalyticsManager.SendDesignEvent("ad_Total_Reward_Request");
        AddRequestDelayTime(RequestType.Reward);
        OrvLog.Log(TAG, "【RequestRewardAD】");
    }

    private void OnRewardLoadCompleted(IFullScreenAd ad, string error)
    {
        m_loadingReward = false;
        CoLoadReward = null;
        if (ad != null && error == null)
        {
            rewardedAd = ad;
            BundleServices.Analytics.TrackImpressions(ad, rewardId);
            HandleRewardedAdLoaded();
            ad.Opened += HandleRewardedAdOpening;
            ad.FailedToShow += HandleRewardedAdFailedToShow;
            ad.Closed += HandleRewardedAdClosed;
            return;
        }
        HandleRewardedAdFailedToLoad(error ?? "unknown error");
    }

    public bool IsRewardADReady() => rewardedAd != null && rewardedAd.CanShow;

    public void ShowRewardAD()
    {
        // The reward comes through this callback, separately from the Closed event.
        if (IsRewardADReady()) rewardedAd.Show(HandleUserEarnedReward);
        else LoadRewardAD();
    }

    public void HandleRewardedAdLoaded()
    {
        OrvLog.Log(TAG, "【HandleRewardedAdLoaded event received");
        Raise(OnRVLoadSucceedEvent);
        AnalyticsManager.SendDesignEvent("ad_Total_Reward_Loaded");
        RemoveRequestFailTime(RequestType.Reward);
    }

    public void HandleRewardedAdFailedToLoad(string message)
    {
        OrvLog.Log(TAG, "【HandleRewardedAdFailedToLoad event received with message: " + message);
        Raise(OnRVLoadFailedEvent);
        AnalyticsManager.SendDesignEvent("ad_Total_Reward_LoadFailed:" + message);
        // Consecutive failures add 0, 1, 2, 4 seconds on top of what is left of the request's own
        // second. On the third failure in a row RequestCount is 2, so 2^(2-1) = 2 seconds are
        // added, and the next request goes out at most 3 seconds later if the earlier waits had
        // run out before the request.
        AddRequestFailTime(RequestType.Reward);
        LoadRewardAD();
    }

    public void HandleRewardedAdOpening()
    {
        OrvLog.Log(TAG, "【HandleRewardedAdOpening event received");
        SendMinuteEvent("minutes_Ad_Reward:{0}");
        AnalyticsManager.SendDesignEvent("ad_Total_Reward_Showed");
        AnalyticsManager.SendAdEvent(AnalyticsAdAction.Show, AnalyticsAdType.RewardedVideo, NetworkName, "ad_Total_Reward_Showed");
        Raise(OnRVShownEvent);
    }

    public void HandleRewardedAdFailedToShow(string message)
    {
        OrvLog.Log(TAG, "【HandleRewardedAdFailedToShow event received with message: " + message);
        Raise(OnRVFailedToShowEvent);
        AnalyticsManager.SendDesignEvent("ad_Total_Reward_FailedShow:" + message);
        LoadRewardAD();
    }

    /// <summary>
    /// The only place that raises OnRVRewardUserEvent. Grant rewards on that event and not on
    /// OnRVCloseEvent, which is raised whether or not a reward was earned.
    /// </summary>
    public void HandleUserEarnedReward()
    {
        OrvLog.Log(TAG, "【HandleUserEarnedReward event received");
        Raise(OnRVRewardUserEvent);
        AnalyticsManager.SendDesignEvent("ad_Total_Reward_Done");
    }

    public void HandleRewardedAdClosed()
    {
        OrvLog.Log(TAG, "【HandleRewardedAdClosed event received");
        Raise(OnRVCloseEvent);
        LoadRewardAD();
    }

    // ---- Banner (supported; the game never shows one)

    public void LoadBenner()
    {
        if (!isInitSuccess) return;
        var routine = OrvCoDelegator.Coroutine(LoadBannerRoutine());
        // A routine that finished at its start has already cleared the field.
        if (!routine.IsDone) CoLoadBanner = routine;
    }

    /// <summary>
    /// The routine ends once the request is sent; the answer comes later or at once through the
    /// view's Loaded and FailedToLoad events.
    /// </summary>
    private IEnumerator LoadBannerRoutine()
    {
        while (!IsReadyRequest(RequestType.Banner)) yield return null;
        // The view is reused from load to load, so its events are subscribed once, in
        // CreateBannerView.
        if (bannerAD == null) CreateBannerView();
        // Cleared before Load, because an answer given during that call sets it to true and a
        // later reset would lose it.
        IsBannerLoad = false;
        bannerAD.Load();
        AddRequestDelayTime(RequestType.Banner);
        OrvLog.Log(TAG, "【RequestBannerAD");
        CoLoadBanner = null;
    }

    public void CreateBannerView()
    {
        // The previous view is discarded first, so replacing it doesn't leave two banners alive.
        bannerAD?.Discard();
        bannerAD = m_network.CreateBanner(bannerId);
        bannerAD.Loaded += HandleBannerAdLoaded;
        bannerAD.FailedToLoad += HandleBannerAdFailedToLoad;
        bannerAD.Opened += HandleBannerAdOpened;
        bannerAD.Closed += HandleBannerAdClosed;
    }

    public void ShowBanner()
    {
        if (IsBannerLoad && bannerAD != null)
        {
            bannerAD.Show();
            // The pending wish is used up here, so a later load of the same view doesn't trigger
            // another show.
            isWaitShowBanner = false;
            OrvLog.Log(TAG, "【bannerAD show");
            Raise(OnBannerShownEvent);
            return;
        }
        LoadBenner();
        isWaitShowBanner = true;
    }

    /// <summary>
    /// Clearing both flags cancels a pending show, so a load that finishes later stays hidden. The
    /// next ShowBanner requests a fresh load instead of bringing the hidden banner back.
    /// </summary>
    public void HideBanner()
    {
        bannerAD?.Hide();
        IsBannerLoad = false;
        isWaitShowBanner = false;
    }

    public void HandleBannerAdLoaded()
    {
        IsBannerLoad = true;
        OrvLog.Log(TAG, "【HandleBannerAdLoaded event received");
        AnalyticsManager.SendDesignEvent("ad_Total_Banner_Loaded");
        Raise(OnBannerLoadSucceedEvent);
        if (isWaitShowBanner) ShowBanner();
    }

    /// <summary>
    /// Unlike the full-screen kinds, this neither retries nor adds back-off. A pending show stays
    /// pending, so the next successful load still shows the banner.
    /// </summary>
    public void HandleBannerAdFailedToLoad(string message)
    {
        OrvLog.Log(TAG, "【HandleFailedToReceiveAd event received with message: " + message);
        AnalyticsManager.SendDesignEvent("ad_Total_Banner_LoadFailed:" + message);
        Raise(OnBannerLoadFailEvent);
    }

    /// <summary>
    /// The view's Opened event is reported as a click; OnBannerShownEvent comes from ShowBanner
    /// instead.
    /// </summary>
    public void HandleBannerAdOpened() => Raise(OnBannerClickEvent);

    public void HandleBannerAdClosed()
    {
        IsBannerLoad = false;
        Raise(OnBannerCloseEvent);
        // Loads a replacement without showing it, unless ShowBanner was called in the meantime.
        LoadBenner();
    }

    // ----

    private static void SendMinuteEvent(string pattern)
    {
        // Sends nothing without a live OrvSDKTime or once the count is past the limit; the limit
        // itself still counts. At 12 minutes, if within the limit, the rewarded pattern gives
        // "minutes_Ad_Reward:12". The fixed culture keeps event names the same on every device.
        if (!OrvSDKTime.HasInstance) return;
        int minutes = OrvSDKTime.Instance.CountMinutes;
        if (minutes <= OrvSDKTime.FIRST_DAY_MINUTE_LIMIT)
            AnalyticsManager.SendDesignEvent(string.Format(CultureInfo.GetCultureInfo("en-US"), pattern, minutes));
    }

    private static void Raise(List<Action> handlers)
    {
        if (handlers.Count == 0) return;
        // Iterates over a copy, so a callback may add or remove subscribers; the change counts
        // from the next raise.
        foreach (var h in handlers.ToArray())
        {
            // A throwing callback is reported and skipped. The others still run, and so do the
            // caller's next steps, such as loading the next ad.
            try { h(); }
            catch (Exception ex) { Engine.ReportFailure("ads event", ex); }
        }
    }
}
