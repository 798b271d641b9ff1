/*
 * Holds one research row together with the player's level in it, and derives price, effect and
 * affordability from the two. The level is read from the save on construction and written back by
 * each set of Lv, under a key built from the row's index. Upgrade takes the price through
 * CurrencyMgr, raises the level, then announces it. Common prices also depend on the current
 * factory and on the research discount summed by UpgradeMgr.
 */
using System.Globalization;
using Terraceworks.RefData;
using Terraceworks.Core;

namespace Terraceworks.Economy;

/// <summary>One research upgrade: its level, the price of the next level and its effect.</summary>
public class UpgradeInfo
{
    public const string UPGRADE_LV_KEY = "{0}_UpgradeLv";

    public RefUpgrade refUpgrade;
#pragma warning disable IDE1006 // named as the game's text names it
    private int m_Lv;
#pragma warning restore IDE1006

    public UpgradeInfo(RefUpgrade _refUpgrade)
    {
        refUpgrade = _refUpgrade;
        InitData();
    }

    public int Lv
    {
        get => m_Lv;
        set
        {
            m_Lv = value;
            LocalSave.SetInt(LvKey, value);
        }
    }

    private string LvKey => string.Format(CultureInfo.InvariantCulture, UPGRADE_LV_KEY, refUpgrade.Index);

    /// <summary>
    /// Passes the level already held as the fallback and 0 to Max as the bounds; a negative Max is
    /// treated as 0.
    /// </summary>
    public void InitData() => m_Lv = LocalSave.GetInt(LvKey, m_Lv, 0, Math.Max(0, refUpgrade.Max));

    /// <summary>
    /// Sets nothing to 0 itself: it reads the save again, so stored levels must be changed before
    /// this is called.
    /// </summary>
    public void ResetAll() => InitData();

    public bool IsMax() => m_Lv >= refUpgrade.Max;

    public float GetLvProgress() => (float)m_Lv / refUpgrade.Max;

    /// <summary>Belongs to every world (id 0) or to the current one.</summary>
    public bool IsUnLock() => refUpgrade.WorldID == 0 || refUpgrade.WorldID == FactoryMgr.Instance.CurWorldID;

    public bool CanUpgrade()
    {
        if (IsMax()) return false;
        switch (refUpgrade.UpgradeType)
        {
            case UpgradeType.Common: return CurrencyMgr.Instance.Gold >= GetCost();
            case UpgradeType.Epic: return CurrencyMgr.Instance.Diamond >= GetCost();
            // GetCost returns 0 for other types, which an empty purse would cover, so they are
            // refused here by type.
            default: return false;
        }
    }

    /// <summary>Price of the next level: diamonds for epic research, gold for common research.</summary>
    public double GetCost()
    {
        switch (refUpgrade.UpgradeType)
        {
            case UpgradeType.Epic:
                // Linear in the level, so the first level costs exactly BaseCost. The research
                // discount is not applied to epic prices.
                return refUpgrade.BaseCost + refUpgrade.GrindRate * m_Lv;
            case UpgradeType.Common:
            {
                // A later world's research starts as high as that world's floors do.
                var world = RefWorld.GetRef(refUpgrade.WorldID);
                int floorsPerFactory = FactoryMgr.Instance.FactoryDic.TryGetValue(FactoryMgr.Instance.CurFactoryID, out var f)
                    ? f.MAX_FLOOR_COUNT : FloorInfo.MAX_FLOOR_COUNT;
                // Each floor in the factories before the world's first adds a power of ten:
                // StartFactory 3 with 10 floors each gives 10^20. Without a world row the offset
                // is 0.
                int offset = world != null ? (world.StartFactory - 1) * floorsPerFactory : 0;
                float x = (m_Lv + 1) * 0.43f * refUpgrade.GrindRate * 2f;
                // The whole part of x sets the power of ten and the fraction scales linearly
                // within it. With GrindRate 1, level 0 gives x = 0.86 and 1.86 times BaseCost;
                // level 1 gives x = 1.72 and 10 * 1.72 = 17.2 times.
                int whole = (int)x;
                float frac = x % 1f;
                float discount = 1f - UpgradeMgr.Instance.GetProfit(ProfitType.ResearchCost);
                return refUpgrade.BaseCost * Math.Pow(10, offset) * Math.Pow(10, whole) * (1f + frac) * discount;
            }
            default:
                return 0;
        }
    }

    public float GetProfit(int _lv)
    {
        // 0 stands for the current level, so a caller can preview another level by passing its
        // number.
        int lv = _lv != 0 ? _lv : m_Lv;
        return refUpgrade.Profit * lv;
    }

    public string GetProfitStr(int _lv)
    {
        float v = GetProfit(_lv);
        var en = CultureInfo.GetCultureInfo("en-US");
        switch (refUpgrade.ProfitType)
        {
            case ProfitType.ConveyorSpeed:
            case ProfitType.ProductPrice:
            case ProfitType.Efficiency:
            case ProfitType.Revenue:
            case ProfitType.GoldProduct:
                // Rounded to a whole percent, so 0.25 shows as "+25%"; the G7 formats below keep
                // decimals.
                return "+" + (v * 100f).ToString("0", en) + "%";
            case ProfitType.AutoCollectTime:
            case ProfitType.DoubleIncomeTime:
            case ProfitType.BoostTime:
                return "+" + v.ToString("G7", en) + " " + RefLanguage.GetLoadedValue("min");
            case ProfitType.ResearchCost:
                return "-" + (v * 100f).ToString("G7", en) + "%";
            case ProfitType.FreeCash:
                return "+" + (v * 100f).ToString("G7", en) + "%";
            default:
                return "";
        }
    }

    /// <summary>Raises the level by one; paid unless free (the window checked affordability).</summary>
    public void Upgrade(bool isFree)
    {
        if (!isFree)
        {
            // Priced before the level rises, because GetCost reads m_Lv and would otherwise charge
            // for the level after.
            double cost = GetCost();
            if (refUpgrade.UpgradeType == UpgradeType.Epic)
            {
                CurrencyMgr.Instance.AddDiamond(-cost);
            }
            else if (refUpgrade.UpgradeType == UpgradeType.Common)
            {
                CurrencyMgr.Instance.AddCoin(-cost);
                if (refUpgrade.ProfitType == ProfitType.Revenue) Send.SendMsg(SendType.HouseUpgrade, Send.EMPTY);
                if (refUpgrade.ProfitType == ProfitType.ConveyorSpeed) Send.SendMsg(SendType.HumanSpeedUpgrade, Send.EMPTY);
            }
        }
        // Goes through the property so the new level is saved before ResearchRefresh is sent.
        Lv = m_Lv + 1;
        Send.SendMsg(SendType.ResearchRefresh, Send.EMPTY);
    }

    /// <summary>1 when the window may offer the next level for an advertisement.</summary>
    public int CanFreeUpgradeCount() => IsUnLock() && !IsMax() && !CanUpgrade() ? 1 : 0;
}
