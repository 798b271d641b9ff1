using System.Globalization;
using Terraceworks.Platform;
using Terraceworks.Core;

namespace Terraceworks.RefData;

/// <summary>
/// The language table: English key, Chinese text. It is not loaded at start-up, so every lookup
/// falls back to its key and the game shows its English texts.
/// </summary>
public class RefLanguage : RefBase
{
    public static Dictionary<string, RefLanguage> cacheMap = new();
#pragma warning disable IDE1006 // named as the game's text names it
    private static DeviceLanguage curLang;
#pragma warning restore IDE1006
    private static bool s_resetRegistered;

    public string Key = "";
    public string CN = "";

    public static DeviceLanguage CurLang
    {
        get => curLang;
        set
        {
            Log.Info("Set Language :" + value);
            if (!s_resetRegistered)
            {
                s_resetRegistered = true;
                StaticState.Register(() => { curLang = default; s_resetRegistered = false; });
            }
            curLang = value;
            Send.SendMsg(SendType.LangChange, Send.EMPTY);
        }
    }

    public override string GetFirstKeyName() => "Key";

    public override void LoadByLine(Dictionary<string, string> _value, int _line)
    {
        base.LoadByLine(_value, _line);
        CurLang = SystemLanguage();
        Key = GetString("Key");
        CN = GetString("CN");
    }

    public static string GetValue(string _key)
    {
        if (string.IsNullOrEmpty(_key)) return "";
        string result = "";
        bool found = cacheMap.TryGetValue(_key, out var row) && row != null;
        if (found)
        {
            bool chinese = curLang == DeviceLanguage.Chinese || curLang == DeviceLanguage.ChineseSimplified;
            result = (chinese ? row.CN : row.Key) ?? "";
            result = result.Replace("\\n", "\n");
        }
        if (string.IsNullOrEmpty(result))
        {
            if (!found) Log.Info("error RefLanguage key:" + _key);
            return _key;
        }
        return result;
    }

    /// <summary>
    /// <see cref="GetValue"/> once the language table is loaded; until then the key itself, without
    /// the missing-key line: with no table every key is missing, so the game's own lookups (the
    /// research effect's minutes unit, a label's text) would log one line per text shown.
    /// </summary>
    public static string GetLoadedValue(string _key) => cacheMap.Count > 0 ? GetValue(_key) : _key ?? "";

    public static string GetValueParam(string _key, object[] _obj)
    {
        var text = GetValue(_key);
        if (_obj == null || _obj.Length == 0) return text;
        try { return string.Format(CultureInfo.CurrentCulture, text, _obj); }
        catch (FormatException ex)
        {
            Log.Error("RefLanguage " + _key + " format failed: " + ex.Message);
            return text;
        }
    }

    /// <summary>The device's own language (the process culture is fixed to English, so ask the installation).</summary>
    public static DeviceLanguage SystemLanguage()
    {
        var culture = CultureInfo.InstalledUICulture;
        switch (culture.TwoLetterISOLanguageName)
        {
            case "zh":
                var name = culture.Name;
                if (name.Contains("Hant") || name.EndsWith("TW") || name.EndsWith("HK") || name.EndsWith("MO")) return DeviceLanguage.ChineseTraditional;
                return DeviceLanguage.ChineseSimplified;
            case "en": return DeviceLanguage.English;
            case "fr": return DeviceLanguage.French;
            case "de": return DeviceLanguage.German;
            case "it": return DeviceLanguage.Italian;
            case "ja": return DeviceLanguage.Japanese;
            case "ko": return DeviceLanguage.Korean;
            case "pt": return DeviceLanguage.Portuguese;
            case "ru": return DeviceLanguage.Russian;
            case "es": return DeviceLanguage.Spanish;
            default: return DeviceLanguage.Unknown;
        }
    }
}
