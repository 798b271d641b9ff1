/*
 * Checks the shared life cycle of a tip window, using TestTipWindow and a template written for it.
 * The template has to be on disk before Boot, and the tip is attached before the window opens;
 * taps at canvas points then drive the OK and close buttons.
 */
using Shouldly;
using Xunit;
using Terraceworks.Progression;
using Terraceworks.UI;

namespace Terraceworks.Tests.UI;

public class TipInfoWindowTests : UITestBase
{
    [Fact]
    public void A_tip_window_refreshes_on_opening_routes_its_buttons_and_returns_its_tip_on_close()
    {
        // The object names matter, as the window's text, icon and button fields are found from
        // this tree. The button positions are the points tapped below: OK at (0, -120) and close
        // at (200, 150).
        var yaml = @"name: Win_TestTipWindow
layer: 5
transform: { type: RectTransform, anchorMin: [0, 0], anchorMax: [1, 1], sizeDelta: [0, 0] }
components:
  - type: TestTipWindow
  - type: WindowInfo
    windowType: Modal
    closeAnimType: Alpha
    animTime: 0.3
children:
  - name: Root
    transform: { type: RectTransform, anchorMin: [0, 0], anchorMax: [1, 1], sizeDelta: [0, 0] }
    children:
      - name: BG
        transform: { type: RectTransform, sizeDelta: [500, 400] }
        components: [ { type: Image } ]
        children:
          - { name: btnClose, transform: { type: RectTransform, position: [200, 150, 0], sizeDelta: [60, 60] }, components: [ { type: Image }, { type: Button } ] }
          - name: btnOK
            transform: { type: RectTransform, position: [0, -120, 0], sizeDelta: [200, 80] }
            components: [ { type: Image }, { type: Button } ]
            children:
              - { name: Text, transform: { type: RectTransform, sizeDelta: [180, 60] }, components: [ { type: Text } ] }
          - { name: title, transform: { type: RectTransform, position: [0, 150, 0], sizeDelta: [300, 60] }, components: [ { type: Text } ] }
          - { name: icon, transform: { type: RectTransform, sizeDelta: [100, 100] }, components: [ { type: Image } ] }
";
        File.WriteAllText(Path.Combine(Root, "ui", "Win_TestTipWindow.yaml"), yaml);
        Boot();
        // Reading Instance brings the window manager into being before the window is used.
        _ = WindowMgr.Instance;
        var w = TestTipWindow.Instance;
        w.txtBtn.ShouldNotBeNull();
        w.imgIcon.ShouldNotBeNull();
        // The tip starts as not usable, so finding canUse true after the close proves that closing
        // gave it back.
        var tip = new TipInfo { canUse = false };
        w.tipInfo = tip;

        WindowMgr.Instance.OpenWindow<TestTipWindow>();
        w.refreshes.ShouldBe(1);
        Tap(0, -120);
        w.okClicks.ShouldBe(1);
        // The closing fade lasts 0.3 seconds and a tap takes two frames, about 0.03, so the object
        // is still active when OK is tapped again.
        Tap(200, 150);
        w.hasOpen.ShouldBeFalse();
        tip.canUse.ShouldBeTrue();
        w.tipInfo.ShouldBeNull();

        // Still fading away: its buttons no longer answer.
        w.gameObject.activeSelf.ShouldBeTrue();
        Tap(0, -120);
        w.okClicks.ShouldBe(1);
    }
}
