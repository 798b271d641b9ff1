/*
 * Reads a factory map row into fields through RefBase's getters; GetRef returns the loaded row, or
 * logs and returns null.
 */
namespace Terraceworks.RefData;

/// <summary>A factory's scene template and animal.</summary>
public class RefMap : RefBase
{
    public static Dictionary<int, RefMap> cacheMap = new();

    public int Index;
    public string MapName = "";
    public bool ShowZoo;
    public FactoryType FactoryType;

    public override string GetFirstKeyName() => "Index";

    public override void LoadByLine(Dictionary<string, string> _value, int _line)
    {
        base.LoadByLine(_value, _line);
        Index = GetInt("Index");
        MapName = GetString("MapName");
        // Takes true or false in any case; "1" logs an error and reads as false.
        ShowZoo = GetBool("ShowZoo");
        FactoryType = (FactoryType)GetEnum("FactoryType", typeof(FactoryType));
    }

    public static RefMap GetRef(int key) => Lookup(cacheMap, key);
}
