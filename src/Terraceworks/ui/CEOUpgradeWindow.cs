/*
 * Shows one CEO's texts, icon and level-up cost, and performs the level-up. Opening the window
 * attaches the buttons but fills nothing in; the caller must also pass the CEO through SetData.
 * Every later redraw goes through Refresh, which reads the CEO held in ceoInfo.
 */
using Terraceworks.Core;
using Terraceworks.Economy;
using Terraceworks.Platform.UI;

namespace Terraceworks.UI;

/// <summary>The detail of one hired CEO, opened from its portrait on the main screen: skills and the level-up.</summary>
public class CEOUpgradeWindow : BaseWindowWrapper<CEOUpgradeWindow>
{
    public const string ATLAS = "UI";
    public const string MAX = "Max";
    public const string NOT_MUCH_DIAMONDS = "Not much diamonds";

    public Button btnClose;
    public Text txtTitle;
    public Image imgIcon;
    public Text txtDesc;
    public Text txtSkillDesc;
    public Button btnHire;
    public Text txtCost;
    /// <summary>
    /// Stays set after closing, and is null until the first SetData, when Refresh and OnHireClick
    /// do nothing.
    /// </summary>
    public CEOInfo ceoInfo;

    public override void InitCtrl()
    {
        btnClose = UIFind.Get<Button>(gameObject, "Root/BG/btnClose");
        txtTitle = UIFind.Get<Text>(gameObject, "Root/BG/title");
        imgIcon = UIFind.Get<Image>(gameObject, "Root/BG/icon");
        txtDesc = UIFind.Get<Text>(gameObject, "Root/BG/Text (1)");
        txtSkillDesc = UIFind.Get<Text>(gameObject, "Root/BG/Text (2)");
        btnHire = UIFind.Get<Button>(gameObject, "Root/BG/btnHire");
        txtCost = UIFind.Get<Text>(gameObject, "Root/BG/btnHire/txtCount");
    }

    public override void InitMsg()
    {
        btnClose?.onClick.AddListener(CloseWindow);
        btnHire?.onClick.AddListener(OnHireClick);
    }

    /// <summary>
    /// The base class removes only bus listeners on close, so these click handlers must be taken
    /// off here or reopening would add them again.
    /// </summary>
    public override void ClearMsg()
    {
        btnClose?.onClick.RemoveListener(CloseWindow);
        btnHire?.onClick.RemoveListener(OnHireClick);
    }

    public void SetData(CEOInfo _info)
    {
        ceoInfo = _info;
        Refresh();
    }

    public void Refresh()
    {
        var info = ceoInfo;
        if (info == null) return;
        int lv = info.Lv;
        UIFind.SetText(txtTitle, info.refCEO.Name);
        Util.SetSprite(imgIcon, info.refCEO.Icon, ATLAS);
        UIFind.SetText(txtDesc, info.refCEO.Desc);
        UIFind.SetText(txtSkillDesc, CEOSkillText.Of(info));
        UIFind.SetText(txtCost, lv >= CEOInfo.MAX_LV ? MAX : CEOSkillText.Cost(info));
        // At the top level the button disappears; below it, the button stays visible and is greyed
        // while CanUpgrade is false.
        UIFind.SetActive(btnHire, lv < CEOInfo.MAX_LV);
        GreyOut.Set(btnHire, !info.CanUpgrade());
    }

    public void OnHireClick()
    {
        var info = ceoInfo;
        // Checked again here because the tip below is only right for a CEO that still has a level
        // to gain.
        if (info == null || info.Lv >= CEOInfo.MAX_LV) return;
        if (info.CanUpgrade())
        {
            info.Upgrade(false);
            UISound.Play(UISound.UPGRADE);
            // Redraws at the new level: the skill values and cost change, and reaching MAX_LV
            // hides the button.
            Refresh();
        }
        else OrvMsgTipWindow.Show(NOT_MUCH_DIAMONDS);
    }
}
