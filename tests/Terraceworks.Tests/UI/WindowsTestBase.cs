using Shouldly;
using Terraceworks.Platform;
using Terraceworks.Platform.UI;
using Terraceworks.UI;

namespace Terraceworks.Tests.UI;

/// <summary>The running game with fast ads, plus opening a window and pressing its controls.</summary>
public abstract class WindowsTestBase : MainScreenTestBase
{
    protected const string TOAST = "UIRoot/TipsPanel/Win_OrvMsgTipWindow/Root/imgBG/txtTitle";

    protected T Open<T>() where T : BaseWindow
    {
        WindowMgr.Instance.OpenWindow<T>();
        Game.RunFor(0.5);
        var w = WindowMgr.Instance.GetWindow(typeof(T).Name) as T;
        w.hasOpen.ShouldBeTrue();
        return w;
    }

    /// <summary>A tap: does nothing on a hidden, greyed or inactive button, as on screen.</summary>
    protected void Press(Button b)
    {
        b.ShouldNotBeNull();
        b.Click();
        Game.Tick(1);
    }

    protected static bool Visible(Component c) => c != null && c.gameObject.activeInHierarchy;

    protected static bool Visible(GameObject go) => go != null && go.activeInHierarchy;

    protected string Toast => OrvMsgTipWindow.Instance.hasOpen ? OrvMsgTipWindow.Instance.txtTitle.text : null;
}
