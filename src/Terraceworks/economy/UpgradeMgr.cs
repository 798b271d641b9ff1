using Terraceworks.Core;
using Terraceworks.RefData;
namespace Terraceworks.Economy;

/// <summary>All research upgrades, and the summed effect of each kind for the current world.</summary>
public class UpgradeMgr : Singleton<UpgradeMgr>
{
    public Dictionary<UpgradeType, List<UpgradeInfo>> upgradeDic = new();

    public void Init()
    {
        upgradeDic = new Dictionary<UpgradeType, List<UpgradeInfo>>();
        foreach (var row in RefUpgrade.cacheMap.Values)
        {
            if (!upgradeDic.TryGetValue(row.UpgradeType, out var list))
            {
                list = new List<UpgradeInfo>();
                upgradeDic[row.UpgradeType] = list;
            }
            list.Add(new UpgradeInfo(row));
        }
    }

    public void InitMsg() { }
    public void Clear() { }
    public void ClearMsg() { }

    /// <summary>Sum of Profit × level over the current world's (and global) upgrades of a kind.</summary>
    public float GetProfit(ProfitType type)
    {
        float sum = 0f;
        foreach (var list in upgradeDic.Values)
            foreach (var info in list)
                if (info.refUpgrade.ProfitType == type && info.IsUnLock())
                    sum += info.refUpgrade.Profit * info.Lv;
        return sum;
    }

    /// <summary>Epic: all of them. Common: the current world's own rows (global rows are not listed).</summary>
    public List<UpgradeInfo> GetTypeList(UpgradeType type)
    {
        if (!upgradeDic.TryGetValue(type, out var list)) return new List<UpgradeInfo>();
        if (type == UpgradeType.Epic) return list;
        int world = FactoryMgr.Instance.CurWorldID;
        return list.Where(u => u.refUpgrade.WorldID == world).ToList();
    }

    public int GetCanUpgradeCount()
    {
        int n = 0;
        foreach (var list in upgradeDic.Values)
            foreach (var info in list)
                if (info.IsUnLock() && info.CanUpgrade()) n++;
        return n;
    }

    public void ResetAll()
    {
        foreach (var list in upgradeDic.Values)
            foreach (var info in list) info.InitData();
    }
}
