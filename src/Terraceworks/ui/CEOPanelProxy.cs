/*
 * Keeps a column of portrait views in step with the CEOs whose level is above zero. SetData draws
 * the list, attaches the hire button and listens for CEOUpgrade; ClearData detaches both and hides
 * the panel. Views are copied from a hidden template when needed and then reused, so the pool
 * grows but does not shrink.
 */
using Terraceworks.Core;
using Terraceworks.Economy;
using Terraceworks.Platform;
using Terraceworks.Platform.UI;

namespace Terraceworks.UI;

/// <summary>The hired CEOs under the fixed hire button; the list is one row taller than its CEOs.</summary>
public class CEOPanelProxy
{
    public const string CEO_WINDOW = "CEOWindow";

    public GameObject ItemGO;
    public RectTransform rectTr;
    public GridLayoutGroup gridLayout;
    public Button btnCEO;
    public GameObject ceoBtnPrefab;
    public List<CEOPanelBtnView> viewList = new();
    /// <summary>
    /// Starts at -1 so the first refresh sets the height even with no CEO hired.
    /// </summary>
    public int ceoCount = -1;
    private readonly MsgSubscriptions m_msgs = new();

    public CEOPanelProxy(GameObject go)
    {
        ItemGO = go;
        rectTr = go?.transform as RectTransform;
        gridLayout = go?.GetComponent<GridLayoutGroup>();
        btnCEO = UIFind.Get<Button>(go, "Ceo00/BtnCeo");
        ceoBtnPrefab = UIFind.GO(go, "Ceo00 (1)");
        UIFind.SetActive(ceoBtnPrefab, false);
    }

    public void SetData()
    {
        RefreshList();
        btnCEO?.onClick.AddListener(OnCEOClick);
        m_msgs.Register(SendType.CEOUpgrade, OnCEOUpgrade);
        UIFind.SetActive(ItemGO, true);
    }

    public void ClearData()
    {
        btnCEO?.onClick.RemoveListener(OnCEOClick);
        m_msgs.Clear();
        UIFind.SetActive(ItemGO, false);
    }

    public void OnCEOUpgrade(object[] objs) => RefreshList();

    public void RefreshList()
    {
        int count = 0;
        foreach (var info in CEOMgr.Instance.infoList)
        {
            // Level 0 means not hired; skipping it without raising count keeps the shown portraits
            // free of gaps.
            if (info.Lv <= 0) continue;
            if (count >= viewList.Count)
            {
                if (ceoBtnPrefab == null) break;
                var copy = ObjectCopier.Copy(ceoBtnPrefab, ceoBtnPrefab.transform.parent);
                if (copy == null) break;
                viewList.Add(new CEOPanelBtnView(copy));
            }
            viewList[count].SetData(info);
            count++;
        }
        // Views left over from a longer list are hidden and kept for reuse.
        for (int i = count; i < viewList.Count; i++) viewList[i].Clear();
        if (count == ceoCount) return;
        ceoCount = count;
        // The extra row is the hire button's. With 2 CEOs, a cell height of 100 and a spacing of
        // 10, the height is 3 * 110 = 330.
        if (rectTr != null && gridLayout != null) rectTr.SetHeight((count + 1) * (gridLayout.cellSize.Y + gridLayout.spacing.Y));
    }

    private void OnCEOClick() => WindowMgr.Instance.OpenWindow(CEO_WINDOW);
}
