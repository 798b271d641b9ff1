/*
 * Ties one page of upgrade rows and its title button to the research window. The constructor finds
 * the controls and gives the recycling list its row prefab and ScrollCallBack, which binds each
 * cell to an entry of infoList. SetData must run on opening to load that list, and ClearData on
 * closing to let go of the button.
 */
using System.Collections;
using Terraceworks.Core;
using Terraceworks.Economy;
using Terraceworks.Platform;
using Terraceworks.Platform.UI;
using Terraceworks.RefData;

namespace Terraceworks.UI;

/// <summary>One tab of the research window: its page with a recycling list of upgrade rows, and its tab button.</summary>
public class UpgradePanelProxy
{
    public GameObject ItemGO;
    public Transform Trans;
    public GameObject viewPrefab;
    public UpgradeType upgradeType;
    public Button btnTitle;
    public RecyclingList circularScroll;
    public ScrollRect SR;
    public List<UpgradeView> viewList = new();
    public List<UpgradeInfo> infoList = new();
    private readonly Behaviour m_owner;

    public UpgradePanelProxy(GameObject _itemGO, UpgradeType _type, Button _button, Behaviour owner)
    {
        ItemGO = _itemGO;
        Trans = _itemGO?.transform;
        upgradeType = _type;
        btnTitle = _button;
        m_owner = owner;
        viewPrefab = UIFind.GO(_itemGO, "BG/panel/upgrades/upgrade");
        circularScroll = UIFind.Get<RecyclingList>(_itemGO, "BG/panel");
        SR = UIFind.Get<ScrollRect>(_itemGO, "BG/panel");
        UIFind.SetActive(viewPrefab, false);
        circularScroll?.Init(viewPrefab, ScrollCallBack);
    }

    public void Show(UpgradeType _currentType) => UIFind.SetActive(ItemGO, upgradeType == _currentType);

    public void SetData()
    {
        infoList = UpgradeMgr.Instance.GetTypeList(upgradeType) ?? new List<UpgradeInfo>();
        circularScroll?.ShowList(infoList.Count);
        circularScroll?.RefreshList();
        // Removed before it is added, so calling SetData twice still leaves one listener.
        btnTitle?.onClick.RemoveListener(OnTitleClick);
        btnTitle?.onClick.AddListener(OnTitleClick);
        // The proxy is not a Behaviour and can't run a coroutine, so its owner does.
        if (m_owner != null) m_owner.StartCoroutine(ScrollTopNextFrame());
    }

    private IEnumerator ScrollTopNextFrame()
    {
        yield return null;
        if (SR != null) SR.verticalNormalizedPosition = 1f;
    }

    public void ClearData() => btnTitle?.onClick.RemoveListener(OnTitleClick);

    public void RefreshList() => circularScroll?.RefreshList();

    public void OnTitleClick() => UpgradeWindow.Instance?.ChangeUpgradeType(upgradeType);

    public void ScrollCallBack(GameObject cell, int ID)
    {
        // IDs count from 1: with five upgrades, 1 shows infoList[0], 5 shows infoList[4], and 0 or
        // 6 is ignored.
        if (cell == null || ID < 1 || ID > infoList.Count) return;
        var view = Util.AddMissingComponent<UpgradeView>(cell);
        // Recycled cells come back with the same view, which is listed once.
        if (!viewList.Contains(view)) viewList.Add(view);
        view.SetData(cell, infoList[ID - 1]);
    }
}
