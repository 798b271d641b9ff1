/*
 * Wraps one RefShop row with its ownership state and handles checking, buying and describing it.
 * Refresh derives the state from the save and from ShopMgr.UseItemId. A purchase runs directly
 * through Buy, or through TryUnLockItem, which posts a message that ShopMgr answers by calling
 * CanUnLock and UnLock. UnLock branches on ItemType for what is given, whereas CanUnLock, GetDesc
 * and GetProgress branch on UnLockType for the condition.
 */
using Terraceworks.Platform;
using Terraceworks.RefData;
using Terraceworks.Core;
using Terraceworks.Economy;

namespace Terraceworks.Progression;

/// <summary>One good of the shop: a consumable (boost, time warp) bought again and again, or a permanent item.</summary>
public class ShopItemInfo
{
    /// <summary>
    /// Key prefix; the item id is appended, so item 7 is stored under UnLockItemId7.
    /// </summary>
    public const string UNLOCK_KEY = "UnLockItemId";

    public RefShop refShop;
    public ShopItemState itemState;

    public ShopItemInfo(RefShop row)
    {
        refShop = row;
        Refresh();
    }

    /// <summary>
    /// In use wins over the saved flag: an item whose id equals UseItemId is InUse even when no
    /// flag is stored. The result is a snapshot, so call this again after the flag or UseItemId
    /// changes.
    /// </summary>
    public void Refresh()
    {
        itemState = LocalSave.GetBool(UNLOCK_KEY + refShop.ItemId, false) ? ShopItemState.CanUse : ShopItemState.Lock;
        if (ShopMgr.Instance.UseItemId == refShop.ItemId) itemState = ShopItemState.InUse;
    }

    /// <summary>
    /// Param is an amount for Gold and Diamond but a task id for Task. A balance equal to Param is
    /// enough.
    /// </summary>
    public bool CanUnLock()
    {
        switch (refShop.UnLockType)
        {
            case UnLockType.None:
                return true;
            case UnLockType.Gold:
                return CurrencyMgr.Instance.Gold >= refShop.Param;
            case UnLockType.Task:
            {
                var task = TaskMgr.Instance.GetTaskInfo(refShop.Param);
                if (task == null)
                {
                    Log.Error("taskinfo is null:" + refShop.Param);
                    return false;
                }
                return task.taskState == TaskState.Complete;
            }
            case UnLockType.Diamond:
                return CurrencyMgr.Instance.Diamond >= refShop.Param;
            default:
                Log.Error("not define type:" + refShop.UnLockType);
                return false;
        }
    }

    /// <summary>Carries out the purchase; callers check <see cref="CanUnLock"/> first.</summary>
    public void UnLock()
    {
        // Diamonds are taken before the item is given; Gold and Task conditions are not charged
        // here.
        if (refShop.UnLockType == UnLockType.Diamond) CurrencyMgr.Instance.MinusDiamond(refShop.Param);
        switch (refShop.ItemType)
        {
            case ItemType.Boost:
                BoostMgr.Instance.AddBoost(refShop.Value, true, true);
                ProgressionHooks.ShowToast("Get {0} Boost!", new object[] { refShop.Desc });
                break;
            case ItemType.TimeWarp:
            {
                // Value is seconds of the current total income: at 50 per second, a Value of 3600
                // gives 180000.
                double amount = FactoryMgr.Instance.FactorysPerSecondIncome * refShop.Value;
                CurrencyMgr.Instance.AddCoin(amount);
                ProgressionHooks.ShowToast("Get {0} Cash!", new object[] { ToolMgr.Instance.ACNum(amount, false, 3) });
                break;
            }
            default:
                // Goods other than boosts and time warps store a flag, which is what makes them
                // permanent. Refresh must follow the write, since it reads the flag back.
                LocalSave.SetBool(UNLOCK_KEY + refShop.ItemId, true);
                Refresh();
                break;
        }
        Send.SendMsg(SendType.UnLockItemSuccess, new object[] { itemState });
    }

    /// <summary>
    /// A purchase from the shop list: buys when it can, otherwise tells the player what is missing.
    /// True when bought.
    /// </summary>
    public bool Buy()
    {
        if (CanUnLock())
        {
            UnLock();
            return true;
        }
        if (refShop.UnLockType == UnLockType.Diamond) ProgressionHooks.ShowToast("Not much diamonds", null);
        return false;
    }

    /// <summary>
    /// Success means the request was posted, not that the item was given: ShopMgr.OnUnLockItem
    /// checks the condition again before unlocking.
    /// </summary>
    public UnLockItemResult TryUnLockItem()
    {
        if (itemState != ShopItemState.Lock) return UnLockItemResult.Unlocked;
        if (!CanUnLock()) return UnLockItemResult.Fail;
        Send.SendMsg(SendType.TryUnLockItem, new object[] { refShop.ItemId });
        return UnLockItemResult.Success;
    }

    public string GetDesc()
    {
        switch (refShop.UnLockType)
        {
            case UnLockType.None:
                return refShop.Desc;
            case UnLockType.Gold:
                return Util.Format(refShop.Desc, new object[] { refShop.Param });
            case UnLockType.Task:
            {
                var task = RefTask.GetRef(refShop.Param);
                return Util.Format(refShop.Desc, new object[] { task != null ? task.Condition : 0 });
            }
            case UnLockType.Diamond:
                return "";
            default:
                Log.Error("not define type:" + refShop.UnLockType);
                return "";
        }
    }

    public string GetProgress()
    {
        // CanUnLock picks green for a met condition and red otherwise, so 80 gold against a Param
        // of 100 shows 80/100 with the 80 in red.
        string format = CanUnLock() ? "<color=#00FF00>{0}</color>/{1}" : "<color=#FF0000>{0}</color>/{1}";
        switch (refShop.UnLockType)
        {
            case UnLockType.Gold:
                return Util.Format(format, new object[] { CurrencyMgr.Instance.Gold, refShop.Param });
            case UnLockType.Task:
            {
                var task = TaskMgr.Instance.GetTaskInfo(refShop.Param);
                if (task == null)
                {
                    Log.Error("taskinfo is null:" + refShop.Param);
                    return "";
                }
                return Util.Format(format, new object[] { task.CurValue, task.refTask.Condition });
            }
            case UnLockType.None:
                return "";
            default:
                Log.Error("not define type:" + refShop.UnLockType);
                return "";
        }
    }
}
