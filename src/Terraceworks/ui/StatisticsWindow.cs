/*
 * Shows the lifetime figures of StatisticsMgr as text, one value label per name in ROWS. InitCtrl
 * finds the labels and stores them by row name, and Refresh fills them on every opening and again
 * when the notation changes, since the shortened amounts depend on it.
 */
using System.Globalization;
using Terraceworks.Core;
using Terraceworks.Platform.UI;
using Terraceworks.Progression;
using Terraceworks.RefData;

namespace Terraceworks.UI;

/// <summary>The player's lifetime figures, reached from the settings window; amounts follow the chosen notation.</summary>
public class StatisticsWindow : BaseWindowWrapper<StatisticsWindow>
{
    /// <summary>Row names in the template, top to bottom.</summary>
    public static readonly string[] ROWS = { "CashEarned", "Products", "PlayTime", "TimeAway", "FloorsUnlocked", "FloorsPrestiged", "BestIncome", "Worlds" };

    public Button btnClose;
    public readonly Dictionary<string, Text> values = new(StringComparer.Ordinal);

    public override void InitCtrl()
    {
        btnClose = UIFind.Get<Button>(gameObject, "Root/BG/btnClose");
        // The row name is both the dictionary key and part of the template path, so a name in ROWS
        // must match the template and the name used in Refresh.
        foreach (var row in ROWS) values[row] = UIFind.Get<Text>(gameObject, "Root/BG/" + row + "/Value");
    }

    public override void OnPreOpen() => Refresh();

    public override void InitMsg()
    {
        btnClose?.onClick.AddListener(CloseWindow);
        RegisterMsg(SendType.NotationChange, OnRefresh);
    }

    public override void ClearMsg() => btnClose?.onClick.RemoveListener(CloseWindow);

    public void OnRefresh(object[] objs) => Refresh();

    public void Refresh()
    {
        var s = StatisticsMgr.Instance;
        s.Flush();
        var tool = ToolMgr.Instance;
        Set("CashEarned", tool.ACNum(s.CashEarned, false, 3));
        Set("Products", tool.ACNum(s.ProductsMade, false, 3));
        // Play time is kept in minutes while Duration takes seconds, hence the factor; the long
        // literal keeps the product out of int range limits.
        Set("PlayTime", Duration(s.PlayMinutes * 60L));
        Set("TimeAway", Duration(s.TimeAwaySeconds));
        Set("FloorsUnlocked", s.FloorsUnlocked.ToString(CultureInfo.InvariantCulture));
        Set("FloorsPrestiged", s.FloorsPrestiged.ToString(CultureInfo.InvariantCulture));
        Set("BestIncome", tool.ACNum(s.BestIncomePerSecond, false, 3) + "/s");
        Set("Worlds", s.WorldsEntered.ToString(CultureInfo.InvariantCulture));
    }

    private void Set(string row, string text)
    {
        // A name that is not in ROWS is passed over silently, so a misspelt row shows up only as a
        // label that never changes.
        if (values.TryGetValue(row, out var t)) UIFind.SetText(t, text);
    }

    /// <summary>Whole minutes as "2d 3h 05m", "3h 05m" or "5m".</summary>
    public static string Duration(long seconds)
    {
        // Seconds below a full minute are dropped and a negative span counts as zero. For example,
        // 183900 seconds are 3065 minutes: 3065 / 1440 = 2 days, 3065 / 60 = 51 and 51 % 24 = 3
        // hours, 3065 % 60 = 5 minutes, written "2d 3h 05m".
        long m = Math.Max(0, seconds) / 60;
        long d = m / 1440, h = m / 60 % 24, min = m % 60;
        if (d > 0) return string.Format(CultureInfo.InvariantCulture, "{0}d {1}h {2:00}m", d, h, min);
        if (h > 0) return string.Format(CultureInfo.InvariantCulture, "{0}h {1:00}m", h, min);
        return string.Format(CultureInfo.InvariantCulture, "{0}m", min);
    }
}
