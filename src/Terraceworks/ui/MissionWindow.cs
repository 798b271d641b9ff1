/*
 * Keeps one row view per current mission and refills them on opening and on mission messages. The
 * inAnim flag is a lock shared with the views: a completion message sets it, the view with the
 * matching index slides out, and at the end of its tween that view clears the flag and calls
 * RefreshList. Until then RefreshList returns at once, so the content of the moving row is not
 * swapped.
 */
using Terraceworks.Core;
using Terraceworks.Platform;
using Terraceworks.Platform.UI;
using Terraceworks.Progression;

namespace Terraceworks.UI;

/// <summary>The three mission slots; while a claimed row slides out, progress does not rebuild the list.</summary>
public class MissionWindow : BaseWindowWrapper<MissionWindow>
{
    public bool inAnim;
    public Button btnClose;
    public GameObject viewPrefab;
    public List<MissionView> viewList = new();

    public override void InitCtrl()
    {
        btnClose = UIFind.Get<Button>(gameObject, "Root/BG/btnClose");
        viewPrefab = UIFind.GO(gameObject, "Root/BG/missions/mission");
        UIFind.SetActive(viewPrefab, false);
    }

    public override void OnPreOpen()
    {
        // A slide cut short by closing must not leave the list locked.
        inAnim = false;
        RefreshList();
    }

    public override void InitMsg()
    {
        btnClose?.onClick.AddListener(CloseWindow);
        RegisterMsg(SendType.MissionValueChange, OnMissionValueChange);
        RegisterMsg(SendType.MissionComplete, OnMissionComplete);
    }

    public override void ClearMsg() => btnClose?.onClick.RemoveListener(CloseWindow);

    public void OnMissionValueChange(object[] objs) => RefreshList();

    public void OnMissionComplete(object[] objs)
    {
        // The mission's index is expected as a boxed int in the first place; a message without it
        // is ignored.
        if (objs == null || objs.Length == 0 || objs[0] is not int index) return;
        inAnim = true;
        foreach (var v in viewList) v.CheckComplete(index);
    }

    public void RefreshList()
    {
        if (inAnim) return;
        var list = MissionMgr.Instance.CurMissionList;
        for (int i = 0; i < list.Count; i++)
        {
            if (i >= viewList.Count)
            {
                if (viewPrefab == null) break;
                var copy = ObjectCopier.Copy(viewPrefab, viewPrefab.transform.parent);
                if (copy == null) break;
                copy.name = viewPrefab.name;
                viewList.Add(new MissionView(copy, this));
            }
            viewList[i].SetData(list[i]);
        }
        // Surplus views are emptied and hidden but stay in the list, so a longer mission list can
        // use them again without copying the prefab.
        for (int i = list.Count; i < viewList.Count; i++) viewList[i].ClearData();
    }
}
