/*
 * Draws one point per factory, ticks the complete ones and lets the player move on to the next
 * world when none is left. RefreshPoint does the work, before each opening and on every
 * RefreshNewWorld message: it fills the points and switches the overlay on the enter button.
 * OnEnterClick reads that same overlay as its condition, so a press is judged by the last refresh.
 */
using Terraceworks.Core;
using Terraceworks.Economy;
using Terraceworks.Platform;
using Terraceworks.Platform.UI;

namespace Terraceworks.UI;

/// <summary>The portal's window: one point per factory of the world; entering needs them all complete.</summary>
public class NewWorldWindow : BaseWindowWrapper<NewWorldWindow>
{
    public const string DESC = "COMPLETE {0} FACTORIES\nTO ENTER\nDAIRY FARM!";

    public Text txtDesc;
    public Button btnEnter;
    public GameObject imgUnActive;
    public GameObject pointPrefab;
    public List<NewWorldPoint> pointList = new();

    public override void InitCtrl()
    {
        txtDesc = UIFind.Get<Text>(gameObject, "Root/TopBG/Text");
        btnEnter = UIFind.Get<Button>(gameObject, "Root/TopBG/btnEnter");
        imgUnActive = UIFind.GO(gameObject, "Root/TopBG/btnEnter/unactive");
        pointPrefab = UIFind.GO(gameObject, "Root/TopBG/point/pointBg");
        UIFind.SetActive(pointPrefab, false);
    }

    public override void OnPreOpen() => RefreshPoint();

    public override void InitMsg()
    {
        btnEnter?.onClick.AddListener(OnEnterClick);
        RegisterMsg(SendType.RefreshNewWorld, OnRefreshNewWorld);
    }

    public override void ClearMsg() => btnEnter?.onClick.RemoveListener(OnEnterClick);

    public void OnRefreshNewWorld(object[] objs) => RefreshPoint();

    public void RefreshPoint()
    {
        var factories = FactoryMgr.Instance;
        int n = factories.GetPointCount();
        int complete = 0;
        for (int i = 0; i < n; i++)
        {
            if (i >= pointList.Count)
            {
                // Points are copied only when the list is too short: with 3 points and 5 factories
                // two are added, and later refreshes reuse all five.
                if (pointPrefab == null) break;
                var copy = ObjectCopier.Copy(pointPrefab, pointPrefab.transform.parent);
                if (copy == null) break;
                pointList.Add(new NewWorldPoint(copy));
            }
            bool done = factories.IsFactoryInfoComplete(i);
            if (done) complete++;
            pointList[i].Show(done);
        }
        // A world with fewer factories than there are points hides the rest instead of destroying
        // them.
        for (int i = n; i < pointList.Count; i++) pointList[i].Clear();
        UIFind.SetText(txtDesc, Util.Format(DESC, new object[] { n }));
        // With 5 factories and 4 complete the overlay stays; the fifth removes it. A loop cut
        // short by a missing prefab also leaves the count below n, so entry stays shut.
        UIFind.SetActive(imgUnActive, complete < n);
    }

    public void OnEnterClick()
    {
        if (imgUnActive != null && imgUnActive.activeSelf) return;
        Send.SendMsg(SendType.HidePortal, Send.EMPTY);
        FactoryMgr.Instance.EnterNextWorld();
        CloseWindow();
    }
}
