namespace Terraceworks.Platform.Services;

/// <summary>The screen that asks the player whether ads may be personalised.</summary>
public interface IConsentDialog
{
    /// <summary>Asks; <paramref name="onAnswer"/> runs once with true (personalised allowed), false, or
    /// null when the dialog was closed without an answer.</summary>
    void Ask(Action<bool?> onAnswer);
}
