/*
 * Checks the key-value save store against real files: what survives a close and reopen, which sets
 * reach the database, which paths are refused, and what is left after a process is killed. Each
 * test works on save.db in a temp folder of its own, since xUnit builds a new instance of the
 * class per test. Stores sit in using blocks or declarations because a second open of the same
 * path is refused while the first is still open. A raw SqliteConnection is used where a test must
 * see the file without going through the store.
 */
using System.Diagnostics;
using Microsoft.Data.Sqlite;
using Shouldly;
using Terraceworks.Platform;
using Xunit;
using Terraceworks.Core;

namespace Terraceworks.Tests.Foundation;

public class SqliteStoreTests : GameTest
{
    private readonly string m_dir = Path.Combine(Path.GetTempPath(), "tw-store-" + Guid.NewGuid().ToString("N"));

    public SqliteStoreTests()
    {
        BootEngine();
        Directory.CreateDirectory(m_dir);
    }

    private string SavePath => Path.Combine(m_dir, "save.db");

    [Fact]
    public void Values_survive_closing_and_reopening()
    {
        using (var s = SqliteKeyValueStore.Open(SavePath))
        {
            s.SetInt("Grade", 3);
            s.SetFloat("f", 1.5f);
            s.SetString("Gold", "1200");
            s.SetString("gone", "x");
            // Deleted in the same session that set it, so the next open shows that the delete
            // reached the disk too.
            s.DeleteKey("gone");
        }
        using (var s = SqliteKeyValueStore.Open(SavePath))
        {
            s.GetInt("Grade", 1).ShouldBe(3);
            s.GetFloat("f", 0).ShouldBe(1.5f);
            s.GetString("Gold", "0").ShouldBe("1200");
            s.HasKey("gone").ShouldBeFalse();
            s.DeleteAll();
        }
        // A third open, because only a fresh store can show that DeleteAll was kept on disk.
        using (var s = SqliteKeyValueStore.Open(SavePath)) s.Keys.ShouldBeEmpty();
    }

    [Fact]
    public void A_set_to_the_value_already_stored_writes_nothing()
    {
        using (var s = SqliteKeyValueStore.Open(SavePath))
        {
            s.SetString("Gold", "100");
            s.SetInt("Grade", 2);
            s.SetFloat("f", 0.25f);
            // Read after the first three sets, so only later ones count: three equal sets must add
            // 0, then two changed ones exactly 2.
            long commits = s.Commits;
            s.SetString("Gold", "100");
            s.SetInt("Grade", 2);
            s.SetFloat("f", 0.25f);
            s.Commits.ShouldBe(commits);
            s.SetString("Gold", "101");
            s.SetString("Grade", "2"); // another kind under the same key is a change
            s.Commits.ShouldBe(commits + 2);
        }
        using (var s = SqliteKeyValueStore.Open(SavePath))
        {
            s.GetString("Gold", null).ShouldBe("101");
            s.GetString("Grade", null).ShouldBe("2");
            s.GetFloat("f", 0).ShouldBe(0.25f);
        }
    }

    [Fact]
    public void The_log_is_copied_into_the_save_file_in_the_background()
    {
        using var s = SqliteKeyValueStore.Open(SavePath);
        // Enough commits for two checkpoints and ten over. The keys all differ, so no set is
        // skipped as unchanged and each one leaves a row for the count below.
        int sets = WalCheckpointer.COMMITS_PER_CHECKPOINT * 2 + 10;
        for (int i = 1; i <= sets; i++) s.SetInt("K" + i, i);
        // Checkpoints run in the background and can lag behind the last set. Polling stops after
        // 20 seconds, so a checkpoint that never comes fails the assertion instead of hanging the
        // run.
        var waited = Stopwatch.StartNew();
        while (s.Checkpoints < 2 && waited.Elapsed < TimeSpan.FromSeconds(20)) Thread.Sleep(10);
        s.Checkpoints.ShouldBeGreaterThanOrEqualTo(2);

        // The save file alone, without its log, holds everything up to the last checkpoint.
        var copy = Path.Combine(m_dir, "copy.db");
        // The store is still open, and its -wal file is not copied, so rows that exist only in the
        // log are missing from the copy.
        File.Copy(SavePath, copy);
        // With pooling off, disposing the connection really closes the file; a pooled one would
        // keep its handle open and could block the delete of the folder.
        using var c = new SqliteConnection("Data Source=" + copy + ";Pooling=False");
        c.Open();
        using var cmd = c.CreateCommand();
        cmd.CommandText = "SELECT count(*) FROM kv;";
        // A lower bound, because the last checkpoint may also have taken in some of the ten extra
        // rows.
        Convert.ToInt64(cmd.ExecuteScalar()).ShouldBeGreaterThanOrEqualTo(WalCheckpointer.COMMITS_PER_CHECKPOINT * 2L);
    }

    [Fact]
    public void The_store_is_in_wal_mode()
    {
        // SQLite records WAL mode in the database file itself, so a plain connection opened after
        // the store has closed still reports it.
        using (var s = SqliteKeyValueStore.Open(SavePath)) s.SetInt("a", 1);
        using var c = new SqliteConnection("Data Source=" + SavePath + ";Pooling=False");
        c.Open();
        using var cmd = c.CreateCommand();
        cmd.CommandText = "PRAGMA journal_mode;";
        cmd.ExecuteScalar()!.ToString().ShouldBe("wal");
    }

    [Fact]
    public void A_file_that_is_not_a_database_is_refused_and_left_untouched()
    {
        var bytes = System.Text.Encoding.UTF8.GetBytes("this is my shopping list, not a save\n");
        File.WriteAllBytes(SavePath, bytes);
        var ex = Should.Throw<SaveStoreException>(() => SqliteKeyValueStore.Open(SavePath));
        ex.Message.ShouldContain("not a game save");
        ex.Message.ShouldContain(SavePath);
        File.ReadAllBytes(SavePath).ShouldBe(bytes);
    }

    [Fact]
    public void A_save_held_by_another_copy_is_refused()
    {
        // Stays open for the whole test. Both opens happen in one process, so the refusal must
        // work there too, and the holder must still read its value afterwards.
        using var first = SqliteKeyValueStore.Open(SavePath);
        first.SetInt("a", 1);
        var ex = Should.Throw<SaveStoreException>(() => SqliteKeyValueStore.Open(SavePath));
        ex.Message.ShouldContain("another running copy");
        first.GetInt("a", 0).ShouldBe(1);
    }

    [Fact]
    public void A_read_only_save_is_refused_and_left_untouched()
    {
        // root writes through file modes, and Windows has none; nothing to check there
        if (Environment.UserName == "root" || OperatingSystem.IsWindows()) return;
        // Created and closed while still writable, so the refusal below comes from the file mode
        // and not from a store that is still open.
        using (var s = SqliteKeyValueStore.Open(SavePath)) s.SetInt("a", 1);
        var before = File.ReadAllBytes(SavePath);
        File.SetUnixFileMode(SavePath, UnixFileMode.UserRead);
        try
        {
            var ex = Should.Throw<SaveStoreException>(() => SqliteKeyValueStore.Open(SavePath));
            ex.Message.ShouldContain("read-only");
            File.ReadAllBytes(SavePath).ShouldBe(before);
        }
        finally { File.SetUnixFileMode(SavePath, UnixFileMode.UserRead | UnixFileMode.UserWrite); }
    }

    /// <summary>
    /// The 30 digits do not fit in a long, so the text cannot pass through a number. The last case
    /// is 7 chars but 10 bytes in UTF-8, so mixing up the two lengths would cut it short.
    /// </summary>
    [Theory]
    [InlineData("123456789012345678901234567890")]
    [InlineData("")]
    [InlineData("Lv12 \u00e9\u4e2d")]
    public void Text_set_from_a_span_reads_back_after_reopening_and_the_same_words_write_nothing(string value)
    {
        using (var s = SqliteKeyValueStore.Open(SavePath))
        {
            s.SetString("Gold", "old");
            s.SetChars("Gold", "first".AsSpan());
            s.SetChars("Gold", value.AsSpan());
            Assert.Equal(value, s.GetString("Gold", null));
            long commits = s.Commits;
            int changes = s.ChangeCount;
            // The same text goes in once as a span and once as a string. Neither may add a commit
            // or a change, so both ways in must compare with the same stored value.
            s.SetChars("Gold", value.AsSpan());
            s.SetString("Gold", value);
            Assert.Equal((commits, changes), (s.Commits, s.ChangeCount));
            // This key has not been set before, so SetChars must be able to create an entry as
            // well as overwrite one.
            s.SetChars("Fresh", value.AsSpan());
        }
        using (var s = SqliteKeyValueStore.Open(SavePath))
        {
            Assert.Equal(value, s.GetString("Gold", null));
            Assert.Equal(value, s.GetString("Fresh", null));
        }
    }

    [Fact]
    public void A_process_killed_mid_write_leaves_a_sound_store_with_every_returned_set()
    {
        var writer = Path.Combine(AppContext.BaseDirectory, "Terraceworks.StoreWriter.dll");
        File.Exists(writer).ShouldBeTrue();
        var psi = new ProcessStartInfo("dotnet", $"\"{writer}\" \"{SavePath}\"")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        using var p = Process.Start(psi)!;
        int last = 0;
        // The writer prints a number per line, and the loop stops once it has read 400. A null
        // line means its output ended early; then the assertion below fails and shows its error
        // output.
        while (last < 400)
        {
            var line = p.StandardOutput.ReadLine();
            if (line == null) break;
            last = int.Parse(line);
        }
        p.Kill(); // SIGKILL: no chance to close anything
        p.WaitForExit();
        // ReadToEnd is evaluated even when the assertion holds, so it comes after the process has
        // exited and the pipe has an end.
        last.ShouldBeGreaterThanOrEqualTo(400, p.StandardError.ReadToEnd());

        using (var c = new SqliteConnection("Data Source=" + SavePath + ";Pooling=False"))
        {
            c.Open();
            using var cmd = c.CreateCommand();
            cmd.CommandText = "PRAGMA integrity_check;";
            cmd.ExecuteScalar()!.ToString().ShouldBe("ok");
        }
        // The killed writer had no chance to tidy up, so its lock file is removed by hand before
        // the store is opened. File.Delete does nothing if the file is absent.
        File.Delete(SavePath + ".lock");
        using var s = SqliteKeyValueStore.Open(SavePath);
        for (int i = 1; i <= last; i++) s.GetInt("K" + i, 0).ShouldBe(i);
        double gold = 0;
        Util.TryDoubleParse(s.GetString("Gold", "0"), ref gold);
        // At least, not exactly: the writer may get further than the last line read before the
        // kill lands. With last at 400, Gold must be 400000 or more.
        gold.ShouldBeGreaterThanOrEqualTo(last * 1000.0);
        Assert.True(long.Parse(s.GetString("Coin", "0")) >= last * 1000L, s.GetString("Coin", null));
    }

    [Fact]
    public void A_save_path_that_is_a_folder_is_reported_as_a_folder()
    {
        Directory.CreateDirectory(SavePath);
        var ex = Should.Throw<SaveStoreException>(() => SqliteKeyValueStore.Open(SavePath));
        ex.Message.ShouldContain("is a folder, not a file");
        // A folder must be told apart from a file that lacks write permission.
        ex.Message.ShouldNotContain("read-only");
        Directory.Exists(SavePath).ShouldBeTrue();
    }

    public override void Dispose()
    {
        base.Dispose();
        // Cleanup is best effort; an exception here would fail a test whose checks had passed.
        try { Directory.Delete(m_dir, true); } catch { }
    }
}
