/*
 * Reads a CEO row into fields and serves loaded rows from cacheMap through GetRef. Skills stays
 * raw text here, so its indexes are not checked while the row loads.
 */
namespace Terraceworks.RefData;

/// <summary>A CEO that can be hired, with its skills (comma-separated skill indexes).</summary>
public class RefCEO : RefBase
{
    public static Dictionary<int, RefCEO> cacheMap = new();

    public int Index;
    public string Name = "";
    public string Skills = "";
    public int Probability;
    public int Cost;
    public string Icon = "";
    public string Desc = "";
    public int BuildingID;
    public string BuildingName = "";

    public override string GetFirstKeyName() => "Index";

    public override void LoadByLine(Dictionary<string, string> _value, int _line)
    {
        base.LoadByLine(_value, _line);
        Index = GetInt("Index");
        Name = GetString("Name");
        // "3,5" is kept as it is; RefBase's GetList with a ',' separator can split it into 3 and
        // 5.
        Skills = GetString("Skills");
        Probability = GetInt("Probability");
        Cost = GetInt("Cost");
        Icon = GetString("Icon");
        Desc = GetString("Desc");
        BuildingID = GetInt("BuildingID");
        BuildingName = GetString("BuildingName");
    }

    public static RefCEO GetRef(int key) => Lookup(cacheMap, key);
}
