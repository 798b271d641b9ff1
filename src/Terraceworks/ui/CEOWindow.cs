/*
 * Lists the CEOs and sells random hires. RefreshList does all the drawing: it runs before opening
 * and again on each CEO upgrade or diamond change message, pairing infoList with viewList by
 * index. Hiring goes through CEOMgr, which holds the state; this window only reads it back.
 */
using Terraceworks.Core;
using Terraceworks.Economy;
using Terraceworks.Platform;
using Terraceworks.Platform.UI;
using Terraceworks.RefData;

namespace Terraceworks.UI;

/// <summary>Every CEO with level and skills; hire a random one for diamonds (the first is free) and level the hired ones.</summary>
public class CEOWindow : BaseWindowWrapper<CEOWindow>
{
    public const string NOT_MUCH_DIAMONDS = "Not much diamonds";
    public const string FREE = "Free";

    public Button btnClose;
    public GameObject hire;
    public Text txtHireCost;
    public Button btnHire;
    public GameObject viewPrefab;
    /// <summary>
    /// Rows made so far, kept and rebound on later refreshes; row i shows infoList[i].
    /// </summary>
    public List<CEOView> viewList = new();

    public override void InitCtrl()
    {
        btnClose = UIFind.Get<Button>(gameObject, "Root/BG/btnClose");
        hire = UIFind.GO(gameObject, "Root/BG/hire");
        txtHireCost = UIFind.Get<Text>(hire, "btnHire/txtCount");
        btnHire = UIFind.Get<Button>(hire, "btnHire");
        viewPrefab = UIFind.GO(gameObject, "Root/BG/CEOBG/CEOS/CEO");
        // The prefab is only a template for copies, so it stays hidden; SetData activates each
        // copy.
        UIFind.SetActive(viewPrefab, false);
    }

    public override void OnPreOpen() => RefreshList();

    public override void InitMsg()
    {
        btnClose?.onClick.AddListener(CloseWindow);
        btnHire?.onClick.AddListener(OnHireClick);
        RegisterMsg(SendType.CEOUpgrade, OnCEOUpgrade);
        // Diamonds decide whether the hire and level-up buttons are greyed, so a change in them
        // redraws everything too.
        RegisterMsg(SendType.DiamondChange, OnCEOUpgrade);
    }

    public override void ClearMsg()
    {
        btnClose?.onClick.RemoveListener(CloseWindow);
        btnHire?.onClick.RemoveListener(OnHireClick);
    }

    public void OnCEOUpgrade(object[] objs) => RefreshList();

    public void RefreshList()
    {
        var list = CEOMgr.Instance.infoList;
        for (int i = 0; i < list.Count; i++)
        {
            if (i >= viewList.Count)
            {
                // Without a row at index i the SetData below would go out of range, so the loop
                // stops here.
                if (viewPrefab == null) break;
                var copy = ObjectCopier.Copy(viewPrefab, viewPrefab.transform.parent);
                if (copy == null) break;
                copy.name = viewPrefab.name;
                viewList.Add(new CEOView(copy));
            }
            viewList[i].SetData(list[i]);
        }
        // Rows beyond the list are hidden, not destroyed, and can be bound again.
        for (int i = list.Count; i < viewList.Count; i++) viewList[i].Clear();

        var mgr = CEOMgr.Instance;
        UIFind.SetActive(hire, mgr.HasCEOLock());
        // The price grows by one step per hire: HireCount 0 gives 0, which is below 1 and shows
        // "Free"; HireCount 2 gives two steps.
        double price = CEOMgr.HIRE_COST_STEP * mgr.HireCount;
        UIFind.SetText(txtHireCost, price < 1 ? FREE : ToolMgr.Instance.ACNum(price, false, 3));
        GreyOut.Set(btnHire, !mgr.CanHire(0));
    }

    public void OnHireClick()
    {
        var mgr = CEOMgr.Instance;
        // With no CEO left to hire, a click does nothing, not even the diamonds message.
        if (!mgr.HasCEOLock()) return;
        if (mgr.CanHire(0))
        {
            mgr.RandomHire(false);
            UISound.Play(UISound.UNLOCK);
        }
        else OrvMsgTipWindow.Show(NOT_MUCH_DIAMONDS);
    }
}
