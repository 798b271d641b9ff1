using Terraceworks.Platform;
using Terraceworks.RefData;
using Terraceworks.Economy;

namespace Terraceworks.Progression;

/// <summary>A gift chest: a bag of cash, or a treasure worth ten times more.</summary>
public class TipGiftInfo : TipInfo
{
    /// <summary>Share of the reward for gifts other than a treasure; kept in single precision as authored.</summary>
    private const float CASH_GIFT_MUL = 0.3f;
    private const double GOLD_GIFT_MUL = 3.0;

    public TipGift tipGift;
    public RefTipGift refTipGift;

    public TipGiftInfo(TipGift group, RefTipGift row)
    {
        tipGift = group;
        refTipGift = row;
        Init(TipType.Gift);
    }

    /// <summary>Income per second × a whole number in [10, 30) × 3 for a treasure, × 0.3 otherwise.</summary>
    public double GetRewardCount()
    {
        double income = FactoryMgr.Instance.FactorysPerSecondIncome;
        int seconds = Engine.Random.Range(10, 30);
        double mul = refTipGift.TipGiftType == TipGiftType.GoldProduct ? GOLD_GIFT_MUL : CASH_GIFT_MUL;
        return income * seconds * mul;
    }

    public override string GetIconStr(bool isBtnIcon, int _factoryID)
    {
        if (refTipGift.TipGiftType == TipGiftType.GoldProduct)
        {
            var map = RefMap.GetRef(_factoryID);
            if (map != null && (int)map.FactoryType >= 1 && (int)map.FactoryType <= 3) return "Upgrade_Treasure";
        }
        return "chest_16";
    }

    public override void Use() { }

    public override void Recycle()
    {
        canUse = true;
        tipGift.ChangeShowCount(-1);
    }
}
