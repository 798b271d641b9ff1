/*
 * Shows one CEO in a row built over a copied prefab. The constructor finds the controls and ties
 * the button to OnUpgradeClick; SetData then binds a CEOInfo and calls Refresh, which redraws from
 * that object's current level. A level below 1 means not hired yet.
 */
using System.Globalization;
using Terraceworks.Core;
using Terraceworks.Economy;
using Terraceworks.Platform;
using Terraceworks.Platform.UI;

namespace Terraceworks.UI;

/// <summary>One CEO of the CEO window: portrait, level, skills and the level-up price.</summary>
public class CEOView
{
    public const string ATLAS = "UI";
    public const string NOT_MUCH_DIAMONDS = "Not much diamonds";

    public GameObject go;
    public Image imgIcon;
    public Text txtLv;
    public Text txtTitle;
    public Text txtDesc;
    public Text txtCost;
    public Button btnUpgrade;
    public GameObject imgLock;
    public CEOInfo ceoInfo;
    /// <summary>
    /// Name of the sprite already on imgIcon. SetData compares against it, so repeated refreshes
    /// with the same CEO don't set the sprite again.
    /// </summary>
    private string m_icon;

    public CEOView(GameObject _go)
    {
        go = _go;
        imgIcon = UIFind.Get<Image>(go, "BG/icon");
        txtLv = UIFind.Get<Text>(go, "BG/Text");
        txtTitle = UIFind.Get<Text>(go, "BG/Text (1)");
        txtDesc = UIFind.Get<Text>(go, "BG/Text (2)");
        txtCost = UIFind.Get<Text>(go, "BG/btnCollect/txtCount");
        btnUpgrade = UIFind.Get<Button>(go, "BG/btnCollect");
        imgLock = UIFind.GO(go, "unactive");
        btnUpgrade?.onClick.AddListener(OnUpgradeClick);
    }

    public void SetData(CEOInfo _info)
    {
        ceoInfo = _info;
        // A null info hides the row and drops the old CEO, so a later Refresh or click returns
        // early.
        if (_info == null) { Clear(); return; }
        if (m_icon != _info.refCEO.Icon)
        {
            m_icon = _info.refCEO.Icon;
            Util.SetSprite(imgIcon, m_icon, ATLAS);
        }
        UIFind.SetActive(go, true);
        Refresh();
    }

    public void Refresh()
    {
        var info = ceoInfo;
        if (info == null) return;
        int lv = info.Lv;
        UIFind.SetText(txtLv, "Lv " + lv.ToString(CultureInfo.InvariantCulture));
        UIFind.SetText(txtTitle, info.refCEO.Name);
        UIFind.SetText(txtDesc, CEOSkillText.Of(info));
        UIFind.SetText(txtCost, CEOSkillText.Cost(info));
        // Shown from level 1 to MAX_LV - 1. At level 0 the lock shows instead; at MAX_LV neither
        // does.
        UIFind.SetActive(btnUpgrade, lv >= 1 && lv < CEOInfo.MAX_LV);
        GreyOut.Set(btnUpgrade, !info.CanUpgrade());
        UIFind.SetActive(imgLock, lv < 1);
    }

    public void Clear()
    {
        ceoInfo = null;
        UIFind.SetActive(go, false);
    }

    public void OnUpgradeClick()
    {
        var info = ceoInfo;
        // Repeats the range Refresh uses for the button, so a click outside it neither upgrades
        // nor shows the diamonds message.
        if (info == null || info.Lv < 1 || info.Lv >= CEOInfo.MAX_LV) return;
        if (info.CanUpgrade())
        {
            info.Upgrade(false);
            UISound.Play(UISound.UPGRADE);
        }
        else OrvMsgTipWindow.Show(NOT_MUCH_DIAMONDS);
    }
}
