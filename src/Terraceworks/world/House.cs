/*
 * Runs one house plot from locked to earning. The constructor restores the unlock flag and worker
 * count from the save, then SetData shows the plot and ClearData takes it down. OnUnlock brings in
 * the buildings through GetHouse and has the HouseView show the next locked plot. Workers on their
 * way hold a place in PreList and are counted by AddHumanNum; with at least one inside, Update
 * fills curFillTime towards fullTime. When the fill completes curGain is settled, and GetEarn pays
 * it and restarts the fill.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using Terraceworks.Core;
using Terraceworks.Economy;
using Terraceworks.Platform;
using Terraceworks.Progression;
using Terraceworks.RefData;
using OrvGames;
using OrvGames.Bundles.Internal;

namespace SampleView;

/// <summary>
/// One house plot: bought once with gold, then holds buildings that workers walk into. Each
/// worker inside raises its income; it fills over a cool-down and pays when collected.
/// </summary>
public class House
{
    public const string ISUNLOCK = "IsUnlock";
    public const string CURNUM = "CurNum";

    public GameObject go;
    public Transform Trans;
    public HouseView houseView;
    public int index;
    public bool m_IsUnlock;
    public int m_CurNum;
    public PlotUI plotUI;
    public CapacityUI capacityUI;
    public Transform coinCount;
    public GameObject col;
    public Transform house;
    public List<HouseProxy> houseList = new();
    public double cost;
    public int maxNum;
    /// <summary>
    /// Next building to hand out in order. It starts at the saved worker count, so with 1 worker
    /// and 3 buildings, GetRandomHouse gives buildings 1 and 2 and then picks at random.
    /// </summary>
    public int curIndex;
    public float curFillTime;
    public float fullTime;
    public float[] fullCDTime = { 180f, 300f, 420f };
    /// <summary>
    /// Income of one fill from the worker count alone. CountDown applies the revenue upgrade to it
    /// to get curGain, and GetEarn multiplies that by profit.
    /// </summary>
    public double gain;
    public double curGain;
    public float profit = 1f;
    public int perCost = 5;
    public int baseMul = 100;
    public float waitTime = 0.2f;
    public float perHouseTime = 0.2f;
    public float scaleTime = 0.6f;
    public int perHouseNum = 20;
    /// <summary>
    /// Workers assigned to this plot who still hold a place. IsMax counts them with those inside,
    /// so the plot isn't promised to more workers than it can take.
    /// </summary>
    public List<Human> PreList = new();

    private readonly MsgSubscriptions m_msgs = new();
    private Routine m_unlock;

    public House(GameObject _go, HouseView _houseView, int _index)
    {
        go = _go;
        Trans = _go.transform;
        houseView = _houseView;
        index = _index;
        // Fills the fields directly, since the property setters would write the save again. The
        // key needs houseView and index, so both are assigned first. Ground plots (stage 0) count
        // as unlocked when nothing is saved.
        m_IsUnlock = LocalSave.GetInt(GetSaveKey(ISUNLOCK), Stage == 0 ? 1 : 0) == 1;
        m_CurNum = Math.Max(0, LocalSave.GetInt(GetSaveKey(CURNUM), 0));
        curIndex = m_CurNum;
        var plot = Trans.Find("PlotUI");
        if (plot != null) plotUI = new PlotUI(plot.gameObject, this);
        var cap = Trans.Find("CapacityUI");
        if (cap != null) capacityUI = new CapacityUI(cap.gameObject, this);
        coinCount = Trans.Find("coinCount");
        col = Trans.Find("Col")?.gameObject;
        if (Stage == 0)
        {
            house = Trans.Find("House");
            if (house != null)
                for (int i = 0; i < house.childCount; i++)
                {
                    var proxy = house.GetChild(i).gameObject.GetOrAddComponent<HouseProxy>();
                    proxy.Bind();
                    houseList.Add(proxy);
                    proxy.PlaySmokeFX();
                    proxy.SetData(this);
                }
        }
        // Both times are still 0 and so equal, which means this sets gain but leaves curGain
        // alone; SetData fills that in.
        FreshGain();
        col?.SetActive(!m_IsUnlock);
    }

    public int Stage => houseView.index;
    public int FactoryID => houseView.factoryView.FactoryInfo?.FactoryID ?? 1;

    public bool IsUnlock
    {
        get => m_IsUnlock;
        set
        {
            m_IsUnlock = value;
            LocalSave.SetInt(GetSaveKey(ISUNLOCK), value ? 1 : 0);
        }
    }

    public int curNum
    {
        get => m_CurNum;
        set
        {
            m_CurNum = value;
            // Written whenever a worker walks in: the key is made once.
            LocalSave.SetInt(m_curNumKey ??= GetSaveKey(CURNUM), value);
        }
    }

    /// <summary>
    /// Built at the first write and then kept, so the factory, stage and index in it must not
    /// change afterwards.
    /// </summary>
    private string m_curNumKey;

    public string GetSaveKey(string tag) =>
        string.Format(CultureInfo.InvariantCulture, "{0}_{1}_{2}_{3}", FactoryID, Stage, index, tag);

    public void SetData()
    {
        go.SetActive(true);
        RefreshAllGain();
        if (m_IsUnlock)
        {
            FreshGain();
            curGain = gain;
            // ClearData empties the list on upper stages, so their building is fetched again here.
            // Ground plots keep theirs and only show them again.
            if (houseList.Count == 0) GetHouse(false, false);
            else foreach (var b in houseList) b.OnUnlock();
            capacityUI?.SetData();
        }
        else
        {
            GetCost();
            plotUI?.SetData();
        }
        // Has to follow GetHouse, which sets maxNum; with maxNum at 0 this call does nothing.
        FreshCDTime();
        m_msgs.Register(SendType.AutoCollectOpen, AutoOpen);
        m_msgs.Register(SendType.HouseUpgrade, HouseUpgrade);
    }

    public void ClearData()
    {
        plotUI?.ClearData();
        capacityUI?.ClearData();
        // Stopped before houseList is cleared, because the routine enumerates that list and would
        // throw if it changed between two steps.
        if (m_unlock != null) { CoDelegator.StopCoroutineEx(m_unlock); m_unlock = null; }
        if (Stage > 0 && house != null) InstantiateMgr.Instance.RecoveryObject(house.gameObject);
        if (Stage > 0)
        {
            house = null;
            houseList.Clear();
        }
        PreList.Clear();
        go.SetActive(false);
        m_msgs.Clear();
    }

    public void Update(float mul)
    {
        if (!go.activeSelf || !m_IsUnlock) return;
        // An empty plot doesn't fill. On a ground plot GetHouse never sets maxNum, so fullTime
        // stays 0 and CountDown returns at once.
        if (m_CurNum > 0) CountDown(mul, fullTime, null);
        capacityUI?.FreshFill();
    }

    public void CountDown(float mul, float targetTime, Action action)
    {
        if (curFillTime >= targetTime) return;
        curFillTime += Engine.Clock.DeltaTime * mul;
        if (curFillTime >= targetTime)
        {
            // Clamped to the exact target, since other methods test for a full plot with
            // curFillTime == fullTime. An overshoot would make them miss it.
            curFillTime = targetTime;
            curGain = gain * (1 + UpgradeMgr.Instance.GetProfit(ProfitType.Revenue));
            // Only a house with a panel collects by itself; a ground house has none to click.
            if (FactoryMgr.Instance.AutoCollect && capacityUI != null) capacityUI.AutoClick();
        }
    }

    public float GetFillValue() => fullTime <= 0 ? 0f : curFillTime / fullTime;

    /// <summary>
    /// With 3 buildings of 20 places maxNum is 60, so 55 inside and 5 in PreList make the plot
    /// full. Ground plots have no limit.
    /// </summary>
    public bool IsMax() => Stage != 0 && m_CurNum + PreList.Count == maxNum;

    public void AddPreList(Human man)
    {
        if (man == null || PreList.Contains(man)) return;
        PreList.Add(man);
        man.targetHouse = this;
    }

    /// <summary>
    /// Gives the reserved place back. AddHumanNum doesn't touch PreList, so a worker who has
    /// entered counts twice in IsMax until this runs.
    /// </summary>
    public void OnHumanClear(Human man) => PreList.Remove(man);

    public HouseProxy GetRandomHouse()
    {
        if (IsMax() || houseList.Count == 0) return null;
        if (Stage > 0 && curIndex < houseList.Count) return houseList[curIndex++];
        return houseList[Engine.Random.Range(0, houseList.Count)];
    }

    public void AddHumanNum()
    {
        curNum = m_CurNum + 1;
        // Comes before FreshGain, which compares curFillTime with the current fullTime to decide
        // whether curGain may change.
        FreshCDTime();
        FreshGain();
        capacityUI?.Fresh();
    }

    public void AutoOpen(object[] o)
    {
        if (o == null || o.Length < 1 || o[0] is not bool on) return;
        // CountDown collects only at the moment a plot fills, so one that was already full when
        // auto-collect is switched on has to be collected here. The fullTime > 0 test keeps 0 == 0
        // from passing as full.
        if (on && curFillTime == fullTime && fullTime > 0 && capacityUI != null) capacityUI.AutoClick();
    }

    public void HouseUpgrade(object[] o)
    {
        if (!m_IsUnlock) return;
        bool full = curFillTime == fullTime && fullTime > 0;
        curGain = (full ? curGain : gain) * (1 + UpgradeMgr.Instance.GetProfit(ProfitType.Revenue));
        capacityUI?.Fresh();
    }

    public void FreshGain()
    {
        float per = perCost + index;
        // Each stage up is worth 100 times more, and each factory 100 cubed. In factory 1, stage
        // 1, the plot with index 0 gives 1 * 5 * 100 = 500 per worker; on stage 2 it gives 50,000.
        gain = Math.Pow(100, 3 * FactoryID + Stage - 4) * per * m_CurNum * baseMul;
        // A full plot keeps the amount it settled on; a worker entering then raises only gain,
        // which counts from the next fill.
        if (curFillTime != fullTime) curGain = gain * (1 + UpgradeMgr.Instance.GetProfit(ProfitType.Revenue));
    }

    public void RefreshAllGain()
    {
        profit = Math.Max(1f, AchievementMgr.Instance.GetProfit(100));
        capacityUI?.Fresh();
    }

    public void FreshCDTime()
    {
        if (maxNum == 0) return;
        int q = m_CurNum / maxNum;
        fullTime = q < 1 ? fullCDTime[0] : q == 1 ? fullCDTime[2] : fullCDTime[1];
    }

    private readonly object[] m_earnPayload = new object[2];
    private double m_earnBoxedValue = double.NaN;

    public void GetEarn()
    {
        curFillTime = 0;
        double amount = curGain * profit;
        CurrencyMgr.Instance.AddCoin(amount);
        // The message carries coinCount as the place of the earning, so without that child the
        // gold is still added but nothing is announced.
        if (coinCount != null)
        {
            // Read while sent and kept by no listener: one array, the amount boxed again only when it changes.
            if (m_earnPayload[0] == null || !amount.Equals(m_earnBoxedValue))
            {
                m_earnPayload[0] = amount;
                m_earnBoxedValue = amount;
            }
            m_earnPayload[1] = coinCount;
            Send.SendMsg(SendType.ShowEarn, m_earnPayload);
        }
        // The paid amount was read above, so curGain can now move on to the next fill with the
        // current worker count and upgrades.
        curGain = gain * (1 + UpgradeMgr.Instance.GetProfit(ProfitType.Revenue));
        capacityUI?.Fresh();
        FreshCDTime();
    }

    public double GetCost()
    {
        var info = houseView.factoryView.FactoryInfo;
        double b = info?.GetFloorUnlockCost(Stage) ?? 0;
        int n = Math.Max(1, houseView.GetHouseNum());
        int i = index;
        if (FactoryID == 1 && Stage == 1 && i == 0) cost = 0;
        else
        {
            float r = (float)(i + 1) / n;
            float sq = r * r;
            // Works out to b times the cube of (i + 1) / n. With b = 1000 and 4 plots the costs
            // are 15.625, 125, 421.875 and 1000, so the last plot costs the full base amount.
            cost = b / n * (i + 1) * sq;
        }
        return cost;
    }

    public void OnUnlock(bool isFree)
    {
        // Set before houseView.OnHouseUnlock, which looks for the first plot still locked and
        // would otherwise find this one. No gold is taken here.
        IsUnlock = true;
        GetHouse(true, isFree);
        col?.SetActive(false);
        int stage = Stage, idx = index;
        // Timed by the number of buildings GetHouse has just listed: 3 of them give 0.6 + 0.2 * 3
        // = 1.2 seconds.
        ToolMgr.Instance.DelayCallBack(() => Send.SendMsg(SendType.OnHomeUnlock, new object[] { stage, idx }),
            scaleTime + perHouseTime * houseList.Count);
        houseView.OnHouseUnlock();
        SDKBundle.TrackCustomEvent(string.Format(CultureInfo.InvariantCulture, "HouseUnlock:{0}:{1}", FactoryID, index + houseView.startIndex), (object[])null);
    }

    public void GetHouse(bool isUnlock, bool isFree)
    {
        if (Stage == 0) return;
        var name = string.Format(CultureInfo.InvariantCulture, "House_{0}_{1}", Stage, index + 1);
        var b = InstantiateMgr.Instance.GetFromObjectPool("House", name);
        // An empty result leaves houseList and maxNum as they were.
        if (b == null) return;
        b.SetActive(true);
        house = b.transform;
        house.SetParent(Trans, false);
        house.localPosition = Vector3.Zero;
        house.localEulerAngles = Vector3.Zero;
        houseList.Clear();
        for (int i = 0; i < house.childCount; i++)
        {
            var proxy = house.GetChild(i).gameObject.GetOrAddComponent<HouseProxy>();
            proxy.Bind();
            houseList.Add(proxy);
            proxy.SetData(this);
            // Must come after proxy.SetData, which puts the scale back to one. The building then
            // stays hidden until UnlockRoutine reaches it.
            if (isUnlock) proxy.transform.localScale = Vector3.Zero;
        }
        maxNum = houseList.Count * perHouseNum;
        RefreshAllGain();
        if (isUnlock) m_unlock = CoDelegator.Coroutine(UnlockRoutine(isFree));
    }

    private IEnumerator UnlockRoutine(bool isFree)
    {
        foreach (var b in houseList)
        {
            b.OnUnlock();
            float mul = FactoryMgr.Instance.GetBoostSpeedMul();
            // A speed boost of 2 halves the 0.2 second step. A multiplier of zero or less counts
            // as 1, which avoids a division by zero.
            yield return new WaitSeconds(waitTime / (mul > 0 ? mul : 1f));
        }
        if (capacityUI != null)
        {
            capacityUI.Trans.localScale = Vector3.Zero;
            capacityUI.SetData();
            ToolMgr.Instance.ShowTree(capacityUI.Trans);
        }
        if (!isFree)
        {
            yield return new WaitSeconds(waitTime);
            AdManager.Instance.ShowInterstitialAD();
        }
        m_unlock = null;
    }

    /// <summary>Sends a worker from one of this plot's buildings to a floor (a new one when none is given).</summary>
    public void GetHumanToFloor(FloorView _floorView, Human _man)
    {
        if (houseList.Count == 0 || _floorView == null) return;
        var building = houseList[Engine.Random.Range(0, houseList.Count)];
        var man = _man;
        // Only a new worker is placed at the door and steps out of it; one passed in keeps its
        // position and is sent straight to the floor's upPos. Neither case lowers the plot's
        // worker count.
        if (man == null)
        {
            var go = Human.TakeObject();
            if (go == null) return;
            go.transform.position = building.doorPos.position;
            ToolMgr.Instance.ActiveAnim(go.transform, 0.2f, null);
            man = Human.For(go);
            man.SetData(Stage);
        }
        FactoryViewMgr.Instance.SetHuman(man, true);
        man.startHouse = building;
        man.SetData(Stage);
        man.SetFloor(_floorView);
        if (_man != null)
        {
            man.FreshState(HumanState.GoFloor);
            man.SetTarget(_floorView.upPos, _floorView.upPos.position, null);
        }
        else
        {
            man.StepOutTo(building.doorPos.position, _floorView);
        }
    }
}
