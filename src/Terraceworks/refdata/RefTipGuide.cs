/*
 * Turns one row of the guide-tip table into typed fields. LoadByLine hands the row to the base
 * class and then reads it column by column, while GetRef finds a row in the shared cacheMap by the
 * key column that GetFirstKeyName names.
 */
namespace Terraceworks.RefData;

/// <summary>A guide tip pointing the player to a screen.</summary>
public class RefTipGuide : RefBase
{
    public static Dictionary<int, RefTipGuide> cacheMap = new();

    public int Index;
    public TipGuideType TipGuideType;
    public string IconStr = "";
    public string Desc = "";
    public TipGuildShowType TipGuildShowType;
    public float Time;

    public override string GetFirstKeyName() => "Index";

    public override void LoadByLine(Dictionary<string, string> _value, int _line)
    {
        // Must come first: the getters below take only a column name, so they depend on the row
        // passed here.
        base.LoadByLine(_value, _line);
        Index = GetInt("Index");
        TipGuideType = (TipGuideType)GetEnum("TipGuideType", typeof(TipGuideType));
        IconStr = GetString("IconStr");
        Desc = GetString("Desc");
        TipGuildShowType = (TipGuildShowType)GetEnum("TipGuildShowType", typeof(TipGuildShowType));
        Time = GetFloat("Time");
    }

    public static RefTipGuide GetRef(int key) => Lookup(cacheMap, key);
}
