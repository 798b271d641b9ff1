/*
 * Feeds small tab-separated texts to the table reader and checks the rows, the defaults and the
 * exact log lines that come out. Loading has two stages: Parse turns text into dictionaries of
 * cell text, and TableFixture.Load or D2TableMgr.LoadByTable ends with typed rows in a static
 * cacheMap. Some rules, such as those for duplicate keys, differ between the stages. The row being
 * read is held in the static RefBase.lineValue, which must be null again after a load. The later
 * tests call the cell readers, ParseValue and LoadGeneric directly.
 */
using System.Globalization;
using Terraceworks.Platform;
using Terraceworks.Tests.Formatting;
using Xunit;
using Terraceworks.RefData;

namespace Terraceworks.Tests.RefData;

/// <summary>A row class of the tests only: three columns, and a row that cannot be built.</summary>
public class RefSample : RefBase
{
    public static Dictionary<int, RefSample> cacheMap = new();
    public int Index;
    public string Name = "";
    public string Value = "";

    public override string GetFirstKeyName() => "Index";

    /// <summary>
    /// The readers take their cells from RefBase.lineValue, not from the _value argument, so the
    /// base call goes ahead of them.
    /// </summary>
    public override void LoadByLine(Dictionary<string, string> _value, int _line)
    {
        base.LoadByLine(_value, _line);
        Index = GetInt("Index");
        Name = GetString("Name");
        Value = GetString("Value");
        // Thrown after the fields are set, so the tests can show that even a filled row stays out
        // of the map when its building fails.
        if (Name == "explode") throw new InvalidOperationException("bad row");
    }
}

public class TableParserTests : GameTest
{
    /// <summary>
    /// xUnit runs this before each test, so Engine.Logger is there by the time a test reads Errors.
    /// </summary>
    public TableParserTests() => BootEngine();

    /// <summary>
    /// Queries the logger afresh at each use, so a check in the middle of a test sees only what was
    /// logged up to then.
    /// </summary>
    private static IEnumerable<string> Errors => Engine.Logger.Errors.Select(l => l.Text);

    private static Dictionary<string, Dictionary<string, string>> Parse(string text) => D2TableMgr.LoadTableByText("sample", text, 2, 3);

    [Fact]
    public void Short_rows_fill_missing_cells_with_empty_text()
    {
        // The row stops after Alpha without a further tab, so the Value cell is absent rather than
        // empty.
        var rows = Parse("desc\nIndex\tName\tValue\n7\tAlpha\n");
        var row = Assert.Single(rows).Value;
        Assert.Equal("7", row["Index"]);
        Assert.Equal("Alpha", row["Name"]);
        Assert.Equal("", row["Value"]);
        Assert.Empty(Errors);
    }

    [Fact]
    public void Blank_lines_are_skipped_silently_and_one_cell_lines_are_logged()
    {
        // Counted from one: desc 1, column names 2, first row 3, the lone carriage return 4, the
        // spaces 5, the second row 6 and "lonely" 7. The empty piece between two line feeds takes
        // no number.
        var rows = Parse("desc\nIndex\tName\tValue\n1\ta\tb\n\r\n   \n\n2\tc\td\nlonely\n3\te\tf\n");
        Assert.Equal(new[] { "1", "2", "3" }, rows.Keys);
        // Line numbers count every non-empty piece, the blank ones included.
        Assert.Equal(new[] { TableMessages.Format(TableMessages.M7, "sample", 7) }, Errors);
    }

    [Fact]
    public void Crlf_line_ends_parse_like_lf()
    {
        // The last row ends in an empty cell, so a carriage return left on the line would show up
        // as its Value.
        const string lf = "desc\nIndex\tName\tValue\n1\ta\tb\n2\tc\t\n";
        var a = Parse(lf);
        var b = Parse(lf.Replace("\n", "\r\n"));
        Assert.Equal(a.Keys, b.Keys);
        foreach (var k in a.Keys) Assert.Equal(a[k], b[k]);
        Assert.Empty(Errors);
    }

    [Fact]
    public void Cells_beyond_the_columns_are_ignored_and_a_repeated_column_takes_the_later_cell()
    {
        // Three column names but only two different ones, hence two entries; "extra" has no column
        // to go to.
        var row = Assert.Single(Parse("desc\nIndex\tName\tName\n1\tfirst\tsecond\textra\n")).Value;
        Assert.Equal(2, row.Count);
        Assert.Equal("second", row["Name"]);
    }

    [Fact]
    public void Same_key_text_keeps_the_first_row_and_keys_parsing_alike_keep_the_last()
    {
        var rows = Parse("desc\nIndex\tName\tValue\n5\tfirst\t\n5\tsecond\t\n");
        Assert.Equal("first", Assert.Single(rows).Value["Name"]);
        Assert.Single(Errors, e => e.Contains("sample") && e.Contains("line:4"));

        // "5" and "05" differ as text and both pass the parser. They become the same integer 5
        // only when the typed rows are stored, and there the later row replaces the earlier one.
        TableFixture.Load(RefSample.cacheMap, "desc\nIndex\tName\tValue\n5\tfirst\t\n05\tsecond\t\n");
        Assert.Equal("second", Assert.Single(RefSample.cacheMap).Value.Name);
    }

    [Theory]
    [InlineData("")]
    [InlineData("x")]
    [InlineData("3.5")]
    public void Integer_keys_that_do_not_parse_store_the_row_under_zero(string key)
    {
        // The row is kept, not dropped, and "3.5" is not cut down to 3. Several such rows in one
        // table would therefore meet under key 0.
        TableFixture.Load(RefSample.cacheMap, $"desc\nIndex\tName\tValue\n{key}\tname\tv\n");
        Assert.Equal("name", RefSample.cacheMap[0].Name);
    }

    [Fact]
    public void Missing_column_line_stops_the_table()
    {
        // The blank second line sits where the column names belong. The reader gives up there
        // instead of taking the next line, "1 a b", for the names.
        Assert.Empty(Parse("desc\n\r\n1\ta\tb\n"));
        Assert.Equal(new[] { TableMessages.Format(TableMessages.M6, 2, "sample") }, Errors);
    }

    [Theory]
    [InlineData("")]
    [InlineData("\n\n\n")]
    [InlineData("only a description")]
    [InlineData("desc\nIndex\tName\tValue\n")]
    public void Tables_without_rows_give_no_rows(string text)
    {
        Assert.Empty(Parse(text));
        // The typed stage must cope with no rows as well, and still log its end line with a count
        // of 0.
        TableFixture.Load(RefSample.cacheMap, text);
        Assert.Empty(RefSample.cacheMap);
        Assert.Contains(Engine.Logger.Lines, l => l.Text == "LoadTable:<sample> end !!! cnt:0");
    }

    [Fact]
    public void A_row_that_cannot_be_built_is_logged_and_skipped()
    {
        TableFixture.Load(RefSample.cacheMap, "desc\nIndex\tName\tValue\n1\tok\t\n2\texplode\t\n3\tok\t\n");
        Assert.Equal(new[] { 1, 3 }, RefSample.cacheMap.Keys);
        Assert.Equal(new[] { "sample表第4行解析错误 字段填写错误或是枚举不存在或是存在空行" }, Errors);
        // The shared row must be cleared after a failure too, or later reads would find cells of
        // an old row.
        Assert.Null(RefBase.lineValue);
        Assert.Contains(Engine.Logger.Lines, l => l.Level == LogLevel.Info && l.Text == "LoadTable:<sample> end !!! cnt:2");
    }

    [Fact]
    public void String_keyed_rows_without_their_key_column_are_skipped()
    {
        // The message names "language" although the text was parsed as "sample", so the name
        // follows the map's row type and not the parsed table.
        D2TableMgr.LoadByTable(RefLanguage.cacheMap, Parse("desc\nCN\tOther\n中文\tx\n"));
        Assert.Empty(RefLanguage.cacheMap);
        Assert.Contains(Errors, e => e.Contains("language表第3行解析错误"));
    }

    [Fact]
    public void A_missing_column_logs_for_each_row_and_reads_defaults()
    {
        TableFixture.Load(RefFloor.cacheMap, "desc\nFloorID\tFactory\n1\t1\n");
        var floor = RefFloor.GetRef(1);
        Assert.Equal(0, floor.GrindRate);
        Assert.Equal(0, (int)floor.FactoryType);
        Assert.Contains("表\"RefFloor\"：第3行第GrindRate列数据填写错误: ", Errors);
        // No value stands between the two halves of this message, because the missing column reads
        // as empty text.
        Assert.Contains("字段名FactoryType:填写错误 FactoryType枚举不存在这个值, 将返回一个默认值", Errors);
    }

    [Fact]
    public void Cell_readers_follow_their_rules()
    {
        var old = CultureInfo.CurrentCulture;
        // In German format the point groups digits, so a reader using the current culture could
        // take "1.5" for 15. The old culture is put back before the checks, which see values
        // already converted.
        CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo("de-DE"); // a device that writes 1,5
        try
        {
            TableFixture.Load(RefFloor.cacheMap,
                "desc\nFloorID\tFactory\tGrindRate\tUnlockTime\tFactoryType\tProductID\tTipModel\n" +
                "1\t1\t2\t1.5\tchicken\t1\t0\n" +
                "2\t1\t3\t4\tCOW\tword\t0\n" +
                "3\t1\t\t\tDragon\t\t0\n" +
                "4\t1\t1\t1\t3\t1\t0\n");
            TableFixture.Load(RefProduct.cacheMap, "desc\nLv\tSpeed\n1\t1.5\n2\tfast\n3\t\n");
            // Four ways to write a flag: "True", the same word in other case with spaces round it,
            // "1", and an empty cell. The first two read as true.
            TableFixture.Load(RefMap.cacheMap, "desc\nIndex\tMapName\tShowZoo\tFactoryType\n1\tFactory_1\tTrue\tChicken\n2\tFactory_2\t true \tCow\n3\tFactory_3\t1\tSheep\n4\tFactory_4\t\tSheep\n");
        }
        finally { CultureInfo.CurrentCulture = old; }

        Assert.Equal(0f, RefFloor.GetRef(1).UnlockTime); // a fraction in an integer column
        Assert.Equal(FactoryType.Chicken, RefFloor.GetRef(1).FactoryType);
        Assert.Equal(FactoryType.Cow, RefFloor.GetRef(2).FactoryType);
        Assert.Equal(0, RefFloor.GetRef(2).ProductID); // not a number: 0, silently
        Assert.Equal(0, (int)RefFloor.GetRef(3).FactoryType);
        Assert.Equal(0, RefFloor.GetRef(3).GrindRate);
        Assert.Equal(FactoryType.Sheep, RefFloor.GetRef(4).FactoryType); // numbers name members too
        Assert.Equal(1.5f, RefProduct.GetRef(1).Speed);
        Assert.Equal(0f, RefProduct.GetRef(2).Speed);
        Assert.Equal(0f, RefProduct.GetRef(3).Speed);
        Assert.True(RefMap.GetRef(1).ShowZoo);
        Assert.True(RefMap.GetRef(2).ShowZoo);
        Assert.False(RefMap.GetRef(3).ShowZoo);
        Assert.False(RefMap.GetRef(4).ShowZoo);

        Assert.Equal(new[]
        {
            "字段名FactoryType:填写错误 FactoryType枚举不存在Dragon这个值, 将返回一个默认值",
            "表\"RefMap\"：第5行第ShowZoo列数据填写错误: 1",
        }, Errors);
    }

    [Fact]
    public void World_names_come_from_the_map_name_column()
    {
        // The field WorldName is filled from a column with another name, so renaming either one
        // does not carry over to the other.
        TableFixture.Load(RefWorld.cacheMap, "desc\nIndex\tWorldID\tMapName\tStartFactory\tEndFactory\n100\t1\tSunny\t1\t3\n");
        Assert.Equal("Sunny", RefWorld.GetRef(100).WorldName);
    }

    [Fact]
    public void Looking_up_a_missing_key_logs_and_gives_null()
    {
        // A failed lookup does not throw, so callers have to expect null.
        Assert.Null(RefFloor.GetRef(999));
        Assert.Null(RefMap.GetRef(-3));
        Assert.Equal(new[] { "error RefFloor key:999", "error RefMap key:-3" }, Errors);
    }

    [Fact]
    public void Readers_outside_a_row_find_nothing_and_say_so()
    {
        // Built without LoadByLine, so there is no current row to read from.
        var row = new RefSample();
        Assert.Equal(0, row.GetInt("Index"));
        Assert.Equal("", row.GetString("Name"));
        Assert.Single(Errors, e => e.Contains("Index"));
    }

    [Fact]
    public void List_readers_split_and_convert_each_piece()
    {
        var row = new RefSample();
        RefBase.lineValue = new Dictionary<string, string> { ["Ids"] = "1;2;x;4", ["Kinds"] = "Cow;sheep", ["Empty"] = "" };
        try
        {
            // A piece that cannot be converted becomes 0 in its own place, so the later pieces
            // keep their positions.
            Assert.Equal(new[] { 1, 2, 0, 4 }, row.GetList<int>("Ids", typeof(int)));
            Assert.Contains("表\"RefSample\"：第0行第Ids列数据填写错误: 1;2;x;4", Errors);
            Assert.Equal(new[] { FactoryType.Cow, FactoryType.Sheep }, row.GetList<FactoryType>("Kinds", typeof(FactoryType)));
            Assert.Empty(row.GetList<int>("Empty", typeof(int)));
            Assert.Empty(row.GetList<int>("Missing", typeof(int)));
            // With a separator given, the first argument is the text to split and not a column
            // name; a failure then logs the text itself, with no table or line.
            Assert.Equal(new[] { 3, 0, 5 }, row.GetList<int>("3|y|5", typeof(int), '|'));
            Assert.Contains("字符串转换失败,原字符串为3|y|5", Errors);
            Assert.Empty(row.GetList<int>(null, typeof(int), '|'));
            Assert.Equal(new[] { 7L }, row.GetList<long>("7", typeof(long), ','));
        }
        finally { RefBase.ClearData(); }
    }

    [Fact]
    public void ParseValue_converts_by_type_and_logs_failures_in_the_loader()
    {
        var mgr = RefDataMgr.Instance;
        Assert.Equal("", mgr.ParseValue("", typeof(string)));
        // The results are boxed, so their type counts as well as their value: an int 0 here and a
        // float 0 on the next check.
        Assert.Equal(0, mgr.ParseValue("", typeof(int)));
        Assert.Equal(0f, mgr.ParseValue("0", typeof(float)));
        Assert.Equal(2.5f, mgr.ParseValue(" 2.5 ", typeof(float)));
        Assert.Equal(true, mgr.ParseValue("TRUE", typeof(bool)));
        Assert.Equal(FactoryType.Sheep, mgr.ParseValue("sheep", typeof(FactoryType)));
        Assert.Equal(9_000_000_000L, mgr.ParseValue("9000000000", typeof(long)));
        // A type without a conversion gives null and logs nothing, while text that fails to
        // convert gives null and one error.
        Assert.Null(mgr.ParseValue("1", typeof(DateTime)));
        Assert.Empty(Errors);
        Assert.Null(mgr.ParseValue("many", typeof(int)));
        Assert.Single(Errors, e => e.StartsWith("ParseValue type:System.Int32, value:many, failed: ", StringComparison.Ordinal));
    }

    [Fact]
    public void Loading_without_waiting_logs_its_start_and_settles_the_counter()
    {
        // The table is complete when this call returns, so its count and the pending counter can
        // be checked at once, with no frames run.
        RefDataMgr.Instance.LoadGeneric(RefUnits.cacheMap);
        var lines = Engine.Logger.Lines.Select(l => l.Text).ToList();
        Assert.Equal(new[] { "LoadTable:<units> start ...", "LoadTable:<units> end !!! cnt:" + RefUnits.cacheMap.Count }, lines);
        Assert.True(RefUnits.cacheMap.Count > 3);
        Assert.Equal(0, RefDataMgr.pendings);
    }

    [Fact]
    public void Binary_garbage_is_survived()
    {
        var bytes = new byte[4096];
        // The fixed seed makes a failure repeatable. Latin1 turns every byte into one character,
        // so no byte is lost before the parser sees it.
        new Random(7).NextBytes(bytes);
        var text = System.Text.Encoding.Latin1.GetString(bytes);
        var raw = Parse("desc\nIndex\tName\tValue\n" + text);
        D2TableMgr.LoadByTable(RefSample.cacheMap, raw);
        // The same rows go to a class whose columns they lack, so its readers meet missing cells
        // as well as garbage. Getting here without an exception is the main check.
        D2TableMgr.LoadByTable(RefFloor.cacheMap, raw);
        Assert.Null(RefBase.lineValue);
    }
}
