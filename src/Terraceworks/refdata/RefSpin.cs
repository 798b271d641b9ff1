/*
 * Reads a wheel wedge into fields; GetRef serves it from cacheMap once RefDataMgr.Init has loaded
 * the table.
 */
namespace Terraceworks.RefData;

/// <summary>A wedge of the spin wheel.</summary>
public class RefSpin : RefBase
{
    public static Dictionary<int, RefSpin> cacheMap = new();

    public int Index;
    public RewardType RewardType;
    public int Value;
    public int Probability;

    public override string GetFirstKeyName() => "Index";

    public override void LoadByLine(Dictionary<string, string> _value, int _line)
    {
        base.LoadByLine(_value, _line);
        Index = GetInt("Index");
        RewardType = (RewardType)GetEnum("RewardType", typeof(RewardType));
        Value = GetInt("Value");
        // Whole numbers only: "25" gives 25, but "0.25" fails to parse and becomes 0 with no log
        // line.
        Probability = GetInt("Probability");
    }

    public static RefSpin GetRef(int key) => Lookup(cacheMap, key);
}
