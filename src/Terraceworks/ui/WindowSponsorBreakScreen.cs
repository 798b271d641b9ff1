using Terraceworks.Platform;
using Terraceworks.Platform.Services;

namespace Terraceworks.UI;

/// <summary>Shows the local ad network's breaks in <see cref="SponsorBreakWindow"/>.</summary>
public sealed class WindowSponsorBreakScreen : ISponsorBreakScreen
{
    public void Open(SponsorBreak adBreak)
    {
        var window = WindowMgr.Instance.GetWindow(nameof(SponsorBreakWindow)) as SponsorBreakWindow;
        if (window == null)
        {
            // Without its window the break would hang the ad: let it close itself once watched.
            Log.Error("sponsor break window missing; the break closes by itself");
            new AutoSponsorBreakScreen().Open(adBreak);
            return;
        }
        window.Show(adBreak);
    }
}
