/*
 * Builds the shop's goods from RefShop, grouped by ItemType, and carries out unlocks that arrive
 * as messages. Init fills the groups through InitList, which drops rows naming unknown boosts or
 * tasks, and then subscribes the two handlers; Clear unsubscribes them. A TryUnLockItem request is
 * looked up by id and checked before unlocking, while a completed task unlocks the items waiting
 * for it. UseItemId lives in the save, and ShopItemInfo reads it to work out its state.
 */
using System.Globalization;
using Terraceworks.Platform;
using Terraceworks.Core;
using Terraceworks.RefData;

namespace Terraceworks.Progression;

/// <summary>The shop's goods grouped by kind, and the unlocks that come by message (a task done, a request).</summary>
public class ShopMgr : Singleton<ShopMgr>
{
    public const string USE_ITEM_ID = "UseItemID";

    public Dictionary<ItemType, List<ShopItemInfo>> itemInfoDic = new();

    public int UseItemId
    {
        get => LocalSave.GetInt(USE_ITEM_ID, 0);
        // Saves before posting, so a listener that reads UseItemId gets the new id.
        set
        {
            LocalSave.SetInt(USE_ITEM_ID, value);
            Send.SendMsg(SendType.UseItemChange, new object[] { value });
        }
    }

    public void Init()
    {
        // Task items name task rows, so that table must be there to check them.
        ProgressionTables.EnsureLoaded(RefTask.cacheMap);
        InitList();
        Send.RegisterMsg(SendType.TryUnLockItem, OnUnLockItem);
        Send.RegisterMsg(SendType.TaskComplete, OnTaskComplete);
    }

    public void Clear()
    {
        Send.UnregisterMsg(SendType.TryUnLockItem, OnUnLockItem);
        Send.UnregisterMsg(SendType.TaskComplete, OnTaskComplete);
    }

    /// <summary>
    /// Clearing first keeps a second call from duplicating goods. It creates new ShopItemInfo
    /// objects, so references kept from before are no longer the ones in the lists.
    /// </summary>
    public void InitList()
    {
        itemInfoDic.Clear();
        foreach (var row in RefShop.cacheMap.Values)
        {
            if (!IsUsableRow(row)) continue;
            if (!itemInfoDic.TryGetValue(row.ItemType, out var list))
            {
                list = new List<ShopItemInfo>();
                itemInfoDic[row.ItemType] = list;
            }
            list.Add(new ShopItemInfo(row));
        }
    }

    /// <summary>
    /// A kind with no goods gives a new empty list, not null; otherwise the caller gets the stored
    /// list itself, so changing it changes the shop.
    /// </summary>
    public List<ShopItemInfo> GetTypeList(ItemType type) =>
        itemInfoDic.TryGetValue(type, out var list) ? list : new List<ShopItemInfo>();

    /// <summary>
    /// The table row tells which group to search. The result is null when the id has no row or
    /// InitList skipped it.
    /// </summary>
    public ShopItemInfo GetItemInfo(int itemId)
    {
        var row = RefShop.GetRef(itemId);
        if (row == null) return null;
        if (!itemInfoDic.TryGetValue(row.ItemType, out var list)) return null;
        foreach (var info in list)
            if (info.refShop.ItemId == itemId) return info;
        return null;
    }

    public void OnUnLockItem(object[] objs)
    {
        int id = Convert.ToInt32(objs[0], CultureInfo.InvariantCulture);
        var info = GetItemInfo(id);
        if (info == null)
        {
            Log.Error("iteminfo is null:" + id);
            return;
        }
        // Checked again: the balance may have changed since the request was made.
        if (!info.CanUnLock())
        {
            Log.Error("Condition is Fail:" + id);
            return;
        }
        info.UnLock();
    }

    public void OnTaskComplete(object[] objs)
    {
        int taskId = Convert.ToInt32(objs[0], CultureInfo.InvariantCulture);
        // Walks a copy of each list, because UnLock posts messages whose listeners could change
        // that list. The message itself stands for the met condition, so CanUnLock is not asked.
        foreach (var list in itemInfoDic.Values)
            foreach (var info in list.ToArray())
                if (info.refShop.UnLockType == UnLockType.Task && info.refShop.Param == taskId) info.UnLock();
    }

    /// <summary>A good that names a boost or a task that does not exist could only fail when bought.</summary>
    private static bool IsUsableRow(RefShop row)
    {
        string why = null;
        if (row.ItemType == ItemType.Boost && !RefBoost.cacheMap.ContainsKey(row.Value))
            why = "names boost " + row.Value + ", which does not exist";
        else if (row.UnLockType == UnLockType.Task && !RefTask.cacheMap.ContainsKey(row.Param))
            why = "needs task " + row.Param + ", which does not exist";
        if (why == null) return true;
        Log.Error("shop item " + row.ItemId + " " + why + "; skipped");
        return false;
    }
}
