using Terraceworks.RefData;
namespace Terraceworks.Tests.Formatting;

/// <summary>Loads a small table text into a row cache, the way the loader does.</summary>
internal static class TableFixture
{
    public static void Load<TValue>(Dictionary<int, TValue> cache, string text) where TValue : RefBase, new()
    {
        var raw = D2TableMgr.LoadTableByText(D2TableMgr.ShortName(typeof(TValue)), text, 2, 3);
        D2TableMgr.LoadByTable(cache, raw);
    }

    /// <summary>K for one step, M for two, and one row more (the last row is never used as a suffix).</summary>
    public const string Units = "suffixes\nUnitsID\tPart\n0\tK\n1\tM\n2\tB\n";
}
