using System.Globalization;
using Terraceworks.Platform;
using Terraceworks.Core;
using Terraceworks.Economy;
using Terraceworks.RefData;

namespace Terraceworks.Progression;

/// <summary>Achievements grouped by world, in the order worlds first appear in the table.</summary>
public class AchievementMgr : Singleton<AchievementMgr>
{
    /// <summary>Worlds from this id on are listed only while the player is in them.</summary>
    public const int LIST_WORLD_BOUND = 103;

    public Dictionary<int, AchievementInfo> infoDic = new();

    public void Init()
    {
        InitDic();
        InitMsg();
        // Floors built from here on read their world's multiplier from us.
        EconomyHooks.AchievementProfit = worldID => Instance.GetProfit(worldID);
    }

    public void InitDic()
    {
        infoDic.Clear();
        foreach (var row in RefAchievement.cacheMap.Values)
        {
            if (!RefWorld.cacheMap.ContainsKey(row.WorldID))
            {
                Log.Error("achievement " + row.Index + " names world " + row.WorldID + ", which does not exist; skipped");
                continue;
            }
            if (row.ProductID != 0 && !HasProduct(row.ProductID))
            {
                Log.Error("achievement " + row.Index + " names product " + row.ProductID + ", which no floor makes; skipped");
                continue;
            }
            if (!infoDic.TryGetValue(row.WorldID, out var info))
            {
                info = new AchievementInfo(row.WorldID);
                infoDic[row.WorldID] = info;
            }
            info.InitAchievement(row);
        }
    }

    private static bool HasProduct(int productID)
    {
        foreach (var floor in RefFloor.cacheMap.Values)
            if (floor.ProductID == productID) return true;
        return false;
    }

    public void InitMsg()
    {
        Send.RegisterMsg(SendType.AddAchievement, OnAddAchievement);
        Send.RegisterMsg(SendType.SaveGame, OnSaveGame);
        Send.RegisterMsg(SendType.WorldChange, OnWorldChange);
    }

    public void ClearMsg()
    {
        Send.UnregisterMsg(SendType.AddAchievement, OnAddAchievement);
        Send.UnregisterMsg(SendType.SaveGame, OnSaveGame);
        Send.UnregisterMsg(SendType.WorldChange, OnWorldChange);
    }

    public void Clear() => ClearMsg();

    public float GetProfit(int worldID) => infoDic.TryGetValue(worldID, out var info) ? info.TotalProfit : 0f;

    /// <summary>The rows the achievement window lists: the current world and the next ones below the bound.</summary>
    public List<AchievementData> GetDataList()
    {
        int cur = FactoryMgr.Instance.CurWorldID;
        var list = new List<AchievementData>();
        foreach (var (w, info) in infoDic)
        {
            if (w >= cur && (w < LIST_WORLD_BOUND || w == cur)) list.AddRange(info.dataList);
        }
        return list;
    }

    public int GetCanCompleteCount()
    {
        if (!infoDic.TryGetValue(FactoryMgr.Instance.CurWorldID, out var info)) return 0;
        int n = 0;
        foreach (var data in info.dataList)
            if (data.CanComplete()) n++;
        return n;
    }

    /// <summary>Gives up the open rows of every world before this one.</summary>
    public void Skip(int worldID)
    {
        foreach (var (w, info) in infoDic)
            if (w < worldID) info.Skip();
    }

    public void SaveData()
    {
        foreach (var info in infoDic.Values) info.SaveData();
    }

    public void OnAddAchievement(object[] objs)
    {
        if (!infoDic.TryGetValue(FactoryMgr.Instance.CurWorldID, out var info)) return;
        var type = (AchievementType)Convert.ToInt32(objs[0], CultureInfo.InvariantCulture);
        int productID = Convert.ToInt32(objs[1], CultureInfo.InvariantCulture);
        int amount = Convert.ToInt32(objs[2], CultureInfo.InvariantCulture);
        info.AddAchievement(type, productID, amount);
    }

    public void OnSaveGame(object[] objs) => SaveData();

    /// <summary>
    /// The message carries the first factory of the world being entered; the skip compares world
    /// ids, so it is turned into the id of that world.
    /// </summary>
    public void OnWorldChange(object[] objs)
    {
        int factoryId = objs != null && objs.Length > 0 ? Convert.ToInt32(objs[0], CultureInfo.InvariantCulture) : 0;
        int worldID = FactoryMgr.Instance.CurWorldID;
        foreach (var world in RefWorld.cacheMap.Values)
        {
            if (factoryId >= world.StartFactory && factoryId <= world.EndFactory) { worldID = world.Index; break; }
        }
        Skip(worldID);
    }
}
