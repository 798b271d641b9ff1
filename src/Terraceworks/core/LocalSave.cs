using System.Text.Json;
using Terraceworks.Platform;

namespace Terraceworks.Core;

/// <summary>The game's facade over the persistent key-value store.</summary>
public static class LocalSave
{
    private static IKeyValueStore Store => Engine.Store;

    public static int GetInt(string key, int defaultValue) => Store.GetInt(key, defaultValue);
    public static int GetInt(object obj, int defaultValue) => Store.GetInt(KeyOf(obj), defaultValue);
    public static void SetInt(string key, int value) => Store.SetInt(key, value);
    public static void SetInt(object obj, int value) => Store.SetInt(KeyOf(obj), value);

    public static float GetFloat(string key, float defaultValue) => Store.GetFloat(key, defaultValue);
    public static void SetFloat(string key, float value) => Store.SetFloat(key, value);

    public static string GetString(string key, string defaultValue) => Store.GetString(key, defaultValue);
    public static void SetString(string key, string value) => Store.SetString(key, value);

    /// <summary>True only when the stored integer is exactly 1.</summary>
    public static bool GetBool(string key, bool defaultValue) => Store.GetInt(key, defaultValue ? 1 : 0) == 1;
    public static void SetBool(string key, bool value) => Store.SetInt(key, value ? 1 : 0);

    public static void SetList<T>(string key, List<T> list)
    {
        var text = JsonSerializer.Serialize(new Serialization<T>(list));
        Store.SetString(key, text);
    }

    public static List<T> GetList<T>(string key)
    {
        var text = Store.GetString(key, "");
        if (string.IsNullOrEmpty(text)) return new List<T>();
        try
        {
            return JsonSerializer.Deserialize<Serialization<T>>(text)?.ToList() ?? new List<T>();
        }
        catch (JsonException ex)
        {
            // Damaged text must not stop the game: start that list over, and say so.
            Log.Error("LocalSave.GetList " + key + ": stored text is not a list: " + ex.Message);
            return new List<T>();
        }
    }

    /// <summary>
    /// Money as stored: a whole number, no point, no separators. Written digit for digit so large
    /// amounts read back exactly (the plain "0" pattern keeps only 15 significant digits).
    /// </summary>
    public static string MoneyText(double value)
    {
        if (double.IsNaN(value))
        {
            Log.Error("LocalSave: money that is not a number cannot be stored, 0 written instead");
            return "0";
        }
        // Past the largest double an idle balance is infinite; keep it readable as such.
        if (double.IsInfinity(value)) return value.ToString(System.Globalization.CultureInfo.InvariantCulture);
        var whole = Math.Round(value, MidpointRounding.ToEven);
        if (whole == 0) whole = 0.0; // never "-0"
        if (Math.Abs(whole) < 1e15) return whole.ToString("0", System.Globalization.CultureInfo.InvariantCulture);
        return new System.Numerics.BigInteger(whole).ToString(System.Globalization.CultureInfo.InvariantCulture);
    }

    public static void SetMoney(string key, double value) => Store.SetString(key, MoneyText(value));

    /// <summary>Stored money, or the default when missing; unparsable text reads as 0 with an error line.</summary>
    public static double GetMoney(string key, double defaultValue = 0)
    {
        var text = Store.GetString(key, null);
        if (text == null) return defaultValue;
        double v = 0;
        Util.TryDoubleParse(text, ref v);
        return v;
    }

    public static bool HasKey(string key) => Store.HasKey(key);
    public static void SaveAll() => Store.Save();
    public static void DeleteAll() => Store.DeleteAll();

    private static string KeyOf(object obj) => obj?.ToString() ?? "";
}
