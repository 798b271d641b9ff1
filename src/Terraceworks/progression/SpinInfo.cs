/*
 * Turns one RefSpin row into a reward: GetRewardValue works out the amount by kind and GetReward
 * credits it.
 */
using Terraceworks.RefData;
using Terraceworks.Economy;
namespace Terraceworks.Progression;

/// <summary>One wedge of the spin wheel.</summary>
public class SpinInfo
{
    public RefSpin refSpin;

    public SpinInfo(RefSpin row) { refSpin = row; }

    /// <summary>Coin wedges count seconds of the whole company's income.</summary>
    public double GetRewardValue() => refSpin.RewardType switch
    {
        RewardType.Coin => FactoryMgr.Instance.FactorysPerSecondIncome * refSpin.Value,
        RewardType.Item => 1,
        RewardType.Diamond => refSpin.Value,
        _ => 0,
    };

    /// <summary>
    /// The amount is worked out at the moment of payment, so a coin wedge follows current income:
    /// at 20 per second, a Value of 60 pays 1200.
    /// </summary>
    public void GetReward()
    {
        double v = GetRewardValue();
        switch (refSpin.RewardType)
        {
            case RewardType.Coin: CurrencyMgr.Instance.AddCoin(v); break;
            case RewardType.Diamond: CurrencyMgr.Instance.AddDiamond(v); break;
        }
    }
}
