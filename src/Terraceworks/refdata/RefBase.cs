using System.Globalization;
using Terraceworks.Platform;

namespace Terraceworks.RefData;

/// <summary>
/// Base of every table row. While a row loads, <see cref="lineValue"/> holds its cells and the
/// typed readers below turn them into fields; a bad cell is logged and read as the default.
/// </summary>
public class RefBase
{
    private static readonly CultureInfo s_culture = CultureInfo.GetCultureInfo("en-US");

    /// <summary>The cells of the row being loaded; null between rows.</summary>
    public static Dictionary<string, string> lineValue;

    /// <summary>The row number given to <see cref="LoadByLine"/>, for messages.</summary>
    public int line;

    public virtual string GetFirstKeyName() => "refbase";

    public virtual void LoadByLine(Dictionary<string, string> _value, int _line)
    {
        lineValue = _value;
        line = _line;
    }

    public static void ClearData() => lineValue = null;

    private bool TryCell(string key, out string cell)
    {
        cell = null;
        if (lineValue == null || key == null) return false;
        return lineValue.TryGetValue(key, out cell) && cell != null;
    }

    private void LogCell(string key, string cell) =>
        Log.Error(TableMessages.Format(TableMessages.M1, GetType().Name, line, key, cell ?? ""));

    public int GetInt(string key)
    {
        if (!TryCell(key, out var cell)) { LogCell(key, ""); return 0; }
        if (cell.Length == 0) return 0;
        return int.TryParse(cell, NumberStyles.Integer, s_culture, out var v) ? v : 0;
    }

    public float GetFloat(string key)
    {
        if (!TryCell(key, out var cell)) { LogCell(key, ""); return 0f; }
        if (cell.Length == 0) return 0f;
        return float.TryParse(cell, NumberStyles.Float | NumberStyles.AllowThousands, s_culture, out var v) ? v : 0f;
    }

    public bool GetBool(string key)
    {
        if (!TryCell(key, out var cell)) { LogCell(key, ""); return false; }
        if (cell.Length == 0) return false;
        if (bool.TryParse(cell, out var v)) return v;
        LogCell(key, cell);
        return false;
    }

    public string GetString(string key)
    {
        if (!TryCell(key, out var cell)) { LogCell(key, ""); return ""; }
        return cell;
    }

    public object GetEnum(string key, Type _type)
    {
        if (_type == null || !_type.IsEnum) { LogCell(key, ""); return 0; }
        var zero = Enum.ToObject(_type, 0);
        if (!TryCell(key, out var cell))
        {
            LogCell(key, "");
            Log.Error(TableMessages.Format(TableMessages.M2, key, _type.Name, ""));
            return zero;
        }
        if (cell.Length == 0) return zero;
        if (Enum.TryParse(_type, cell, true, out var v) && v != null) return v;
        Log.Error(TableMessages.Format(TableMessages.M2, key, _type.Name, cell));
        return zero;
    }

    /// <summary>A ";"-separated cell as a list.</summary>
    public List<T> GetList<T>(string key, Type _type)
    {
        var list = new List<T>();
        if (!TryCell(key, out var cell)) { LogCell(key, ""); return list; }
        if (cell.Length == 0) return list;
        foreach (var piece in cell.Split(';'))
        {
            var v = ParseValue(piece, _type);
            if (v is T t) list.Add(t);
            else { LogCell(key, cell); list.Add(default); }
        }
        return list;
    }

    /// <summary>Any text split at <paramref name="separator"/> as a list.</summary>
    public List<T> GetList<T>(string orgi, Type _type, char separator)
    {
        var list = new List<T>();
        if (string.IsNullOrEmpty(orgi)) return list;
        foreach (var piece in orgi.Split(separator))
        {
            var v = ParseValue(piece, _type);
            if (v is T t) list.Add(t);
            else { Log.Error(TableMessages.Format(TableMessages.M3, orgi)); list.Add(default); }
        }
        return list;
    }

    /// <summary>Converts one cell to a type; null when it does not convert.</summary>
    public object ParseValue(string _value, Type _type)
    {
        try { return ConvertValue(_value, _type); }
        catch (Exception ex) when (ex is FormatException or OverflowException or ArgumentException)
        {
            return null;
        }
    }

    /// <summary>The shared conversion; throws on text the type cannot take.</summary>
    internal static object ConvertValue(string _value, Type _type)
    {
        if (_type == null) return null;
        if (string.IsNullOrEmpty(_value))
            return _type == typeof(string) ? "" : (_type.IsValueType ? Activator.CreateInstance(_type) : null);
        var text = _value.Trim();
        if (_type.IsEnum) return Enum.Parse(_type, text, true);
        if (_type == typeof(string)) return text;
        if (_type == typeof(float)) return text.Length == 0 || text == "0" ? 0f : float.Parse(text, NumberStyles.Float | NumberStyles.AllowThousands, s_culture);
        if (_type == typeof(int)) return text.Length == 0 ? 0 : int.Parse(text, NumberStyles.Integer, s_culture);
        if (_type == typeof(bool)) return bool.Parse(text);
        if (_type == typeof(long)) return long.Parse(text, NumberStyles.Integer, s_culture);
        return null;
    }

    /// <summary>The lookup behind every row class's GetRef: the row, or an error line and null.</summary>
    protected static TValue Lookup<TValue>(Dictionary<int, TValue> map, int key) where TValue : RefBase
    {
        if (map.TryGetValue(key, out var row)) return row;
        Log.Error("error " + typeof(TValue).Name + " key:" + key.ToString(CultureInfo.InvariantCulture));
        return null;
    }
}
