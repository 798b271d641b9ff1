/*
 * Runs the full game on a save file that a child process locks, then checks that what was saved
 * meanwhile gets to disk. During the lock, frames and a loss of focus produce writes that the
 * store keeps in memory. After the release, regaining focus and one tick must write them out, and
 * the file is opened again at the end to confirm it.
 */
using System.Diagnostics;
using Terraceworks.Core;
using Terraceworks.Hosting;
using Terraceworks.Platform;
using Xunit;

namespace Terraceworks.Tests.Saves;

/// <summary>The real game on a save another program locks mid-play: frames go on, nothing is lost.</summary>
public class LockedSavePlayTests : GameTest
{
    private readonly string m_dir = Path.Combine(Path.GetTempPath(), "tw-lockplay-" + Guid.NewGuid().ToString("N"));

    private string SavePath => Path.Combine(m_dir, "save.db");

    [Fact]
    public void Play_goes_on_while_the_save_is_locked_and_what_was_saved_meanwhile_reaches_the_file()
    {
        Directory.CreateDirectory(m_dir);
        var game = StartGame(new HeadlessOptions { StorePath = SavePath });
        var store = (SqliteKeyValueStore)game.Store;
        // Without a wait between retries, the single tick after the release is enough to clear the
        // block.
        store.RetryInterval = TimeSpan.Zero;
        Assert.False(store.IsWriteBlocked);

        var other = StoreChild.Hold(SavePath);
        try
        {
            var watch = Stopwatch.StartNew();
            game.RunFor(5);
            LocalSave.SetInt("Grade", 4);
            game.LoseFocus();               // the save message: buffered values go out
            game.RunFor(1);
            watch.Stop();
            // Not a speed goal: a locked save used to hold each write for about 30 s.
            Assert.True(watch.Elapsed < TimeSpan.FromSeconds(10), "play waited on the store for " + watch.Elapsed);
            Assert.True(game.Store.IsWriteBlocked);
            Assert.Contains(game.Log.Errors, l => l.Text.Contains("kept in memory"));

            StoreChild.Release(other);
            game.RegainFocus();
            game.Tick();
            Assert.False(game.Store.IsWriteBlocked);
        }
        finally { if (!other.HasExited) other.Kill(); }
        // This value is written by the game, not by the test, so it shows that the game's own
        // saves survived the lock too.
        string leftAt = game.Store.GetString("BoostLastTime_Boost_x2", null);
        Assert.NotNull(leftAt);
        Game.Dispose();

        using var reopened = SqliteKeyValueStore.Open(SavePath);
        Assert.Equal(4, reopened.GetInt("Grade", 0));
        Assert.Equal(leftAt, reopened.GetString("BoostLastTime_Boost_x2", null));
        // The child process wrote this key while holding the lock. Flushing the waiting values
        // must not undo it.
        Assert.Equal(7, reopened.GetInt("other", 0));
    }

    public override void Dispose()
    {
        base.Dispose();
        // Cleanup is best effort: a file still held open must not turn a passed test into a
        // failure.
        try { Directory.Delete(m_dir, true); } catch { }
    }
}
