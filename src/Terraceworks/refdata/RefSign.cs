/*
 * Reads a sign-in day and its reward into fields. RefDataMgr.Init does not load this table, so
 * while cacheMap stays empty GetRef logs an error and returns null.
 */
namespace Terraceworks.RefData;

/// <summary>A day of the sign-in calendar (not loaded at start-up).</summary>
public class RefSign : RefBase
{
    public static Dictionary<int, RefSign> cacheMap = new();

    public int Day;
    public RewardType RewardType;
    public int RewardNum;

    public override string GetFirstKeyName() => "Day";

    public override void LoadByLine(Dictionary<string, string> _value, int _line)
    {
        base.LoadByLine(_value, _line);
        Day = GetInt("Day");
        RewardType = (RewardType)GetEnum("RewardType", typeof(RewardType));
        RewardNum = GetInt("RewardNum");
    }

    public static RefSign GetRef(int key) => Lookup(cacheMap, key);
}
