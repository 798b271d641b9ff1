/*
 * Covers RefLanguage lookups: the fallback to the key, the switch between languages, escaped line
 * breaks and placeholder filling. Tests that need rows put them into the shared
 * RefLanguage.cacheMap through LoadLanguage, then set CurLang to choose which text GetValue
 * returns. Tests without rows rely on a freshly booted engine, where the map is empty and the
 * language Unknown.
 */
using Terraceworks.Platform;
using Xunit;
using Terraceworks.Core;
using Terraceworks.RefData;

namespace Terraceworks.Tests.RefData;

public class LocalizationTests : GameTest
{
    public LocalizationTests() => BootEngine();

    /// <summary>
    /// Puts a title line and a column line before the rows, so 2 is the line of column names and 3
    /// the first data line, counted from one.
    /// </summary>
    private static void LoadLanguage(string rows) =>
        D2TableMgr.LoadByTable(RefLanguage.cacheMap, D2TableMgr.LoadTableByText("language", "texts\nKey\tCN\n" + rows, 2, 3));

    [Fact]
    public void An_empty_key_gives_empty_text_without_a_line()
    {
        Assert.Equal("", RefLanguage.GetValue(""));
        Assert.Equal("", RefLanguage.GetValue(null));
        Assert.Empty(Engine.Logger.Lines);
    }

    [Fact]
    public void Without_the_table_every_key_is_its_own_text()
    {
        // A missing key is logged as Info and not as an error, so an absent language table leaves
        // the error log empty.
        Assert.Equal("min", RefLanguage.GetValue("min"));
        Assert.Contains(Engine.Logger.Lines, l => l.Level == LogLevel.Info && l.Text == "error RefLanguage key:min");
        Assert.Empty(Engine.Logger.Errors);
        Assert.Equal(DeviceLanguage.Unknown, RefLanguage.CurLang);
    }

    [Fact]
    public void Loading_rows_takes_the_device_language_once_per_row_and_texts_follow_the_language()
    {
        int changes = 0;
        Send.RegisterMsg(SendType.LangChange, _ => changes++);
        // The doubled backslash puts a literal backslash and n into the cell, while the single
        // escape ends the row. That makes three rows, hence three LangChange messages.
        LoadLanguage("two\\nwords\t两个\\n词\nmin\t分钟\nblank\t\n");
        Assert.Equal(3, changes);
        Assert.Equal(RefLanguage.SystemLanguage(), RefLanguage.CurLang);

        RefLanguage.CurLang = DeviceLanguage.English;
        Assert.Contains(Engine.Logger.Lines, l => l.Text == "Set Language :English");
        // The lookup key keeps its escaped form; only the returned text has a real line break.
        Assert.Equal("two\nwords", RefLanguage.GetValue("two\\nwords"));
        Assert.Equal("min", RefLanguage.GetValue("min"));

        RefLanguage.CurLang = DeviceLanguage.ChineseSimplified;
        Assert.Equal("两个\n词", RefLanguage.GetValue("two\\nwords"));
        Assert.Equal("分钟", RefLanguage.GetValue("min"));
        Assert.Equal("blank", RefLanguage.GetValue("blank")); // empty text falls back to the key, quietly
        Assert.DoesNotContain(Engine.Logger.Lines, l => l.Text == "error RefLanguage key:blank");
        RefLanguage.CurLang = DeviceLanguage.ChineseTraditional; // only the simplified texts exist
        Assert.Equal("min", RefLanguage.GetValue("min"));
    }

    [Fact]
    public void Placeholders_are_filled_and_stray_braces_do_not_throw()
    {
        Assert.Equal("Get 5 Cash!", RefLanguage.GetValueParam("Get {0} Cash!", new object[] { 5 }));
        // "{x}" is not a numbered placeholder, so formatting fails; the text comes back unfilled
        // and an error is logged.
        Assert.Equal("odd {x}", RefLanguage.GetValueParam("odd {x}", new object[] { 1 }));
        Assert.Contains(Engine.Logger.Errors, l => l.Text.StartsWith("RefLanguage odd {x} format failed", StringComparison.Ordinal));
    }
}
