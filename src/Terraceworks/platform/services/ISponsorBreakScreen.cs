namespace Terraceworks.Platform.Services;

/// <summary>
/// Shows a full-window advertisement of the local ad network. The screen displays the break's
/// countdown and offers a close control once <see cref="SponsorBreak.CountdownDone"/>; closing calls
/// <see cref="SponsorBreak.Close"/>.
/// </summary>
public interface ISponsorBreakScreen
{
    void Open(SponsorBreak adBreak);
}
