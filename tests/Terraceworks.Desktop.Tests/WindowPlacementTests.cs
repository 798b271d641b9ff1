/*
 * Checks how a window's position and size are saved, read back, refused when damaged and judged
 * against the monitors. The file tests work in one folder under the temp path, named anew for each
 * test instance and removed by Dispose; the geometry tests pass in plain numbers.
 */
using Terraceworks.Desktop;
using Xunit;

namespace Terraceworks.Desktop.Tests;

public class WindowPlacementTests : IDisposable
{
    private readonly string m_dir = Path.Combine(Path.GetTempPath(), "tw-window-" + Guid.NewGuid().ToString("N"));
    private static readonly (int, int, int, int)[] s_monitors = { (0, 0, 1920, 1080), (1920, 0, 1280, 1024) };

    [Fact]
    public void A_placement_is_remembered_between_runs()
    {
        // The folder does not exist yet: loading must give null instead of throwing, and Save must
        // create the folder itself.
        Assert.Null(WindowPlacement.Load(m_dir));
        Assert.True(new WindowPlacement(-20, 35, 500, 900).Save(m_dir));
        Assert.Equal(new WindowPlacement(-20, 35, 500, 900), WindowPlacement.Load(m_dir));
    }

    [Theory]
    [InlineData("")]
    [InlineData("garbage")]
    [InlineData("450x800")]
    [InlineData("0x800+1+1")]
    [InlineData("450x800+a+1")]
    [InlineData("99999999999x800+1+1")]
    public void A_damaged_file_is_not_used(string text)
    {
        Directory.CreateDirectory(m_dir);
        File.WriteAllText(Path.Combine(m_dir, WindowPlacement.FILE_NAME), text);
        Assert.Null(WindowPlacement.Load(m_dir));
    }

    [Theory]
    [InlineData(100, 100, true)]
    [InlineData(2000, 50, true)]       // the second monitor
    [InlineData(-400, 10, true)]       // partly off the left edge, its right part still grabbable
    [InlineData(5000, 100, false)]     // a monitor that is gone
    [InlineData(100, 1070, false)]     // its top below the bottom edge
    [InlineData(100, -30, false)]      // its title bar above the top edge
    public void A_place_is_used_only_where_the_player_can_reach_the_window(int x, int y, bool used)
    {
        // At x = -400 a 450 wide window still shows 50 columns, which is enough; at y = 1070 only
        // 10 rows are left, which is not.
        Assert.Equal(used, new WindowPlacement(x, y, 450, 800).IsOnAnyMonitor(s_monitors));
    }

    [Fact]
    public void A_remembered_size_never_goes_below_the_minimum()
    {
        // Each side is raised on its own: 200 becomes 360, while 700 is above 640 and stays.
        Assert.Equal((360, 700), new WindowPlacement(0, 0, 200, 700).SizeAtLeast(360, 640));
    }

    public void Dispose()
    {
        // Deleting throws when the test never created the folder, so that failure is swallowed.
        try { Directory.Delete(m_dir, true); } catch { }
    }
}
