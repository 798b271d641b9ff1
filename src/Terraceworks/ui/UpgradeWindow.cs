/*
 * Shows two pages of upgrades, of which only the one matching upgradeType is visible. Opening
 * fills both pages, so switching tabs merely toggles and tints them. Balance and research messages
 * redraw the rows concerned, and a click on a tab title comes back from its proxy through
 * ChangeUpgradeType.
 */
using Terraceworks.Core;
using Terraceworks.Platform.UI;
using Terraceworks.RefData;

namespace Terraceworks.UI;

/// <summary>Research: common upgrades for cash and epic ones for diamonds, on two tabs; reopens on the tab last chosen.</summary>
public class UpgradeWindow : BaseWindowWrapper<UpgradeWindow>
{
    public Button btnClose;
    public UpgradePanelProxy common;
    public UpgradePanelProxy epic;
    /// <summary>
    /// Not reset on closing; since the window manager keeps the window, the next opening finds the
    /// last tab here.
    /// </summary>
    public UpgradeType upgradeType = UpgradeType.Common;

    public override void InitCtrl()
    {
        btnClose = UIFind.Get<Button>(gameObject, "Root/BG/btnClose");
        common = InitProxy("Root/BG/Common", "Root/BG/btnCommon", UpgradeType.Common);
        epic = InitProxy("Root/BG/Epic", "Root/BG/btnEpic", UpgradeType.Epic);
    }

    public UpgradePanelProxy InitProxy(string itemPath, string btnPath, UpgradeType _upgradeType) =>
        new(UIFind.GO(gameObject, itemPath), _upgradeType, UIFind.Get<Button>(gameObject, btnPath), this);

    public override void OnPreOpen()
    {
        common.Show(upgradeType);
        epic.Show(upgradeType);
        // The hidden page is filled too, because ChangeUpgradeType loads no data.
        common.SetData();
        epic.SetData();
        RefreshTabs();
    }

    public override void OnClose()
    {
        base.OnClose();
        common.ClearData();
        epic.ClearData();
    }

    public override void InitMsg()
    {
        btnClose?.onClick.AddListener(CloseWindow);
        RegisterMsg(SendType.GoldChange, OnGoldChange);
        RegisterMsg(SendType.DiamondChange, OnDiamondChange);
        RegisterMsg(SendType.ResearchRefresh, OnResearchRefresh);
    }

    public override void ClearMsg() => btnClose?.onClick.RemoveListener(CloseWindow);

    /// <summary>
    /// Common upgrades cost cash, so a change of gold can only alter what the common rows can
    /// afford; diamonds do the same for the epic ones.
    /// </summary>
    public void OnGoldChange(object[] objs) => common.RefreshList();

    public void OnDiamondChange(object[] objs) => epic.RefreshList();

    public void OnResearchRefresh(object[] objs)
    {
        common.RefreshList();
        epic.RefreshList();
    }

    public void ChangeUpgradeType(UpgradeType _type)
    {
        if (_type == upgradeType) return;
        upgradeType = _type;
        common.Show(upgradeType);
        epic.Show(upgradeType);
        RefreshTabs();
    }

    // The chosen tab stands out; the other is dimmed.
    private void RefreshTabs()
    {
        Tint(common.btnTitle, upgradeType == UpgradeType.Common);
        Tint(epic.btnTitle, upgradeType == UpgradeType.Epic);
    }

    private static void Tint(Button tab, bool chosen)
    {
        var img = tab?.gameObject.GetComponent<Image>();
        // Only the alpha changes, so the tab keeps its own colour; a missing button or image is
        // skipped.
        if (img != null) img.color = img.color.WithAlpha(chosen ? 1f : 0.55f);
    }
}
