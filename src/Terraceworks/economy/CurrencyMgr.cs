using System.Globalization;
using Terraceworks.Core;

namespace Terraceworks.Economy;

/// <summary>
/// The player's gold ("cash") and diamonds. Every earning and purchase goes through here; each set
/// keeps the balance whole, stores it at once, tells the interface and (for gold) the missions.
/// Affordability is the caller's test: nothing here refuses a change.
/// </summary>
public class CurrencyMgr : Singleton<CurrencyMgr>
{
    public const string GOLD = "Gold";
    public const string DIAMOND_KEY = "Diamond";

    public double m_gold;
    public double m_diamond;

    public double Gold
    {
        get => m_gold;
        set
        {
            double old = m_gold;
            value = EconomyMath.FiniteMoney(value, old, GOLD);
            m_gold = RoundMoney(value);
            LocalSave.SetMoney(GOLD, value);
            Send.SendMsg(SendType.GoldChange, new object[] { value - old, m_gold });
        }
    }

    public double Diamond
    {
        get => m_diamond;
        set
        {
            m_diamond = RoundMoney(EconomyMath.FiniteMoney(value, m_diamond, DIAMOND_KEY));
            LocalSave.SetMoney(DIAMOND_KEY, m_diamond);
            Send.SendMsg(SendType.DiamondChange, Send.EMPTY);
        }
    }

    public void Init()
    {
        m_gold = LocalSave.GetMoney(GOLD, 0);
        m_diamond = LocalSave.GetMoney(DIAMOND_KEY, 0);
    }

    public void InitMsg() { }
    public void Clear() { }
    public void ClearMsg() { }

    public void AddCoin(double value)
    {
        Gold = m_gold + value;
        Send.SendMsg(SendType.MissionValueAdd, new object[] { MissionType.Earn, value, 0 });
    }

    public void MinusCoin(double value)
    {
        Gold = m_gold - value;
        Send.SendMsg(SendType.MissionValueAdd, new object[] { MissionType.Spend, Math.Abs(value), 0 });
    }

    public void AddDiamond(double value) => Diamond = m_diamond + value;

    public void MinusDiamond(double value) => Diamond = m_diamond - value;

    /// <summary>Half to even; a small overdraft rounds to a plain 0, never a "-0" on the top bar or in the save.</summary>
    private static double RoundMoney(double value)
    {
        double r = Math.Round(value, MidpointRounding.ToEven);
        return r == 0 ? 0.0 : r;
    }

    /// <summary>A whole number with no grouping, every digit kept so large balances read back exactly.</summary>
    public static string ToMoneyText(double value) => LocalSave.MoneyText(value);
}
