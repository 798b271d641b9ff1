using System.Collections;
using Terraceworks.Platform;
using Terraceworks.App;

namespace Terraceworks.RefData;

/// <summary>Loads every reference table at start-up, one table per frame, in a fixed order.</summary>
public class RefDataMgr : BaseRefDataMgr<RefDataMgr>
{
    /// <summary>A hook that runs before the tables load; nothing needs it yet.</summary>
    public void InitBasic()
    {
    }

    public IEnumerator Init()
    {
        Log.Info("RefDataMgr Init Start!!!");
        // Later tables never read earlier ones while loading, but the order is what the log shows
        // and what the editors expect.
        var loads = new List<Func<IEnumerator>>
        {
            () => Co_LoadGeneric(RefFloor.cacheMap),
            () => Co_LoadGeneric(RefProduct.cacheMap),
            () => Co_LoadGeneric(RefUnits.cacheMap),
            () => Co_LoadGeneric(RefWorld.cacheMap),
            () => Co_LoadGeneric(RefMap.cacheMap),
            () => Co_LoadGeneric(RefCEO.cacheMap),
            () => Co_LoadGeneric(RefCEOSkill.cacheMap),
            () => Co_LoadGeneric(RefBoost.cacheMap),
            () => Co_LoadGeneric(RefShop.cacheMap),
            () => Co_LoadGeneric(RefMission.cacheMap),
            () => Co_LoadGeneric(RefSpin.cacheMap),
            () => Co_LoadGeneric(RefUpgrade.cacheMap),
            () => Co_LoadGeneric(RefAchievement.cacheMap),
            () => Co_LoadGeneric(RefTipGift.cacheMap),
            () => Co_LoadGeneric(RefTipGuide.cacheMap),
            () => Co_LoadGeneric(RefTipNews.cacheMap),
        };
        foreach (var load in loads)
        {
            yield return CoDelegator.Coroutine(load());
            // A finished routine does not hold its waiter, so give each table its own frame.
            yield return null;
        }
        Log.Info("RefDataMgr Init End!!!");
    }
}
