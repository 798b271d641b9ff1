/*
 * Lists what can happen to an ad, from request to reward.
 */
namespace Terraceworks.Platform.Services;

public enum AnalyticsAdAction
{
    Clicked = 0,
    Show = 1,
    FailedShow = 2,
    RewardReceived = 3,
    Request = 4,
    Loaded = 5,
}
