using Terraceworks.Platform;
using Terraceworks.Platform.Services;

namespace Terraceworks.UI;

/// <summary>Asks the consent question in <see cref="ConsentWindow"/>.</summary>
public sealed class WindowConsentDialog : IConsentDialog
{
    public void Ask(Action<bool?> onAnswer)
    {
        var window = WindowMgr.Instance.GetWindow(nameof(ConsentWindow)) as ConsentWindow;
        if (window == null)
        {
            // Without its window nobody can answer: go on unanswered (non-personalised ads) rather than
            // wait for ever, and store nothing the player did not say, so the next run asks again.
            Log.Error("consent window missing; ads stay non-personalised");
            MainLoopDispatcher.Current.Post(() => onAnswer?.Invoke(null));
            return;
        }
        window.Ask(onAnswer);
    }
}
