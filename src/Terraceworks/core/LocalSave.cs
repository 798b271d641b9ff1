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

    /// <summary>The largest balance or income the game keeps: anything larger would print and compute as infinite.</summary>
    public const double MAX_MONEY = double.MaxValue;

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
        value = Math.Clamp(value, -MAX_MONEY, MAX_MONEY);
        var whole = Math.Round(value, MidpointRounding.ToEven);
        if (whole == 0) whole = 0.0; // never "-0"
        if (Math.Abs(whole) < 1e15) return whole.ToString("0", System.Globalization.CultureInfo.InvariantCulture);
        return new System.Numerics.BigInteger(whole).ToString(System.Globalization.CultureInfo.InvariantCulture);
    }

    public static void SetMoney(string key, double value)
    {
        // Written from a buffer: balances are saved every half minute and must not make garbage.
        Span<char> text = stackalloc char[MONEY_CHARS];
        Store.SetChars(key, text[..WriteMoney(text, value)]);
    }

    /// <summary>A text value from a span (a figure formatted into a buffer): no string is made to store it.</summary>
    public static void SetChars(string key, ReadOnlySpan<char> value) => Store.SetChars(key, value);

    /// <summary>Room for any money text: the largest double has 309 digits, and a sign.</summary>
    public const int MONEY_CHARS = 320;

    /// <summary><see cref="MoneyText"/> written into <paramref name="dest"/> (at least <see cref="MONEY_CHARS"/> long); the chars written.</summary>
    public static int WriteMoney(Span<char> dest, double value)
    {
        if (double.IsNaN(value))
        {
            Log.Error("LocalSave: money that is not a number cannot be stored, 0 written instead");
            dest[0] = '0';
            return 1;
        }
        value = Math.Clamp(value, -MAX_MONEY, MAX_MONEY);
        var whole = Math.Round(value, MidpointRounding.ToEven);
        if (whole == 0) whole = 0.0; // never "-0"
        if (Math.Abs(whole) < 1e15)
        {
            whole.TryFormat(dest, out int n, "0", System.Globalization.CultureInfo.InvariantCulture);
            return n;
        }
        return WholeDigits(dest, whole);
    }

    /// <summary>
    /// Every digit of a whole double (|v| of 2^53 and more): its mantissa shifted into a big number
    /// on the stack, then taken apart nine digits at a time. What a big integer of it prints.
    /// </summary>
    private static int WholeDigits(Span<char> dest, double whole)
    {
        long bits = BitConverter.DoubleToInt64Bits(whole);
        bool negative = bits < 0;
        int exponent = (int)((bits >> 52) & 0x7FF) - 1075;
        ulong mantissa = (ulong)(bits & 0xFFFFFFFFFFFFFL) | (1UL << 52);
        // Whole numbers this large have no fraction bits, so the exponent is never negative here.
        while (exponent < 0) { mantissa >>= 1; exponent++; }
        Span<uint> limbs = stackalloc uint[36];
        limbs.Clear();
        int word = exponent / 32, shift = exponent % 32;
        ulong low = mantissa << shift, high = shift == 0 ? 0 : mantissa >> (64 - shift);
        limbs[word] = (uint)low;
        limbs[word + 1] = (uint)(low >> 32);
        limbs[word + 2] = (uint)high;
        if (word + 3 < limbs.Length) limbs[word + 3] = (uint)(high >> 32);
        int used = Math.Min(limbs.Length, word + 4);
        while (used > 0 && limbs[used - 1] == 0) used--;
        Span<char> digits = stackalloc char[MONEY_CHARS];
        int n = 0;
        while (used > 0)
        {
            // Divide by 10^9; the remainder gives nine digits, least significant first.
            ulong rem = 0;
            for (int i = used - 1; i >= 0; i--)
            {
                ulong cur = (rem << 32) | limbs[i];
                limbs[i] = (uint)(cur / 1_000_000_000);
                rem = cur % 1_000_000_000;
            }
            while (used > 0 && limbs[used - 1] == 0) used--;
            for (int k = 0; k < 9 && (used > 0 || rem > 0); k++)
            {
                digits[n++] = (char)('0' + (int)(rem % 10));
                rem /= 10;
            }
            if (used > 0) while (n % 9 != 0) digits[n++] = '0';
        }
        int at = 0;
        if (negative) dest[at++] = '-';
        for (int i = n - 1; i >= 0; i--) dest[at++] = digits[i];
        return at;
    }

    /// <summary>
    /// Stored money, or the default when missing. Unparsable text reads as 0; a value outside
    /// 0..<see cref="MAX_MONEY"/> (a damaged or edited save) reads as the nearest one inside; both with an error line.
    /// </summary>
    public static double GetMoney(string key, double defaultValue = 0)
    {
        var text = Store.GetString(key, null);
        if (text == null) return defaultValue;
        double v = 0;
        if (!Util.TryDoubleParse(text, ref v))
        {
            Log.Error("stored value of " + key + " is not a number; read as 0");
            return 0;
        }
        double fixedValue = double.IsNaN(v) ? 0 : Math.Clamp(v, 0, MAX_MONEY);
        if (!fixedValue.Equals(v)) OutOfRange(key, text, "0.." + MAX_MONEY.ToString("R", System.Globalization.CultureInfo.InvariantCulture), fixedValue.ToString("R", System.Globalization.CultureInfo.InvariantCulture));
        return fixedValue;
    }

    /// <summary>A stored integer that must lie in min..max; one outside reads as the nearest bound, with an error line.</summary>
    public static int GetInt(string key, int defaultValue, int min, int max)
    {
        int v = Store.GetInt(key, defaultValue);
        if (v >= min && v <= max) return v;
        int fixedValue = v < min ? min : max;
        OutOfRange(key, v.ToString(System.Globalization.CultureInfo.InvariantCulture), min + ".." + max, fixedValue.ToString(System.Globalization.CultureInfo.InvariantCulture));
        return fixedValue;
    }

    private static void OutOfRange(string key, string stored, string range, string readAs) =>
        Log.Error("stored value of " + key + " is " + Log.Shorten(stored) + ", outside " + range + "; read as " + readAs);

    public static bool HasKey(string key) => Store.HasKey(key);
    public static void SaveAll() => Store.Save();
    public static void DeleteAll() => Store.DeleteAll();

    private static string KeyOf(object obj) => obj?.ToString() ?? "";
}
