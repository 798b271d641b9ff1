using System.Globalization;
using Terraceworks.Platform;
using Terraceworks.RefData;
using Terraceworks.Core;

namespace Terraceworks.Economy;

/// <summary>
/// One factory of nine floors: owns its floors, keeps the coins they produce until collected,
/// sums their income per second and credits offline earnings.
/// </summary>
public class FactoryInfo
{
    public const int MAX_FLOOR_LEVEL = 25;
    public const string FACTORY_COIN_KEY = "FACTORY_COIN_KEY";

    public int MAX_FLOOR_COUNT;
    private double m_coin;
#pragma warning disable IDE1006 // named as the game's text names it
    private Dictionary<int, FloorInfo> floorDic;
#pragma warning restore IDE1006

    public FactoryInfo(int _factoryID, List<RefFloor> refFloorList)
    {
        MAX_FLOOR_COUNT = 9;
        floorDic = new Dictionary<int, FloorInfo>();
        FactoryID = _factoryID;
        m_coin = LocalSave.GetMoney(CoinKey, 0);
        InitFloorInfoDic(refFloorList);
        RefreshSecondIncome();
    }

    public double Coin
    {
        get => m_coin;
        set
        {
            m_coin = EconomyMath.RoundMoney(EconomyMath.FiniteMoney(value, m_coin, CoinKey));
            if (IsCurrntChooseFactory())
                Send.SendMsg(SendType.FactoryCoinChange, m_coinPayload ??= new object[] { FactoryID });
        }
    }

    // Posted with every ride; read by the listeners while it is sent, so one array serves.
    private object[] m_coinPayload;

    public int FactoryID { get; }
    public int MaxFloorLevel => MAX_FLOOR_LEVEL;
    public ItemState State { get; set; } = ItemState.None;
    public double FloorsPerSecondIncome { get; set; }
    public Dictionary<int, FloorInfo> FloorDic => floorDic;

    // Read on every credit: made once.
    private string m_coinKey;
    private string CoinKey => m_coinKey ??= GetSaveKey(FACTORY_COIN_KEY + FactoryID.ToString(CultureInfo.InvariantCulture));

    public string GetSaveKey(object key) => string.Format(CultureInfo.InvariantCulture, "Factory_{0}", key);

    public void SaveData() => LocalSave.SetMoney(CoinKey, m_coin);

    public void InitFloorInfoDic(List<RefFloor> refFloorList)
    {
        foreach (var row in refFloorList)
        {
            var floor = new FloorInfo(this, row);
            // A repeated floor id would break the factory; keep the first and say so.
            if (!floorDic.TryAdd(row.FloorID, floor))
                Log.Error("duplicate floor id " + row.FloorID + " in factory " + FactoryID);
        }
    }

    /// <summary>Snapshot of the income per second of the unlocked floors.</summary>
    public void RefreshSecondIncome()
    {
        double sum = 0;
        foreach (var floor in floorDic.Values)
            if (floor.Level > 0) sum += floor.GetPerSecondIncome();
        FloorsPerSecondIncome = EconomyMath.FiniteIncome(sum);
    }

    public void RefreshProfit()
    {
        foreach (var floor in floorDic.Values) floor.RefreshProfit();
    }

    public void RefreshFloorData()
    {
        foreach (var floor in floorDic.Values) floor.RefreshData();
    }

    public void Update(float speedMul)
    {
        foreach (var floor in floorDic.Values) floor.Update(speedMul);
    }

    /// <summary>Credits one product (or an offline amount) times the boost total in force now.</summary>
    public void AddCoin(double gain) => Coin = m_coin + BoostMgr.Instance.GetTotalMul() * gain;

    public void CollectCoin()
    {
        // Auto-collect asks every second: nothing waiting is nothing to credit, store or report.
        if (m_coin == 0) return;
        CurrencyMgr.Instance.AddCoin(m_coin);
        Coin = 0;
    }

    public void OffTimeGain(long offTime)
    {
        if (offTime < 1 || !(FloorsPerSecondIncome > 0)) return;
        var offline = OfflineMgr.Instance;
        AddCoin(offline.CountBoostReward(FloorsPerSecondIncome, offTime) * offline.GetOffTimeRewardMul());
    }

    public int GetUnlockFloorCount()
    {
        int n = 0;
        foreach (var floor in floorDic.Values)
            if (floor.State == FloorState.Unlock) n++;
        return n;
    }

    public FloorInfo GetFloorInfoFromID(int floorID) => floorDic.TryGetValue(floorID, out var f) ? f : null;

    /// <summary>True: the highest unlocked floor. False: the next floor to open.</summary>
    public FloorInfo GetLastFloor(bool isUnlock)
    {
        FloorInfo last = null;
        foreach (var floor in floorDic.Values)
        {
            if (isUnlock)
            {
                if (floor.State == FloorState.Unlock) last = floor;
            }
            else if (floor.State != FloorState.Unlock)
            {
                return floor;
            }
        }
        return last;
    }

    public bool IsCurrntChooseFactory() => FactoryID == FactoryMgr.Instance.CurFactoryID;

    /// <summary>Open once its first floor is unlocked.</summary>
    public bool IsUnlock()
    {
        if (floorDic.Count == 0)
        {
            Log.Error("floorDic count is Error!");
            return false;
        }
        foreach (var floor in floorDic.Values) return floor.Level > 0;
        return false;
    }

    public bool IsCompleted()
    {
        foreach (var floor in floorDic.Values)
            if (floor.Level <= 0) return false;
        return true;
    }

    /// <summary>Floors the player can act on now: affordable to open, or open and affordable to level.</summary>
    public int GetCanUpgradeCount()
    {
        int n = 0;
        foreach (var floor in floorDic.Values)
        {
            if (floor.IsMax()) continue;
            // A locked floor's upgrade price reads 0, so only its unlock price says whether it is affordable.
            bool can = floor.State == FloorState.Unlock ? floor.CanUpgrade() : floor.CanUnlock();
            if (can) n++;
        }
        return n;
    }

    /// <summary>House prices follow the floors: stages 0, 1, 2 read floors 1, 4, 7.</summary>
    public double GetFloorUnlockCost(int stage)
    {
        int pos = 3 * stage;
        FloorInfo last = null;
        int i = 0;
        foreach (var floor in floorDic.Values)
        {
            if (i == pos && pos < floorDic.Count) return floor.GetUnlockCost();
            last = floor;
            i++;
        }
        int lastId = last != null ? last.RefFloor.FloorID : 0;
        return Math.Pow(10, lastId + 2) * 56;
    }

    public void UnlockAll()
    {
        foreach (var floor in floorDic.Values)
            if (floor.Level == 0) floor.UpgradeSuccess();
        Send.SendMsg(SendType.UnlockAllView, Send.EMPTY);
    }
}
