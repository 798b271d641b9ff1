using Terraceworks.RefData;
namespace Terraceworks.Progression;

/// <summary>The sign-in and task tables are not part of the start-up load; their managers fetch them.</summary>
public static class ProgressionTables
{
    public static void EnsureLoaded<TValue>(Dictionary<int, TValue> cache) where TValue : RefBase, new()
    {
        if (cache.Count > 0) return;
        RefDataMgr.Instance.LoadGeneric(cache);
    }
}
