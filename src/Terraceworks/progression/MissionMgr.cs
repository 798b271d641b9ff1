using System.Globalization;
using Terraceworks.Platform;
using Terraceworks.Core;
using Terraceworks.RefData;
using Terraceworks.Economy;

namespace Terraceworks.Progression;

/// <summary>
/// The three mission slots. Rows of the chain are given in table order, each once; when the next
/// row cannot be given, a play-time, earn or spend mission is generated instead.
/// </summary>
public class MissionMgr : Singleton<MissionMgr>
{
    public int maxSelectMission = 3;
    public List<MissionData> missionDataList = new();
    public List<MissionType> randomTypeList = new() { MissionType.PlayTime, MissionType.Earn, MissionType.Spend };
    // Every bus listener the manager registers, so ClearMsg removes exactly those.
    private readonly MsgSubscriptions m_msgs = new();

    public int CompleteCount { get; private set; }
    public List<MissionInfo> CurMissionList { get; } = new();

    public void Init()
    {
        InitList();
        InitMsg();
    }

    public void InitMsg() => m_msgs.Register(SendType.MissionValueAdd, MissionValueAdd);

    public void ClearMsg() => m_msgs.Clear();

    public void Clear() => ClearMsg();

    public void InitList()
    {
        missionDataList.Clear();
        foreach (var row in RefMission.cacheMap.Values)
        {
            if (!IsUsableRow(row)) continue;
            missionDataList.Add(new MissionData(row));
        }
        InitCurMission();
        RefreshMissionTip();
    }

    public void InitCurMission()
    {
        for (int i = 0; i < maxSelectMission; i++)
        {
            var info = new MissionInfo(i);
            if (info.TargetValue == 0) SetMissionInfo(info);
            CurMissionList.Add(info);
        }
    }

    public void SetMissionInfo(MissionInfo info)
    {
        MissionData idle = null;
        foreach (var d in missionDataList)
        {
            if (d.MissionState == MissionState.Idle) { idle = d; break; }
        }
        if (idle != null && !HasType(idle.refMission.MissionType))
        {
            idle.MissionState = MissionState.Doing;
            info.SetData(idle);
            return;
        }

        double income = FactoryMgr.Instance.FactorysPerSecondIncome;
        var kinds = new List<MissionType>(randomTypeList);
        if (income == 0)
        {
            kinds.Remove(MissionType.Earn);
            kinds.Remove(MissionType.Spend);
        }
        foreach (var slot in CurMissionList) kinds.Remove(slot.MissionType);
        if (kinds.Count == 0) return;

        var kind = kinds[Engine.Random.Range(0, kinds.Count)];
        int r = Engine.Random.Range(1, 5);
        double target = kind == MissionType.PlayTime ? r + 4 : income * (r + 1) * 10 * 60;
        info.SetData(kind, target, r + 2);
    }

    public void MissionComplete(MissionInfo info)
    {
        SetMissionInfo(info);
        foreach (var slot in CurMissionList.ToArray())
        {
            if (slot.MissionType == MissionType.Null) SetMissionInfo(slot);
        }
        RefreshMissionTip();
    }

    public void RefreshMissionTip()
    {
        int count = 0;
        foreach (var slot in CurMissionList)
            if (slot.CanComplete()) count++;
        if (count == CompleteCount) return;
        CompleteCount = count;
        Send.SendMsg(SendType.MissionTip, Send.EMPTY);
    }

    public MissionInfo GetMissionInfo(int index)
    {
        foreach (var slot in CurMissionList)
            if (slot.MissionIndex == index) return slot;
        return null;
    }

    public MissionData GetMissionData(int missionID)
    {
        foreach (var d in missionDataList)
            if (d.refMission.MissionId == missionID) return d;
        return null;
    }

    public void MissionValueAdd(object[] objs)
    {
        // A boxed kind is read as it is: converting a boxed enumeration boxes its value again.
        var type = objs[0] is MissionType t ? t : (MissionType)Convert.ToInt32(objs[0], CultureInfo.InvariantCulture);
        double amount = Convert.ToDouble(objs[1], CultureInfo.InvariantCulture);
        int param = objs.Length > 2 ? Convert.ToInt32(objs[2], CultureInfo.InvariantCulture) : 0;

        switch (type)
        {
            case MissionType.UnlockMountain:
            {
                // Counts factories opened, whatever amount the poster sent.
                string key = GetCounterKey(type, 0);
                WriteCounter(key, EconomyMath.RoundMoney(ReadCounter(key) + 1));
                break;
            }
            case MissionType.ReachElevator:
            case MissionType.ReachFloorAny:
            {
                // The counter keeps the highest value ever reported.
                string key = GetCounterKey(type, param);
                if (amount > ReadCounter(key))
                {
                    amount = EconomyMath.RoundMoney(amount);
                    WriteCounter(key, amount);
                }
                break;
            }
        }

        foreach (var slot in CurMissionList)
            if (slot.MissionType == type) slot.AddValue(amount);
        Send.SendMsg(SendType.MissionValueChange, Send.EMPTY);
        RefreshMissionTip();
    }

    /// <summary>Key of a global progress counter: the kind's name, with "_" + parameter when it is not 0.</summary>
    public static string GetCounterKey(MissionType type, int param) =>
        param != 0 ? type + "_" + param.ToString(CultureInfo.InvariantCulture) : type.ToString();

    public static double ReadCounter(string key)
    {
        return LocalSave.GetMoney(key, 0);
    }

    private static void WriteCounter(string key, double value) =>
        LocalSave.SetString(key, value.ToString(CultureInfo.InvariantCulture));

    private bool HasType(MissionType type)
    {
        foreach (var slot in CurMissionList)
            if (slot.MissionType == type) return true;
        return false;
    }

    /// <summary>
    /// A row that could never be finished would hold its place in the chain for ever, so rows of
    /// kinds nothing counts, or naming a factory or floor that does not exist, are left out.
    /// </summary>
    private static bool IsUsableRow(RefMission row)
    {
        string why = null;
        // A slot stores 0 for "no row", so a row with id 0 could not be told apart from an empty slot.
        if (row.MissionId == 0) why = "has id 0, which marks an empty slot";
        // A goal of 0 reads as an empty slot: it could never be claimed and would hold its slot for good.
        else if (row.Condition <= 0) why = "asks for " + row.Condition + ", which can never be claimed";
        else switch (row.MissionType)
        {
            case MissionType.UnlockMountain:
                if (row.FactorId != 0) why = "counts factories and takes no factory id";
                else if (row.Condition > FactoryCount()) why = "asks for " + row.Condition + " factories, but only " + FactoryCount() + " exist";
                break;
            case MissionType.ReachElevator:
                if (!HasFactory(row.FactorId)) why = "names factory " + row.FactorId + ", which does not exist";
                else if (row.Condition > LiftCount(row.FactorId)) why = "asks for lift " + row.Condition + " of factory " + row.FactorId + ", which has " + LiftCount(row.FactorId);
                break;
            case MissionType.ReachFloorAny:
                if (row.FactorId != 0) why = "counts floors of every factory and takes no factory id";
                else if (!HasFloorAtLeast(row.Condition)) why = "asks for floor " + row.Condition + ", which does not exist";
                break;
            default:
                why = "is of kind " + row.MissionType + ", which nothing advances";
                break;
        }
        if (why == null) return true;
        Log.Error("mission " + row.MissionId + " " + why + "; skipped");
        return false;
    }

    private static int FactoryCount() => RefFloor.cacheMap.Values.Select(f => f.Factory).Distinct().Count();

    /// <summary>The highest lift number (1..9, as the floors report it) among the factory's floors.</summary>
    private static int LiftCount(int factoryId)
    {
        int max = 0;
        foreach (var f in RefFloor.cacheMap.Values)
        {
            if (f.Factory != factoryId) continue;
            int lift = f.FloorID % FloorInfo.MAX_FLOOR_COUNT;
            max = Math.Max(max, lift == 0 ? FloorInfo.MAX_FLOOR_COUNT : lift);
        }
        return max;
    }

    private static bool HasFactory(int factoryId)
    {
        foreach (var f in RefFloor.cacheMap.Values)
            if (f.Factory == factoryId) return true;
        return false;
    }

    private static bool HasFloorAtLeast(int floorId)
    {
        foreach (var f in RefFloor.cacheMap.Values)
            if (f.FloorID >= floorId) return true;
        return false;
    }
}
