/*
 * Keeps the player's lifetime figures as properties backed by LocalSave. Init loads them, or
 * derives the floor and world counts from the current game when their keys are missing, then takes
 * a first income reading and subscribes the handlers through m_msgs. Cash and product handlers
 * only mark m_dirty and leave the write to Flush; the others save at once. Best income is a
 * maximum rather than a sum, and NoteIncome updates it on several messages and on Flush. Clear
 * drops the subscriptions.
 */
using System.Globalization;
using Terraceworks.Core;
using Terraceworks.Economy;
using Terraceworks.Platform;
using Terraceworks.RefData;

namespace Terraceworks.Progression;

/// <summary>
/// The player's lifetime figures, counted from the messages play already posts and kept in the
/// save. Cash and products change with every product, so those two are written by <see cref="Flush"/>
/// whenever the game saves (focus loss, quit, the autosave); the rest are written the moment they
/// change. A figure is only ever added to as its message arrives, so a restart counts nothing twice.
/// </summary>
public class StatisticsMgr : Singleton<StatisticsMgr>
{
    public const string CASH_EARNED_KEY = "StatCashEarned";
    public const string PRODUCTS_KEY = "StatProductsMade";
    public const string PLAY_MINUTES_KEY = "StatPlayMinutes";
    public const string TIME_AWAY_KEY = "StatTimeAway";
    public const string FLOORS_UNLOCKED_KEY = "StatFloorsUnlocked";
    public const string FLOORS_PRESTIGED_KEY = "StatFloorsPrestiged";
    public const string BEST_INCOME_KEY = "StatBestIncome";
    public const string WORLDS_KEY = "StatWorldsEntered";

    private readonly MsgSubscriptions m_msgs = new();
    /// <summary>
    /// True while CashEarned or ProductsMade has changed since Flush last wrote them, so that Flush
    /// can skip an idle write.
    /// </summary>
    private bool m_dirty;

    public double CashEarned { get; private set; }
    public long ProductsMade { get; private set; }
    public int PlayMinutes { get; private set; }
    public long TimeAwaySeconds { get; private set; }
    public int FloorsUnlocked { get; private set; }
    public int FloorsPrestiged { get; private set; }
    public double BestIncomePerSecond { get; private set; }
    public int WorldsEntered { get; private set; }

    /// <summary>After the factories: a save from before the statistics starts from what its floors and world show.</summary>
    public void Init()
    {
        CashEarned = LocalSave.GetMoney(CASH_EARNED_KEY, 0);
        ProductsMade = ReadLong(PRODUCTS_KEY);
        PlayMinutes = LocalSave.GetInt(PLAY_MINUTES_KEY, 0, 0, int.MaxValue);
        TimeAwaySeconds = ReadLong(TIME_AWAY_KEY);
        BestIncomePerSecond = LocalSave.GetMoney(BEST_INCOME_KEY, 0);

        // One key decides for both floor figures, since SeedFloors writes them together. Testing
        // for the key rather than for 0 keeps a stored 0 from being seeded again.
        if (LocalSave.HasKey(FLOORS_UNLOCKED_KEY))
        {
            FloorsUnlocked = LocalSave.GetInt(FLOORS_UNLOCKED_KEY, 0, 0, int.MaxValue);
            FloorsPrestiged = LocalSave.GetInt(FLOORS_PRESTIGED_KEY, 0, 0, int.MaxValue);
        }
        else SeedFloors();
        if (LocalSave.HasKey(WORLDS_KEY)) WorldsEntered = LocalSave.GetInt(WORLDS_KEY, 1, 1, int.MaxValue);
        else SeedWorlds();
        // Comes after BestIncomePerSecond is loaded, so a lower current income cannot replace the
        // stored record. Subscribing last means the handlers add to loaded figures, which Init
        // would otherwise overwrite.
        NoteIncome();
        InitMsg();
    }

    private static long ReadLong(string key)
    {
        long v = EconomyMath.ParseStoredLong(LocalSave.GetString(key, "0"), key);
        return Math.Max(0, v);
    }

    private void SeedFloors()
    {
        int unlocked = 0, prestiged = 0;
        if (FactoryMgr.Instance.FactoryDic != null)
            foreach (var factory in FactoryMgr.Instance.FactoryDic.Values)
                foreach (var floor in factory.FloorDic.Values)
                {
                    // A floor counts as unlocked from level 1. Floors at levels 0, 5 and 9 with
                    // PrestigeLv 0, 2 and 1 give 2 unlocked and 3 prestiged.
                    if (floor.Level >= 1) unlocked++;
                    prestiged += floor.PrestigeLv;
                }
        SetFloorsUnlocked(unlocked);
        SetFloorsPrestiged(prestiged);
    }

    private void SeedWorlds()
    {
        // Counts the world rows whose Index is not above the current world: with rows 1, 2 and 3
        // and world 2 current, the result is 2. It is at least 1, the same minimum Init uses when
        // reading the key.
        int cur = FactoryMgr.Instance.CurWorldID, n = 0;
        foreach (var row in RefWorld.cacheMap.Values) if (row.Index <= cur) n++;
        SetWorlds(Math.Max(1, n));
    }

    public void InitMsg()
    {
        m_msgs.Register(SendType.MissionValueAdd, OnMissionValueAdd);
        m_msgs.Register(SendType.AddAchievement, OnAddAchievement);
        m_msgs.Register(SendType.OfflineTimeGain, OnOfflineTimeGain);
        m_msgs.Register(SendType.UnlockFloorSuccess, OnUnlockFloorSuccess);
        m_msgs.Register(SendType.FloorPrestigeUpgrade, OnFloorPrestigeUpgrade);
        m_msgs.Register(SendType.WorldChange, OnWorldChange);
        // Income moves with levels, research, CEOs, achievements and the speed boost.
        m_msgs.Register(SendType.TrySetTotalSecondIncome, OnIncomeMayChange);
        m_msgs.Register(SendType.FloorPrestigeUpgrade, OnIncomeMayChange);
        m_msgs.Register(SendType.SpeedBoostOpen, OnIncomeMayChange);
        m_msgs.Register(SendType.ResearchRefresh, OnIncomeMayChange);
        m_msgs.Register(SendType.CEOUpgrade, OnIncomeMayChange);
        m_msgs.Register(SendType.AchievementProfitChange, OnIncomeMayChange);
    }

    public void ClearMsg() => m_msgs.Clear();

    public void Clear() => ClearMsg();

    public void OnMissionValueAdd(object[] objs)
    {
        if (objs == null || objs.Length < 2 || objs[0] is not MissionType type) return;
        double amount = ToDouble(objs[1]);
        if (type == MissionType.Earn && amount > 0)
        {
            CashEarned = EconomyMath.FiniteIncome(CashEarned + amount);
            m_dirty = true;
        }
        else if (type == MissionType.PlayTime && amount > 0)
        {
            // The sum is done in long and capped before the cast, so 2147483640 plus 10 gives
            // 2147483647 instead of wrapping to a negative. The cast drops fractions, so an amount
            // of 0.9 adds 0.
            PlayMinutes = (int)Math.Min(int.MaxValue, PlayMinutes + (long)amount);
            LocalSave.SetInt(PLAY_MINUTES_KEY, PlayMinutes);
        }
    }

    public void OnAddAchievement(object[] objs)
    {
        // The pattern matches only a boxed int in the third slot; a long or double there is
        // ignored, not converted.
        if (objs == null || objs.Length < 3 || objs[0] is not AchievementType.Product || objs[2] is not int amount || amount <= 0) return;
        ProductsMade += amount;
        m_dirty = true;
    }

    public void OnOfflineTimeGain(object[] objs)
    {
        if (objs == null || objs.Length < 1 || objs[0] is not long away || away <= 0) return;
        TimeAwaySeconds += away;
        LocalSave.SetString(TIME_AWAY_KEY, TimeAwaySeconds.ToString(CultureInfo.InvariantCulture));
    }

    public void OnUnlockFloorSuccess(object[] objs) => SetFloorsUnlocked(FloorsUnlocked + 1);

    public void OnFloorPrestigeUpgrade(object[] objs) => SetFloorsPrestiged(FloorsPrestiged + 1);

    public void OnWorldChange(object[] objs) => SetWorlds(WorldsEntered + 1);

    public void OnIncomeMayChange(object[] objs) => NoteIncome();

    /// <summary>Writes the two figures kept in memory.</summary>
    public void Flush()
    {
        // Runs before the dirty test because the income record is saved separately and does not
        // set m_dirty.
        NoteIncome();
        if (!m_dirty) return;
        m_dirty = false;
        LocalSave.SetMoney(CASH_EARNED_KEY, CashEarned);
        // Formatting into a stack buffer avoids allocating a string here. A long takes at most 20
        // characters with its sign, so 24 is enough.
        Span<char> products = stackalloc char[24];
        ProductsMade.TryFormat(products, out int n, default, CultureInfo.InvariantCulture);
        LocalSave.SetChars(PRODUCTS_KEY, products[..n]);
    }

    private void NoteIncome()
    {
        double now = FactoryMgr.Instance.FactorysPerSecondIncome;
        // Negating the greater-than test also turns NaN away; a plain less-or-equal test would let
        // it through to be stored.
        if (!(now > BestIncomePerSecond)) return;
        BestIncomePerSecond = now;
        LocalSave.SetMoney(BEST_INCOME_KEY, now);
    }

    private void SetFloorsUnlocked(int n) { FloorsUnlocked = n; LocalSave.SetInt(FLOORS_UNLOCKED_KEY, n); }

    private void SetFloorsPrestiged(int n) { FloorsPrestiged = n; LocalSave.SetInt(FLOORS_PRESTIGED_KEY, n); }

    private void SetWorlds(int n) { WorldsEntered = n; LocalSave.SetInt(WORLDS_KEY, n); }

    /// <summary>
    /// A boxed number can only be unboxed as its own type, so each type has its own case. Anything
    /// else becomes 0, which the amount tests in OnMissionValueAdd then ignore.
    /// </summary>
    private static double ToDouble(object o) => o switch
    {
        double d => d,
        float f => f,
        int i => i,
        long l => l,
        _ => 0,
    };
}
