/*
 * Show either refuses or opens a sponsor break on the network, then turns the break's countdown
 * and closing into this ad's own events. Each outcome is posted to the dispatcher, so a caller
 * hears nothing inside Show itself. m_shown and m_discarded gate a new show, and Discard also
 * drops the event subscribers.
 */
namespace Terraceworks.Platform.Services;

/// <summary>An interstitial or rewarded ad of <see cref="LocalAdNetwork"/>; it can be shown once.</summary>
public sealed class LocalFullScreenAd : IFullScreenAd
{
    private readonly LocalAdNetwork m_network;
    private bool m_shown;
    private bool m_discarded;

    internal LocalFullScreenAd(LocalAdNetwork network, AdFormat format, string unitId, bool personalised)
    {
        m_network = network;
        Format = format;
        UnitId = unitId;
        Personalised = personalised;
    }

    public AdFormat Format { get; }
    public string UnitId { get; }
    public bool Personalised { get; }
    public bool CanShow => !m_shown && !m_discarded;

    public event Action Opened;
    public event Action<string> FailedToShow;
    public event Action Closed;
    public event Action<AdImpression> Impression;

    private static MainLoopDispatcher Dispatcher => MainLoopDispatcher.Current;

    public void Show(Action onRewardEarned = null)
    {
        if (m_discarded) { Fail("Ad was discarded"); return; }
        if (m_shown) { Fail("Ad was already shown"); return; }
        // A failed roll uses the ad up, whereas a break already on screen leaves m_shown false, so
        // this ad can be tried again later.
        if (m_network.Roll(m_network.Settings.adShowFailRate)) { m_shown = true; Fail("Ad could not be displayed"); return; }
        var adBreak = m_network.OpenBreak(Format);
        if (adBreak == null) { Fail("Another ad is already on screen"); return; }
        m_shown = true;

        long micros = m_network.NextImpressionMicros();
        Dispatcher.Post(() =>
        {
            if (m_discarded) return;
            Opened?.Invoke();
            Impression?.Invoke(new AdImpression(Format, UnitId, micros, "USD", Personalised));
        });
        // The reward hangs on the countdown, not on closing, and ignores m_discarded, so
        // discarding the ad mid-break does not cancel it.
        if (Format == AdFormat.Rewarded && onRewardEarned != null)
            adBreak.CountdownCompleted += () => Dispatcher.Post(onRewardEarned);
        adBreak.Closed += () => Dispatcher.Post(() => { if (!m_discarded) Closed?.Invoke(); });
        // Must follow both subscriptions: an empty countdown completes here, and a handler added
        // afterwards would miss it.
        adBreak.StartIfEmpty();
    }

    public void Discard()
    {
        m_discarded = true;
        Opened = null;
        FailedToShow = null;
        Closed = null;
        Impression = null;
    }

    private void Fail(string message) => Dispatcher.Post(() => FailedToShow?.Invoke(message));
}
