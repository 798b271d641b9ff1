/*
 * Turns one achievement table row into an object. LoadByLine passes the cells to RefBase, whose
 * typed getters then fill the fields by column name. RefDataMgr.Init starts the load into
 * cacheMap, which GetRef searches by int key.
 */
namespace Terraceworks.RefData;

/// <summary>An achievement of a world.</summary>
public class RefAchievement : RefBase
{
    public static Dictionary<int, RefAchievement> cacheMap = new();

    public int Index;
    public int WorldID;
    public AchievementType AchievementType;
    public string Desc = "";
    public int ProductID;
    public int Condition;
    public float Profit;
    public float Difficulty;

    public override string GetFirstKeyName() => "Index";

    public override void LoadByLine(Dictionary<string, string> _value, int _line)
    {
        // Goes first: the getters read the static lineValue it sets.
        base.LoadByLine(_value, _line);
        Index = GetInt("Index");
        WorldID = GetInt("WorldID");
        AchievementType = (AchievementType)GetEnum("AchievementType", typeof(AchievementType));
        Desc = GetString("Desc");
        ProductID = GetInt("ProductID");
        Condition = GetInt("Condition");
        Profit = GetFloat("Profit");
        Difficulty = GetFloat("Difficulty");
    }

    public static RefAchievement GetRef(int key) => Lookup(cacheMap, key);
}
