namespace Terraceworks.Platform.Services;

/// <summary>
/// The advertising consent service: knows whether the player must be asked, asks through a form,
/// and remembers the answer. Completions arrive on the main loop; an error is its message text.
/// </summary>
public interface IConsentService
{
    ConsentStatus Status { get; }

    /// <summary>Ads may be requested: consent obtained or not required.</summary>
    bool CanRequestAds { get; }

    /// <summary>The player's answer: true personalised ads allowed, false not, null not answered.</summary>
    bool? PersonalisedAds { get; }

    /// <summary>Refreshes what is known about the consent requirement.</summary>
    void RequestInfoUpdate(bool underAgeOfConsent, Action<string> onComplete);

    /// <summary>Shows the consent form when it is required; the callback gets the form's error or null.</summary>
    void LoadAndShowFormIfRequired(Action<string> onComplete);
}
