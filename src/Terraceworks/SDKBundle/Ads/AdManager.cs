using System.Collections;
using OrvGames.Bundles.Internal;
using Terraceworks.Platform;

namespace OrvGames;

/// <summary>
/// What the game calls for advertisements: rewarded videos on the player's request, interstitials
/// at natural breaks paced by an interval and a quiet period after launch, counters with their
/// milestone events, and the callbacks back into the game.
/// </summary>
public class AdManager : BundleSingletonBehaviour<AdManager>
{
    public const string TAG = "AdManager";
    public const string AD_IS_FIRST_OPEN = "AD_IS_FIRST_OPEN";

    public float curInterTime;
    public string AdName;
    public bool isReadyInterTime;
    public Action rewardDoneCallBack;
    public Action rewardFailedCallBack;
    public readonly WaitSeconds delayRewardTime = new(0.1f);
    public readonly WaitLogEvent interLogEvent = new(RequestType.Inter);
    public readonly WaitLogEvent rewardLogEvent = new(RequestType.Reward);
    public readonly List<int> adCountList = new() { 1, 5, 10, 15, 20 };
    public readonly string REWARD_AD_COUNT = "PLAYER_AD_COUNT";
    private int m_rewardAdCount;
    public readonly string INTERSTITIAL_AD_COUNT = "PLAYER_INTERSTITIAL_AD_COUNT";
    private int m_intertitialAdCount;
    private bool m_isFirstOpen;
    public bool IsPlayingAD;
    public float interIntervalTime;
    public float cutdownOpenTime;

    private bool m_initialised;

    /// <summary>True once <see cref="Init"/> has run (ads may be requested).</summary>
    public bool IsInitialised => m_initialised;

    public int RewardAdCount
    {
        get => m_rewardAdCount;
        set
        {
            m_rewardAdCount = value;
            Engine.Store.SetInt(REWARD_AD_COUNT, value);
            LogAdCount("Reward", value);
        }
    }

    public int InterstitialAdCount
    {
        get => m_intertitialAdCount;
        set
        {
            m_intertitialAdCount = value;
            Engine.Store.SetInt(INTERSTITIAL_AD_COUNT, value);
            LogAdCount("Interstitial", value);
        }
    }

    /// <summary>The game has not been launched before (stored 1; consumed as −1).</summary>
    public bool IsFirstOpen
    {
        get => m_isFirstOpen;
        set
        {
            m_isFirstOpen = value;
            Engine.Store.SetInt(AD_IS_FIRST_OPEN, value ? 1 : -1);
        }
    }

    private static AdsHandler Handler => AdsHandler.Instance;

    public void Init()
    {
        if (m_initialised) return;
        m_initialised = true;
        Engine.Scene.DontDestroyOnLoad(gameObject);
        m_rewardAdCount = Engine.Store.GetInt(REWARD_AD_COUNT, 0);
        m_intertitialAdCount = Engine.Store.GetInt(INTERSTITIAL_AD_COUNT, 0);
        m_isFirstOpen = Engine.Store.GetInt(AD_IS_FIRST_OPEN, 1) == 1;

        if (SDKBundle.IsEnableOpenIntervalTime())
        {
            interIntervalTime = cutdownOpenTime = m_isFirstOpen
                ? SDKBundle.GetFirstOpenInterIntervalTime()
                : SDKBundle.GetOpenInterIntervalTime();
            IsFirstOpen = false;
            Engine.Store.Save();
        }
        // A quiet period of nothing never ends in Update, so the regular interval must apply at once.
        if (!SDKBundle.IsEnableOpenIntervalTime() || cutdownOpenTime <= 0f)
        {
            cutdownOpenTime = 0f;
            interIntervalTime = SDKBundle.GetInterIntervalTime();
        }
        curInterTime = interIntervalTime;

        var handler = Handler;
        handler.OnInterCloseEvent.Add(OnInterClose);
        handler.OnInterFailedToShowEvent.Add(OnInterFailedToShow);
        handler.OnRVCloseEvent.Add(OnRVClose);
        handler.OnRVRewardUserEvent.Add(OnRVRewardUser);
        handler.OnRVFailedToShowEvent.Add(OnRVFailedToShow);
        handler.Init();
    }

    protected override void Update()
    {
        // The event throttles run before ads start too: a click then must not hold them shut for good.
        float dt = Engine.Clock.DeltaTime;
        interLogEvent.Update(dt);
        rewardLogEvent.Update(dt);
        if (!m_initialised || isReadyInterTime) return;
        if (cutdownOpenTime > 0f)
        {
            cutdownOpenTime -= dt;
            if (cutdownOpenTime > 0f) return;
            cutdownOpenTime = 0f;
            interIntervalTime = SDKBundle.GetInterIntervalTime();
        }
        curInterTime += dt;
        if (curInterTime >= interIntervalTime)
        {
            isReadyInterTime = true;
            curInterTime = 0f;
        }
    }

    // ---- Interstitial

    public bool IsInterstitialADReady() => m_initialised && Handler.IsInterstitialADReady();

    /// <summary>An interstitial occasion: shows one only when the quiet period is over and the interval has passed.</summary>
    public void ShowInterstitialAD()
    {
        if (cutdownOpenTime > 0f)
        {
            OrvLog.Log(TAG, "【Skip Inter! CutDown Open Time");
            return;
        }
        if (!isReadyInterTime)
        {
            OrvLog.Log(TAG, "【Skip Inter! Interval time not reached");
            return;
        }
        // One ad at a time: an occasion that comes while a video plays (a timer ending) waits for the next.
        if (IsPlayingAD)
        {
            OrvLog.Log(TAG, "【Skip Inter! An ad is playing");
            return;
        }
        if (IsInterstitialADReady())
        {
            Handler.ShowInterstitialAD();
            InterstitialAdCount += 1;
            isReadyInterTime = false;
            curInterTime = 0f;
            IsPlayingAD = true;
        }
        else if (interLogEvent.IsReadyLogEvent)
        {
            interLogEvent.AddDelayTime();
            AnalyticsManager.SendDesignEvent("ad_Total_Interstitial_Not_Load");
        }
    }

    /// <summary>A rewarded video (or the close of an interstitial) restarts the interval.</summary>
    public void ResetInterTime()
    {
        isReadyInterTime = false;
        curInterTime = 0f;
    }

    private void OnInterClose()
    {
        curInterTime = 0f;
        IsPlayingAD = false;
        isReadyInterTime = false;
    }

    // Nothing is on screen after a failed show; without this the flag would stay set for good.
    private void OnInterFailedToShow() => IsPlayingAD = false;

    // ---- Rewarded

    public bool IsRewardADReady() => m_initialised && Handler.IsRewardADReady();

    /// <summary>Shows a rewarded video for a place; <paramref name="doneCallBack"/> runs 0.1 s after the reward was earned.</summary>
    public void ShowRewardAD(string _adName, Action doneCallBack, Action failedCallBack = null)
    {
        if (rewardLogEvent.IsReadyLogEvent) AnalyticsManager.SendDesignEvent("ad_" + _adName + "_Reward_BtnClick");
        if (IsRewardADReady())
        {
            AdName = _adName;
            rewardDoneCallBack = doneCallBack;
            rewardFailedCallBack = failedCallBack;
            AnalyticsManager.SendDesignEvent("ad_" + _adName + "_Reward_Showed");
            AnalyticsManager.SendDesignEvent("ad_aa_Reward_Showed:ad_" + _adName + "_Reward_Showed");
            Handler.ShowRewardAD();
            IsPlayingAD = true;
        }
        else if (rewardLogEvent.IsReadyLogEvent)
        {
            rewardLogEvent.AddDelayTime();
            AnalyticsManager.SendDesignEvent("ad_Total_Reward_Not_Load");
            AnalyticsManager.SendDesignEvent("ad_" + _adName + "_Reward_Not_Load");
        }
    }

    private void OnRVRewardUser()
    {
        RewardAdCount += 1;
        AnalyticsManager.SendDesignEvent("ad_" + AdName + "_Reward_Done");
        AdName = null;
        // The reward belongs to this video: take it now so a later request cannot swap it.
        var done = rewardDoneCallBack;
        rewardDoneCallBack = null;
        rewardFailedCallBack = null;
        StartCoroutine(DelayReward(done));
    }

    private IEnumerator DelayReward(Action done)
    {
        // Lets the network's callback return to the game loop before game state changes.
        yield return delayRewardTime;
        try { done?.Invoke(); }
        finally { ResetInterTime(); }
    }

    private void OnRVFailedToShow()
    {
        AnalyticsManager.SendDesignEvent("ad_" + AdName + "_Reward_FailedShow");
        IsPlayingAD = false;
        var failed = rewardFailedCallBack;
        rewardFailedCallBack = null;
        rewardDoneCallBack = null;
        failed?.Invoke();
    }

    private void OnRVClose() => IsPlayingAD = false;

    // ---- Counters

    private void LogAdCount(string name, int count)
    {
        if (adCountList.Contains(count))
            SDKBundle.TrackSocialCustomEvent(string.Format(SDKBundle.EnUs, "ad_{0}_Count_{1}", name, count), null);
    }

    // ---- Banner (supported; the game never shows one)

    public bool IsBannerADReady() => m_initialised && Handler.IsBannerLoad;

    public void ShowBannerAD()
    {
        if (m_initialised) Handler.ShowBanner();
    }

    public void HideBannerAD()
    {
        if (m_initialised) Handler.HideBanner();
    }
}
