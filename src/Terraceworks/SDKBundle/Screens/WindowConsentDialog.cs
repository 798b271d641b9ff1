using Terraceworks.Platform;
using Terraceworks.Platform.Services;

namespace Terraceworks;

/// <summary>Asks the consent question in <see cref="ConsentWindow"/>.</summary>
public sealed class WindowConsentDialog : IConsentDialog
{
    public void Ask(Action<bool?> onAnswer)
    {
        var window = WindowMgr.Instance.GetWindow(nameof(ConsentWindow)) as ConsentWindow;
        if (window == null)
        {
            // Without its window nobody can answer: take the cautious answer rather than wait for ever.
            Log.Error("consent window missing; ads stay non-personalised");
            new AutoConsentDialog(false).Ask(onAnswer);
            return;
        }
        window.Ask(onAnswer);
    }
}
