/*
 * Starts a headless game on a copy of the default resources in which two window templates and four
 * tables are spoiled, with unusable numbers in the stored values as well. The order is copy,
 * spoil, fill the store, then start, because the game receives the folder and the store as start
 * options. After some play the test opens the pause window, whose template is one of the bad ones,
 * and looks for an expected log line per fault. It then plays on and checks the balances,
 * factories and floors for numbers that are not finite.
 */
using Terraceworks.App;
using Terraceworks.Economy;
using Terraceworks.Hosting;
using Terraceworks.Platform;
using Xunit;

namespace Terraceworks.Tests.Playthrough;

/// <summary>
/// Everything a damaged install or save can bring at once: the game still starts, logs each
/// problem, and no balance or income is NaN or infinite.
/// </summary>
public class BadDataStartTests : GameTest
{
    private readonly string m_resources = Path.Combine(Path.GetTempPath(), "tw-baddata-" + Guid.NewGuid().ToString("N"));

    /// <summary>
    /// Folders are made before the files that go into them. The target path comes from replacing
    /// the text of from inside each full path, and File.Copy throws if a file is already there, so
    /// the target must be a new folder.
    /// </summary>
    private static void CopyTree(string from, string to)
    {
        foreach (var dir in Directory.GetDirectories(from, "*", SearchOption.AllDirectories))
            Directory.CreateDirectory(dir.Replace(from, to));
        Directory.CreateDirectory(to);
        foreach (var file in Directory.GetFiles(from, "*", SearchOption.AllDirectories))
            File.Copy(file, file.Replace(from, to));
    }

    private void Write(string path, string text) => File.WriteAllText(Path.Combine(m_resources, path), text);
    private string Read(string path) => File.ReadAllText(Path.Combine(m_resources, path));

    [Fact]
    public void The_game_starts_on_bad_templates_tables_and_stored_values_and_logs_each()
    {
        CopyTree(EngineOptions.DefaultResourcesRoot, m_resources);
        // Ten values grow tenfold over nine levels once aliases are expanded, so a tiny file
        // passes the limit of 100000 values.
        var bomb = new System.Text.StringBuilder("name: Win_LoadingWindow\nl0: &l0 [x, x, x, x, x, x, x, x, x, x]\n");
        for (int i = 1; i <= 9; i++) bomb.Append($"l{i}: &l{i} [").Append(string.Join(", ", Enumerable.Repeat($"*l{i - 1}", 10))).Append("]\n");
        Write("ui/Win_LoadingWindow.yaml", bomb.ToString());
        // The list used as a key starts at the third character of the second line, which is the
        // position the expected message names.
        Write("ui/Win_PauseWindow.yaml", "name: Win_PauseWindow\n? [a, b]\n: value\n");
        // The speed table keyed by words, the floor table with its last column dropped and a word for a number.
        var product = Read("refdata/product.txt").Split('\n');
        for (int i = 2; i < product.Length; i++) if (product[i].Length > 0) product[i] = "L" + product[i];
        Write("refdata/product.txt", string.Join('\n', product));
        var floor = Read("refdata/floor.txt").Split('\n');
        // Cuts each row at its last tab, so "1, 2, 9" in tabbed form keeps only 1 and 2. Rows
        // without a tab are passed over, because LastIndexOf would give -1 and the range would
        // throw.
        for (int i = 2; i < floor.Length; i++) if (floor[i].Contains('\t')) floor[i] = floor[i][..floor[i].TrimEnd('\r').LastIndexOf('\t')];
        // Works only while this row has a 2 between two tabs; without one, Replace changes nothing
        // and the expected GrindRate line would be missing.
        floor[3] = floor[3].Replace("\t2\t", "\tlots\t");
        Write("refdata/floor.txt", string.Join('\n', floor));
        Write("refdata/tipnews.txt", "");
        // Keeps the two heading lines and no rows, a different case from the wholly empty table
        // above and with a different log line.
        Write("refdata/sign.txt", string.Join('\n', Read("refdata/sign.txt").Split('\n').Take(2)) + "\n");

        var store = new MemoryKeyValueStore();
        // Both texts can be read as doubles yet are not finite, so a check that only asks whether
        // parsing worked would let them in. The prestige level further down is a valid int but far
        // too large for a level.
        store.SetString("Gold", "Infinity");
        store.SetString("Diamond", "NaN");
        store.SetInt("FLOOR_LEVEL_1_1", 3);
        store.SetInt("FLOOR_PRESTIGE_LEVEL_1_1", int.MaxValue);

        // Counts allocations on all threads of the process, so work the start does in the
        // background is included.
        long before = GC.GetTotalAllocatedBytes(true);
        var game = StartGame(new HeadlessOptions { ResourcesPath = m_resources, Store = store });
        game.RunFor(5);
        Terraceworks.UI.WindowMgr.Instance.OpenWindow<Terraceworks.UI.PauseWindow>();
        game.Tick(2);
        long allocated = GC.GetTotalAllocatedBytes(true) - before;

        Assert.True(Launch.Instance.IsReady);
        Assert.True(allocated < 500_000_000, allocated + " bytes allocated");
        var errors = game.Log.Errors.Select(l => l.Text).ToList();
        string[] expected =
        {
            "template ui/Win_LoadingWindow is not a valid template: more than 100000 values",
            "template ui/Win_PauseWindow is not a valid template: line 2, column 3: a key must be plain text",
            "table product line 3 column Lv: key \"L1\" is not a whole number",
            "table floor line 3: column TipModel is missing",
            "column GrindRate: \"lots\" is not a number",
            "table tipnews has no rows (the text is empty)",
            "table sign has no rows (only the column line)",
            "stored value of Gold is Infinity",
            "stored value of Diamond is NaN",
            "stored value of FLOOR_PRESTIGE_LEVEL_1_1 is 2147483647",
        };
        // Each text needs to appear only as part of some error line; on failure the message lists
        // all errors logged.
        foreach (var e in expected) Assert.True(errors.Any(t => t.Contains(e)), "no line with: " + e + "\n" + string.Join("\n", errors));

        // NaN and infinity persist through addition, so a bad value taken in at the start would
        // still show in the totals after more play.
        game.RunFor(5);
        Assert.True(double.IsFinite(CurrencyMgr.Instance.Gold) && double.IsFinite(CurrencyMgr.Instance.Diamond));
        foreach (var factory in FactoryMgr.Instance.FactoryDic.Values)
        {
            Assert.True(double.IsFinite(factory.Coin) && double.IsFinite(factory.FloorsPerSecondIncome));
            foreach (var f in factory.FloorDic.Values) Assert.True(double.IsFinite(f.gain) && float.IsFinite(f.productTime));
        }
        Assert.True(double.IsFinite(FactoryMgr.Instance.FactorysPerSecondIncome));
    }

    public override void Dispose()
    {
        // The game and engine stop first, so the resource folder is no longer in use when it is
        // deleted.
        base.Dispose();
        try { Directory.Delete(m_resources, true); } catch { }
    }
}
