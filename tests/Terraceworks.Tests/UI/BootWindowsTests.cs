/*
 * The whole game is booted and its windows are followed through the scene objects and through
 * WindowMgr's openList, which must agree. The main screen and top bar are already open beneath the
 * loading window, and only the loading window goes away, somewhere between 1.5 and 3 seconds of
 * game time.
 */
using Shouldly;
using Terraceworks.Platform;
using Xunit;
using Terraceworks.UI;

namespace Terraceworks.Tests.UI;

public class BootWindowsTests : GameTest
{
    [Fact]
    public void Boot_opens_the_loading_window_then_the_main_screen_and_top_bar_without_an_error()
    {
        var game = StartGame();
        var loading = game.Find("UIRoot/SystemPanel/Win_LoadingWindow");
        loading.ShouldNotBeNull();
        loading.activeSelf.ShouldBeTrue();
        WindowMgr.Instance.openList.ShouldContain("MainWindow");
        WindowMgr.Instance.openList.ShouldContain("TopDataWindow");
        game.Find("UIRoot/NormalPanel/Win_MainWindow").activeSelf.ShouldBeTrue();
        game.Find("UIRoot/TipsPanel/Win_TopDataWindow").activeSelf.ShouldBeTrue();
        game.Log.Errors.ShouldBeEmpty();
        Engine.Failures.ShouldBeEmpty();

        // The splash stays for its minimum time, then fades out because the game left its loading state.
        game.RunFor(1.5);
        // Still up at 1.5 s, so a splash cut short fails here.
        loading.activeSelf.ShouldBeTrue();
        game.RunFor(1.5);
        loading.activeSelf.ShouldBeFalse();
        WindowMgr.Instance.openList.ShouldNotContain("LoadingWindow");
    }
}
