using Terraceworks.Platform;

namespace Terraceworks.Platform.Services;

/// <summary>
/// The desktop's ad network: house advertisements that load after a set delay, fail at a set
/// rate, and show as a full-window sponsor break through <see cref="ISponsorBreakScreen"/>.
/// Everything it reports goes through <see cref="MainLoopDispatcher"/>.
/// </summary>
public sealed class LocalAdNetwork : IAdNetwork
{
    public const string NETWORK_NAME = "HouseAds";

    private static readonly (string sponsor, string tagline)[] s_sponsors =
    {
        ("Hillside Feed Co.", "Happy hens lay more. Ask for the green sack."),
        ("Terrace Timber", "Lifts that last: seasoned oak, cut to order."),
        ("Riverboat Freight", "Your workers, ashore on time, every time."),
        ("Cream & Brick", "Houses your workers will hurry home to."),
    };

    private readonly Random m_random;
    private bool m_initStarted;

    public LocalAdNetwork(LocalServicesSettings settings = null)
    {
        Settings = settings ?? new LocalServicesSettings();
        Settings.Sanitise();
        int seed = Settings.randomSeed != 0 ? Settings.randomSeed : (int)(Engine.Clock.UtcNowMilliseconds & 0x7fffffff);
        m_random = new Random(seed);
    }

    public LocalServicesSettings Settings { get; }
    public string Name => NETWORK_NAME;
    public bool IsInitialized { get; private set; }
    public bool PauseAppDuringAds { get; private set; }
    public bool EventsOnMainLoop { get; private set; } = true;

    /// <summary>The break on screen, or null.</summary>
    public SponsorBreak CurrentBreak { get; private set; }

    /// <summary>How many loads were asked for, per format (for tools and tests).</summary>
    public int LoadRequests { get; private set; }

    private static MainLoopDispatcher Dispatcher => MainLoopDispatcher.Current;

    public void Initialize(Action onComplete)
    {
        if (IsInitialized) { Dispatcher.Post(onComplete); return; }
        if (m_initStarted) { Dispatcher.Post(() => onComplete?.Invoke(), Settings.adInitDelaySeconds); return; }
        m_initStarted = true;
        Dispatcher.Post(() =>
        {
            IsInitialized = true;
            onComplete?.Invoke();
        }, Settings.adInitDelaySeconds);
    }

    // Notifications always come on the main loop here; the flag is kept for what a caller asked.
    public void SetOptions(bool pauseAppDuringAds, bool raiseEventsOnMainLoop)
    {
        PauseAppDuringAds = pauseAppDuringAds;
        EventsOnMainLoop = raiseEventsOnMainLoop;
    }

    public void Load(AdFormat format, string unitId, Action<IFullScreenAd, string> onComplete)
    {
        if (onComplete == null) return;
        LoadRequests++;
        if (format == AdFormat.Banner) { Dispatcher.Post(() => onComplete(null, "Banners load through a banner view")); return; }
        if (!IsInitialized) { Dispatcher.Post(() => onComplete(null, "Ad network is not initialised")); return; }
        if (string.IsNullOrWhiteSpace(unitId)) { Dispatcher.Post(() => onComplete(null, "Invalid ad unit id")); return; }
        Dispatcher.Post(() =>
        {
            if (Roll(Settings.adLoadFailRate)) { onComplete(null, "No fill"); return; }
            onComplete(new LocalFullScreenAd(this, format, unitId, PersonalisedNow()), null);
        }, Settings.adLoadDelaySeconds);
    }

    public IBannerAdView CreateBanner(string unitId) => new LocalBannerAdView(this, unitId);

    internal bool Roll(float rate) => rate > 0f && m_random.NextDouble() < rate;

    internal long NextImpressionMicros() => 1000 + m_random.Next(0, 19001);

    internal static bool PersonalisedNow() => Engine.Services.Get<IConsentService>()?.PersonalisedAds == true;

    /// <summary>Puts a break on screen; null when another one is already there.</summary>
    internal SponsorBreak OpenBreak(AdFormat format)
    {
        if (CurrentBreak != null && !CurrentBreak.IsClosed) return null;
        var (sponsor, tagline) = s_sponsors[m_random.Next(s_sponsors.Length)];
        float countdown = format == AdFormat.Rewarded ? Settings.rewardedCountdownSeconds : Settings.interstitialCountdownSeconds;
        var adBreak = new SponsorBreak(format, countdown, sponsor, tagline);
        CurrentBreak = adBreak;
        adBreak.Closed += () => { if (CurrentBreak == adBreak) CurrentBreak = null; };
        Dispatcher.EveryFrame(dt =>
        {
            adBreak.Advance(dt);
            return !adBreak.IsClosed && !adBreak.CountdownDone;
        });
        var screen = Engine.Services.Get<ISponsorBreakScreen>() ?? new AutoSponsorBreakScreen();
        screen.Open(adBreak);
        // The caller starts an empty countdown once it has subscribed, or a zero-second break would pay nothing.
        return adBreak;
    }
}
