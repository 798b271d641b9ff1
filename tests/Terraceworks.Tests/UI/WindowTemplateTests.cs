/*
 * Checks the shipped window templates against the classes that use them. ShippedWindows lists the
 * concrete window classes by reflection, and the theory builds and opens each one in the running
 * game, then reads the log for missing paths. The other tests look closer at the toasts and the
 * loading window.
 */
using Shouldly;
using Terraceworks.Platform;
using Xunit;
using Terraceworks.UI;
using Terraceworks.Platform.UI;

namespace Terraceworks.Tests.UI;

public class WindowTemplateTests : UITestBase
{
    /// <summary>Every window class the game ships (generic bases and test windows left out).</summary>
    public static TheoryData<string> ShippedWindows()
    {
        // Reflection picks up a new window class without a change here. Abstract and open generic
        // classes are left out because they cannot be instantiated, and ordinal sorting keeps the
        // case order the same in any culture.
        var data = new TheoryData<string>();
        foreach (var t in typeof(BaseWindow).Assembly.GetTypes()
                     .Where(t => t.IsSubclassOf(typeof(BaseWindow)) && !t.IsAbstract && !t.IsGenericTypeDefinition && !t.ContainsGenericParameters)
                     .OrderBy(t => t.Name, StringComparer.Ordinal))
            data.Add(t.Name);
        return data;
    }

    // Every child path a window or one of its panels looks up is logged when its template lacks it,
    // so building and opening each window over the running game walks all of them.
    [Theory]
    [MemberData(nameof(ShippedWindows))]
    public void Every_window_class_has_a_template_holding_every_child_path_it_looks_up(string name)
    {
        var game = StartGame();
        var window = WindowMgr.Instance.GetWindow(name);
        window.ShouldNotBeNull(name + " has no template ui/Win_" + name);
        window.GetType().Name.ShouldBe(name);
        window.transform.parent.ShouldBe(UIRootTwoD.Instance.GetPanel(window.windowInfo.windowType));
        WindowMgr.Instance.OpenWindow(name);
        game.Tick(30);
        // Reads the whole log, so a warning raised while the game starts fails the case too.
        game.Log.Lines.Where(l => l.Level >= LogLevel.Warning).Select(l => l.Text).ShouldBeEmpty();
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
        // The fields are found by name, so they have to stay public and keep these names in both
        // toast classes.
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
        // Kept from before any frame has run, so the ten frames that follow must change the scale.
        var before = dot.localScale;
        Frames(10);
        dot.localScale.ShouldNotBe(before);
        w.transform.Find("Root/Spinner").localEulerAngles.Z.ShouldNotBe(0f);
    }
}
