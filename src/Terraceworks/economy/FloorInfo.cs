/*
 * Works out a floor's income and prices from its table row and its saved level and prestige, and
 * moves it from locked through the count-down to unlocked. RefreshProfit copies the outside
 * multipliers into fields and RefreshData then derives the gain and times from them. TryUnlock and
 * TryUpgrade check, charge and hand over to UpgradeSuccess, which raises the level, refreshes the
 * figures and only then posts messages. The Level and PrestigeLv setters save without recomputing
 * the gain, so a change to either has to be followed by RefreshData.
 */
using System.Globalization;
using Terraceworks.Platform;
using Terraceworks.RefData;
using Terraceworks.Core;

namespace Terraceworks.Economy;

/// <summary>
/// One floor (production line) of a factory: its level, prestige and state, everything derived
/// from them (gain per product, seconds per product, prices, visual step) and the unlock, upgrade
/// and prestige commands.
/// </summary>
public class FloorInfo
{
    public const float BASE_SPEED = 0.55f;
    public const int BASE_DATA_MUL = 2;
    public const int BASE_GAIN = 10;
    public const int DISTANCE = 2;
    public const int BASE_LEVEL_GAIN = 7;
    public const int STEP_MUL = 5;
    /// <summary>
    /// Equal to the default of FactoryMgr.BoostMul. The per-second figure uses this constant, while
    /// the factory's update is passed BoostMul.
    /// </summary>
    public const int INCOME_BOOST_MUL = 3;
    public const int INCOME_NORMAL_MUL = 1;
    public const int MAX_FLOOR_COUNT = 9;
    public const int REFRESH_TIME = 1;
    public const int NEW_BALANCE_MUL = 3;
#pragma warning disable IDE1006 // named as the game's text names it
    public const int LAST_STEP_Level = 15;
#pragma warning restore IDE1006
    public const string FLOOR_LEVEL = "FLOOR_LEVEL";
    public const string FLOOR_UNLOCK_TIME = "FLOOR_UNLOCK_TIME";
    public const string FLOOR_PRESTIGE_LEVEL = "FLOOR_PRESTIGE_LEVEL";

    private int m_level;
    /// <summary>
    /// Time stamp, in seconds, at which the count-down began; below 1 means it has not begun.
    /// </summary>
    private long m_unlockTime;
    private int m_prestigeLv;

    public float achieveProfit = 1.0f;
    public double gain;
    /// <summary>
    /// Seconds per product. It stays 0 until the floor has reached level 1, and GetPerSecondIncome
    /// takes that 0 to mean no income.
    /// </summary>
    public float productTime;
    public float minuteToSecond = 60f;
    public int baseCost = 10;
    public int baseCostMul = 2;
    public float curTime;
    public double CurPrestigeProfit = 1.0;
    public float ConveyorSpeedMul = 1.0f;
    public float productPriceMul = 1.0f;
    public float efficiencyMul = 1.0f;
    public float revenueMul = 1.0f;
    public float ProductMul = 1.0f;
    public int capacity;
    public int curNum;
    /// <summary>
    /// Upper bound, itself excluded, for the worker call timer: 4 lets places 1, 2 and 3 call.
    /// </summary>
    public int downFloorId = 4;

    public FloorInfo(FactoryInfo _factoryInfo, RefFloor _refFloor)
    {
        // Both references must be set first, because GetSaveKey and GetFloorID read RefFloor in
        // the lines below.
        FactoryInfo = _factoryInfo;
        RefFloor = _refFloor;

        m_level = LocalSave.GetInt(GetSaveKey(FLOOR_LEVEL), 0, 0, FactoryInfo.MaxFloorLevel);
        // Each prestige doubles the gain: a floor's prestige stops at its place in the factory.
        m_prestigeLv = LocalSave.GetInt(GetSaveKey(FLOOR_PRESTIGE_LEVEL), 0, 0, GetFloorID());
        m_unlockTime = EconomyMath.ParseStoredLong(LocalSave.GetString(GetSaveKey(FLOOR_UNLOCK_TIME), "0"), GetSaveKey(FLOOR_UNLOCK_TIME));

        // The state is not saved but rebuilt from the two stored numbers, with the level taking
        // precedence. A count-down that ran out in the meantime comes back as WaitCutDown, and
        // CheckUnlockTimeProgress moves it on.
        if (m_level >= 1) State = FloorState.Unlock;
        else if (m_unlockTime >= 1) State = FloorState.WaitCutDown;
        else State = FloorState.Lock;

        FactoryType = RefFloor.FactoryType;
        SetStepLevel();
        RefreshProfit();
    }

    public int Level
    {
        get => m_level;
        set
        {
            m_level = value;
            LocalSave.SetInt(GetSaveKey(FLOOR_LEVEL), value);
            SetStepLevel();
        }
    }

    public long UnlockTime
    {
        get => m_unlockTime;
        set
        {
            m_unlockTime = value;
            // Written with the invariant culture, so the digits do not depend on the regional
            // settings of the device.
            LocalSave.SetString(GetSaveKey(FLOOR_UNLOCK_TIME), value.ToString(CultureInfo.InvariantCulture));
        }
    }

    public int PrestigeLv
    {
        get => m_prestigeLv;
        set
        {
            m_prestigeLv = value;
            LocalSave.SetInt(GetSaveKey(FLOOR_PRESTIGE_LEVEL), value);
        }
    }

    public RefFloor RefFloor { get; }
    public FactoryInfo FactoryInfo { get; }
    public int CurStepLevel { get; private set; }
    public FloorState State { get; set; }
    public FactoryType FactoryType { get; private set; }
    public float TotalUnlockTime { get; private set; }
    public bool IsAdUnlock { get; set; }
    public float ProductMoveTime => 3.0f;

    /// <summary>
    /// Floor ids run on across factories, and the modulo arithmetic below counts nine to each:
    /// floor 10 is the first place of the second group.
    /// </summary>
    private int F => RefFloor.FloorID;

    public string GetSaveKey(string key) =>
        string.Format(CultureInfo.InvariantCulture, "{0}_{1}_{2}", key, RefFloor.FloorID, RefFloor.Factory);

    /// <summary>The floor's place in its factory, 1..9.</summary>
    public int GetFloorID()
    {
        // The ninth floor leaves remainder 0 and is turned back into 9; floor 10 gives 1 and floor
        // 18 gives 9.
        int i = F % MAX_FLOOR_COUNT;
        return i == 0 ? MAX_FLOOR_COUNT : i;
    }

    /// <summary>The floor's place in its factory, 0..8.</summary>
    public int GetFloorIndex() => (F - 1) % MAX_FLOOR_COUNT;

    public bool IsMax() => m_level >= FactoryInfo.MaxFloorLevel;

    public bool IsFreeFloor() => GetFloorID() == 1;

    /// <summary>
    /// Narrower than IsFreeFloor: only floor 1 and the first floor of the current world's first
    /// factory cost nothing. The answer for a floor can change when the player moves to another
    /// world.
    /// </summary>
    public bool IsFreeCost()
    {
        if (F == 1) return true;
        var world = FactoryMgr.Instance.RefWorld;
        return F % MAX_FLOOR_COUNT == 1 && world != null && RefFloor.Factory == world.StartFactory;
    }

    public bool IsPrestigeMax() => m_prestigeLv >= GetFloorID();

    public double GetPrestigeProfit(int _lv)
    {
        // Passing 0 asks for the floor's own prestige, not for prestige zero. A level of 3 gives 2
        // to the power 3, that is 8.
        if (_lv == 0) _lv = m_prestigeLv;
        return Math.Pow(2, _lv);
    }

    public void SetStepLevel()
    {
        // Runs from 1 to 5 and starts over every five levels: level 7 gives 7 % 5 + 1 = 3.
        CurStepLevel = m_level % STEP_MUL + 1;
        // One more for every five levels, so level 7 gives 2. The top level leaves out the extra
        // one.
        capacity = m_level == FactoryInfo.MaxFloorLevel ? m_level / 5 : m_level / 5 + 1;
    }

    /// <summary>Re-reads research and achievement multipliers, then the derived values.</summary>
    public void RefreshProfit()
    {
        var upgrades = UpgradeMgr.Instance;
        ConveyorSpeedMul = 1f + upgrades.GetProfit(ProfitType.ConveyorSpeed);
        productPriceMul = 1f + upgrades.GetProfit(ProfitType.ProductPrice);
        int index = GetFloorID();
        // Efficiency and revenue research reach only the first three places; higher floors keep
        // both multipliers at 1.
        if (index >= 1 && index <= 3)
        {
            efficiencyMul = 1f + upgrades.GetProfit(ProfitType.Efficiency);
            revenueMul = 1f + upgrades.GetProfit(ProfitType.Revenue);
        }
        int w = FactoryMgr.Instance.GetWorldID(RefFloor.Factory);
        float p = EconomyHooks.AchievementProfit(w);
        // The achievement multiplier can only rise: a reading lower than the one held, or below
        // the initial 1, is ignored.
        if (p > achieveProfit) achieveProfit = p;
        RefreshData();
    }

    /// <summary>Values derived from the level, prestige and CEO skills.</summary>
    public void RefreshData()
    {
        // Has to come before GetGain, which multiplies by this field.
        CurPrestigeProfit = GetPrestigeProfit(0);
        // Called for its side effect of setting productTime; the returned speed is not needed
        // here.
        GetSpeed();
        gain = GetGain();
        TotalUnlockTime = GetUnlockTime();
    }

    public float GetSpeed()
    {
        // Leaves productTime untouched, so a floor that was never unlocked keeps it at 0.
        if (m_level < 1) return BASE_SPEED;
        var row = RefProduct.GetRef(m_level);
        float speed = row != null ? row.Speed : BASE_SPEED;
        productTime = DISTANCE / speed;
        return speed * efficiencyMul;
    }

    public double GetGain()
    {
        double b = 0;
        if (m_level >= 1)
        {
            float levelTerm = BASE_GAIN + (m_level - 1) * BASE_LEVEL_GAIN;
            float ceo = 1f + CEOMgr.Instance.GetTypeAddition(CEOSkillType.Profits);
            // Each floor id is worth ten times the one before. Floor 2 at level 3 with all
            // multipliers at 1 has a level term of 10 + 2 * 7 = 24 and gains 10 * 24 * 2 = 480. A
            // floor below level 1 gains 0.
            b = Math.Pow(10, F - 1) * levelTerm * ceo * BASE_DATA_MUL;
        }
        return EconomyMath.FiniteIncome(b * productPriceMul * revenueMul * CurPrestigeProfit * achieveProfit * ProductMul);
    }

    /// <summary>Length of the unlock count-down in minutes.</summary>
    public float GetUnlockTime()
    {
        // The first floor of a factory is governed by a different CEO skill from the other eight.
        // An addition of -0.2 would turn 10 minutes into 8.
        var skill = F % MAX_FLOOR_COUNT == 1 ? CEOSkillType.FactorTime : CEOSkillType.FloorTime;
        return RefFloor.UnlockTime * (1f + CEOMgr.Instance.GetTypeAddition(skill));
    }

    public double GetPerSecondIncome()
    {
        // Guards the division below for floors that have not been unlocked yet.
        if (productTime == 0) return 0;
        // A gain of 480 every 4 seconds reads as 120 per second, or 360 while the boost is open.
        int mul = FactoryMgr.Instance.BoostOpen ? INCOME_BOOST_MUL : INCOME_NORMAL_MUL;
        return EconomyMath.FiniteIncome(gain / productTime * mul);
    }

    public double GetUnlockCost()
    {
        if (IsFreeCost()) return 0;
        // The price hangs on the grind rate of the floor below, and without such a row the floor
        // is free.
        var prev = RefFloor.GetRef(F - 1);
        if (prev == null) return 0;
        // For floor 2 above a floor with grind rate 1 this is 1000 * 2 * (1 + 1 * 3) = 8000.
        return Math.Pow(baseCost, F + 1) * baseCostMul * (1 + prev.GrindRate * NEW_BALANCE_MUL);
    }

    /// <summary>Price of the next level, taken at the current level.</summary>
    public double GetUpgradeCost() => GetUpgradeCostAt(m_level);

    /// <summary>What the level after <paramref name="level"/> costs with today's CEOs and prestige (bulk buying sums these).</summary>
    public double GetUpgradeCostAt(int level)
    {
        int index = GetFloorID();
        var skill = index <= 5 ? CEOSkillType.UpgradePrice1 : CEOSkillType.UpgradePrice2;
        float ceo = 1f + CEOMgr.Instance.GetTypeAddition(skill);
        // Grows in step with the level: floor 1 with grind rate 1 costs 10 * 4 * 1 * 3 * 5 = 600
        // at level 5 without CEO or prestige effects. At level 0 the price is 0, which
        // TrySkipUnlockTime depends on.
        return Math.Pow(baseCost, F) * 4 * RefFloor.GrindRate * NEW_BALANCE_MUL * level * ceo * CurPrestigeProfit;
    }

    public bool CanUnlock() => !IsMax() && CurrencyMgr.Instance.Gold >= GetUnlockCost();

    public bool CanUpgrade() => !IsMax() && CurrencyMgr.Instance.Gold >= GetUpgradeCost();

    public bool TryUnlock(bool skipTime, bool _isAdUnlock)
    {
        // The count-down is not looked at here, so a caller that wants it respected must check it
        // first, as CheckUnlockTimeProgress does.
        if (!CanUnlock() || State == FloorState.Unlock) return false;
        IsAdUnlock = _isAdUnlock;
        CurrencyMgr.Instance.MinusCoin(GetUnlockCost());
        UpgradeSuccess();
        if (FactoryInfo.IsCurrntChooseFactory())
        {
            Send.SendMsg(SendType.FloorUnlock, new object[] { GetFloorID() });
            EconomyHooks.ReleaseUnusedResources();
        }
        return true;
    }

    public bool TryUpgrade()
    {
        if (!CanUpgrade() || State != FloorState.Unlock) return false;
        // Charged before the level goes up, because the price is read from the current level.
        CurrencyMgr.Instance.MinusCoin(GetUpgradeCost());
        UpgradeSuccess();
        return true;
    }

    /// <summary>Common tail of unlocking and upgrading; charges nothing.</summary>
    public void UpgradeSuccess()
    {
        State = FloorState.Unlock;
        Level = m_level + 1;
        RefreshData();
        // The factory's sum must be fresh before the message below, since that message makes
        // FactoryMgr add up the sums of the factories.
        FactoryInfo.RefreshSecondIncome();
        Send.SendMsg(SendType.TrySetTotalSecondIncome, Send.EMPTY);

        int factoryId = RefFloor.Factory;
        if (FactoryInfo.IsCurrntChooseFactory())
            Send.SendMsg(SendType.FloorUpgrade, new object[] { factoryId, F });

        // Level 1 is reached here only by opening the floor. PrestigeUpgrade also returns to level
        // 1 but bypasses this method, so the unlock and mission messages are not sent again.
        if (m_level == 1)
        {
            Send.SendMsg(SendType.UnlockFloorSuccess, new object[] { F, State });
            int index = GetFloorID();
            if (index == 1)
            {
                Send.SendMsg(SendType.MissionValueAdd, new object[] { MissionType.UnlockMountain, (double)factoryId, factoryId });
                EconomyHooks.DesignEvent(string.Format(CultureInfo.InvariantCulture, "FactoryUnlock:{0}", factoryId.ToString("0000", CultureInfo.InvariantCulture)));
            }
            Send.SendMsg(SendType.MissionValueAdd, new object[] { MissionType.ReachFloorAny, (double)F, 0 });
            Send.SendMsg(SendType.MissionValueAdd, new object[] { MissionType.ReachElevator, (double)index, factoryId });
            EconomyHooks.ProductionEvent(FactoryMgr.Instance.GetWorldID(factoryId), F);
        }

        // The rate prompt watches floor 1 levelling before floor 2 opens.
        if (factoryId == 1 && m_prestigeLv == 0)
        {
            var second = FactoryInfo.GetFloorInfoFromID(2);
            if (second != null && second.Level == 0)
                Send.SendMsg(SendType.ShowRate, new object[] { F, m_level });
        }
    }

    /// <summary>Back to level 1 with the gain (and the upgrade price) doubled; free.</summary>
    public void PrestigeUpgrade()
    {
        // Neither the level nor IsPrestigeMax is tested here; that decision rests with the caller.
        // Going from prestige 1 to 2 lifts the multiplier from 2 to 4.
        PrestigeLv = m_prestigeLv + 1;
        Level = 1;
        RefreshData();
        FactoryInfo.RefreshSecondIncome();
        FactoryMgr.Instance.RefreshTotalPerSecondIncome();
        Send.SendMsg(SendType.FloorPrestigeUpgrade, new object[] { F });
        EconomyHooks.DesignEvent(string.Format(CultureInfo.InvariantCulture, "PrestigeUp:{0}_{1}",
            F.ToString("0000", CultureInfo.InvariantCulture), m_prestigeLv.ToString("000", CultureInfo.InvariantCulture)));
    }

    public float GetStepProgress()
    {
        // Steps are five levels long up to level 15 and ten levels long after it: level 7 gives 2
        // / 5 = 0.4 and level 20 gives 5 / 10 = 0.5.
        if (m_level <= LAST_STEP_Level) return (CurStepLevel - 1) / 5f;
        return (m_level - 15) / 10f;
    }

    public int GetShowStep()
    {
        // Both formulas give step 4 where they meet: level 15 is 15 / 5 + 1, and level 16 is 1 /
        // 10 + 4 in whole numbers. Step 5 begins at level 25.
        if (m_level <= LAST_STEP_Level) return m_level / 5 + 1;
        return (m_level - 15) / 10 + 4;
    }

    /// <summary>Worker call timer of the lowest three floors.</summary>
    public void Update(float speedMul)
    {
        if (State == FloorState.Unlock && GetFloorID() < downFloorId)
            CutDown(speedMul, productTime, m_getHuman ??= GetHuman);
    }

    public void CutDown(float mul, float targetTime, Action action)
    {
        // The multiplier speeds up the clock and leaves the target alone: at 3, a target of 6
        // seconds is reached in 2.
        curTime += Engine.Clock.DeltaTime * mul;
        if (curTime >= targetTime)
        {
            // Time beyond the target is dropped, so the action runs at most once per call however
            // long the frame was.
            curTime = 0;
            action?.Invoke();
        }
    }

    // Made once: the timer above runs every frame, and the listener reads the payload only while it is sent.
    private Action m_getHuman;
    private object[] m_humanPayload;

    public void GetHuman()
    {
        // The array is shared between sends, so it is built anew if a listener has overwritten the
        // id in it.
        if (m_humanPayload == null || !(m_humanPayload[0] is int f && f == F)) m_humanPayload = new object[] { F };
        Send.SendMsg(SendType.GetHumanToFloor, m_humanPayload);
    }

    /// <summary>One finished product: the factory is credited the gain times the boost total.</summary>
    public void AddCoin()
    {
        if (FactoryInfo == null)
        {
            Log.Error("Factory Info is null!");
            return;
        }
        FactoryInfo.AddCoin(gain);
        if (FactoryInfo.IsCurrntChooseFactory())
        {
            // Every ride posts this; the listener reads it while it is sent, so one array serves,
            // the gain boxed again only when it changes.
            if (m_earnPayload == null || !(m_earnPayload[0] is int f && f == F)) m_earnPayload = new object[] { F, null };
            if (!(m_earnPayload[1] is double g && g.Equals(gain))) m_earnPayload[1] = gain;
            Send.SendMsg(SendType.FloorEarnCoin, m_earnPayload);
        }
    }

    private object[] m_earnPayload;

    public float GetUnlockTimeProgress()
    {
        // A count-down that has not begun reports 0, however short the unlock time is.
        if (m_unlockTime < 1) return 0f;
        // The length is in minutes and the stamps in seconds: 30 seconds into 2 minutes gives 30 /
        // 120 = 0.25. A clock set back before the start gives a negative value, which the clamp
        // turns into 0.
        float p = (TimeMgr.GetTimeStamp(true) - m_unlockTime) / (TotalUnlockTime * minuteToSecond);
        // Zero elapsed over a zero length is NaN, which Math.Clamp would pass through; an unlock
        // without a waiting time counts as finished.
        if (float.IsNaN(p)) return 1f;
        return Math.Clamp(p, 0f, 1f);
    }

    public void CheckUnlockTimeProgress()
    {
        if (GetUnlockTimeProgress() < 1f)
        {
            Send.SendMsg(SendType.CheckUnlockTimeChange, Send.EMPTY);
            return;
        }
        // The first floor of a factory opens by itself, provided TryUnlock finds enough gold;
        // otherwise its state stays as it was. Other floors stop at CompleteCutDown and need a
        // separate TryUnlock.
        if (IsFreeFloor()) TryUnlock(false, false);
        else State = FloorState.CompleteCutDown;
        Send.SendMsg(SendType.RefreshFloorView, Send.EMPTY);
    }

    /// <summary>Diamonds to finish the count-down now: 5 per whole minute left, plus 5.</summary>
    public int GetSkipUnlockTimeCost()
    {
        // With 2.5 minutes left the cast drops the half and the cost is 5 * 2 + 5 = 15; a finished
        // count-down still costs 5.
        float r = TotalUnlockTime * (1f - GetUnlockTimeProgress());
        return 5 * (int)r + 5;
    }

    public bool CanSkipUnlockTime() => CurrencyMgr.Instance.Diamond >= GetSkipUnlockTimeCost();

    public bool TrySkipUnlockTime(UnLockType unLockType)
    {
        if (m_unlockTime < 1) return false;
        if (unLockType == UnLockType.Diamond)
        {
            if (!CanSkipUnlockTime()) return false;
            // The cost must be taken before the start is back-dated below, as it depends on the
            // time left. Other unlock types are not charged in this method.
            CurrencyMgr.Instance.Diamond = CurrencyMgr.Instance.Diamond - GetSkipUnlockTimeCost();
        }
        if (IsFreeFloor())
        {
            // Set beforehand because TryUpgrade refuses a floor that is not unlocked. At level 0
            // the upgrade price is 0, so the step to level 1 takes no gold.
            State = FloorState.Unlock;
            bool upgraded = TryUpgrade();
            if ((unLockType == UnLockType.AD || unLockType == UnLockType.Diamond) && upgraded)
                Send.SendMsg(SendType.FloorUnlock, new object[] { GetFloorID() });
            return true;
        }
        // Back-date the start by the whole length, rounded up: a length that is not a whole number
        // of seconds would otherwise leave the paid skip a fraction short of complete.
        UnlockTime = TimeMgr.GetTimeStamp(true) - (long)Math.Ceiling(TotalUnlockTime * 60);
        // Progress now reads as complete, so this puts the floor into CompleteCutDown and
        // refreshes the view; the unlock price is still to be paid through TryUnlock.
        CheckUnlockTimeProgress();
        Send.SendMsg(SendType.FloorUpgrade, new object[] { RefFloor.Factory, F });
        return true;
    }
}
