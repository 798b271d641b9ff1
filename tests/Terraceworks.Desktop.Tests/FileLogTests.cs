/*
 * Checks the log's line format, its rule of one writer per folder and its rotation, the last two
 * on real files. Each test gets its own randomly named temporary folder, which FileLog has to
 * create. Console output goes to a null writer, or to a StringWriter where the message itself is
 * checked.
 */
using Terraceworks.Desktop;
using Terraceworks.Platform;
using Xunit;

namespace Terraceworks.Desktop.Tests;

public class FileLogTests : IDisposable
{
    private readonly string m_dir = Path.Combine(Path.GetTempPath(), "tw-filelog-" + Guid.NewGuid().ToString("N"));
    private string LogPath => Path.Combine(m_dir, FileLog.FILE_NAME);

    [Fact]
    public void Lines_carry_their_date()
    {
        // Milliseconds are padded to three digits, so 42 is printed as .042.
        var text = FileLog.Format(new DateTime(2026, 12, 24, 21, 5, 9, 42, DateTimeKind.Utc), new LogLine(LogLevel.Warning, "hello", 0));
        Assert.Equal("2026-12-24 21:05:09.042Z [Warning] hello", text);
    }

    [Fact]
    public void A_second_copy_on_the_same_folder_leaves_the_running_copys_log_alone()
    {
        var quiet = TextWriter.Null;
        using var first = new FileLog(m_dir, stdout: quiet, stderr: quiet);
        first.Write(new LogLine(LogLevel.Info, "first copy before", 0));
        var err = new StringWriter();
        // Opened while the first copy still holds the file: it has to notice, write nothing there
        // and say so on its error stream.
        using (var second = new FileLog(m_dir, stdout: quiet, stderr: err))
        {
            Assert.True(second.HeldByAnotherCopy);
            Assert.False(second.IsWritingFile);
            second.Write(new LogLine(LogLevel.Info, "second copy", 0));
        }
        first.Write(new LogLine(LogLevel.Info, "first copy after", 0));
        Assert.Contains("another running copy", err.ToString());

        var bytes = File.ReadAllBytes(LogPath);
        // If another writer cut the file short while the first went on at its old position, the
        // gap would read back as zero bytes.
        Assert.DoesNotContain((byte)0, bytes);
        var lines = File.ReadAllLines(LogPath);
        Assert.Equal(2, lines.Length);
        Assert.EndsWith("first copy before", lines[0]);
        Assert.EndsWith("first copy after", lines[1]);
        // A numbered file would mean that the second copy had rotated the first one's log.
        Assert.False(File.Exists(LogPath + ".1"));
    }

    [Fact]
    public void The_log_is_kept_across_runs_and_rotates_past_its_bound()
    {
        var quiet = TextWriter.Null;
        using (var run1 = new FileLog(m_dir, stdout: quiet, stderr: quiet)) run1.Write(new LogLine(LogLevel.Info, "run 1", 0));
        // At about 44 characters a line, 500 lines come to some 22,000 bytes, over five times the
        // bound. The log therefore rotates more often than keep allows for, and the oldest files
        // must go.
        using (var run2 = new FileLog(m_dir, maxBytes: 4096, keep: 2, stdout: quiet, stderr: quiet))
            for (int i = 0; i < 500; i++) run2.Write(new LogLine(LogLevel.Info, "run 2 line " + i, 0));
        Assert.True(File.Exists(LogPath + ".2"));
        Assert.False(File.Exists(LogPath + ".3"));
        Assert.InRange(new FileInfo(LogPath).Length, 1, 4096);
        // The newest line has to be in the current file, not in one that was just rotated away.
        Assert.EndsWith("run 2 line 499", File.ReadAllLines(LogPath)[^1]);
    }

    public void Dispose()
    {
        // The format test never creates the folder, so Delete throws there and the exception is
        // swallowed.
        try { Directory.Delete(m_dir, true); } catch { }
    }
}
