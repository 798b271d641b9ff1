using Shouldly;
using Terraceworks.Platform;
using Xunit;
using Terraceworks.UI;

namespace Terraceworks.Tests.UI;

public class BootWindowsTests : GameTest
{
    [Fact]
    public void Boot_opens_the_loading_window_and_logs_the_missing_main_windows()
    {
        var game = StartGame();
        var loading = game.Find("UIRoot/SystemPanel/Win_LoadingWindow");
        loading.ShouldNotBeNull();
        loading.activeSelf.ShouldBeTrue();
        var errors = game.Log.Lines.Where(l => l.Level == LogLevel.Error).Select(l => l.Text).ToList();
        errors.ShouldContain("Failed UIPrb_Local from ui/Win_MainWindow");
        errors.ShouldContain("无法获得窗口MainWindow资源！");
        errors.ShouldContain("无法获得窗口TopDataWindow资源！");
        Engine.Failures.ShouldBeEmpty();

        // The splash stays for its minimum time, then fades out because the game left its loading state.
        game.RunFor(1.5);
        loading.activeSelf.ShouldBeTrue();
        game.RunFor(1.5);
        loading.activeSelf.ShouldBeFalse();
        WindowMgr.Instance.openList.ShouldNotContain("LoadingWindow");
    }
}
