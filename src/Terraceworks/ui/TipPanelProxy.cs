/*
 * Keeps a list of tip buttons copied from one hidden template. A ShowTip message reaches
 * OnShowTip, which gets a free view from GetTipView, binds the tip and fits the panel's height; a
 * tapped TipBtnView calls RefreshHeight itself. SetData starts the listening and ClearData ends
 * it.
 */
using Terraceworks.Core;
using Terraceworks.Platform;
using Terraceworks.Platform.UI;
using Terraceworks.Progression;

namespace Terraceworks.UI;

/// <summary>Buttons of the pending tips (gifts, news, guides); the list is as tall as its shown buttons.</summary>
public class TipPanelProxy
{
    public GameObject ItemGO;
    public RectTransform rectTr;
    public GridLayoutGroup gridLayout;
    public GameObject tipPrefab;
    public List<TipBtnView> viewList = new();
    /// <summary>
    /// Starts at -1, which no count can equal, so the first RefreshHeight gets past its early
    /// return even with zero buttons.
    /// </summary>
    public int activeCount = -1;
    private readonly MsgSubscriptions m_msgs = new();

    public TipPanelProxy(GameObject go)
    {
        ItemGO = go;
        rectTr = go?.transform as RectTransform;
        gridLayout = go?.GetComponent<GridLayoutGroup>();
        tipPrefab = UIFind.GO(go, "tip");
        UIFind.SetActive(tipPrefab, false);
    }

    public void SetData()
    {
        RefreshHeight();
        m_msgs.Register(SendType.ShowTip, OnShowTip);
    }

    // Tip buttons already shown stay as they are.
    public void ClearData() => m_msgs.Clear();

    public void OnShowTip(object[] objs)
    {
        if (objs == null || objs.Length == 0 || objs[0] is not TipInfo tip) return;
        GetTipView()?.Show(tip);
        RefreshHeight();
    }

    public TipBtnView GetTipView()
    {
        // Hidden views are used first, so the list grows only when all its buttons are on screen.
        foreach (var v in viewList) if (!v.isShow) return v;
        if (tipPrefab == null) return null;
        var copy = ObjectCopier.Copy(tipPrefab, tipPrefab.transform.parent);
        if (copy == null) return null;
        var view = new TipBtnView(copy, this);
        viewList.Add(view);
        return view;
    }

    public void RefreshHeight()
    {
        int count = 0;
        foreach (var v in viewList) if (v.isShow) count++;
        if (count == activeCount) return;
        activeCount = count;
        // Spacing counts once per button, the last included: three cells of 80 with a spacing of
        // 10 make 270, and no buttons make 0.
        if (rectTr != null && gridLayout != null) rectTr.SetHeight(count * (gridLayout.cellSize.Y + gridLayout.spacing.Y));
    }
}
