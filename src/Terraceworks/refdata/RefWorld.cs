/*
 * Maps a world to its name and its first and last factory, read from a table row by LoadByLine and
 * found again by Index through GetRef.
 */
namespace Terraceworks.RefData;

/// <summary>A world and the range of factories it holds.</summary>
public class RefWorld : RefBase
{
    public static Dictionary<int, RefWorld> cacheMap = new();

    public int Index;
    /// <summary>
    /// Separate from the Index key, so AchievementView searches the cached values for it instead of
    /// calling GetRef.
    /// </summary>
    public int WorldID;
    public string WorldName = "";
    public int StartFactory;
    public int EndFactory;

    public override string GetFirstKeyName() => "Index";

    public override void LoadByLine(Dictionary<string, string> _value, int _line)
    {
        base.LoadByLine(_value, _line);
        Index = GetInt("Index");
        WorldID = GetInt("WorldID");
        // The column is called MapName, unlike the field.
        WorldName = GetString("MapName");
        StartFactory = GetInt("StartFactory");
        EndFactory = GetInt("EndFactory");
    }

    public static RefWorld GetRef(int key) => Lookup(cacheMap, key);
}
