/*
 * Manages the plots of one stage and reveals them one at a time. SetData shows the unlocked plots
 * and the first locked one, and each purchase comes back through OnHouseUnlock, which shows the
 * next or tells the FactoryView that the stage is complete. It also picks plots for workers:
 * GetRandomHouse finds one with room to walk to, and GetHumanToFloor one to send a worker out
 * from.
 */
using Terraceworks.Platform;
using Terraceworks.RefData;

namespace SampleView;

/// <summary>The house plots of one stage, its trees and the walk points of wandering workers.</summary>
public class HouseView
{
    public GameObject go;
    public Transform Trans;
    public FactoryView factoryView;
    public int index;
    public int startIndex;
    public Transform tree;
    public List<Transform> treeList = new();
    public Transform house;
    public List<House> HouseList = new();
    public Transform randomPos;
    public List<Transform> posList = new();
    public Transform randomPos2;
    public List<Transform> pos2List = new();
    /// <summary>
    /// True until SetData meets a locked plot or an unfinished earlier stage. OnHouseUnlock sets it
    /// back when it reports, so completion is reported once.
    /// </summary>
    public bool isUnlockFinish = true;

    public HouseView(GameObject _go, FactoryView _factoryView, int _index)
    {
        go = _go;
        Trans = _go.transform;
        factoryView = _factoryView;
        index = _index;
        tree = Trans.Find("Tree");
        if (tree != null) for (int i = 0; i < tree.childCount; i++) treeList.Add(tree.GetChild(i));
        house = Trans.Find("House");
        // Each House reads the stage index and the factory through this view while it is being
        // built, so both fields are assigned above.
        if (house != null) for (int i = 0; i < house.childCount; i++) HouseList.Add(new House(house.GetChild(i).gameObject, this, i));
        randomPos = Trans.Find("RandomPos");
        if (randomPos != null) for (int i = 0; i < randomPos.childCount; i++) posList.Add(randomPos.GetChild(i));
        randomPos2 = Trans.Find("RandomPos2");
        if (randomPos2 != null) for (int i = 0; i < randomPos2.childCount; i++) pos2List.Add(randomPos2.GetChild(i));
        go.SetActive(false);
    }

    public void SetData()
    {
        foreach (var h in HouseList)
        {
            if (!factoryView.IsPreHouseUnlockFinish(index))
            {
                isUnlockFinish = false;
                break;
            }
            bool unlocked = h.IsUnlock;
            h.SetData();
            // The first locked plot is set up to offer its purchase, and the loop ends there. With
            // two plots unlocked out of four, the third is shown for sale and the fourth isn't set
            // up.
            if (!unlocked)
            {
                isUnlockFinish = false;
                break;
            }
        }
        go.SetActive(true);
    }

    public void ClearData()
    {
        foreach (var h in HouseList) h.ClearData();
        go.SetActive(false);
    }

    public void Update(float mul)
    {
        if (!go.activeSelf) return;
        for (int i = 0; i < HouseList.Count; i++) HouseList[i].Update(mul);
    }

    public void RefreshAllGain()
    {
        foreach (var h in HouseList) h.RefreshAllGain();
    }

    /// <summary>
    /// Counts locked plots too; House.GetCost relies on this to spread prices over the whole stage.
    /// </summary>
    public int GetHouseNum() => HouseList.Count;

    public void OnFloorUnlock(bool isUnlock)
    {
        // An active stage is already set up, and running SetData again would register its plots'
        // messages a second time.
        if (go.activeSelf) return;
        SetData();
        if (isUnlock) foreach (var t in treeList) ToolMgr.Instance.ShowTree(t);
    }

    public void OnHouseUnlock()
    {
        foreach (var h in HouseList)
        {
            if (!h.IsUnlock)
            {
                h.SetData();
                return;
            }
        }
        if (!isUnlockFinish)
        {
            isUnlockFinish = true;
            factoryView.HouseUnlockFinish(index);
        }
    }

    public HouseProxy GetRandomHouse(int floorID)
    {
        var separate = FactoryViewMgr.Instance.separateID;
        var split = FactoryViewMgr.Instance.separateHouseIndex;
        List<House> candidates = null;
        for (int i = 0; i < HouseList.Count; i++)
        {
            var h = HouseList[i];
            if (!h.IsUnlock || h.IsMax()) continue;
            // Floors up to the separate one and floors above it use different plots. With separate
            // 5 and split 2, floor 5 gets plots 0 and 1, floor 6 gets plots from 2 up, and floor 4
            // may get any.
            if (floorID == separate && i >= split) continue;
            if (floorID > separate && i < split) continue;
            (candidates ??= new List<House>()).Add(h);
        }
        if (candidates == null) return null;
        // Full plots were skipped above, so the chosen one returns null only if it has no
        // buildings.
        return candidates[Engine.Random.Range(0, candidates.Count)].GetRandomHouse();
    }

    public List<Transform> GetRandomPos(Human man)
    {
        if (man == null) return posList;
        var last = man.floorList.Count > 0 ? man.floorList[^1] : null;
        bool fromSeparate = last != null && last.Slot == FactoryViewMgr.Instance.separateID;
        // Workers whose last floor was the separate one use the first set of points, others the
        // second. The first also serves when the second is empty.
        return fromSeparate || pos2List.Count == 0 ? posList : pos2List;
    }

    public void GetHumanToFloor(FloorView floorView, Human man)
    {
        // The ground stage sends workers from its first plot without looking at the worker count.
        // Upper stages need an unlocked plot with someone inside, and without one nobody is sent.
        if (index == 0)
        {
            if (HouseList.Count > 0) HouseList[0].GetHumanToFloor(floorView, man);
            return;
        }
        List<House> withWorkers = null;
        foreach (var h in HouseList) if (h.IsUnlock && h.curNum > 0) (withWorkers ??= new List<House>()).Add(h);
        if (withWorkers == null) return;
        withWorkers[Engine.Random.Range(0, withWorkers.Count)].GetHumanToFloor(floorView, man);
    }
}
