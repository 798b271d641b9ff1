using Shouldly;
using Terraceworks.Platform;
using Xunit;
using Terraceworks.UI;
using Terraceworks.Platform.UI;

namespace Terraceworks.Tests.UI;

public class WindowTemplateTests : UITestBase
{
    [Theory]
    [InlineData("LoadingWindow", WindowType.System)]
    [InlineData("OrvMsgTipWindow", WindowType.Tips)]
    [InlineData("MsgTipWindow", WindowType.Tips)]
    [InlineData("BattleWindow", WindowType.Normal)]
    [InlineData("PauseWindow", WindowType.Modal)]
    [InlineData("GameOverWindow", WindowType.Modal)]
    [InlineData("SettingWindow", WindowType.Modal)]
    public void Every_shipped_window_builds_cleanly_into_its_panel(string name, WindowType panel)
    {
        Boot();
        var window = WindowMgr.Instance.GetWindow(name);
        window.ShouldNotBeNull();
        window.GetType().Name.ShouldBe(name);
        window.transform.parent.ShouldBe(UIRootTwoD.Instance.GetPanel(panel));
        WindowMgr.Instance.OpenWindow(name);
        Frames(30);
        Errors.ShouldBeEmpty();
        Engine.Failures.ShouldBeEmpty();
    }

    [Theory]
    [InlineData("OrvMsgTipWindow")]
    [InlineData("MsgTipWindow")]
    public void Toast_templates_hold_every_control_the_toast_binds(string name)
    {
        Boot();
        var toast = WindowMgr.Instance.GetWindow(name);
        var t = toast.GetType();
        foreach (var field in new[] { "txtTitle", "m_anim", "btnClose" })
            t.GetField(field)!.GetValue(toast).ShouldNotBeNull(field);
    }

    [Fact]
    public void The_loading_window_shows_the_title_and_animates_its_indicator()
    {
        Boot();
        var w = WindowMgr.Instance.GetWindow("LoadingWindow");
        w.transform.Find("Root/Card/Title").gameObject.GetComponent<Text>().text.ShouldBe("Terraceworks");
        WindowMgr.Instance.OpenWindow("LoadingWindow");
        var dot = w.transform.Find("Root/Indicator/Dot1");
        var before = dot.localScale;
        Frames(10);
        dot.localScale.ShouldNotBe(before);
        w.transform.Find("Root/Spinner").localEulerAngles.Z.ShouldNotBe(0f);
    }
}
