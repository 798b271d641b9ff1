/*
 * Checks how the desktop game ends and guards its data folder, using real processes and judging
 * them by their output, exit code and what reaches save.db. xUnit makes a new instance, and so a
 * new folder, for each test case, while the X server is shared by the class. A test starts the
 * game, waits until it is playing, then acts on it by signal or through an X client.
 * AssertQuitCleanly comes before the final look at the store, because only an ended process has
 * surely finished its quit save.
 */
using System.Text.RegularExpressions;
using Microsoft.Data.Sqlite;
using Xunit;

namespace Terraceworks.Tests.Desktop;

/// <summary>
/// The real window in a child process: however it is asked to stop, the quit save runs and the
/// process exits 0; minimised counts as away; a second copy leaves the first one's files alone.
/// </summary>
public class DesktopQuitTests : IClassFixture<XvfbFixture>, IDisposable
{
    /// <summary>
    /// Linux signal numbers, passed unchanged to libc's kill.
    /// </summary>
    private const int SIGHUP = 1, SIGINT = 2, SIGKILL = 9, SIGTERM = 15;
    // Written only by the save message (focus loss, quit, autosave), never at start-up.
    private const string SAVED_KEY = "BoostLastTime_Boost_x2";
    /// <summary>
    /// Also used as a regex pattern below, so it must stay free of special characters.
    /// </summary>
    private const string IGNORED = " is ignored by whatever started the game";

    private readonly XvfbFixture m_x;
    private readonly string m_dir = Path.Combine(Path.GetTempPath(), "tw-desk-" + Guid.NewGuid().ToString("N"));

    public DesktopQuitTests(XvfbFixture x)
    {
        m_x = x;
        Directory.CreateDirectory(m_dir);
    }

    /// <summary>
    /// Every call uses this test's folder, so a second call while the first game runs makes a rival
    /// copy.
    /// </summary>
    private DesktopProcess Start(params string[] args) => new(m_x.Display, m_dir, args);

    /// <summary>
    /// Gives null when the key has no row. Read-only mode never creates the file, so a missing
    /// database throws instead of looking empty; without pooling, the file is let go on return.
    /// </summary>
    private string Stored(string key)
    {
        using var c = new SqliteConnection($"Data Source={Path.Combine(m_dir, "save.db")};Mode=ReadOnly;Pooling=False");
        c.Open();
        using var cmd = c.CreateCommand();
        cmd.CommandText = "SELECT tval FROM kv WHERE key=$k;";
        cmd.Parameters.AddWithValue("$k", key);
        return cmd.ExecuteScalar() as string;
    }

    private static void AssertQuitCleanly(DesktopProcess game, string reason)
    {
        // WaitForExit also drains the output, so the texts checked below are complete. Null means
        // still running and gets its own message.
        var code = game.WaitForExit();
        Assert.True(code.HasValue, $"the game did not end:\n{game.Output}\n{game.Errors}");
        Assert.True(code == 0, $"exit code {code}\n{game.Output}\n{game.Errors}");
        Assert.Contains("quit: " + reason, game.Output);
        Assert.DoesNotContain("X Error", game.Errors);
    }

    [Theory]
    [InlineData(SIGTERM, "SIGTERM")]
    [InlineData(SIGHUP, "SIGHUP")]
    [InlineData(SIGINT, "SIGINT")]
    public void A_signal_quits_with_the_quit_save_and_exit_code_0(int signal, string name)
    {
        using var game = Start();
        game.WaitUntilPlaying();
        // The baseline: with no row now, the row found after the exit must have been written
        // since.
        Assert.Null(Stored(SAVED_KEY));

        // env replaces itself with dotnet under the same process id, so the signal reaches the
        // game itself.
        game.Signal(signal);

        AssertQuitCleanly(game, name);
        Assert.NotNull(Stored(SAVED_KEY));
    }

    [Fact]
    public void A_quit_signal_the_launcher_ignores_is_named_in_the_log_and_the_others_still_quit()
    {
        // HUP is first reset with the others and then ignored, so INT and TERM keep their default
        // handling.
        using var game = new DesktopProcess(m_x.Display, m_dir, "HUP", Array.Empty<string>());
        game.WaitUntilPlaying();
        game.Signal(SIGTERM);

        AssertQuitCleanly(game, "SIGTERM");
        Assert.Contains("SIGHUP" + IGNORED, game.Errors);
        // Exactly one match, so neither of the other two signals is reported as ignored.
        Assert.Single(Regex.Matches(game.Errors, IGNORED));
    }

    [Theory]
    [InlineData(true, "the window was destroyed")]
    [InlineData(false, "window closed")]
    public void Closing_the_window_quits_with_the_quit_save_and_exit_code_0(bool destroy, string reason)
    {
        using var game = Start();
        game.WaitUntilPlaying();
        using var x = new X11TestClient(m_x.Display);
        var window = x.FindWindow("Terraceworks");

        // The two ways are told apart by the reason the game logs.
        if (destroy) x.Destroy(window); else x.AskToClose(window);

        AssertQuitCleanly(game, reason);
        Assert.NotNull(Stored(SAVED_KEY));
    }

    [Fact]
    public void Minimised_counts_as_away_and_restoring_settles_the_time_away()
    {
        using var game = Start();
        game.WaitUntilPlaying();
        using var x = new X11TestClient(m_x.Display);
        var window = x.FindWindow("Terraceworks");

        x.SetMinimised(window, true);
        // The save marks the start of the time away, so the sleep below is counted from there. The
        // loop ends quietly at the deadline; the assertion after it reports the failure.
        var until = DateTime.UtcNow.AddSeconds(15);
        while (Stored(SAVED_KEY) == null && DateTime.UtcNow < until) Thread.Sleep(100);
        Assert.True(Stored(SAVED_KEY) != null, "minimising did not save:\n" + game.Output);
        Thread.Sleep(3000);
        x.SetMinimised(window, false);

        // Sleeping 3 s after the save gives a little over 3 s away, and a slow machine may reach
        // 4. Output keeps everything, so if the first wait runs out, the second finds a 4 already
        // printed.
        Assert.True(game.WaitForOutput("OffTime :3", 15) || game.WaitForOutput("OffTime :4", 1), "restoring did not settle the time away:\n" + game.Output);
        x.AskToClose(window);
        AssertQuitCleanly(game, "window closed");
    }

    [Fact]
    public void A_second_copy_on_the_same_folder_leaves_the_first_ones_log_alone()
    {
        using var first = Start();
        first.WaitUntilPlaying();
        var logPath = Path.Combine(m_dir, "terraceworks.log");
        var before = File.ReadAllBytes(logPath);
        bool hadOld = File.Exists(logPath + ".1");

        using (var second = Start("--frames", "20"))
        {
            // A copy that is still running gives null, which fails the comparison with 2.
            var code = second.WaitForExit();
            Assert.Equal(2, code);
            Assert.Contains("in use by another running copy", second.Output + second.Errors);
        }

        var after = File.ReadAllBytes(logPath);
        // The first copy is still running and may append, so only the bytes it had before must be
        // unchanged.
        Assert.True(after.Length >= before.Length && after.AsSpan(0, before.Length).SequenceEqual(before), "the first copy's log was cut");
        // If the log were cut while the first copy kept writing at its old offset, the gap would
        // read as zero bytes.
        Assert.DoesNotContain((byte)0, after);
        Assert.Equal(hadOld, File.Exists(logPath + ".1"));
        using var x = new X11TestClient(m_x.Display);
        x.AskToClose(x.FindWindow("Terraceworks"));
        AssertQuitCleanly(first, "window closed");
    }

    [Fact]
    public void Killed_at_random_moments_the_save_stays_sound_and_the_next_start_plays()
    {
        // The fixed seed gives the same three delays, each below 1500 ms, on every run. The folder
        // is kept between rounds, so each start opens what the last kill left.
        var random = new Random(15);
        for (int i = 0; i < 3; i++)
        {
            using var game = Start();
            game.WaitUntilPlaying();
            Thread.Sleep(random.Next(0, 1500));
            game.Signal(SIGKILL);
            // SIGKILL cannot be handled, so no quit save runs and the exit code's value does not
            // matter, only that the process ended.
            Assert.NotNull(game.WaitForExit());

            // Opened writable, unlike in Stored, so SQLite can recover from a journal the kill may
            // have left.
            using var c = new SqliteConnection($"Data Source={Path.Combine(m_dir, "save.db")};Pooling=False");
            c.Open();
            using var cmd = c.CreateCommand();
            cmd.CommandText = "PRAGMA integrity_check;";
            // A sound database answers with the single row ok; otherwise the first row describes a
            // problem.
            Assert.Equal("ok", cmd.ExecuteScalar() as string);
            Assert.NotNull(Stored("ClockMark"));
        }
        // The lock of a killed copy goes with it: the next start plays.
        using var next = Start();
        next.WaitUntilPlaying();
        next.Signal(SIGTERM);
        AssertQuitCleanly(next, "SIGTERM");
        Assert.NotNull(Stored(SAVED_KEY));
    }

    public void Dispose()
    {
        // Failing to delete the temporary folder must not fail a test that passed.
        try { Directory.Delete(m_dir, true); } catch { }
    }
}
