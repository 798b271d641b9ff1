using Terraceworks.Platform.Services;

namespace Terraceworks.Tests.AdsAndAnalytics;

/// <summary>A sponsor-break screen that keeps every break open until the test closes it.</summary>
public sealed class ManualSponsorBreakScreen : ISponsorBreakScreen
{
    public List<SponsorBreak> Opened { get; } = new();
    public SponsorBreak Last => Opened.Count == 0 ? null : Opened[^1];

    public void Open(SponsorBreak adBreak) => Opened.Add(adBreak);
}
