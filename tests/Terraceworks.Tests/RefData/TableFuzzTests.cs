/*
 * Feeds the table parser and the row classes with random text and with damaged copies of the
 * shipped tables, failing if anything throws. RandomText and Mutate produce the input from a
 * seeded generator, and LoadAll parses it once and loads the result into each row class. Error
 * lines in the log are not checked, since bad cells are expected.
 */
using Terraceworks.Platform;
using Xunit;
using Terraceworks.RefData;

namespace Terraceworks.Tests.RefData;

/// <summary>Random and damaged table texts: the parser and every row class must survive them.</summary>
public class TableFuzzTests : GameTest
{
    public TableFuzzTests() => BootEngine();

    /// <summary>
    /// Mixes separators and line endings with cells that are awkward to read, such as 2147483648,
    /// one above the int maximum. Real column names are included so that some texts get past the
    /// header and reach the cell readers.
    /// </summary>
    private static readonly string[] s_pieces = { "\t", "\n", "\r\n", "\r", " ", "", "0", "-1", "2147483648", "1.5", "1,5", "NaN", "∞", "True", "false", "1", "chicken", "Boost_x2", "Cow,Sheep", "{0}", "\"", ";", "\0", "表", "Index", "FloorID", "Key" };

    private static string RandomText(Random r)
    {
        var sb = new System.Text.StringBuilder();
        int n = r.Next(0, 60);
        for (int i = 0; i < n; i++)
        {
            // About one piece in four is an arbitrary UTF-16 unit, which can be a control
            // character or half of a surrogate pair.
            if (r.Next(4) == 0) sb.Append((char)r.Next(0, 0xFFFF));
            else sb.Append(s_pieces[r.Next(s_pieces.Length)]);
        }
        return sb.ToString();
    }

    private static string Mutate(string text, Random r)
    {
        var chars = text.ToCharArray().ToList();
        int edits = r.Next(1, 12);
        // A cut at position 0 empties the list, so the count is tested before each edit; no valid
        // position would be left.
        for (int e = 0; e < edits && chars.Count > 0; e++)
        {
            int at = r.Next(chars.Count);
            switch (r.Next(5))
            {
                case 0: chars.RemoveAt(at); break;
                // The 8 must match the length of this string of separators and ordinary
                // characters.
                case 1: chars.Insert(at, "\t\n\r x9;,"[r.Next(8)]); break;
                case 2: chars[at] = (char)r.Next(0, 0xFFFF); break;
                case 3: // duplicate a slice (repeated keys and columns)
                    // The slice is limited to what is left: at position 95 of 100 it takes at most
                    // 5 characters.
                    int len = Math.Min(r.Next(1, 40), chars.Count - at);
                    chars.InsertRange(at, chars.GetRange(at, len));
                    break;
                default: // cut the text short
                    chars.RemoveRange(at, chars.Count - at);
                    break;
            }
        }
        return new string(chars.ToArray());
    }

    private static void LoadAll(string text)
    {
        var raw = D2TableMgr.LoadTableByText("fuzz", text, 2, 3);
        // New dictionaries keep the damaged rows out of the static maps. The same parsed table
        // goes to each class, so most of them also meet missing columns.
        D2TableMgr.LoadByTable(new Dictionary<int, RefFloor>(), raw);
        D2TableMgr.LoadByTable(new Dictionary<int, RefProduct>(), raw);
        D2TableMgr.LoadByTable(new Dictionary<int, RefUnits>(), raw);
        D2TableMgr.LoadByTable(new Dictionary<int, RefWorld>(), raw);
        D2TableMgr.LoadByTable(new Dictionary<int, RefMap>(), raw);
        D2TableMgr.LoadByTable(new Dictionary<int, RefCEO>(), raw);
        D2TableMgr.LoadByTable(new Dictionary<int, RefCEOSkill>(), raw);
        D2TableMgr.LoadByTable(new Dictionary<int, RefBoost>(), raw);
        D2TableMgr.LoadByTable(new Dictionary<int, RefShop>(), raw);
        D2TableMgr.LoadByTable(new Dictionary<int, RefMission>(), raw);
        D2TableMgr.LoadByTable(new Dictionary<int, RefSpin>(), raw);
        D2TableMgr.LoadByTable(new Dictionary<int, RefUpgrade>(), raw);
        D2TableMgr.LoadByTable(new Dictionary<int, RefAchievement>(), raw);
        D2TableMgr.LoadByTable(new Dictionary<int, RefTipGift>(), raw);
        D2TableMgr.LoadByTable(new Dictionary<int, RefTipGuide>(), raw);
        D2TableMgr.LoadByTable(new Dictionary<int, RefTipNews>(), raw);
        D2TableMgr.LoadByTable(new Dictionary<int, RefSign>(), raw);
        D2TableMgr.LoadByTable(new Dictionary<int, RefTask>(), raw);
        D2TableMgr.LoadByTable(new Dictionary<string, RefLanguage>(), raw);
        // lineValue is static and shared by the row classes, so it must be null again after the
        // loads, whatever the text contained.
        Assert.Null(RefBase.lineValue);
    }

    [Fact]
    public void Random_texts_never_throw()
    {
        // The fixed seed makes a failure repeatable, but text number i depends on the draws before
        // it, so the loop must be replayed from the start.
        var r = new Random(20261223);
        for (int i = 0; i < 400; i++)
        {
            var text = RandomText(r);
            var ex = Record.Exception(() => LoadAll(text));
            // Serializing the text as JSON escapes control characters, so the failing input can be
            // read in the message.
            Assert.True(ex == null, $"text #{i} threw {ex}: {System.Text.Json.JsonSerializer.Serialize(text)}");
        }
    }

    [Fact]
    public void Damaged_shipped_tables_never_throw()
    {
        var r = new Random(42);
        var tables = Directory.EnumerateFiles(Path.Combine(EngineOptions.DefaultResourcesRoot, "refdata"), "*.txt").Select(File.ReadAllText).ToList();
        Assert.NotEmpty(tables);
        for (int i = 0; i < 300; i++)
        {
            // Mutate works on a copy, so each round damages an intact table and edits do not pile
            // up.
            var text = Mutate(tables[r.Next(tables.Count)], r);
            var ex = Record.Exception(() => LoadAll(text));
            Assert.True(ex == null, $"mutation #{i} threw {ex}: {System.Text.Json.JsonSerializer.Serialize(text)}");
        }
    }
}
