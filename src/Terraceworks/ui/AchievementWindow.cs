/*
 * Lists achievements in a scroll whose row objects are reused, and shows a panel after a claim.
 * InitCtrl finds the controls and gives the list its row template and ScrollCallBack; OnOpen
 * fetches the data and sets the row count. The list then asks ScrollCallBack to fill rows, each
 * through an AchievementView, which calls back into ShowComplete when its reward is claimed.
 */
using System.Collections;
using System.Globalization;
using OrvGames;
using Terraceworks.Core;
using Terraceworks.Platform;
using Terraceworks.Platform.UI;
using Terraceworks.Progression;

namespace Terraceworks.UI;

/// <summary>The achievements of this world and the next ones in a recycling list; a claim shows what the world's profit became.</summary>
public class AchievementWindow : BaseWindowWrapper<AchievementWindow>
{
    public Button btnClose;
    public GameObject viewPrefab;
    public RecyclingList circularScroll;
    public List<AchievementData> dataList = new();
    public GameObject completePanel;
    public Text txtTip;
    public Button btnOK;
    public ScrollRect SR;

    public override void InitCtrl()
    {
        btnClose = UIFind.Get<Button>(gameObject, "Root/BG/btnClose");
        viewPrefab = UIFind.GO(gameObject, "Root/BG/achievementBg/Scroll/achievements/achievement");
        circularScroll = UIFind.Get<RecyclingList>(gameObject, "Root/BG/achievementBg/Scroll");
        SR = UIFind.Get<ScrollRect>(gameObject, "Root/BG/achievementBg/Scroll");
        completePanel = UIFind.GO(gameObject, "Root/Complete");
        txtTip = UIFind.Get<Text>(gameObject, "Root/Complete/txtTip");
        btnOK = UIFind.Get<Button>(gameObject, "Root/Complete/btnOK");
        // The template is a scene object inside the scroll, so it is hidden to keep it from
        // appearing as a row itself.
        UIFind.SetActive(viewPrefab, false);
        UIFind.SetActive(completePanel, false);
        circularScroll?.Init(viewPrefab, ScrollCallBack);
    }

    public override void InitMsg()
    {
        btnClose?.onClick.AddListener(CloseWindow);
        btnOK?.onClick.AddListener(OnOKClick);
    }

    public override void ClearMsg()
    {
        // Mirrors InitMsg; a listener added there needs its removal here, or it would stay on the
        // button.
        btnClose?.onClick.RemoveListener(CloseWindow);
        btnOK?.onClick.RemoveListener(OnOKClick);
    }

    public override void OnOpen()
    {
        // Falls back to an empty list so that Count here and in ScrollCallBack works without a
        // null check.
        dataList = AchievementMgr.Instance.GetDataList() ?? new List<AchievementData>();
        circularScroll?.ShowList(dataList.Count);
        StartCoroutine(ScrollTopNextFrame());
    }

    private IEnumerator ScrollTopNextFrame()
    {
        // Waits one frame after ShowList before moving the scroll to the top, where 1 is the top
        // and 0 the bottom.
        yield return null;
        if (SR != null) SR.verticalNormalizedPosition = 1f;
    }

    public void ScrollCallBack(GameObject item, int index)
    {
        // List indexes start at 1, so index 1 shows dataList[0]; anything outside 1 to Count is
        // ignored.
        if (item == null || index < 1 || index > dataList.Count) return;
        Util.AddMissingComponent<AchievementView>(item).SetData(item, dataList[index - 1]);
    }

    public void ShowComplete(float profit)
    {
        UIFind.SetText(txtTip, string.Format(CultureInfo.InvariantCulture, "Reward: world profit X{0}", profit));
        UIFind.SetActive(completePanel, true);
        // The claim changed the achievement's state, so the visible rows need redrawing.
        circularScroll?.RefreshList();
    }

    public void OnOKClick()
    {
        UIFind.SetActive(completePanel, false);
        AdManager.Instance.ShowInterstitialAD();
    }
}
