using Terraceworks.Platform;

namespace Terraceworks.Platform.Services;

/// <summary>
/// The desktop's consent service: asks once through <see cref="IConsentDialog"/> whether ads may be
/// personalised and keeps the answer in the key-value store, where the next run finds it.
/// </summary>
public sealed class LocalConsentService : IConsentService
{
    /// <summary>1 personalised ads allowed, 0 not; missing until the player has answered.</summary>
    public const string ANSWER_KEY = "LocalConsent_PersonalisedAds";

    public const string DISMISSED = "The consent form was closed without an answer";

    private readonly bool m_required;
    private bool m_infoUpdated;
    private bool m_asking;

    public LocalConsentService(LocalServicesSettings settings = null)
    {
        m_required = (settings ?? new LocalServicesSettings()).consentRequired;
    }

    public bool? PersonalisedAds
    {
        get
        {
            int v = Engine.Store.GetInt(ANSWER_KEY, -1);
            return v < 0 ? null : v == 1;
        }
    }

    public ConsentStatus Status
    {
        get
        {
            if (PersonalisedAds.HasValue) return ConsentStatus.Obtained;
            if (!m_infoUpdated) return ConsentStatus.Unknown;
            return m_required ? ConsentStatus.Required : ConsentStatus.NotRequired;
        }
    }

    public bool CanRequestAds => Status is ConsentStatus.Obtained or ConsentStatus.NotRequired;

    /// <summary>A consent form is waiting for the player.</summary>
    public bool IsAsking => m_asking;

    public void RequestInfoUpdate(bool underAgeOfConsent, Action<string> onComplete)
    {
        MainLoopDispatcher.Current.Post(() =>
        {
            m_infoUpdated = true;
            onComplete?.Invoke(null);
        });
    }

    public void LoadAndShowFormIfRequired(Action<string> onComplete)
    {
        var dispatcher = MainLoopDispatcher.Current;
        if (Status != ConsentStatus.Required) { dispatcher.Post(() => onComplete?.Invoke(null)); return; }
        if (m_asking) { dispatcher.Post(() => onComplete?.Invoke("A consent form is already shown")); return; }
        m_asking = true;
        bool answered = false;
        var dialog = Engine.Services.Get<IConsentDialog>() ?? new AutoConsentDialog();
        dialog.Ask(personalised =>
        {
            if (answered) return;
            answered = true;
            m_asking = false;
            // Closed without an answer: nothing is stored, and the next run asks again.
            if (personalised == null) { dispatcher.Post(() => onComplete?.Invoke(DISMISSED)); return; }
            Engine.Store.SetInt(ANSWER_KEY, personalised.Value ? 1 : 0);
            dispatcher.Post(() => onComplete?.Invoke(null));
        });
    }
}
