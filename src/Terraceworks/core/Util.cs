using System.Globalization;
using Terraceworks.Platform;

namespace Terraceworks;

/// <summary>Number parsing and one-line helpers used all over the game.</summary>
public static class Util
{
    /// <summary>Parses a double (point decimal); on failure logs, sets 0 and returns false. Never throws.</summary>
    public static bool TryDoubleParse(string str, ref double value)
    {
        try
        {
            value = double.Parse(str, NumberStyles.Float, CultureInfo.InvariantCulture);
            return true;
        }
        catch (Exception ex)
        {
            value = 0;
            Log.Error(str + " Error:" + ex.Message);
            return false;
        }
    }
}
