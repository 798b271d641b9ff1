using System.Globalization;
using Terraceworks.Platform;
using Terraceworks.Core;

namespace Terraceworks.Economy;

/// <summary>Money rounding and the text forms the economy stores.</summary>
public static class EconomyMath
{
    /// <summary>Balances stay whole: halves go to the even neighbour.</summary>
    public static double RoundMoney(double v) => Math.Round(v, MidpointRounding.ToEven);

    /// <summary>A whole number with no separators, as money is stored.</summary>
    public static string FormatMoney(double v) => CurrencyMgr.ToMoneyText(v);

    /// <summary>Stored money text; unparsable text reads as 0 (the parser logs it).</summary>
    public static double ParseMoney(string text)
    {
        double v = 0;
        Util.TryDoubleParse(text, ref v);
        return v;
    }

    /// <summary>
    /// A balance about to be set: never NaN (the old value stays, with an error line) and never
    /// infinite (it stops at the largest amount the game keeps).
    /// </summary>
    public static double FiniteMoney(double value, double old, string what)
    {
        if (double.IsNaN(value))
        {
            Log.Error(what + " was set to a value that is not a number; it stays " + old.ToString("R", CultureInfo.InvariantCulture));
            return old;
        }
        return Math.Clamp(value, -LocalSave.MAX_MONEY, LocalSave.MAX_MONEY);
    }

    /// <summary>An income or gain as the game may use it: NaN counts as nothing, infinity as the largest amount.</summary>
    public static double FiniteIncome(double value) =>
        double.IsNaN(value) ? 0 : Math.Clamp(value, -LocalSave.MAX_MONEY, LocalSave.MAX_MONEY);

    /// <summary>
    /// A stored time stamp or duration. Damaged text must not stop the game from starting, so it
    /// reads as 0 with an error line naming the key.
    /// </summary>
    public static long ParseStoredLong(string text, string key)
    {
        if (long.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out long v)) return v;
        Log.Error("stored value of " + key + " is not a whole number: \"" + Log.Shorten(text) + "\", read as 0");
        return 0;
    }
}
