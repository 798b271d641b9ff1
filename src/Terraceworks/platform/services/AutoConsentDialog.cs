namespace Terraceworks.Platform.Services;

/// <summary>
/// The consent question on a host without a player (the headless game): answered at once, by
/// default with the cautious answer, no personalised ads.
/// </summary>
public sealed class AutoConsentDialog : IConsentDialog
{
    private readonly bool m_personalised;

    public AutoConsentDialog(bool personalised = false) { m_personalised = personalised; }

    public void Ask(Action<bool?> onAnswer)
    {
        if (onAnswer == null) return;
        MainLoopDispatcher.Current.Post(() => onAnswer(m_personalised));
    }
}
