/*
 * Checks that a window's message listeners live from open to the start of close, or to
 * destruction. Each test writes a template, boots, opens ListeningWindow, and compares the
 * listener counts on Send with the messages the window recorded in heard.
 */
using Shouldly;
using Terraceworks.Core;
using Terraceworks.Platform;
using Terraceworks.UI;
using Xunit;

namespace Terraceworks.Tests.UI;

public class WindowBusTests : UITestBase
{
    private static WindowMgr Mgr => WindowMgr.Instance;
    private static int Listeners(SendType type) => Send.Instance.ListenerCount(type);

    private ListeningWindow Open()
    {
        Mgr.OpenWindow<ListeningWindow>();
        return ListeningWindow.Instance;
    }

    [Fact]
    public void A_window_hears_its_messages_only_while_open_and_again_after_reopening()
    {
        WriteWindow("ListeningWindow", "closeAnimType: Scale;animTime: 0.3");
        Boot();
        var win = Open();
        // The second open hits a window that is already open, so a count of 1 proves that it did
        // not register twice.
        Open();
        Listeners(SendType.GoldChange).ShouldBe(1);
        Listeners(SendType.DiamondChange).ShouldBe(1);
        Send.SendMsg(SendType.GoldChange);
        win.heard.ShouldBe(new[] { "gold" });

        // Gone as the close starts, not when its animation ends.
        Mgr.CloseWindow<ListeningWindow>();
        Listeners(SendType.GoldChange).ShouldBe(0);
        Listeners(SendType.DiamondChange).ShouldBe(0);
        Send.SendMsg(SendType.GoldChange);
        // Half a second outlasts the 0.3 s closing animation, so the end of the close is covered
        // as well.
        Seconds(0.5f);
        win.heard.ShouldBe(new[] { "gold" });

        Open().ShouldBeSameAs(win);
        Listeners(SendType.GoldChange).ShouldBe(1);
        Send.SendMsg(SendType.DiamondChange);
        win.heard.ShouldBe(new[] { "gold", "diamond" });
        Engine.Failures.ShouldBeEmpty();
    }

    [Fact]
    public void A_window_destroyed_while_open_leaves_no_listener()
    {
        WriteWindow("ListeningWindow");
        Boot();
        var win = Open();
        // Destroyed without CloseWindow and with no frame run in between, so the listeners have to
        // go during the Destroy call itself.
        GameObject.Destroy(win.gameObject);
        Listeners(SendType.GoldChange).ShouldBe(0);
        Listeners(SendType.DiamondChange).ShouldBe(0);
        Send.SendMsg(SendType.GoldChange);
        win.heard.ShouldBeEmpty();
    }
}
