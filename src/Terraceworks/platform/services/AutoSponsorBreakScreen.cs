namespace Terraceworks.Platform.Services;

/// <summary>
/// The screen of a host without a player (the headless game): it watches every break to the end
/// of its countdown and then closes it.
/// </summary>
public sealed class AutoSponsorBreakScreen : ISponsorBreakScreen
{
    public void Open(SponsorBreak adBreak)
    {
        if (adBreak == null) return;
        adBreak.CountdownCompleted += () => MainLoopDispatcher.Current.Post(adBreak.Close);
    }
}
