using Terraceworks.RefData;
using Terraceworks.Core;
namespace Terraceworks.Progression;

/// <summary>One achievement row with its progress (saved on the save message) and state (saved at once).</summary>
public class AchievementData
{
    public const string ACHIEVEMENT_CUR_VALUE_KEY = "AchievementCurValue_{0}";
    public const string ACHIEVEMENT_STATE_KEY = "AchievementState_{0}";

    public AchievementInfo achInfo;
    public RefAchievement refAchievement;
    private int m_curValue;
    private AchievementState m_state;

    public AchievementData(AchievementInfo info, RefAchievement row)
    {
        achInfo = info;
        refAchievement = row;
        m_curValue = LocalSave.GetInt(Key(ACHIEVEMENT_CUR_VALUE_KEY), 0);
        m_state = (AchievementState)LocalSave.GetInt(Key(ACHIEVEMENT_STATE_KEY), (int)AchievementState.Doing);
    }

    public int CurValue
    {
        get => m_curValue;
        set
        {
            m_curValue = value;
            LocalSave.SetInt(Key(ACHIEVEMENT_CUR_VALUE_KEY), value);
        }
    }

    public AchievementState State
    {
        get => m_state;
        set
        {
            m_state = value;
            LocalSave.SetInt(Key(ACHIEVEMENT_STATE_KEY), (int)value);
        }
    }

    public void AddValue(AchievementType type, int productID, int value)
    {
        if (refAchievement.AchievementType != type) return;
        if (refAchievement.ProductID != productID && refAchievement.ProductID != 0) return;
        if (m_state != AchievementState.Doing) return;
        int condition = GetCondition();
        if (m_curValue >= condition) return;
        // Memory only: products come often, the save message writes them out.
        m_curValue += value;
        if (m_curValue >= condition) Send.SendMsg(SendType.AchievementCanComplete, Send.EMPTY);
    }

    public int GetCondition() => (int)((float)refAchievement.Condition * refAchievement.Difficulty);

    public float GetProgress()
    {
        int condition = GetCondition();
        // A goal of 0 is met from the start; a bar must not read NaN.
        return condition <= 0 ? 1f : m_curValue / (float)condition;
    }

    public bool CanComplete() => m_state == AchievementState.Doing && m_curValue >= GetCondition();

    /// <summary>The claim: the row's Profit joins its world's multiplier.</summary>
    public void Complete()
    {
        if (!CanComplete()) return;
        State = AchievementState.Complete;
        achInfo.CheckProfit();
        Send.SendMsg(SendType.RefreshAllFloorGain, Send.EMPTY);
    }

    public void Skip()
    {
        if (m_state == AchievementState.Doing) State = AchievementState.Skip;
    }

    public void SaveData() => CurValue = m_curValue;

    // Keys made once per row: every autosave writes each achievement's value.
    private string m_curValueKey, m_stateKey;
    private int m_keyIndex;

    private string Key(string pattern)
    {
        if (m_keyIndex != refAchievement.Index) { m_keyIndex = refAchievement.Index; m_curValueKey = m_stateKey = null; }
        if (pattern == ACHIEVEMENT_CUR_VALUE_KEY) return m_curValueKey ??= string.Format(pattern, refAchievement.Index);
        if (pattern == ACHIEVEMENT_STATE_KEY) return m_stateKey ??= string.Format(pattern, refAchievement.Index);
        return string.Format(pattern, refAchievement.Index);
    }
}
