namespace Terraceworks.Platform.Services;

/// <summary>What happened to an advertisement, for an analytics ad event.</summary>
public enum AnalyticsAdAction
{
    Show = 0,
    Click = 1,
    Reward = 2,
}
