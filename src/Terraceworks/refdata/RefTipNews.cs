/*
 * Turns one row of the news-tip table into typed fields through LoadByLine, and GetRef looks rows
 * up in the static cacheMap by their Index.
 */
namespace Terraceworks.RefData;

/// <summary>A news tip.</summary>
public class RefTipNews : RefBase
{
    public static Dictionary<int, RefTipNews> cacheMap = new();

    public int Index;
    public string Title = "";
    public string Desc = "";

    public override string GetFirstKeyName() => "Index";

    public override void LoadByLine(Dictionary<string, string> _value, int _line)
    {
        // Hands over the row that the name-only getters below read from.
        base.LoadByLine(_value, _line);
        Index = GetInt("Index");
        Title = GetString("Title");
        Desc = GetString("Desc");
    }

    public static RefTipNews GetRef(int key) => Lookup(cacheMap, key);
}
