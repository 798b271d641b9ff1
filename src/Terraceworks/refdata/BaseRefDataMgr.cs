using System.Collections;
using Terraceworks.Platform;
using Terraceworks.Core;

namespace Terraceworks.RefData;

/// <summary>The generic table-loading routine and the count of loads still running.</summary>
public class BaseRefDataMgr<T> : Singleton<T> where T : class, new()
{
    /// <summary>Table loads started and not yet finished.</summary>
    public static int pendings;

    private static bool s_resetRegistered;

    /// <summary>Loads the table of row class <typeparamref name="TValue"/> into <paramref name="_table"/>.</summary>
    public IEnumerator Co_LoadGeneric<TKey, TValue>(Dictionary<TKey, TValue> _table) where TValue : RefBase, new()
    {
        RegisterReset();
        pendings++;
        LoadInto(_table);
        // The resource loads synchronously today; the wait keeps this right for a loader that finishes later.
        while (pendings > 0) yield return null;
    }

    /// <summary>The same load without waiting.</summary>
    public void LoadGeneric<TKey, TValue>(Dictionary<TKey, TValue> _table) where TValue : RefBase, new()
    {
        RegisterReset();
        Log.Info(TableMessages.Format(TableMessages.LOAD_START, D2TableMgr.ShortName(typeof(TValue))));
        pendings++;
        LoadInto(_table);
    }

    private static void LoadInto<TKey, TValue>(Dictionary<TKey, TValue> _table) where TValue : RefBase, new()
    {
        var shortName = D2TableMgr.ShortName(typeof(TValue));
        LocalAssetMgr.Instance.Load_RefData(shortName, asset =>
        {
            try
            {
                var raw = D2TableMgr.LoadTable(asset, 2, 3);
                if (D2TableMgr.LoadByTable(_table, raw)) pendings--;
            }
            catch (Exception ex)
            {
                // Start-up must go on even if a table breaks in a way nobody foresaw.
                Log.Error("LoadTable:<" + shortName + "> failed: " + ex.Message);
                pendings--;
            }
        });
    }

    /// <summary>Converts one text to a type; a failure is logged and gives null.</summary>
    public object ParseValue(string _value, Type _type)
    {
        try { return RefBase.ConvertValue(_value, _type); }
        catch (Exception ex)
        {
            Log.Error(TableMessages.Format(TableMessages.M4, _type, _value, ex.Message));
            return null;
        }
    }

    private static void RegisterReset()
    {
        if (s_resetRegistered) return;
        s_resetRegistered = true;
        StaticState.Register(() => { pendings = 0; s_resetRegistered = false; });
    }
}
