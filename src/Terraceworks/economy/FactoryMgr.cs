/*
 * Holds the state shared by the whole economy: factories in a dictionary by id, the chosen factory
 * and world, and the bonus flags with their timers. Init has to run first, as it restores the
 * saved ids, finds the world row, builds the factories and subscribes to the bus; Update then
 * advances the chosen factory and the timers by the frame time. Messages open a bonus by setting
 * its flag and zeroing its timer, and Update closes it when the time is up. The property setters
 * save the factory id, world id and click flag, while the bonus timers are kept in memory alone.
 */
using Terraceworks.Platform;
using Terraceworks.Core;
using Terraceworks.RefData;

namespace Terraceworks.Economy;

/// <summary>
/// Top of the economy: builds every factory, knows the chosen factory and world, runs the three
/// timed bonuses (speed boost, automatic collection, double income) and sums the total income.
/// </summary>
public class FactoryMgr : Singleton<FactoryMgr>
{
    public const string CURRENT_FACTORY_ID_KEY = "CURRENT_FACTORY_ID_KEY";
    public const string CUR_WORLD_ID_KEY = "CUR_WORLD_ID_KEY";
    public const string HASCLICK = "HasClick";
    public const int MAX_BOOST_TIME = 180;
    public const int MAX_COLLEC_TIME = 600;
    public const int MAX_DOUBLE_TIME = 180;
#pragma warning disable IDE1006 // named as the game's text names it
    /// <summary>
    /// Seconds that one unit of research profit adds to a bonus: a BoostTime profit of 2 makes the
    /// speed boost last 180 + 2 * 60 = 300 seconds.
    /// </summary>
    public const int profitTime = 60;
#pragma warning restore IDE1006

    private int m_curFactoryID = 1;
    private int m_curWorldID = 100;
#pragma warning disable IDE1006 // named as the game's text names it
    private bool m_HasClick;
    private Dictionary<int, FactoryInfo> factoryDic = new();
#pragma warning restore IDE1006
    // Every bus listener the manager registers, so ClearMsg removes exactly those.
    private readonly MsgSubscriptions m_msgs = new();

    public bool DoubleIncome;
    public float collectTime;
    public float doubleTime;
    /// <summary>
    /// Value of collectTime at the latest automatic collection; the next one is due when the
    /// difference reaches offsetCollectTime.
    /// </summary>
    public float lastCollectTime;
    public float offsetCollectTime = 1.0f;
    public float boostTime;
    /// <summary>
    /// Init takes this from the last world row in table order and computes no maximum, so the
    /// portal checks rely on the table ending with the highest world.
    /// </summary>
    public int maxWorldID;

    public int CurFactoryID
    {
        get => m_curFactoryID;
        // The id is stored and saved before it is announced, so a FactoryChange listener finds
        // both up to date. Setting the same id again still posts the message.
        set
        {
            m_curFactoryID = value;
            LocalSave.SetInt(CURRENT_FACTORY_ID_KEY, value);
            Send.SendMsg(SendType.FactoryChange, Send.EMPTY);
        }
    }

    public int CurWorldID
    {
        get => m_curWorldID;
        // Saves the id but leaves RefWorld alone. Code that changes the world has to set both, as
        // EnterNextWorld does.
        set
        {
            m_curWorldID = value;
            LocalSave.SetInt(CUR_WORLD_ID_KEY, value);
        }
    }

    public bool HasClick
    {
        get => m_HasClick;
        set
        {
            m_HasClick = value;
            LocalSave.SetBool(HASCLICK, value);
        }
    }

    public bool InPortal { get; set; }
    /// <summary>Some worker has landed from the boat since start-up (the first one is sent to the first floor).</summary>
    public bool hasSend;
    public float BoostMul { get; set; } = 3.0f;
    public bool BoostOpen { get; set; }
    public bool AutoCollect { get; set; }
    public RefWorld RefWorld { get; set; }
    public double FactorysPerSecondIncome { get; set; }
    public Dictionary<int, FactoryInfo> FactoryDic => factoryDic;

    public void Init()
    {
        // The fields are filled directly, because the setters would write the same values back to
        // the save and post FactoryChange before the factories exist.
        m_curFactoryID = LocalSave.GetInt(CURRENT_FACTORY_ID_KEY, 1);
        m_curWorldID = LocalSave.GetInt(CUR_WORLD_ID_KEY, 100);
        m_HasClick = LocalSave.GetBool(HASCLICK, false);
        RefWorld = RefWorld.GetRef(m_curWorldID);
        maxWorldID = 0;
        foreach (var row in RefWorld.cacheMap.Values) maxWorldID = row.Index;
        InitDic();
        RefreshProfit();
        InitMsg();
        // The play-time counter and the pop-in animations read these figures.
        TimeMgr.TotalSecondIncome = () => Instance.FactorysPerSecondIncome;
        // Goes through Instance on each call, so the reader gets 1 or BoostMul according to
        // whether the boost is open at that moment.
        ToolMgr.BoostSpeedMul = () => Instance.GetBoostSpeedMul();
    }

    /// <summary>One factory per run of floor rows with the same factory id, in table order.</summary>
    private void InitDic()
    {
        factoryDic = new Dictionary<int, FactoryInfo>();
        var groups = new Dictionary<int, List<RefFloor>>();
        // Remembers the ids as they are first met, because a Dictionary promises no enumeration
        // order. Rows of one factory need not be adjacent: they join the same list wherever they
        // stand in the table.
        var order = new List<int>();
        foreach (var row in RefFloor.cacheMap.Values)
        {
            if (!groups.TryGetValue(row.Factory, out var list))
            {
                list = new List<RefFloor>();
                groups[row.Factory] = list;
                order.Add(row.Factory);
            }
            list.Add(row);
        }
        // The FloorInfo constructor calls back into Instance.GetWorldID. That method reads only
        // the world table, so it gives a proper answer while factoryDic is still being filled.
        foreach (int id in order) factoryDic[id] = new FactoryInfo(id, groups[id]);
        RefreshTotalPerSecondIncome();
    }

    public void Clear() { }

    public void InitMsg()
    {
        m_msgs.Register(SendType.SaveGame, OnSaveGame);
        m_msgs.Register(SendType.OpenBoost, OnOpenBoost);
        m_msgs.Register(SendType.CEOUpgrade, OnCEOUpgrade);
        m_msgs.Register(SendType.ResearchRefresh, OnUpgradeRefresh);
        m_msgs.Register(SendType.OfflineTimeGain, OnOfflineTimeGain);
        m_msgs.Register(SendType.OpenAutoCollect, OnOpenAutoCollect);
        m_msgs.Register(SendType.TrySetTotalSecondIncome, OnTrySetTotalSecondIncome);
        m_msgs.Register(SendType.AchievementProfitChange, OnAchievementProfitChange);
        m_msgs.Register(SendType.OnOpenDoubleIncome, OnOpenDoubleIncome);
    }

    public void ClearMsg() => m_msgs.Clear();

    public void Update()
    {
        float dt = Engine.Clock.DeltaTime;

        // The chosen factory stands still while the view changes, but the bonus timers below keep
        // running.
        if (!EconomyHooks.FactoryViewInChange())
        {
            // Runs ahead of the boost timer, so the frame in which the boost ends is still played
            // at the boosted speed.
            if (factoryDic.TryGetValue(m_curFactoryID, out var current)) current.Update(GetBoostSpeedMul());
        }

        if (BoostOpen)
        {
            boostTime += dt;
            // The limit is worked out again each frame, so research gained during a boost
            // lengthens the one already running.
            if (boostTime >= MAX_BOOST_TIME + UpgradeMgr.Instance.GetProfit(ProfitType.BoostTime) * profitTime)
            {
                BoostOpen = false;
                boostTime = 0;
                Send.SendMsg(SendType.SpeedBoostOpen, new object[] { false });
            }
        }

        if (AutoCollect)
        {
            collectTime += dt;
            // The interval is measured from the actual collection, and the overshoot is not
            // carried over: with frames of 0.4 seconds, collections fall at 1.2 and 2.4 seconds.
            if (collectTime - lastCollectTime >= offsetCollectTime)
            {
                lastCollectTime = collectTime;
                TotalCollect();
            }
            // Tested after the collection above, so one that falls due in the closing frame is
            // still paid out.
            if (collectTime >= MAX_COLLEC_TIME + UpgradeMgr.Instance.GetProfit(ProfitType.AutoCollectTime) * profitTime)
            {
                lastCollectTime = 0;
                collectTime = 0;
                AutoCollect = false;
                Send.SendMsg(SendType.AutoCollectOpen, new object[] { false });
            }
        }

        if (DoubleIncome)
        {
            doubleTime += dt;
            if (doubleTime >= MAX_DOUBLE_TIME)
            {
                DoubleIncome = false;
                doubleTime = 0;
                Send.SendMsg(SendType.DoubleIncomeOpen, new object[] { false });
            }
        }
    }

    // ---- messages

    public void OnSaveGame(object[] objs)
    {
        foreach (var factory in factoryDic.Values) factory.SaveData();
    }

    public void OnOpenBoost(object[] objs)
    {
        // Opening the boost while one is running starts it over at full length; the time that was
        // left is not added.
        boostTime = 0;
        BoostOpen = true;
        Send.SendMsg(SendType.SpeedBoostOpen, new object[] { true });
    }

    public void OnCEOUpgrade(object[] objs)
    {
        foreach (var factory in factoryDic.Values) factory.RefreshFloorData();
    }

    public void OnUpgradeRefresh(object[] objs) => RefreshProfit();

    public void OnOfflineTimeGain(object[] objs)
    {
        // The pattern matches a boxed long and nothing else, so a boxed int counts as 0, just like
        // a null or empty payload.
        long off = objs != null && objs.Length > 0 && objs[0] is long l ? l : 0;
        foreach (var factory in factoryDic.Values) factory.OffTimeGain(off);
    }

    public void OnOpenAutoCollect(object[] objs)
    {
        collectTime = 0;
        AutoCollect = true;
        lastCollectTime = 0;
        // The first collection comes at once; the next follows after offsetCollectTime, counted
        // from the zeroed timers.
        TotalCollect();
        Send.SendMsg(SendType.AutoCollectOpen, new object[] { true });
    }

    public void OnTrySetTotalSecondIncome(object[] objs) => RefreshTotalPerSecondIncome();

    public void OnAchievementProfitChange(object[] objs) => RefreshProfit();

    public void OnOpenDoubleIncome(object[] objs)
    {
        doubleTime = 0;
        DoubleIncome = true;
        Send.SendMsg(SendType.DoubleIncomeOpen, new object[] { true });
    }

    // ---- factories

    public FactoryInfo GetFacotryInfoFromID(int factoryID)
    {
        if (factoryDic.TryGetValue(factoryID, out var f)) return f;
        Log.Error("FactoryInfo is null: " + factoryID);
        return null;
    }

    public FactoryInfo GetCurrentFactory() => GetFacotryInfoFromID(m_curFactoryID);

    public bool IsCurrntChooseFactory(int factoryID) => factoryID == m_curFactoryID;

    /// <summary>
    /// An unknown id gives 0 here without a log entry, unlike GetFacotryInfoFromID, which logs an
    /// error.
    /// </summary>
    public int GetUnlcokFloorCount() =>
        factoryDic.TryGetValue(m_curFactoryID, out var f) ? f.GetUnlockFloorCount() : 0;

    public int GetMaxFloorCount() =>
        factoryDic.TryGetValue(m_curFactoryID, out var f) ? f.MAX_FLOOR_COUNT : FloorInfo.MAX_FLOOR_COUNT;

    /// <summary>
    /// Returns 0 when there is no neighbour to go to. Going forward needs a factory with the next
    /// id and an unlocked current one. Going back stops at the first factory of the world: with
    /// StartFactory 6 and factory 6 chosen, prev and bound are both 5, so the answer is 0.
    /// </summary>
    public int GetNextFactoryID(bool isNext)
    {
        if (isNext)
        {
            int next = m_curFactoryID + 1;
            if (!factoryDic.ContainsKey(next)) return 0;
            return factoryDic.TryGetValue(m_curFactoryID, out var cur) && cur.IsUnlock() ? next : 0;
        }
        int prev = m_curFactoryID - 1;
        int bound = RefWorld != null ? RefWorld.StartFactory - 1 : 0;
        return prev > bound ? prev : 0;
    }

    /// <summary>
    /// Without a neighbour the lookup runs with id 0, which logs an error and gives null unless a
    /// factory 0 exists. IsShowNextWorld and IsShowPreWorld answer the question without logging.
    /// </summary>
    public FactoryInfo GetNextFactory(bool isNext) => GetFacotryInfoFromID(GetNextFactoryID(isNext));

    public bool IsShowNextWorld() => GetNextFactoryID(true) != 0;

    public bool IsShowPreWorld() => GetNextFactoryID(false) > 0;

    public bool IsLastFloorCanUnlock()
    {
        var factory = factoryDic.TryGetValue(m_curFactoryID, out var f) ? f : null;
        var floor = factory?.GetLastFloor(false);
        // An unlock time below 1 means the count-down has not begun, so this is true for a floor
        // that can be paid for but is not yet counting.
        return floor != null && floor.CanUnlock() && floor.UnlockTime < 1;
    }

    public double GetFloorUnlockCost(int stage) =>
        factoryDic.TryGetValue(m_curFactoryID, out var f) ? f.GetFloorUnlockCost(stage) : 0;

    public void UnlockAll()
    {
        foreach (var factory in factoryDic.Values) factory.UnlockAll();
        Send.SendMsg(SendType.RefreshNewWorld, Send.EMPTY);
    }

    // ---- worlds and maps

    /// <summary>The first world (table order) whose last factory is at or above the id.</summary>
    public int GetWorldID(int factoryID)
    {
        int last = 0;
        foreach (var row in RefWorld.cacheMap.Values)
        {
            // Relies on rows in rising order of EndFactory. With worlds ending at 5 and 10,
            // factory 7 passes over the first row and gets the second, while factory 12 matches
            // neither and falls back to the last row. An empty table gives 0.
            if (row.EndFactory >= factoryID) return row.Index;
            last = row.Index;
        }
        return last;
    }

    public int GetPortalID()
    {
        if (RefWorld == null)
        {
            Log.Error("refWorld is Null");
            // The same id that Init falls back to when no world has been saved.
            return 100;
        }
        return RefWorld.Index;
    }

    /// <summary>
    /// Both end factories count: a world from 6 to 10 has 10 + 1 - 6 = 5 points.
    /// </summary>
    public int GetPointCount() => RefWorld == null ? 0 : RefWorld.EndFactory + 1 - RefWorld.StartFactory;

    public bool IsFactoryInfoComplete(int index)
    {
        // The index is an offset from the first factory of the world, so 0 means StartFactory
        // itself.
        int id = (RefWorld?.StartFactory ?? 0) + index;
        if (!factoryDic.TryGetValue(id, out var f))
        {
            Log.Error("factoryInfo is null : " + id);
            return false;
        }
        return f.IsCompleted();
    }

    public bool IShowPortalworld()
    {
        if (RefWorld == null)
        {
            Log.Error("RefWorld is null!");
            return false;
        }
        return GetNextFactoryID(true) == 0 && m_curFactoryID == RefWorld.EndFactory && !InPortal && m_curWorldID < maxWorldID;
    }

    public bool IsCanPortal() => RefWorld != null && m_curWorldID < maxWorldID;

    public void EnterNextWorld()
    {
        // Without a row for the next world there is nowhere to go; stay (the lookup logs it).
        var next = RefWorld.GetRef(m_curWorldID + 1);
        if (next == null) return;
        // Listeners (the backups) see the world still as it was.
        Send.SendMsg(SendType.WorldChanging, new object[] { next.Index });
        // The id is changed together with RefWorld before WorldChange goes out, so its listeners
        // see the two agree.
        CurWorldID = m_curWorldID + 1;
        RefWorld = next;
        // CurFactoryID still names the old factory here, so listeners must take the new one from
        // the payload. The setter on the next line then saves it and posts FactoryChange.
        Send.SendMsg(SendType.WorldChange, new object[] { RefWorld.StartFactory });
        CurFactoryID = RefWorld.StartFactory;
    }

    public RefMap GetCurrentMap() => RefMap.GetRef(m_curFactoryID);

    public RefMap GetMapFromID(int id) => RefMap.GetRef(id);

    // ---- income and bonuses

    public void RefreshTotalPerSecondIncome()
    {
        double sum = 0;
        foreach (var factory in factoryDic.Values) sum += factory.FloorsPerSecondIncome;
        FactorysPerSecondIncome = EconomyMath.FiniteIncome(sum);
    }

    public bool HasIncome() => FactorysPerSecondIncome > 0;

    public void RefreshProfit()
    {
        foreach (var factory in factoryDic.Values) factory.RefreshProfit();
    }

    /// <summary>Collects every factory of the current world into gold.</summary>
    public void TotalCollect()
    {
        foreach (var factory in factoryDic.Values)
        {
            // Both ends of the range belong to the world. Without a world row the range is ignored
            // and all factories are collected.
            if (RefWorld == null || (factory.FactoryID >= RefWorld.StartFactory && factory.FactoryID <= RefWorld.EndFactory))
                factory.CollectCoin();
        }
        Send.SendMsg(SendType.FactoryCoinChange, new object[] { m_curFactoryID });
    }

    public float GetBoostSpeedMul() => BoostOpen ? BoostMul : 1.0f;

    public float GetDoubleIncome() => DoubleIncome ? 2.0f : 1.0f;

    /// <summary>
    /// Whole seconds left, with the fraction dropped: 45.5 seconds into a plain boost of 180 gives
    /// 134. Closing the boost zeroes boostTime, so with no boost running the result is the full
    /// length, not 0.
    /// </summary>
    public int GetBoostTime() => (int)(MAX_BOOST_TIME + UpgradeMgr.Instance.GetProfit(ProfitType.BoostTime) * profitTime - boostTime);

    public int GetCollectTime() => (int)(MAX_COLLEC_TIME + UpgradeMgr.Instance.GetProfit(ProfitType.AutoCollectTime) * profitTime - collectTime);
}
