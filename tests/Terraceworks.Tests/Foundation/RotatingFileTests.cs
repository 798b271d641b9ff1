/*
 * Writes numbered lines to real files in a temporary folder and reads them back to check rotation,
 * order and appending. RotatingFile is driven directly in two tests and through LocalEventLog in
 * the third, which boots the engine first. The writers are closed before the files are inspected,
 * and Dispose then removes the folder.
 */
using Terraceworks.Platform;
using Terraceworks.Platform.Services;
using Xunit;

namespace Terraceworks.Tests.Foundation;

public class RotatingFileTests : GameTest
{
    /// <summary>
    /// xUnit builds a new instance for each test, so the tests never share this folder.
    /// </summary>
    private readonly string m_dir = Path.Combine(Path.GetTempPath(), "tw-rotate-" + Guid.NewGuid().ToString("N"));

    [Fact]
    public void Lines_go_to_a_few_files_of_bounded_size_and_the_newest_are_kept_in_order()
    {
        var path = Path.Combine(m_dir, "x.log");
        // A line is 48 characters plus its line end, so about 20 fit in 1024 bytes and 200 lines
        // rotate well past the two backups.
        using (var f = new RotatingFile(path, 1024, 2))
            for (int i = 0; i < 200; i++) f.WriteLine("line " + i.ToString("000") + new string('.', 40));

        Assert.False(File.Exists(path + ".3"));
        // The highest suffix is the oldest file, so this order reads the lines as they were
        // written.
        var files = new[] { path + ".2", path + ".1", path };
        foreach (var file in files) Assert.InRange(new FileInfo(file).Length, 1, 1024);
        var lines = files.SelectMany(File.ReadAllLines).ToList();
        Assert.EndsWith("line 199" + new string('.', 40), lines[^1]);
        // Oldest to newest without a gap: nothing between the kept files was lost.
        int first = int.Parse(lines[0].Substring(5, 3));
        Assert.Equal(Enumerable.Range(first, 200 - first), lines.Select(l => int.Parse(l.Substring(5, 3))));
    }

    [Fact]
    public void A_reopened_file_is_appended_to_never_truncated()
    {
        var path = Path.Combine(m_dir, "x.log");
        using (var f = new RotatingFile(path, 100_000, 3)) f.WriteLine("first run");
        using (var f = new RotatingFile(path, 100_000, 3)) f.WriteLine("second run");
        Assert.Equal(new[] { "first run", "second run" }, File.ReadAllLines(path));
    }

    [Fact]
    public void The_events_file_rotates_the_same_way()
    {
        BootEngine();
        var log = new LocalEventLog(m_dir) { MaxFileBytes = 2048 };
        // A hundred events overflow 2048 bytes, which forces at least one rotation.
        for (int i = 0; i < 100; i++) log.Append("analytics", "design", "Event" + i);
        log.Close();
        var file = Path.Combine(m_dir, LocalEventLog.FILE_NAME);
        Assert.True(File.Exists(file + ".1"));
        Assert.InRange(new FileInfo(file).Length, 1, 2048);
        Assert.Contains("\"Event99\"", File.ReadAllText(file));
    }

    public override void Dispose()
    {
        base.Dispose();
        try { Directory.Delete(m_dir, true); } catch { }
    }
}
