/*
 * Keeps one mission slot playable across sessions by writing its fields to save keys that end in
 * the slot index. A slot works in one of two modes: with missionData set, goal, reward and kind
 * come from the row and progress from a global counter; with it null, all four come from the
 * slot's own keys. MissionMgr fills the slot through SetData and forwards progress to AddValue,
 * and CompleteMission pays out, empties the slot and asks MissionMgr for the next mission.
 */
using Terraceworks.RefData;
using Terraceworks.Core;
using Terraceworks.Economy;
namespace Terraceworks.Progression;

/// <summary>One of the three mission slots: a row of the chain or a generated mission, with its progress.</summary>
public class MissionInfo
{
    public const string MISSION_DATA_ID_KEY = "MissionDataID_";
    public const string MISSION_CUR_KEY = "MissionCur_";
    public const string MISSION_TARGET_KEY = "MissionTarget_";
    public const string MISSION_REWARD_KEY = "MissionReward_";
    public const string MISSION_TYPE_KEY = "MissionType_";

    public int MissionIndex;
    public MissionData missionData;
    private int m_dataID;
    private double m_curValue;
    private double m_targetValue;
    private int m_reward;
    private MissionType m_type;

    public MissionInfo(int index)
    {
        MissionIndex = index;
        // MissionMgr must have filled its mission list before slots are built. An id missing from
        // that list gives null, so the slot then loads from its own keys.
        m_dataID = LocalSave.GetInt(MISSION_DATA_ID_KEY + index, 0);
        // 0 marks a slot without a row.
        missionData = m_dataID != 0 ? MissionMgr.Instance.GetMissionData(m_dataID) : null;
        RefreshData();
    }

    public int DataID
    {
        get => m_dataID;
        set
        {
            m_dataID = value;
            LocalSave.SetInt(MISSION_DATA_ID_KEY + MissionIndex, value);
        }
    }

    public double CurValue
    {
        get => m_curValue;
        set
        {
            m_curValue = EconomyMath.RoundMoney(value);
            // A row's progress lives in its global counter; only generated missions keep their own.
            if (missionData == null) LocalSave.SetString(MISSION_CUR_KEY + MissionIndex, EconomyMath.FormatMoney(m_curValue));
        }
    }

    public double TargetValue
    {
        get => m_targetValue;
        set
        {
            m_targetValue = EconomyMath.RoundMoney(value);
            LocalSave.SetString(MISSION_TARGET_KEY + MissionIndex, EconomyMath.FormatMoney(m_targetValue));
        }
    }

    public int Reward
    {
        get => m_reward;
        set
        {
            m_reward = value;
            LocalSave.SetInt(MISSION_REWARD_KEY + MissionIndex, value);
        }
    }

    public MissionType MissionType
    {
        get => m_type;
        set
        {
            m_type = value;
            LocalSave.SetInt(MISSION_TYPE_KEY + MissionIndex, (int)value);
        }
    }

    /// <summary>A generated mission.</summary>
    public void SetData(MissionType type, double target, int reward)
    {
        // These setters save each value, and RefreshData then reads them back. That only works
        // with missionData null; otherwise the row's values would replace them.
        MissionType = type;
        TargetValue = target;
        Reward = reward;
        CurValue = 0;
        RefreshData();
    }

    /// <summary>A row of the chain; its progress comes from the counter, so earlier play already counts.</summary>
    public void SetData(MissionData data)
    {
        missionData = data;
        DataID = data.refMission.MissionId;
        CurValue = 0;
        RefreshData();
    }

    public void RefreshData()
    {
        if (missionData != null)
        {
            var row = missionData.refMission;
            m_targetValue = row.Condition;
            m_reward = row.RewardValue;
            m_type = row.MissionType;
            // With a Condition of 5 and a counter already at 3, the slot starts at 3 of 5.
            m_curValue = MissionMgr.ReadCounter(MissionMgr.GetCounterKey(row.MissionType, row.FactorId));
        }
        else
        {
            m_targetValue = EconomyMath.ParseMoney(LocalSave.GetString(MISSION_TARGET_KEY + MissionIndex, "0"));
            m_reward = LocalSave.GetInt(MISSION_REWARD_KEY + MissionIndex, 0);
            m_type = (MissionType)LocalSave.GetInt(MISSION_TYPE_KEY + MissionIndex, 0);
            m_curValue = EconomyMath.ParseMoney(LocalSave.GetString(MISSION_CUR_KEY + MissionIndex, "0"));
        }
    }

    public void AddValue(double value)
    {
        // For a row the amount is ignored: MissionMgr updates the counter before calling here, so
        // reading it again is enough. Adding the amount too would count it twice.
        if (missionData != null) RefreshData();
        else CurValue = m_curValue + value;
    }

    /// <summary>
    /// The target test keeps an empty slot, whose target is 0, from passing with any progress.
    /// </summary>
    public bool CanComplete() => m_targetValue > 0 && m_curValue >= m_targetValue;

    /// <summary>The claim: pays the diamonds and refills the slot.</summary>
    public void CompleteMission()
    {
        if (m_curValue < m_targetValue || m_targetValue <= 0) return;
        // The old mission is cleared before the refill because MissionMgr skips kinds still held
        // by a slot, and RefreshData would reload the row if missionData stayed set. m_reward is
        // left alone until it has been paid.
        TargetValue = 0;
        MissionType = MissionType.Null;
        if (missionData != null) missionData.MissionState = MissionState.Complete;
        missionData = null;
        DataID = 0;
        CurrencyMgr.Instance.AddDiamond(m_reward);
        Reward = 0;
        // May leave the slot empty when no kind is free; MissionMgr tries such slots again on a
        // later completion. The message follows the refill, so its listeners find the slot's new
        // content.
        MissionMgr.Instance.MissionComplete(this);
        Send.SendMsg(SendType.MissionComplete, new object[] { MissionIndex });
    }

    public string GetDesc()
    {
        if (missionData != null) return missionData.refMission.Desc;
        return m_type switch
        {
            MissionType.PlayTime => "Play for {0}m",
            MissionType.Earn => "Earn {0} cash",
            MissionType.Spend => "Spend {0} cash",
            _ => "",
        };
    }

    /// <summary>The description with its figures, as the mission window shows it.</summary>
    public string GetShowDesc()
    {
        // The target is argument {0} unless the row names a factor id, which then takes {0} and
        // moves the target to {1}.
        string target = ToolMgr.Instance.ACNum(m_targetValue, false, 3);
        if (missionData != null && missionData.refMission.FactorId != 0)
            return Util.Format(GetDesc(), new object[] { missionData.refMission.FactorId, target });
        return Util.Format(GetDesc(), new object[] { target });
    }
}
