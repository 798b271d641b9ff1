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
    // Every bus listener the manager registers, so ClearMsg removes exactly those.
    private readonly MsgSubscriptions m_msgs = new();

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
            // Such rows stay: they never advance, and a world's rows are listed while the player is in it.
            if (!RefWorld.cacheMap.ContainsKey(row.WorldID))
                Log.Warning("achievement " + row.Index + " names world " + row.WorldID + ", which does not exist; it will never advance");
            else if (row.ProductID != 0 && !HasProduct(row.ProductID))
                Log.Warning("achievement " + row.Index + " names product " + row.ProductID + ", which no floor makes; it will never advance");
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
        m_msgs.Register(SendType.AddAchievement, OnAddAchievement);
        m_msgs.Register(SendType.SaveGame, OnSaveGame);
        m_msgs.Register(SendType.WorldChange, OnWorldChange);
    }

    public void ClearMsg() => m_msgs.Clear();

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
        // Each ride posts one: read typed values as they are (converting a boxed enumeration boxes again).
        var type = objs[0] is AchievementType t ? t : (AchievementType)Convert.ToInt32(objs[0], CultureInfo.InvariantCulture);
        int productID = objs[1] is int p ? p : Convert.ToInt32(objs[1], CultureInfo.InvariantCulture);
        int amount = objs[2] is int a ? a : Convert.ToInt32(objs[2], CultureInfo.InvariantCulture);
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
