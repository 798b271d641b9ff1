/*
 * Starts the whole game with StartGame and reads its log and the static cacheMap dictionaries to
 * check how the reference tables load at boot. The first class boots from the default resources
 * and checks the order of the tables and their spread over frames. The second copies the resource
 * tree to a temporary folder, damages the copy, then boots with ResourcesPath pointing at it. The
 * damage has to be done before StartGame, because the tables are read during that call.
 */
using Terraceworks.Platform;
using Xunit;
using Terraceworks.App;
using Terraceworks.RefData;

namespace Terraceworks.Tests.RefData;

public class TableLoadingTests : GameTest
{
    /// <summary>
    /// The order matters, since it is compared with the log item by item; its length also serves as
    /// the least number of frames loading may take.
    /// </summary>
    private static readonly string[] s_order =
    {
        "floor", "product", "units", "world", "map", "ceo", "ceoskill", "boost", "shop",
        "mission", "spin", "upgrade", "achievement", "tipgift", "tipguide", "tipnews",
    };

    [Fact]
    public void Boot_logs_every_table_once_in_load_order_between_start_and_end()
    {
        var game = StartGame();
        var lines = game.Log.Lines.Select(l => l.Text).ToList();
        int start = lines.IndexOf("RefDataMgr Init Start!!!");
        int end = lines.IndexOf("RefDataMgr Init End!!!");
        Assert.True(start >= 0 && end > start, "start and end lines missing or out of order");

        // Cuts the table name out of its end line, so "LoadTable:<floor> end !!! cnt:12" gives
        // "floor". A table loaded twice adds a second entry and fails the comparison.
        var loaded = lines.Skip(start).Take(end - start)
            .Where(t => t.StartsWith("LoadTable:<", StringComparison.Ordinal) && t.Contains("> end !!! cnt:"))
            .Select(t => t.Substring("LoadTable:<".Length, t.IndexOf('>') - "LoadTable:<".Length))
            .ToArray();
        Assert.Equal(s_order, loaded);
        Assert.Contains("LoadTable:<floor> end !!! cnt:" + RefFloor.cacheMap.Count, lines);
        Assert.Contains("LoadTable:<tipnews> end !!! cnt:" + RefTipNews.cacheMap.Count, lines);
        Assert.Equal(0, RefDataMgr.pendings);
    }

    [Fact]
    public void Tables_load_over_several_frames_while_the_game_is_loading()
    {
        var game = StartGame();
        var start = game.Log.Lines.First(l => l.Text == "RefDataMgr Init Start!!!");
        var end = game.Log.Lines.First(l => l.Text == "RefDataMgr Init End!!!");
        // With 16 names, the end line must come at least 16 frames after the start line.
        Assert.True(end.Frame - start.Frame >= s_order.Length, $"tables loaded in {end.Frame - start.Frame} frames");
        Assert.Equal(GameState.Loading, GameStateMgr.Instance.preState);
    }
}

public class MissingTableTests : GameTest
{
    /// <summary>
    /// xUnit builds a new instance for each test, so no two tests share a folder. Nothing is
    /// created on disk until CopyResources runs.
    /// </summary>
    private readonly string m_root = Path.Combine(Path.GetTempPath(), "tw-refdata-" + Guid.NewGuid().ToString("N"));

    /// <summary>
    /// Runs change on the refdata folder only after the whole tree is copied, so the source files
    /// stay untouched.
    /// </summary>
    private string CopyResources(Action<string> change)
    {
        var source = Terraceworks.Platform.EngineOptions.DefaultResourcesRoot;
        foreach (var file in Directory.EnumerateFiles(source, "*", SearchOption.AllDirectories))
        {
            var target = Path.Combine(m_root, Path.GetRelativePath(source, file));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target);
        }
        change(Path.Combine(m_root, "refdata"));
        return m_root;
    }

    [Fact]
    public void A_missing_table_is_logged_left_empty_and_loading_goes_on()
    {
        var root = CopyResources(dir => File.Delete(Path.Combine(dir, "spin.txt")));
        var game = StartGame(new Terraceworks.Hosting.HeadlessOptions { ResourcesPath = root });
        var lines = game.Log.Lines.Select(l => l.Text).ToList();
        // The position matters: the failure must be followed directly by spin's own end line with
        // a count of 0, then by upgrade, the next table in order.
        int failed = lines.IndexOf("Failed Load_RefData from refdata/spin");
        Assert.True(failed >= 0);
        Assert.Equal("LoadTable:<spin> end !!! cnt:0", lines[failed + 1]);
        Assert.StartsWith("LoadTable:<upgrade> end !!! cnt:", lines[failed + 2]);
        Assert.Empty(RefSpin.cacheMap);
        Assert.Contains("RefDataMgr Init End!!!", lines);
        Assert.True(Launch.Instance.IsReady);
    }

    [Fact]
    public void Broken_tables_never_stop_start_up()
    {
        var root = CopyResources(dir =>
        {
            File.WriteAllText(Path.Combine(dir, "floor.txt"), "");
            // As 37 is odd, the pattern runs through all 256 byte values before it repeats, and it
            // is the same on each run.
            File.WriteAllBytes(Path.Combine(dir, "world.txt"), Enumerable.Range(0, 2000).Select(i => (byte)(i * 37 % 256)).ToArray());
            File.WriteAllText(Path.Combine(dir, "units.txt"), "only one line");
            File.WriteAllText(Path.Combine(dir, "boost.txt"), "desc\nIndex\tBoostType\tMultiple\tTime\tIconStr\n1\tBoost_x7\tmany\t\t\n1\tBoost_x2\t2\t60\tb\n");
        });
        var game = StartGame(new Terraceworks.Hosting.HeadlessOptions { ResourcesPath = root });
        Assert.True(Launch.Instance.IsReady);
        Assert.Empty(RefFloor.cacheMap);
        Assert.Equal(BoostType.Boost_x2, RefBoost.GetRef(1).BoostType); // "1" twice: the first row is kept
        // The 0 comes from "many" in the first row; had the second row won, this would be 2.
        Assert.Equal(0f, RefBoost.GetRef(1).Multiple);
        Assert.Contains(game.Log.Lines, l => l.Text == "RefDataMgr Init End!!!");
        Assert.Empty(Terraceworks.Platform.Engine.Failures);
    }

    public override void Dispose()
    {
        base.Dispose();
        // DirectoryNotFoundException is an IOException too, so a folder that was never made does
        // not fail the test.
        try { Directory.Delete(m_root, true); } catch (IOException) { }
    }
}
