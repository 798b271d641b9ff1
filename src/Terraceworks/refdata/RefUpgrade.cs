/*
 * Describes one research upgrade as a table row: its world, kind, texts, cost and profit figures.
 * LoadByLine fills the fields from the cells, and GetRef fetches a row from the shared cacheMap by
 * Index, not by WorldID.
 */
namespace Terraceworks.RefData;

/// <summary>A research upgrade.</summary>
public class RefUpgrade : RefBase
{
    public static Dictionary<int, RefUpgrade> cacheMap = new();

    public int Index;
    public int WorldID;
    public UpgradeType UpgradeType;
    public string Name = "";
    public string Icon = "";
    public string Desc = "";
    public int BaseCost;
    public float Profit;
    public ProfitType ProfitType;
    public int Max;
    public float GrindRate;

    public override string GetFirstKeyName() => "Index";

    public override void LoadByLine(Dictionary<string, string> _value, int _line)
    {
        base.LoadByLine(_value, _line);
        Index = GetInt("Index");
        WorldID = GetInt("WorldID");
        // GetEnum is told the type at run time, so its result needs the cast; the same holds for
        // ProfitType below.
        UpgradeType = (UpgradeType)GetEnum("UpgradeType", typeof(UpgradeType));
        Name = GetString("Name");
        Icon = GetString("Icon");
        Desc = GetString("Desc");
        BaseCost = GetInt("BaseCost");
        Profit = GetFloat("Profit");
        ProfitType = (ProfitType)GetEnum("ProfitType", typeof(ProfitType));
        Max = GetInt("Max");
        GrindRate = GetFloat("GrindRate");
    }

    public static RefUpgrade GetRef(int key) => Lookup(cacheMap, key);
}
