namespace Terraceworks.RefData;

/// <summary>One suffix per step of a thousand (K, M, B …).</summary>
public class RefUnits : RefBase
{
    public static Dictionary<int, RefUnits> cacheMap = new();

    public int UnitsID;
    public string Part = "";

    public override string GetFirstKeyName() => "UnitsID";

    public override void LoadByLine(Dictionary<string, string> _value, int _line)
    {
        base.LoadByLine(_value, _line);
        UnitsID = GetInt("UnitsID");
        Part = GetString("Part");
    }

    public static RefUnits GetRef(int key) => Lookup(cacheMap, key);
}
