namespace Terraceworks.Platform.Services;

/// <summary>A banner of <see cref="LocalAdNetwork"/>: it loads like the other formats and only keeps a visible flag.</summary>
public sealed class LocalBannerAdView : IBannerAdView
{
    private readonly LocalAdNetwork m_network;
    private bool m_loaded;
    private bool m_discarded;

    internal LocalBannerAdView(LocalAdNetwork network, string unitId)
    {
        m_network = network;
        UnitId = unitId;
    }

    public string UnitId { get; }
    public bool IsVisible { get; private set; }

    public event Action Loaded;
    public event Action<string> FailedToLoad;
#pragma warning disable CS0067 // part of the banner contract; this banner is never clicked
    public event Action Opened;
    public event Action Closed;
#pragma warning restore CS0067

    private static MainLoopDispatcher Dispatcher => MainLoopDispatcher.Current;

    public void Load()
    {
        if (m_discarded) return;
        if (!m_network.IsInitialized) { Dispatcher.Post(() => FailedToLoad?.Invoke("Ad network is not initialised")); return; }
        if (string.IsNullOrWhiteSpace(UnitId)) { Dispatcher.Post(() => FailedToLoad?.Invoke("Invalid ad unit id")); return; }
        Dispatcher.Post(() =>
        {
            if (m_discarded) return;
            if (m_network.Roll(m_network.Settings.adLoadFailRate)) { FailedToLoad?.Invoke("No fill"); return; }
            m_loaded = true;
            Loaded?.Invoke();
        }, m_network.Settings.adLoadDelaySeconds);
    }

    // Opened and Closed belong to a click through to the sponsor's page, which a desktop banner
    // never offers; showing and hiding only change what is drawn.
    public void Show()
    {
        if (m_discarded || !m_loaded) return;
        IsVisible = true;
    }

    public void Hide() => IsVisible = false;

    public void Discard()
    {
        m_discarded = true;
        IsVisible = false;
        Loaded = null;
        FailedToLoad = null;
        Opened = null;
        Closed = null;
    }
}
