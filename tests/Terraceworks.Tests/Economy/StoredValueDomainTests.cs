/*
 * Starts a game on a save file filled with impossible values and checks that money, levels and
 * income come out usable. WriteSave builds the file in two passes, first through the game's own
 * store and then through plain SQL for numbers an int cannot hold. The game then opens that file
 * by path and runs for a while before the repaired values and the logged errors are checked.
 * Dispose removes the folder.
 */
using Microsoft.Data.Sqlite;
using Terraceworks.Economy;
using Terraceworks.Hosting;
using Terraceworks.Platform;
using Xunit;

namespace Terraceworks.Tests.Economy;

/// <summary>A save edited or damaged outside the game: every value outside its domain is brought back, and said so.</summary>
public class StoredValueDomainTests : GameTest
{
    /// <summary>
    /// xUnit makes a new instance for each test, so the Guid gives each test a folder of its own.
    /// </summary>
    private readonly string m_dir = Path.Combine(Path.GetTempPath(), "tw-domain-" + Guid.NewGuid().ToString("N"));
    private string SavePath => Path.Combine(m_dir, "save.db");

    private void WriteSave(Action<SqliteKeyValueStore> fill, params (string key, long value)[] wideInts)
    {
        Directory.CreateDirectory(m_dir);
        // The store creates the kv table the inserts below rely on, and is closed before the
        // second connection opens. Pooling is off so that closing the connection really lets go of
        // the file.
        using (var s = SqliteKeyValueStore.Open(SavePath)) fill(s);
        using var c = new SqliteConnection("Data Source=" + SavePath + ";Pooling=False");
        c.Open();
        foreach (var (key, value) in wideInts)
        {
            using var cmd = c.CreateCommand();
            cmd.CommandText = "INSERT OR REPLACE INTO kv(key, kind, ival) VALUES($k, 0, $v);";
            cmd.Parameters.AddWithValue("$k", key);
            cmd.Parameters.AddWithValue("$v", value);
            cmd.ExecuteNonQuery();
        }
    }

    [Fact]
    public void Out_of_range_balances_and_levels_start_the_game_with_finite_money_and_income()
    {
        WriteSave(s =>
        {
            s.SetString("Gold", "Infinity");
            s.SetString("Diamond", "NaN");
            s.SetString("Factory_FACTORY_COIN_KEY1", "-250");
            s.SetInt("FLOOR_LEVEL_1_1", 5000);
            s.SetInt("FLOOR_LEVEL_2_1", 3);
            // 1L << 31 is 2147483648, one more than an int can hold, while int.MaxValue fits and
            // is merely far too high a prestige. Both ways of being wrong are covered.
            s.SetInt("CEOLv_1", -4);
        }, ("FLOOR_PRESTIGE_LEVEL_1_1", 1L << 31), ("FLOOR_PRESTIGE_LEVEL_2_1", int.MaxValue));

        var game = StartGame(new HeadlessOptions { StorePath = SavePath });
        // Income runs on the repaired values first, so a leftover infinity or NaN would have time
        // to spread into the balances.
        game.Tick(120);

        var gold = CurrencyMgr.Instance.Gold;
        // Infinity is brought down to the maximum, and earning must not push it past that; NaN has
        // no nearest value and becomes 0.
        Assert.Equal(Terraceworks.Core.LocalSave.MAX_MONEY, gold);
        Assert.Equal(0, CurrencyMgr.Instance.Diamond);
        var factory = FactoryMgr.Instance.FactoryDic[1];
        Assert.True(factory.Coin >= 0 && double.IsFinite(factory.Coin));
        var floor1 = factory.GetFloorInfoFromID(1);
        var floor2 = factory.GetFloorInfoFromID(2);
        // The stored level of 5000 ends at 25.
        Assert.Equal(25, floor1.Level);
        Assert.Equal(1, floor1.PrestigeLv); // the first floor's prestige stops at 1
        Assert.Equal(2, floor2.PrestigeLv);
        foreach (var f in factory.FloorDic.Values)
        {
            Assert.True(double.IsFinite(f.gain), "gain of floor " + f.RefFloor.FloorID);
            Assert.True(double.IsFinite(f.GetPerSecondIncome()));
        }
        Assert.True(double.IsFinite(FactoryMgr.Instance.FactorysPerSecondIncome));
        Assert.True(FactoryMgr.Instance.FactorysPerSecondIncome > 0);

        var errors = game.Log.Errors.Select(l => l.Text).ToList();
        // FLOOR_LEVEL_2_1 is not in the list, since its 3 is a valid level.
        foreach (var key in new[] { "Gold", "Diamond", "Factory_FACTORY_COIN_KEY1", "FLOOR_LEVEL_1_1", "FLOOR_PRESTIGE_LEVEL_1_1", "FLOOR_PRESTIGE_LEVEL_2_1", "CEOLv_1" })
            Assert.Contains(errors, e => e.StartsWith("stored value of " + key + " is ", StringComparison.Ordinal));
        Assert.Contains(errors, e => e.Contains("FLOOR_PRESTIGE_LEVEL_1_1 (2147483648) does not fit 32 bits"));
    }

    public override void Dispose()
    {
        // The game goes first, because an open save file can block the delete. A folder that
        // cannot be deleted must not fail the test.
        base.Dispose();
        try { Directory.Delete(m_dir, true); } catch { }
    }
}
