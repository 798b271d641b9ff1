/*
 * Tests SaveBackups on a real SQLite save: when copies are taken, how many stay, and how restore,
 * export and import behave. The game and the backups share one open store, so game starts,
 * autosaves and world changes make copies beside those a test asks for with Create. A restore is
 * requested, then performed, and Play starts the game again to show the restored values. Stored
 * reads a backup file directly, without going through the game's store.
 */
using Microsoft.Data.Sqlite;
using Terraceworks.Economy;
using Terraceworks.Hosting;
using Terraceworks.Platform;
using Terraceworks.Tests.Economy;
using Xunit;

namespace Terraceworks.Tests.Saves;

/// <summary>Backups of a real save file in a data folder of its own, on the small fixture tables.</summary>
public class BackupTests : GameTest
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so the random name gives each
    /// case a folder and save of its own.
    /// </summary>
    private readonly string m_dir = Path.Combine(Path.GetTempPath(), "tw-backup-" + Guid.NewGuid().ToString("N"));
    private SqliteKeyValueStore m_store;
    private SaveBackups m_backups;

    public BackupTests()
    {
        // SQLite creates a missing database file but not a missing folder, so the folder must
        // exist before the store is opened.
        Directory.CreateDirectory(m_dir);
        m_store = SqliteKeyValueStore.Open(Path.Combine(m_dir, "save.db"));
        m_backups = new SaveBackups(m_dir, m_store);
    }

    /// <summary>
    /// Can be called again within a test: the new game gets the same store object, and so sees what
    /// a restore has put there. The same backup service is registered too, which lets the game take
    /// its own copies.
    /// </summary>
    private HeadlessGame Play(DateTimeOffset? start = null) => StartGame(new HeadlessOptions
    {
        ResourcesPath = EconomyTest.FixturePath,
        Store = m_store,
        StartTime = start,
        ConfigureServices = s => s.Register(m_backups),
    });

    /// <summary>
    /// Looked up at each use, so after a second Play it gives the floor of the running game and not
    /// an object held from the one before.
    /// </summary>
    private static FloorInfo Floor1 => FactoryMgr.Instance.FactoryDic[1].GetFloorInfoFromID(1);

    public override void Dispose()
    {
        // The order matters: the game stops while its store is still open, the backups settle
        // before the store closes, and pooled connections are cleared last because they could keep
        // the file open and make the delete fail.
        base.Dispose();
        m_backups.Settle();
        m_store?.Dispose();
        SqliteConnection.ClearAllPools();
        try { Directory.Delete(m_dir, true); } catch (IOException) { }
    }

    [Fact]
    public void A_restored_backup_brings_back_its_balances_and_levels_and_the_replaced_save_is_kept()
    {
        Play();
        CurrencyMgr.Instance.Gold = 5000;
        CurrencyMgr.Instance.Diamond = 7;
        Assert.True(Floor1.TryUnlock(false, false));
        Assert.True(Floor1.TryUpgrade());
        var taken = m_backups.Create("manual");
        Assert.NotNull(taken);
        // Read after the unlock and upgrade, because the balance in the backup is the one left at
        // that point and need not be the 5000 set above.
        double gold = CurrencyMgr.Instance.Gold;

        CurrencyMgr.Instance.Gold = 123;
        CurrencyMgr.Instance.Diamond = 0;
        // Three more levels take the floor from 2 to 5. From here on, 2 identifies the backed-up
        // state and 5 the state the restore replaces.
        for (int i = 0; i < 3; i++) Floor1.UpgradeSuccess();
        Assert.Equal(5, Floor1.Level);

        m_backups.RequestRestore(taken);
        Assert.True(m_backups.PerformPendingRestore());
        // The host starts the game again on the restored save (without a quit that would save over it).
        Play();
        Assert.Equal((gold, 7.0, 2), (CurrencyMgr.Instance.Gold, CurrencyMgr.Instance.Diamond, Floor1.Level));
        // WAL mode is recorded in the database file, so a fresh connection can tell whether the
        // restored file still has it. The probe is read-only and unpooled, so it leaves no
        // connection open behind it.
        using (var probe = new SqliteConnection($"Data Source={m_store.FilePath};Mode=ReadOnly;Pooling=False"))
        {
            probe.Open();
            using var cmd = probe.CreateCommand();
            cmd.CommandText = "PRAGMA journal_mode;";
            Assert.Equal("wal", cmd.ExecuteScalar());
        }
        // The store keeps working, and the file itself holds the restored values.
        CurrencyMgr.Instance.Gold = gold + 1;
        // Closing the game and the store and opening the file anew makes sure the next values come
        // from disk and not from memory. Gold is stored as text, hence the culture-invariant
        // comparison.
        Game.Dispose();
        m_store.Dispose();
        m_store = SqliteKeyValueStore.Open(Path.Combine(m_dir, "save.db"));
        Assert.Equal((gold + 1).ToString(System.Globalization.CultureInfo.InvariantCulture), m_store.GetString(CurrencyMgr.GOLD, ""));
        Assert.Equal(2, m_store.GetInt("FLOOR_LEVEL_1_1", 0));

        // What the restore replaced was backed up first.
        var before = new SaveBackups(m_dir, m_store).List().Single(b => b.Reason == "before-restore");
        // Level 5 was reached only after the manual backup, so this copy must come from the moment
        // of the restore. The list is read by a new SaveBackups, which has to find the copy in the
        // folder. SQLite integers arrive as long, hence 5L.
        Assert.Equal(5L, Stored(before.Path, "FLOOR_LEVEL_1_1"));
    }

    /// <summary>
    /// Reads one raw value from a database file: a long for an integer row, a string for a text
    /// row, and null when the key has no row. A row with neither gives DBNull. Pooling is off so
    /// the file is free again on return.
    /// </summary>
    private static object Stored(string db, string key)
    {
        using var c = new SqliteConnection($"Data Source={db};Mode=ReadOnly;Pooling=False");
        c.Open();
        using var cmd = c.CreateCommand();
        cmd.CommandText = "SELECT coalesce(ival, tval) FROM kv WHERE key=$k;";
        cmd.Parameters.AddWithValue("$k", key);
        return cmd.ExecuteScalar();
    }

    [Fact]
    public void Backups_are_taken_daily_and_before_a_new_world_and_only_the_newest_are_kept()
    {
        var start = new DateTimeOffset(2026, 3, 1, 8, 0, 0, TimeSpan.Zero);
        Play(start);
        // The first start on an empty folder already takes a daily copy, and the next one is
        // measured from it.
        Assert.Equal(new[] { "daily" }, m_backups.List().Select(b => b.Reason));

        // This reaches 23 h and 31 s after the start, still short of a day. The next step brings
        // it to 24 h, 1 min and 2 s, and the autosave there adds the second copy.
        Game.PassTime(23 * 3600);
        Game.RunFor(31);                    // an autosave: not a day yet
        Assert.Single(m_backups.List());
        Game.PassTime(3600);
        Game.RunFor(31);
        Assert.Equal(2, m_backups.List().Count);

        FactoryMgr.Instance.CurFactoryID = 2;
        FactoryMgr.Instance.EnterNextWorld();
        Assert.Equal((101, 3), (m_store.GetInt(FactoryMgr.CUR_WORLD_ID_KEY, 0), m_store.GetInt(FactoryMgr.CURRENT_FACTORY_ID_KEY, 0)));
        // The list runs newest first, so index 0 is the copy made by entering the new world.
        var world = m_backups.List()[0];
        Assert.Equal("before-world-101", world.Reason);
        // The copy holds the world being left: its factory, and no new world id yet.
        Assert.Equal((null, 2L), (Stored(world.Path, FactoryMgr.CUR_WORLD_ID_KEY), Stored(world.Path, FactoryMgr.CURRENT_FACTORY_ID_KEY)));

        // The minute between copies gives them distinct times, which the strict ordering check
        // below needs. Six new ones are enough to push out the two daily copies and the world
        // copy.
        for (int i = 0; i < 6; i++) { Game.PassTime(60); m_backups.Create("manual"); }
        var kept = m_backups.List();
        Assert.Equal(m_backups.Keep, kept.Count);
        Assert.All(kept, b => Assert.Equal("manual", b.Reason));
        Assert.True(kept.Zip(kept.Skip(1)).All(p => p.First.TakenUtc > p.Second.TakenUtc), "newest first");
    }

    [Fact]
    public void The_daily_copy_taken_on_a_worker_holds_the_save_and_a_copy_cut_off_by_a_kill_is_never_listed()
    {
        // Written before the game starts, so the daily copy made during the start must already
        // hold it.
        m_store.SetInt("FLOOR_LEVEL_1_1", 4);
        // What a game killed in the middle of a copy leaves: a file under the copy's working name.
        var backups = Path.Combine(m_dir, SaveBackups.FOLDER);
        Directory.CreateDirectory(backups);
        var cut = Path.Combine(backups, "save-20260228-080000-daily.db.part");
        File.WriteAllBytes(cut, new byte[] { 0x53, 0x51, 0x4c });

        Play(new DateTimeOffset(2026, 3, 1, 8, 0, 0, TimeSpan.Zero));
        var daily = Assert.Single(m_backups.List());
        Assert.Equal("daily", daily.Reason);
        Assert.Equal(4L, Stored(daily.Path, "FLOOR_LEVEL_1_1"));
        Assert.False(File.Exists(cut));
        // The folder holds exactly the finished copy: the leftover was removed and the new copy
        // left no working file of its own.
        Assert.Equal(new[] { daily.Path }, Directory.GetFiles(backups));
    }

    [Fact]
    public void The_oldest_backup_kept_can_be_restored_though_the_copy_taken_first_makes_one_too_many()
    {
        Play();
        // With room for two, the manual copies holding 11 and 22 fill the list. The restore first
        // saves the current 33 as a third, which pushes out the very copy being restored, so its
        // content must survive that pruning.
        m_backups.Keep = 2;
        CurrencyMgr.Instance.Gold = 11;
        var oldest = m_backups.Create("manual");
        Game.PassTime(60);
        CurrencyMgr.Instance.Gold = 22;
        m_backups.Create("manual");
        Game.PassTime(60);
        CurrencyMgr.Instance.Gold = 33;

        m_backups.RequestRestore(oldest);
        Assert.True(m_backups.PerformPendingRestore());
        Play();
        Assert.Equal(11, CurrencyMgr.Instance.Gold);
        Assert.Equal(new[] { "before-restore", "manual" }, m_backups.List().Select(b => b.Reason));
    }

    [Fact]
    public void An_exported_save_imports_back_and_can_be_restored()
    {
        Play();
        CurrencyMgr.Instance.Gold = 4242;
        var exported = m_backups.Export();
        Assert.True(File.Exists(exported));
        // Recent changes can sit in a -wal file beside a WAL database. An export without one can
        // be passed on by copying a single file.
        Assert.False(File.Exists(exported + "-wal"), "an export is one file");

        Directory.CreateDirectory(m_backups.ImportFolder);
        var dropped = Path.Combine(m_backups.ImportFolder, "friend.db");
        File.Copy(exported, dropped);
        // Kept to prove that the import only reads the dropped file and leaves its bytes as they
        // were.
        var bytes = File.ReadAllBytes(dropped);
        Assert.Equal(dropped, m_backups.FindImportFile());
        var imported = m_backups.Import(dropped, out var error);
        Assert.Null(error);
        Assert.Equal("import", imported.Reason);
        Assert.Equal(bytes, File.ReadAllBytes(dropped));

        // Overwritten so that 4242 can only come back from the imported copy.
        CurrencyMgr.Instance.Gold = 1;
        m_backups.RequestRestore(imported);
        Assert.True(m_backups.PerformPendingRestore());
        Play();
        Assert.Equal(4242, CurrencyMgr.Instance.Gold);
    }

    /// <summary>
    /// The cases are a plain text file (null SQL), a database without a kv table, and one whose kv
    /// table has other columns. The last shows that the table name alone is not enough to be
    /// accepted.
    /// </summary>
    [Theory]
    [InlineData("text", null)]
    [InlineData("notes", "CREATE TABLE notes(id INTEGER PRIMARY KEY, body TEXT); INSERT INTO notes(body) VALUES('milk');")]
    [InlineData("odd kv", "CREATE TABLE kv (key TEXT PRIMARY KEY, value TEXT); INSERT INTO kv VALUES('Gold', '9');")]
    public void A_file_that_is_not_our_save_is_refused_and_left_untouched(string why, string sql)
    {
        Play();
        var file = Path.Combine(m_dir, "other-" + why.Replace(' ', '-') + ".db");
        if (sql == null) File.WriteAllText(file, "SQLite? no, a shopping list\n");
        else
        {
            using var c = new SqliteConnection("Data Source=" + file + ";Pooling=False");
            c.Open();
            using var cmd = c.CreateCommand();
            cmd.CommandText = sql;
            cmd.ExecuteNonQuery();
        }
        var bytes = File.ReadAllBytes(file);
        // Starting the game may already have made a daily copy, so the count is compared with this
        // value and not with zero.
        var backupsBefore = m_backups.List().Count;

        Assert.Null(m_backups.Import(file, out var error));

        Assert.Contains("not a save of this game", error);
        Assert.Equal(bytes, File.ReadAllBytes(file));
        Assert.False(File.Exists(file + "-wal"), why + ": a journal was written beside it");
        Assert.Equal(backupsBefore, m_backups.List().Count);
        // A refused import must not leave a partial copy behind either, even one that List would
        // not show.
        Assert.DoesNotContain(Directory.EnumerateFiles(m_backups.Folder), f => f.Contains("import"));
    }
}
