/*
 * Reads one mission step into fields, with enum cells for its kind, counting scope and reward.
 * GetRef finds a loaded step in cacheMap and gives null, with an error logged, for an unknown id,
 * so a caller must check.
 */
namespace Terraceworks.RefData;

/// <summary>One step of the mission chain.</summary>
public class RefMission : RefBase
{
    public static Dictionary<int, RefMission> cacheMap = new();

    public int MissionId;
    public MissionType MissionType;
    public MissionMethod MissionMethod;
    public int FactorId;
    public int Condition;
    public string Desc = "";
    public RewardType RewardType;
    public int RewardValue;

    public override string GetFirstKeyName() => "MissionId";

    public override void LoadByLine(Dictionary<string, string> _value, int _line)
    {
        base.LoadByLine(_value, _line);
        MissionId = GetInt("MissionId");
        // A blank cell gives MissionType.Null; a blank method on the next line gives Global.
        MissionType = (MissionType)GetEnum("MissionType", typeof(MissionType));
        MissionMethod = (MissionMethod)GetEnum("MissionMethod", typeof(MissionMethod));
        FactorId = GetInt("FactorId");
        Condition = GetInt("Condition");
        Desc = GetString("Desc");
        RewardType = (RewardType)GetEnum("RewardType", typeof(RewardType));
        RewardValue = GetInt("RewardValue");
    }

    public static RefMission GetRef(int key) => Lookup(cacheMap, key);
}
