using System.Collections;
using Terraceworks.Platform;
using Terraceworks.Core;

namespace Terraceworks.RefData;

/// <summary>Loads every reference table at start-up, in a fixed order.</summary>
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
        // One after another in the same frame: parsing them all takes about a millisecond, while a
        // frame apiece kept the player on the loading screen for sixteen frames. A load that has to
        // wait (a loader that finishes later) still holds the next one back, frame by frame.
        foreach (var load in loads)
        {
            var routine = load();
            while (routine.MoveNext()) yield return routine.Current;
        }
        Log.Info("RefDataMgr Init End!!!");
        // The managers start after this frame's updates, never halfway through a frame.
        yield return null;
    }
}
