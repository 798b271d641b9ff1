/*
 * Reads the production time for one level into an object; GetRef looks loaded rows up in cacheMap.
 */
namespace Terraceworks.RefData;

/// <summary>Seconds a product takes at each floor level.</summary>
public class RefProduct : RefBase
{
    public static Dictionary<int, RefProduct> cacheMap = new();

    public int Lv;
    /// <summary>
    /// Seconds despite the name, so a smaller value is faster.
    /// </summary>
    public float Speed;

    public override string GetFirstKeyName() => "Lv";

    public override void LoadByLine(Dictionary<string, string> _value, int _line)
    {
        base.LoadByLine(_value, _line);
        Lv = GetInt("Lv");
        Speed = GetFloat("Speed");
    }

    public static RefProduct GetRef(int key) => Lookup(cacheMap, key);
}
