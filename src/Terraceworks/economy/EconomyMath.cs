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
    /// A stored time stamp or duration. Damaged text must not stop the game from starting, so it
    /// reads as 0 with an error line naming the key.
    /// </summary>
    public static long ParseStoredLong(string text, string key)
    {
        if (long.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out long v)) return v;
        Log.Error("stored value of " + key + " is not a whole number: \"" + text + "\", read as 0");
        return 0;
    }
}
