using System.Globalization;
using Terraceworks.Platform;

namespace Terraceworks.RefData;

/// <summary>
/// Turns a tab-separated table text into rows of named cells and fills a row cache from them.
/// Whatever is wrong in a table is logged and skipped; nothing here throws.
/// </summary>
public static class D2TableMgr
{
    private static readonly HashSet<object> s_resetRegistered = new(ReferenceEqualityComparer.Instance);

    /// <summary>Rows of a resource; a missing resource gives no rows and no message (the loader logged it).</summary>
    public static Dictionary<string, Dictionary<string, string>> LoadTable(TextResource tableText, int fieldLine, int contentLine)
    {
        if (tableText == null) return new Dictionary<string, Dictionary<string, string>>();
        return LoadTableByText(tableText.name, tableText.text, fieldLine, contentLine);
    }

    public static Dictionary<string, Dictionary<string, string>> LoadTableByText(string tableName, string tableText, int fieldLine, int contentLine)
    {
        var table = new Dictionary<string, Dictionary<string, string>>();
        if (string.IsNullOrEmpty(tableText)) return table;

        // Empty pieces vanish, so a run of line feeds counts as one and does not move the numbering.
        var lines = tableText.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        string[] fields = null;
        for (int i = 0; i < lines.Length; i++)
        {
            int number = i + 1;
            var text = lines[i];
            try
            {
                if (text.Trim().Length == 0) continue;

                if (number == fieldLine)
                {
                    var names = text.Split('\t');
                    if (names.Length <= 0)
                    {
                        Log.Error(TableMessages.Format(TableMessages.M5, tableName));
                        return table;
                    }
                    for (int k = 0; k < names.Length; k++) names[k] = names[k].Trim();
                    fields = names;
                }
                else if (number >= contentLine)
                {
                    if (fields == null)
                    {
                        Log.Error(TableMessages.Format(TableMessages.M6, fieldLine, tableName));
                        return table;
                    }
                    var cells = text.Split('\t');
                    if (cells.Length >= 2 || cells.Length >= fields.Length)
                    {
                        var row = new Dictionary<string, string>(fields.Length);
                        for (int k = 0; k < fields.Length; k++)
                            row[fields[k]] = k < cells.Length ? cells[k].Trim() : "";
                        var key = cells[0];
                        if (!table.TryAdd(key, row))
                            Log.Error("ParseTable duplicate key \"" + key.Trim() + "\", the first row is kept, table:" + tableName + " line:" + number + " text:" + text.TrimEnd());
                    }
                    else
                    {
                        Log.Error(TableMessages.Format(TableMessages.M7, tableName, number));
                    }
                }
            }
            catch (Exception ex)
            {
                Log.Error("ParseTable failed: " + ex.Message + ", table:" + tableName + " line:" + number + " text:" + text);
            }
        }
        return table;
    }

    /// <summary>Fills a row cache from parsed rows; a row that cannot be built is logged and skipped.</summary>
    public static bool LoadByTable<TKey, TValue>(Dictionary<TKey, TValue> _table, Dictionary<string, Dictionary<string, string>> rawTable)
        where TValue : RefBase, new()
    {
        var shortName = ShortName(typeof(TValue));
        if (_table == null)
        {
            Log.Error(TableMessages.Format(TableMessages.M9, shortName, 0));
            return true;
        }
        RegisterReset(_table);
        int rowNumber = 3;
        if (rawTable != null)
        {
            foreach (var row in rawTable.Values)
            {
                try { LoadGenericLineBySelf(_table, row, rowNumber); }
                catch (Exception)
                {
                    Log.Error(TableMessages.Format(TableMessages.M8, shortName, rowNumber));
                }
                rowNumber++;
            }
        }
        Log.Info(TableMessages.Format(TableMessages.M9, shortName, _table.Count));
        return true;
    }

    /// <summary>Builds one row object from its cells and stores it under its key; a later row with the same key wins.</summary>
    public static void LoadGenericLineBySelf<TKey, TValue>(Dictionary<TKey, TValue> _table, Dictionary<string, string> _value, int _line)
        where TValue : RefBase, new()
    {
        var item = new TValue();
        string cell = null;
        _value?.TryGetValue(item.GetFirstKeyName(), out cell);
        var key = ToKey<TKey>(cell);
        try
        {
            item.LoadByLine(_value, _line);
        }
        finally
        {
            RefBase.ClearData();
        }
        _table[key] = item;
    }

    /// <summary>The row class's name without its "Ref" prefix, lower case: RefFloor gives floor.</summary>
    public static string ShortName(Type rowType)
    {
        var name = rowType?.Name ?? "";
        return (name.Length > 3 ? name.Substring(3) : "").ToLowerInvariant();
    }

    private static TKey ToKey<TKey>(string cell)
    {
        var type = typeof(TKey);
        if (type == typeof(int))
        {
            int.TryParse(cell, NumberStyles.Integer, CultureInfo.InvariantCulture, out var i);
            return (TKey)(object)i;
        }
        if (type == typeof(string)) return (TKey)(object)cell;
        if (type.IsEnum)
        {
            if (cell != null && Enum.TryParse(type, cell, true, out var e)) return (TKey)e;
            return default;
        }
        return default;
    }

    // Caches live for the process; a host that starts a fresh game must find them empty.
    private static void RegisterReset<TKey, TValue>(Dictionary<TKey, TValue> table)
    {
        lock (s_resetRegistered)
        {
            if (!s_resetRegistered.Add(table)) return;
            if (s_resetRegistered.Count == 1)
                StaticState.Register(() => { lock (s_resetRegistered) s_resetRegistered.Clear(); });
        }
        StaticState.Register(table.Clear);
    }
}
