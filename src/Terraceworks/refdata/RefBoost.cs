/*
 * Reads a boost row into typed fields through RefBase's getters and serves loaded rows from
 * cacheMap. Before its table loads, GetRef logs an error and returns null.
 */
namespace Terraceworks.RefData;

/// <summary>A boost item: its multiple and duration.</summary>
public class RefBoost : RefBase
{
    public static Dictionary<int, RefBoost> cacheMap = new();

    public int Index;
    public BoostType BoostType;
    public float Multiple;
    public int Time;
    public string IconStr = "";

    public override string GetFirstKeyName() => "Index";

    public override void LoadByLine(Dictionary<string, string> _value, int _line)
    {
        base.LoadByLine(_value, _line);
        Index = GetInt("Index");
        BoostType = (BoostType)GetEnum("BoostType", typeof(BoostType));
        // Parsed as en-US whatever the device's language, so "1.5" gives 1.5.
        Multiple = GetFloat("Multiple");
        Time = GetInt("Time");
        IconStr = GetString("IconStr");
    }

    public static RefBoost GetRef(int key) => Lookup(cacheMap, key);
}
