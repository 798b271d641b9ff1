using OrvGames;

namespace Terraceworks.UI;

/// <summary>The rewarded-ad gate every paying window uses: the ad when one is ready, else the no-ad toast and nothing.</summary>
public static class RewardAd
{
    public static void Show(string place, Action onReward)
    {
        var ads = AdManager.Instance;
        if (ads.IsRewardADReady()) ads.ShowRewardAD(place, onReward);
        else OrvMsgTipWindow.ShowNoAdTip();
    }
}
