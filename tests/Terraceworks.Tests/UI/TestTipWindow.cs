/*
 * Counts refreshes and OK clicks for a test to read, and closes itself through WindowMgr by its
 * type name.
 */
using Terraceworks.UI;
namespace Terraceworks.Tests.UI;

public class TestTipWindow : TipInfoWindow<TestTipWindow>
{
    public int refreshes;
    public int okClicks;

    public override void Refresh() => refreshes++;
    public override void OnOKClick() => okClicks++;
    public override void OnCloseClick() => WindowMgr.Instance.CloseWindow(GetType().Name);
}
