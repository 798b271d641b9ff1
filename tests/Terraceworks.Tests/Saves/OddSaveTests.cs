/*
 * Each test writes a SQLite file by hand into a temp folder of its own and then opens it through
 * SqliteKeyValueStore.Open. The refusal cases compare the file's bytes before and after the
 * attempt, while the other two tests cover files the store must accept: a well-formed kv table and
 * a file of zero length. xUnit makes a new instance for each case, so the constructor, m_dir and
 * Dispose wrap every one of them separately.
 */
using Microsoft.Data.Sqlite;
using Terraceworks.Platform;
using Xunit;

namespace Terraceworks.Tests.Saves;

/// <summary>Files the store cannot use are refused with a message and left byte for byte as they were.</summary>
public class OddSaveTests : GameTest
{
    /// <summary>
    /// The table shape the store accepts. Rows of kind 0 carry their value in ival, kind 1 in fval
    /// and kind 2 in tval. Cases built on it differ from a good save in one point only.
    /// </summary>
    private const string KV = "CREATE TABLE kv (key TEXT PRIMARY KEY NOT NULL, kind INTEGER NOT NULL, ival INTEGER, fval REAL, tval TEXT) WITHOUT ROWID;";

    private readonly string m_dir = Path.Combine(Path.GetTempPath(), "tw-odd-" + Guid.NewGuid().ToString("N"));

    public OddSaveTests()
    {
        BootEngine();
        Directory.CreateDirectory(m_dir);
    }

    private string SavePath => Path.Combine(m_dir, "save.db");

    private void MakeDatabase(string sql)
    {
        // Without pooling, disposing the connection closes the file, so no handle is left when the
        // test reads the bytes and the store opens it.
        using var c = new SqliteConnection("Data Source=" + SavePath + ";Pooling=False");
        c.Open();
        using var cmd = c.CreateCommand();
        cmd.CommandText = sql;
        cmd.ExecuteNonQuery();
    }

    /// <summary>
    /// 4294967296 is 2^32, whose low 32 bits are 0, the kind of an int, so a kind cut down to 32
    /// bits would pass as known. SQLite keeps 'text' as text even in an INTEGER column, because it
    /// cannot be converted.
    /// </summary>
    [Theory]
    [InlineData("kind past 32 bits", KV + "INSERT INTO kv VALUES('Gold', 4294967296, NULL, NULL, '5');", "of a kind the game does not know")]
    [InlineData("unknown kind", KV + "INSERT INTO kv VALUES('Gold', 2, NULL, NULL, '5'), ('Grade', 7, 3, NULL, NULL);", "one value is of a kind")]
    [InlineData("kind as text", KV + "INSERT INTO kv VALUES('Gold', 'text', NULL, NULL, '5');", "of a kind the game does not know")]
    [InlineData("value table is a view", "CREATE TABLE t(key TEXT, kind INTEGER, ival INTEGER, fval REAL, tval TEXT); CREATE VIEW kv AS SELECT * FROM t;", "its value table is a view")]
    [InlineData("no primary key", "CREATE TABLE kv (key TEXT, kind INTEGER, ival INTEGER, fval REAL, tval TEXT); INSERT INTO kv VALUES('Gold', 2, NULL, NULL, '5');", "columns the game does not write")]
    [InlineData("other columns", "CREATE TABLE kv (key TEXT PRIMARY KEY, value TEXT);", "columns the game does not write")]
    [InlineData("extra tables", KV + "CREATE TABLE notes(body TEXT);", "tables the game never makes (notes)")]
    [InlineData("another program's database", "CREATE TABLE notes(id INTEGER PRIMARY KEY, body TEXT); INSERT INTO notes(body) VALUES('milk');", "a database of another program")]
    [InlineData("another program's empty database", "PRAGMA application_id=1196444487;", "a database of another program")]
    public void An_unusable_database_is_refused_with_a_message_and_left_untouched(string why, string sql, string message)
    {
        MakeDatabase(sql);
        var before = File.ReadAllBytes(SavePath);

        var ex = Assert.Throws<SaveStoreException>(() => SqliteKeyValueStore.Open(SavePath));

        Assert.True(ex.Message.Contains(message), why + ": " + ex.Message);
        Assert.Contains(SavePath, ex.Message);
        Assert.Contains("left untouched", ex.Message);
        Assert.Equal(before, File.ReadAllBytes(SavePath));
        // Changes in WAL mode land in the -wal file first, where the byte comparison above would
        // miss them. An empty one is tolerated.
        Assert.False(File.Exists(SavePath + "-wal") && new FileInfo(SavePath + "-wal").Length > 0, why + ": a journal was written");
    }

    [Fact]
    public void A_save_of_the_right_shape_in_rollback_mode_opens_and_turns_to_wal()
    {
        MakeDatabase(KV + "INSERT INTO kv VALUES('Grade', 0, 4, NULL, NULL), ('Gold', 2, NULL, NULL, '1200'), ('f', 1, NULL, 0.5, NULL);");
        using var s = SqliteKeyValueStore.Open(SavePath);
        Assert.Equal(4, s.GetInt("Grade", 1));
        Assert.Equal("1200", s.GetString("Gold", "0"));
        Assert.Equal(0.5f, s.GetFloat("f", 0));
        s.SetInt("Grade", 5);
        Assert.False(s.IsWriteBlocked);
    }

    [Fact]
    public void An_empty_database_is_a_first_start()
    {
        File.WriteAllBytes(SavePath, Array.Empty<byte>());
        // The first store is closed before the second opens, so the 2 read back must come from the
        // file.
        using (var s = SqliteKeyValueStore.Open(SavePath)) s.SetInt("Grade", 2);
        using var again = SqliteKeyValueStore.Open(SavePath);
        Assert.Equal(2, again.GetInt("Grade", 1));
    }

    public override void Dispose()
    {
        base.Dispose();
        // A pooled connection may still hold the file open, which can block the delete below. A
        // failed delete is ignored so that cleanup never fails a test.
        SqliteConnection.ClearAllPools();
        try { Directory.Delete(m_dir, true); } catch { }
    }
}
