/*
 * Pairs a mission row with its state, read from the local save once at construction and written
 * back on every assignment, so the cached and stored values stay equal. The row's progress is not
 * kept here.
 */
using Terraceworks.RefData;
using Terraceworks.Core;
namespace Terraceworks.Progression;

/// <summary>One row of the mission chain with its stored state.</summary>
public class MissionData
{
    public const string MISSION_STATE = "MissionState_";

    public RefMission refMission;
    private MissionState m_state;

    public MissionData(RefMission _ref)
    {
        refMission = _ref;
        m_state = (MissionState)LocalSave.GetInt(MISSION_STATE + _ref.MissionId, 0);
    }

    public MissionState MissionState
    {
        get => m_state;
        set
        {
            m_state = value;
            LocalSave.SetInt(MISSION_STATE + refMission.MissionId, (int)value);
        }
    }

    public void Complete() => MissionState = MissionState.Complete;
}
