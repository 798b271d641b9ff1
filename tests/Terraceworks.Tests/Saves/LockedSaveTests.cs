/*
 * Tests SqliteKeyValueStore by itself against a child process that holds the save. Two tests write
 * under the lock and expect the values in the file after the release, once through a retry and
 * once through Dispose. The third expects Open to give up quickly on a file that is locked
 * exclusively. The stopwatch limits are there to catch calls that sit waiting for the lock.
 */
using System.Diagnostics;
using Microsoft.Data.Sqlite;
using Terraceworks.Platform;
using Xunit;

namespace Terraceworks.Tests.Saves;

/// <summary>Another program holding the save: play never waits on it and nothing written is lost.</summary>
public class LockedSaveTests : GameTest
{
    private readonly string m_dir = Path.Combine(Path.GetTempPath(), "tw-lock-" + Guid.NewGuid().ToString("N"));

    public LockedSaveTests()
    {
        // The engine has to be up first, because the messages about blocked writes are read from
        // its logger.
        BootEngine();
        Directory.CreateDirectory(m_dir);
    }

    private string SavePath => Path.Combine(m_dir, "save.db");

    [Fact]
    public void Writes_refused_by_a_lock_wait_in_memory_and_reach_the_file_once_it_is_released()
    {
        // Creates the save and closes it again, so the child locks an existing file that no
        // connection of this test is using.
        using (var first = SqliteKeyValueStore.Open(SavePath)) first.SetInt("Grade", 1);
        var other = StoreChild.Hold(SavePath);
        try
        {
            using var store = SqliteKeyValueStore.Open(SavePath);
            store.RetryInterval = TimeSpan.Zero;
            var watch = Stopwatch.StartNew();
            // The last round has i = 19, leaving Grade at 2 + 19 = 21 and Gold at "19000". The
            // retry in each round meets the lock again, yet only one error may be logged for the
            // whole time.
            for (int i = 0; i < 20; i++)
            {
                store.SetInt("Grade", 2 + i);
                store.SetString("Gold", (1000 * i).ToString());
                store.RetryBlockedWrites();
            }
            // The delete has to wait along with the write. If only the write were kept, the key
            // would appear in the file after the release.
            store.SetString("gone", "x");
            store.DeleteKey("gone");
            watch.Stop();

            // Not a speed goal: the old store froze about 30 s on each of these writes.
            Assert.True(watch.Elapsed < TimeSpan.FromSeconds(3), "writes waited " + watch.Elapsed);
            Assert.True(store.IsWriteBlocked);
            // The file still holds 1 at this point, so a read must give the waiting value first.
            Assert.Equal(21, store.GetInt("Grade", 0));
            Assert.Single(Engine.Logger.Errors, l => l.Text.Contains("kept in memory"));

            StoreChild.Release(other);
            store.RetryBlockedWrites();
            Assert.False(store.IsWriteBlocked);
            Assert.Equal(0, store.PendingWrites);
        }
        finally { if (!other.HasExited) other.Kill(); }

        using var reopened = SqliteKeyValueStore.Open(SavePath);
        Assert.Equal(21, reopened.GetInt("Grade", 0));
        Assert.Equal("19000", reopened.GetString("Gold", ""));
        Assert.False(reopened.HasKey("gone"));
        Assert.Equal(7, reopened.GetInt("other", 0)); // the other program's own write is kept
    }

    [Fact]
    public async Task Closing_while_locked_writes_what_waits_as_soon_as_the_lock_goes()
    {
        using (var first = SqliteKeyValueStore.Open(SavePath)) first.SetInt("Grade", 1);
        var other = StoreChild.Hold(SavePath);
        try
        {
            var store = SqliteKeyValueStore.Open(SavePath);
            store.SetInt("Grade", 9);
            Assert.True(store.IsWriteBlocked);
            // The other program lets go while the game is closing.
            var release = Task.Run(async () => { await Task.Delay(300); StoreChild.Release(other); });
            // Dispose holds up this thread, so the release runs on another one 300 ms later.
            // Dispose has to keep trying until then, or the file would still hold 1.
            store.Dispose();
            await release;
        }
        finally { if (!other.HasExited) other.Kill(); }

        using var reopened = SqliteKeyValueStore.Open(SavePath);
        Assert.Equal(9, reopened.GetInt("Grade", 0));
    }

    [Fact]
    public void A_rollback_journal_save_locked_by_another_program_is_refused_at_once_and_left_untouched()
    {
        // Built with plain SQL because a new SQLite database uses a rollback journal. In that mode
        // an exclusive lock shuts out readers as well, so the store cannot even look inside the
        // file.
        using (var c = new SqliteConnection("Data Source=" + SavePath + ";Pooling=False"))
        {
            c.Open();
            using var cmd = c.CreateCommand();
            cmd.CommandText = "CREATE TABLE kv (key TEXT PRIMARY KEY NOT NULL, kind INTEGER NOT NULL, ival INTEGER, fval REAL, tval TEXT) WITHOUT ROWID;" +
                              "INSERT INTO kv VALUES('Grade', 0, 4, NULL, NULL);";
            cmd.ExecuteNonQuery();
        }
        // Compared twice, during the lock and after the release, to show that the refused open did
        // not change the file, not even later.
        var before = File.ReadAllBytes(SavePath);
        var other = StoreChild.Hold(SavePath, exclusive: true);
        try
        {
            var watch = Stopwatch.StartNew();
            var ex = Assert.Throws<SaveStoreException>(() => SqliteKeyValueStore.Open(SavePath));
            watch.Stop();
            Assert.Contains("locked by another program", ex.Message);
            // The old store took about 61 s to say so.
            Assert.True(watch.Elapsed < TimeSpan.FromSeconds(5), "refusing took " + watch.Elapsed);
            Assert.Equal(before, File.ReadAllBytes(SavePath));
        }
        finally { StoreChild.Release(other); }
        Assert.Equal(before, File.ReadAllBytes(SavePath));
    }

    public override void Dispose()
    {
        base.Dispose();
        try { Directory.Delete(m_dir, true); } catch { }
    }
}
