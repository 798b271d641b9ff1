/*
 * Pins down how WindowMgr creates, opens, closes and reuses windows, and how masks, groups,
 * animations and the Escape key take part. A test writes its templates, boots, then drives the
 * manager, whose windows record their hooks in Journal in the order they ran. Seconds moves time
 * past an animation, so that what happens at the start of a close can be told apart from what
 * waits for its end. Logged errors are compared through Errors.
 */
using System.Numerics;
using Shouldly;
using Terraceworks.Platform;
using Xunit;
using Terraceworks.UI;

namespace Terraceworks.Tests.UI;

public class WindowLifecycleTests : UITestBase
{
    private static WindowMgr Mgr => WindowMgr.Instance;

    [Theory]
    [InlineData(false)]
    [InlineData(true)] // a template saved inactive is still set up when it is created, not when it first opens
    public void Hooks_run_in_life_cycle_order_and_the_window_is_kept_for_reuse(bool savedInactive)
    {
        WriteWindow("TestWinA", "windowType: Modal");
        if (savedInactive)
        {
            var file = Path.Combine(Root, "ui", "Win_TestWinA.yaml");
            // The replacement has to match the name line with its newline, because Replace returns
            // the text unchanged when nothing matches.
            File.WriteAllText(file, File.ReadAllText(file).Replace("name: Win_TestWinA\n", "name: Win_TestWinA\nactive: false\n"));
        }
        Boot();
        _ = Mgr; // the accessor yields none until the manager exists
        var win = TestWinA.Instance;
        win.ShouldNotBeNull();
        win.gameObject.name.ShouldBe("Win_TestWinA");
        win.gameObject.activeSelf.ShouldBeFalse();
        win.transform.parent.ShouldBe(UIRootTwoD.Instance.modalCanvas);
        Journal.ShouldBe(new[] { "TestWinA.InitCtrl" });

        Mgr.OpenWindow<TestWinA>();
        win.gameObject.activeSelf.ShouldBeTrue();
        Mgr.CloseWindow<TestWinA>();
        win.gameObject.activeSelf.ShouldBeFalse();
        Mgr.OpenWindow<TestWinA>();

        // InitCtrl appears once although the window opens twice. Messages are hooked up between
        // OnPreOpen and OnOpen and dropped before OnPreClose. No time passes between the calls, so
        // without an animation the hooks run inside them.
        Journal.ShouldBe(new[]
        {
            "TestWinA.InitCtrl",
            "TestWinA.OnPreOpen", "TestWinA.InitMsg", "TestWinA.OnOpen",
            "TestWinA.ClearMsg", "TestWinA.OnPreClose", "TestWinA.OnClose",
            "TestWinA.OnPreOpen", "TestWinA.InitMsg", "TestWinA.OnOpen",
        });
        TestWinA.Instance.ShouldBeSameAs(win);
        Mgr.openList.ShouldBe(new[] { "TestWinA" });
    }

    [Fact]
    public void Opening_a_group_window_closes_the_other_open_window_of_that_group_with_its_animation()
    {
        WriteWindow("TestWinA", "group: 2;closeAnimType: Scale;animTime: 0.3");
        WriteWindow("TestWinB", "group: 2");
        WriteWindow("TestWinC", "group: 0");
        WriteWindow("TestWinD", "group: 0");
        Boot();
        Mgr.OpenWindow<TestWinA>();
        Mgr.OpenWindow<TestWinC>();
        Journal.Clear();

        Mgr.OpenWindow<TestWinB>();
        // TestWinB is created first, then TestWinA starts to close, and then TestWinB opens.
        // TestWinA.OnClose is missing here because its 0.3 s animation has not run yet.
        Journal.ShouldBe(new[] { "TestWinB.InitCtrl", "TestWinA.ClearMsg", "TestWinA.OnPreClose", "TestWinB.OnPreOpen", "TestWinB.InitMsg", "TestWinB.OnOpen" });
        TestWinA.Instance.gameObject.activeSelf.ShouldBeTrue(); // still playing its closing animation
        Seconds(0.35f);
        TestWinA.Instance.gameObject.activeSelf.ShouldBeFalse();
        Journal.Last().ShouldBe("TestWinA.OnClose");
        // The list keeps opening order: A, C, B loses A and leaves C, B. TestWinC survives because
        // it is in group 0, not group 2.
        Mgr.openList.ShouldBe(new[] { "TestWinC", "TestWinB" });

        // A group-0 window closes nothing when it opens.
        Journal.Clear();
        Mgr.OpenWindow<TestWinD>();
        Journal.ShouldNotContain(l => l.EndsWith("ClearMsg"));
        Mgr.openList.ShouldBe(new[] { "TestWinC", "TestWinB", "TestWinD" });
    }

    [Fact]
    public void Opening_an_open_window_does_nothing_at_all()
    {
        WriteWindow("TestWinA");
        WriteWindow("TestWinB");
        Boot();
        Mgr.OpenWindow<TestWinA>();
        Mgr.OpenWindow<TestWinB>();
        // TestWinB was opened later and lies above, so a reopen that raised TestWinA would change
        // this index.
        int index = TestWinA.Instance.transform.GetSiblingIndex();
        Journal.Clear();

        Mgr.OpenWindow<TestWinA>();

        Journal.ShouldBeEmpty();
        TestWinA.Instance.transform.GetSiblingIndex().ShouldBe(index);
        TestWinB.Instance.transform.GetSiblingIndex().ShouldBeGreaterThan(index);
        Mgr.openList.Count(n => n == "TestWinA").ShouldBe(1);
    }

    [Fact]
    public void Closing_a_window_never_opened_only_creates_it()
    {
        WriteWindow("TestWinA");
        Boot();
        // The manager has to fetch the window before it can close it, which creates it and runs
        // InitCtrl. As it is not open, no closing hook follows and no error is logged.
        Mgr.CloseWindow<TestWinA>();
        Mgr.allList.ShouldContainKey("TestWinA");
        TestWinA.Instance.gameObject.activeSelf.ShouldBeFalse();
        Journal.ShouldBe(new[] { "TestWinA.InitCtrl" });
        Errors.ShouldBeEmpty();
    }

    [Fact]
    public void Reopening_during_the_closing_animation_keeps_the_window_and_skips_its_pending_close()
    {
        WriteWindow("TestWinA", "openAnimType: ScaleAndAlpha;closeAnimType: ScaleAndAlpha;animTime: 0.3;mask: true");
        Boot();
        Mgr.OpenWindow<TestWinA>();
        // Longer than the 0.3 s opening animation, so the window is fully open before the close
        // begins.
        Seconds(0.4f);
        Mgr.CloseWindow<TestWinA>();
        // A third of the way into the 0.3 s closing animation, with scale and alpha in between
        // their end values.
        Seconds(0.1f);
        Journal.Clear();

        Mgr.OpenWindow<TestWinA>();
        // One second covers both the 0.2 s left of the old close and the whole new opening. A
        // close left pending would hide the window or add OnClose to the journal by then.
        Seconds(1f);

        var win = TestWinA.Instance;
        win.gameObject.activeSelf.ShouldBeTrue();
        Journal.ShouldBe(new[] { "TestWinA.OnPreOpen", "TestWinA.InitMsg", "TestWinA.OnOpen" });
        win.transform.localScale.ShouldBe(Vector3.One);
        win.canvasGroup.alpha.ShouldBe(1f);
        win.mask.ShouldNotBeNull();
        win.mask.ItemGO.activeSelf.ShouldBeTrue();
    }

    [Theory]
    [InlineData("Position")]
    [InlineData("Scale")]
    [InlineData("Alpha")]
    [InlineData("ScaleAndAlpha")]
    public void Window_animations_run_on_real_time_and_end_in_the_open_or_closed_state(string anim)
    {
        WriteWindow("TestWinA", $"openAnimType: {anim};closeAnimType: {anim};animTime: 0.3;defaultPos: [0, -900, 0];openPos: [0, 40, 0]");
        Boot();
        Engine.Clock.TimeScale = 0f; // game time stands still; window tweens must not
        Mgr.OpenWindow<TestWinA>();
        // OnOpen waits for the opening animation to end, so it must be absent right after the
        // call.
        Journal.ShouldNotContain("TestWinA.OnOpen");
        Seconds(0.35f);
        Journal.ShouldContain("TestWinA.OnOpen");
        var win = TestWinA.Instance;
        // The end state is the same for all four kinds: at openPos, full scale and full alpha,
        // even when the kind animates just one of them.
        win.transform.localPosition.ShouldBe(new Vector3(0, 40, 0));
        win.transform.localScale.ShouldBe(Vector3.One);
        win.canvasGroup.alpha.ShouldBe(1f);

        Mgr.CloseWindow<TestWinA>();
        win.gameObject.activeSelf.ShouldBeTrue();
        Seconds(0.35f);
        win.gameObject.activeSelf.ShouldBeFalse();
        Journal.Last().ShouldBe("TestWinA.OnClose");
    }

    [Fact]
    public void Custom_animation_logs_and_behaves_like_none()
    {
        WriteWindow("TestWinA", "openAnimType: Custom;closeAnimType: Custom");
        Boot();
        Mgr.OpenWindow<TestWinA>();
        Journal.Last().ShouldBe("TestWinA.OnOpen");
        Mgr.CloseWindow<TestWinA>();
        Journal.Last().ShouldBe("TestWinA.OnClose");
        TestWinA.Instance.gameObject.activeSelf.ShouldBeFalse();
        // One line comes from the open and one from the close. Both hooks above were reached
        // without any time passing, as with no animation.
        Errors.Count(e => e == "未实现").ShouldBe(2);
    }

    [Fact]
    public void Masks_are_pooled_one_per_open_window_and_reused_after_closing()
    {
        WriteWindow("TestWinA", "mask: true");
        WriteWindow("TestWinB", "mask: true");
        WriteWindow("TestWinC", "mask: true;windowType: Modal");
        Boot();
        Mgr.OpenWindow<TestWinA>();
        Mgr.OpenWindow<TestWinB>();
        var a = TestWinA.Instance.mask;
        var b = TestWinB.Instance.mask;
        a.ShouldNotBeNull();
        b.ShouldNotBeNull();
        a.ShouldNotBeSameAs(b);
        // Each mask draws directly beneath its window.
        a.ItemGO.transform.GetSiblingIndex().ShouldBe(TestWinA.Instance.transform.GetSiblingIndex() - 1);
        b.ItemGO.transform.GetSiblingIndex().ShouldBe(TestWinB.Instance.transform.GetSiblingIndex() - 1);
        a.ItemGO.name.ShouldBe("Mask");

        Mgr.CloseWindow<TestWinA>();
        Mgr.CloseWindow<TestWinB>();
        // Closed masks stay in the list, hidden and in state None, which marks them as free for
        // the next window.
        Mgr.maskItemViewList.ShouldAllBe(m => m.State == UIMaskState.None && !m.ItemGO.activeSelf);

        Mgr.OpenWindow<TestWinC>();
        // The first free mask is taken and must now sit under the modal canvas, where TestWinC
        // lives. The count stays at 2, so no third mask was made.
        TestWinC.Instance.mask.ShouldBeSameAs(Mgr.maskItemViewList[0]);
        TestWinC.Instance.mask.ItemGO.transform.parent.ShouldBe(UIRootTwoD.Instance.modalCanvas);
        Mgr.maskItemViewList.Count.ShouldBe(2);
    }

    [Fact]
    public void A_mask_is_released_only_after_the_closing_animation()
    {
        WriteWindow("TestWinA", "mask: true;closeAnimType: Alpha;animTime: 0.3");
        Boot();
        Mgr.OpenWindow<TestWinA>();
        var mask = TestWinA.Instance.mask;
        Mgr.CloseWindow<TestWinA>();
        // Closing has begun, but the mask stays in use until the 0.3 s animation is over, and then
        // the window lets go of its reference too.
        mask.State.ShouldBe(UIMaskState.Use);
        Seconds(0.35f);
        mask.State.ShouldBe(UIMaskState.None);
        TestWinA.Instance.mask.ShouldBeNull();
    }

    [Fact]
    public void Tapping_outside_the_content_of_a_close_on_empty_window_closes_it()
    {
        WriteWindow("TestWinA", "closeOnEmpty: true;mask: true;closeAnimType: Scale;animTime: 0.2");
        Boot();
        Mgr.OpenWindow<TestWinA>();
        var win = TestWinA.Instance;
        win.emptyClose.ShouldNotBeNull();
        win.emptyClose.name.ShouldBe("EmptyClose");
        // Index 0 puts the catcher beneath its siblings, so a tap on the content reaches the
        // content and not the catcher.
        win.emptyClose.transform.GetSiblingIndex().ShouldBe(0);

        Tap(0, 0); // on the content: stays open
        win.hasOpen.ShouldBeTrue();
        Journal.Clear();

        // This point is off the content, so the catcher takes the tap. The close starts at once,
        // while OnClose waits for the 0.2 s animation.
        Tap(0, 500);
        Journal.ShouldBe(new[] { "TestWinA.ClearMsg", "TestWinA.OnPreClose" });
        Seconds(0.3f);
        Journal.Last().ShouldBe("TestWinA.OnClose");
        win.gameObject.activeSelf.ShouldBeFalse();
    }

    [Fact]
    public void Missing_templates_are_logged_once_and_stay_missing()
    {
        WriteWindow("TestWinB", component: "CanvasGroup"); // a template without a window component
        Boot();
        Mgr.OpenWindow("NoSuchWindow");
        Mgr.OpenWindow("NoSuchWindow");
        Mgr.CloseWindow("NoSuchWindow");
        // The failed load is remembered, so both load errors appear once for the two opens and the
        // close. The third message comes from each of the three calls, CloseWindow included, hence
        // 3.
        Errors.Count(e => e == "Failed UIPrb_Local from ui/Win_NoSuchWindow").ShouldBe(1);
        Errors.Count(e => e == "无法获得窗口NoSuchWindow资源！").ShouldBe(1);
        Errors.Count(e => e == "open window fail window is null NoSuchWindow").ShouldBe(3);

        Mgr.OpenWindow<TestWinB>();
        Errors.ShouldContain("预制上没有挂对应的脚本:TestWinB");
        // The key stays in allList with a null value, and the object built from the unusable
        // template is gone from the scene.
        Mgr.allList["TestWinB"].ShouldBeNull();
        Engine.Scene.Find("Win_TestWinB").ShouldBeNull();
    }

    [Fact]
    public void A_second_interface_root_destroys_itself()
    {
        Boot();
        var first = UIRootTwoD.EnsureRoot();
        // The destroyed flag is read with no frame in between, so the second root has to remove
        // itself while it is being instantiated.
        var second = Engine.Templates.Instantiate(UIRootTwoD.TEMPLATE);
        second.IsDestroyed.ShouldBeTrue();
        UIRootTwoD.Instance.ShouldBeSameAs(first);
        Engine.Logger.Lines.ShouldContain(l => l.Level == LogLevel.Info && l.Text == " UIRoot2D Already Awaked !!! ");
    }

    [Fact]
    public void Reading_a_window_accessor_before_the_manager_exists_gives_none()
    {
        Boot();
        // Mgr must not be read before this line, as that would bring the manager into being and
        // the accessor could then yield a window.
        TestWinA.Instance.ShouldBeNull();
    }

    [Fact]
    public void Escape_closes_the_pop_up_opened_last()
    {
        WriteWindow("TestWinA", "windowType: Modal");
        WriteWindow("TestWinB", "windowType: Modal");
        WriteWindow("TestWinC", "windowType: Normal");
        Boot();
        Mgr.OpenWindow<TestWinA>();
        Mgr.OpenWindow<TestWinB>();
        Mgr.OpenWindow<TestWinC>();
        Engine.Input.FeedKeys(null, new[] { "Escape" });
        Engine.Frames.RunFrame(FRAME);
        // Clears the fed keys so that Escape does not carry over into a later frame.
        Engine.Input.FeedKeys(null, null);
        // TestWinC was opened last but is Normal, so Escape passes over it and closes TestWinB,
        // the later of the two Modal windows.
        Mgr.openList.ShouldBe(new[] { "TestWinA", "TestWinC" });
    }
}
