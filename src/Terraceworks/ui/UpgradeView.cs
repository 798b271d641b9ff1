/*
 * Draws one upgrade in a reusable list cell and handles its two buttons. SetData binds the
 * controls on first use, redraws the fixed parts when the cell changes upgrade, then calls Refresh
 * for whatever depends on level or balance. Refresh stores canUpgrade, which the paid button
 * checks on a click, while the free button grants its level only through the success callback of a
 * rewarded ad.
 */
using System.Globalization;
using Terraceworks.Core;
using Terraceworks.Economy;
using Terraceworks.Platform;
using Terraceworks.Platform.UI;
using Terraceworks.RefData;

namespace Terraceworks.UI;

/// <summary>One research row of the recycling list: level, effect, price and the free level for an ad.</summary>
public class UpgradeView : Behaviour
{
    public const string ATLAS = "UI";
    public const string FREE_PLACE = "FreeUpgrade";

    public GameObject ItemGO;
    public Transform Trans;
    public GameObject imgOver;
    public Image imgIcon;
    public Text txtLv;
    public Text txtName;
    public Text txtDesc;
    public Image imgFill;
    public Text txtFill;
    public Button btnUpgrade;
    public GameObject trBtnUnactive;
    public Text txtCost;
    public GameObject imgLock;
    public Button btnFree;
    public Text txtFreeCount;

    public UpgradeInfo upgradeInfo;
    public bool canUpgrade;
    public bool isMax;
    /// <summary>
    /// Index of the upgrade whose name, icon and description are on the cell; -1 until the first is
    /// drawn.
    /// </summary>
    public int curUpgradeID = -1;
    private bool m_inited;

    public void Init(GameObject _itemGO)
    {
        // The cell is bound again on every scroll or refresh; without this guard the click
        // listeners would pile up and one click would act several times.
        if (m_inited) return;
        m_inited = true;
        ItemGO = _itemGO;
        Trans = _itemGO.transform;
        imgOver = UIFind.GO(_itemGO, "BG/over");
        imgIcon = UIFind.Get<Image>(_itemGO, "BG/icon");
        txtLv = UIFind.Get<Text>(_itemGO, "BG/txtLv");
        txtName = UIFind.Get<Text>(_itemGO, "BG/txtName");
        txtDesc = UIFind.Get<Text>(_itemGO, "BG/txtDesc");
        imgFill = UIFind.Get<Image>(_itemGO, "BG/fillBg/fill");
        // A bar: only the filled share of it is drawn.
        if (imgFill != null) imgFill.type = ImageType.Filled;
        txtFill = UIFind.Get<Text>(_itemGO, "BG/fillBg/Text");
        btnUpgrade = UIFind.Get<Button>(_itemGO, "BG/Btns/btnUpgrade");
        trBtnUnactive = UIFind.GO(_itemGO, "BG/Btns/btnUpgrade/unactive");
        txtCost = UIFind.Get<Text>(_itemGO, "BG/Btns/btnUpgrade/txtCount");
        imgLock = UIFind.GO(_itemGO, "unactive");
        btnFree = UIFind.Get<Button>(_itemGO, "BG/Btns/btnAds");
        txtFreeCount = UIFind.Get<Text>(_itemGO, "BG/Btns/btnAds/Text");
        UIFind.SetActive(btnFree, false);
        btnUpgrade?.onClick.AddListener(OnUpgradeClick);
        btnFree?.onClick.AddListener(OnFreeClick);
    }

    public void SetData(GameObject _itemGO, UpgradeInfo _info)
    {
        Init(_itemGO);
        upgradeInfo = _info;
        if (_info == null) return;
        var row = _info.refUpgrade;
        // Name, icon and description are skipped while the cell keeps its upgrade, so a mere
        // balance change costs only the Refresh below.
        if (row.Index != curUpgradeID)
        {
            curUpgradeID = row.Index;
            UIFind.SetText(txtName, row.Name);
            Util.SetSprite(imgIcon, row.Icon, ATLAS);
            UIFind.SetText(txtDesc, Util.Format(row.Desc, new object[] { _info.GetProfitStr(1) }));
        }
        Refresh();
        UIFind.SetActive(ItemGO, true);
    }

    public void Refresh()
    {
        var info = upgradeInfo;
        if (info == null) return;
        int lv = info.Lv;
        int max = info.refUpgrade.Max;
        canUpgrade = info.CanUpgrade();
        UIFind.SetText(txtLv, "LV " + lv.ToString(CultureInfo.InvariantCulture));
        // The cast keeps the fraction: level 3 of 4 gives 0.75, not maxed, and 4 of 4 gives 1. A
        // Max of zero or less counts as maxed, which also avoids dividing by zero.
        isMax = max <= 0 || (float)lv / max >= 1f;
        UIFind.SetActive(imgOver, isMax);
        UIFind.SetActive(btnUpgrade, !isMax);
        // Capped at 1 for a level above Max, and full when there is no positive Max, in line with
        // isMax.
        if (imgFill != null) imgFill.fillAmount = max > 0 ? Math.Min(1f, (float)lv / max) : 1f;
        UIFind.SetText(txtFill, lv > 0 ? info.GetProfitStr(0) : "");
        UIFind.SetText(txtCost, ToolMgr.Instance.ACNum(info.GetCost(), false, 3));
        UIFind.SetActive(trBtnUnactive, !canUpgrade);
        if (btnUpgrade != null) btnUpgrade.interactable = canUpgrade;
        UIFind.SetActive(imgLock, !info.IsUnLock());
        // Only common upgrades offer free levels, and the button shows only while at least one can
        // be had.
        if (info.refUpgrade.UpgradeType == UpgradeType.Common)
        {
            int n = info.CanFreeUpgradeCount();
            // Recycled cells carry the button's last state over, so both branches set it.
            UIFind.SetActive(btnFree, n > 0);
            UIFind.SetText(txtFreeCount, "level+" + n.ToString(CultureInfo.InvariantCulture));
        }
        else UIFind.SetActive(btnFree, false);
    }

    public void ClearData() => UIFind.SetActive(ItemGO, false);

    // The flag can be a frame old; the balance is read again so a stale row never spends what is not there.
    public void OnUpgradeClick()
    {
        if (!canUpgrade || upgradeInfo == null || !upgradeInfo.CanUpgrade()) return;
        upgradeInfo.Upgrade(false);
        UISound.Play(UISound.UPGRADE);
    }

    public void OnFreeClick()
    {
        var info = upgradeInfo;
        if (info == null) return;
        RewardAd.Show(FREE_PLACE, () => SuccessAD(info));
    }

    // The row may show another upgrade by the time the ad ends: the one the player chose gets the level.
    public void SuccessAD(UpgradeInfo info)
    {
        // Levels may have been bought while the ad ran, so the maximum is checked again before the
        // free one is given.
        if (info == null || info.IsMax()) return;
        info.Upgrade(true);
        UISound.Play(UISound.UPGRADE);
    }
}
