/*
 * Checks the toast windows: how long they show, how they fade and close, and how their text is
 * formatted. Each test boots through BootToast, shows a message and advances time in fixed frames
 * of a sixtieth of a second. The animator state tells the fade from the waiting time, since
 * hasOpen stays true until the fade ends.
 */
using Shouldly;
using Terraceworks.Platform;
using Xunit;
using Terraceworks.UI;

namespace Terraceworks.Tests.UI;

public class ToastTests : UITestBase
{
    private static OrvMsgTipWindow Toast => OrvMsgTipWindow.Instance;
    private static string Shown => Toast.txtTitle.text;

    private void BootToast()
    {
        Boot();
        _ = WindowMgr.Instance;
    }

    [Fact]
    public void The_toast_shows_for_its_time_then_fades_for_half_a_second_and_closes()
    {
        BootToast();
        OrvMsgTipWindow.Show("Not much {0}", "cash");
        Shown.ShouldBe("Not much cash");
        Toast.transform.parent.ShouldBe(UIRootTwoD.Instance.tipCanvas);
        // The steps bracket the change: still showing at 1.4 seconds, fading at 1.6, and closed at
        // about 2.15, after the half-second fade.
        Seconds(1.4f);
        Toast.hasOpen.ShouldBeTrue();
        Toast.m_anim.CurrentState.ShouldNotBe("Close");
        Seconds(0.2f);
        Toast.m_anim.CurrentState.ShouldBe("Close"); // the fade runs
        Toast.hasOpen.ShouldBeTrue();
        Seconds(0.55f);
        Toast.hasOpen.ShouldBeFalse();
        Toast.gameObject.activeSelf.ShouldBeFalse();
    }

    [Fact]
    public void A_second_toast_replaces_the_text_and_keeps_the_running_timer()
    {
        BootToast();
        OrvMsgTipWindow.ShowNoAdTip();
        Shown.ShouldBe("No Ad Ready!");
        Seconds(1.0f);
        OrvMsgTipWindow.Show("Not much diamonds");
        Shown.ShouldBe("Not much diamonds");
        WindowMgr.Instance.openList.Count(n => n == "OrvMsgTipWindow").ShouldBe(1);
        Seconds(1.1f); // 2.1 s after the first: closed, although the new text had only 1.1 s
        Toast.hasOpen.ShouldBeFalse();

        // From the closed state the timer starts again.
        OrvMsgTipWindow.Show("Again");
        Seconds(1.3f);
        // The old timer had run past this point, so being open at 1.3 seconds with curTime above
        // 1.2 shows that counting began again from zero.
        Toast.hasOpen.ShouldBeTrue();
        Toast.curTime.ShouldBeGreaterThan(1.2f);
    }

    [Fact]
    public void Tapping_the_toast_starts_the_close_sequence_on_the_next_frame()
    {
        BootToast();
        OrvMsgTipWindow.Show("Tap me");
        // The toast gets two frames to open before it is tapped. The tap takes two more, far short
        // of the normal waiting time, so the Close state must come from the tap.
        Frames(2);
        Tap(0, -330); // the toast sits in the lower third
        Toast.m_anim.CurrentState.ShouldBe("Close");
        Seconds(0.55f);
        Toast.hasOpen.ShouldBeFalse();
    }

    [Fact]
    public void The_second_toast_window_is_its_own_window_with_the_same_behaviour()
    {
        BootToast();
        MsgTipWindow.Instance.ShouldNotBeSameAs((BaseWindow)OrvMsgTipWindow.Instance);
        MsgTipWindow.Instance.ShowTip("Hello {0}", new object[] { 7 });
        MsgTipWindow.Instance.txtTitle.text.ShouldBe("Hello 7");
        // Long enough for both the waiting time and the fade.
        Seconds(2.1f);
        MsgTipWindow.Instance.hasOpen.ShouldBeFalse();
    }

    [Fact]
    public void Braces_without_arguments_are_shown_as_written()
    {
        BootToast();
        // Passed to string.Format, {odd} would throw, so text without arguments has to skip
        // formatting.
        OrvMsgTipWindow.Show("{odd} text");
        Shown.ShouldBe("{odd} text");
        // One argument fills only {0}, so {1} can't be formatted. The raw text is shown instead
        // and the failure is logged, without an exception reaching the caller.
        Toast.ShowTip("{1} missing", new object[] { "x" });
        Shown.ShouldBe("{1} missing");
        Errors.ShouldContain(e => e.StartsWith("toast text {1} missing"));
    }
}
