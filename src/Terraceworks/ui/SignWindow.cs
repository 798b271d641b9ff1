/*
 * Lists the sign-in days as a pool of SignItemView rows over SignMgr's signInfoList. Opening first
 * has the manager bring its list up to date and then draws it; later a SignDayChange message
 * redraws it from the list as it stands. Rows are created on demand from the hidden day template
 * and kept for the next opening.
 */
using Terraceworks.Core;
using Terraceworks.Platform;
using Terraceworks.Platform.UI;
using Terraceworks.Progression;

namespace Terraceworks.UI;

/// <summary>The daily sign-in calendar: one cash reward a day, the days taken in order.</summary>
public class SignWindow : BaseWindowWrapper<SignWindow>
{
    public List<SignItemView> signProxyList = new();
    public GameObject dayPrefab;
    public Transform transListParent;
    public Button btnClose;

    public override void InitCtrl()
    {
        dayPrefab = UIFind.GO(gameObject, "panelDay/dayPrefab");
        transListParent = UIFind.Child(gameObject, "panelDay");
        btnClose = UIFind.Get<Button>(gameObject, "btnClose");
        UIFind.SetActive(dayPrefab, false);
    }

    public override void OnPreOpen()
    {
        // The calendar day may have turned since the last look.
        SignMgr.Instance.RefreshList();
        RefreshList();
    }

    public override void InitMsg()
    {
        btnClose?.onClick.AddListener(CloseWindow);
        RegisterMsg(SendType.SignDayChange, OnSignDayChange);
    }

    public override void ClearMsg() => btnClose?.onClick.RemoveListener(CloseWindow);

    public void OnSignDayChange(object[] objs) => RefreshList();

    public void RefreshList()
    {
        var list = SignMgr.Instance.signInfoList;
        for (int i = 0; i < list.Count; i++)
        {
            // Views are matched to days by position, so a copy is made only when the list is
            // longer than it has been so far. A missing template, parent or copy ends the filling.
            if (i >= signProxyList.Count)
            {
                if (dayPrefab == null || transListParent == null) break;
                var copy = ObjectCopier.Copy(dayPrefab, transListParent);
                if (copy == null) break;
                copy.name = dayPrefab.name;
                signProxyList.Add(new SignItemView(copy));
            }
            signProxyList[i].SetData(list[i]);
        }
        // Days beyond the current list are hidden, not destroyed, and SetData shows them again if
        // the list grows.
        for (int i = list.Count; i < signProxyList.Count; i++) signProxyList[i].ClearData();
    }
}
