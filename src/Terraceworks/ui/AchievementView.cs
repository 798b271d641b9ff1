/*
 * Shows one achievement in a list row that is reused for different achievements. SetData is the
 * entry point: it runs Init, stores the data, rewrites the fixed texts if the achievement changed,
 * then calls Refresh for progress and button state. A click on the claim button completes the
 * achievement and lets AchievementWindow show the reward and refresh its list.
 */
using System.Globalization;
using Terraceworks.Core;
using Terraceworks.Platform;
using Terraceworks.Platform.UI;
using Terraceworks.Progression;
using Terraceworks.RefData;

namespace Terraceworks.UI;

/// <summary>One achievement row of the recycling list; its static texts are rewritten only when the row shows another achievement.</summary>
public class AchievementView : Behaviour
{
    public GameObject ItemGO;
    public Transform Trans;
    public Text txtReward;
    public Text txtDesc;
    public Text txtFill;
    public Image imgFill;
    public GameObject imgComplete;
    public Button btnComplete;
    public GameObject unActive;
    public AchievementData data;
    public int achievementID;
    public FactoryType factoryType = FactoryType.Chicken;
    private bool m_inited;

    public void Init(GameObject item)
    {
        // SetData calls this every time the row is reused; without the guard each call would add
        // another click listener.
        if (m_inited) return;
        m_inited = true;
        ItemGO = item;
        Trans = item.transform;
        txtReward = UIFind.Get<Text>(item, "BG/Top/txtReward");
        txtDesc = UIFind.Get<Text>(item, "BG/txtDesc");
        txtFill = UIFind.Get<Text>(item, "BG/fillBg/Text");
        imgFill = UIFind.Get<Image>(item, "BG/fillBg/fill");
        // A bar: only the filled share of it is drawn.
        if (imgFill != null) imgFill.type = ImageType.Filled;
        imgComplete = UIFind.GO(item, "BG/imgComplete");
        btnComplete = UIFind.Get<Button>(item, "BG/btnGet");
        unActive = UIFind.GO(item, "BG/btnGet/unActive");
        btnComplete?.onClick.AddListener(OnCompleteClick);
    }

    public void SetData(GameObject item, AchievementData _data)
    {
        Init(item);
        data = _data;
        if (_data == null) { ClearData(); return; }
        var row = _data.refAchievement;
        // Reward and description depend on the achievement alone, so the same Index skips them;
        // progress is still redrawn by Refresh below.
        if (row.Index != achievementID)
        {
            achievementID = row.Index;
            // Searched by value because cacheMap is keyed by Index, not WorldID; the world's first
            // factory then supplies the factory type.
            var world = RefWorld.cacheMap.Values.FirstOrDefault(w => w.WorldID == row.WorldID);
            if (world != null && RefMap.cacheMap.TryGetValue(world.StartFactory, out var map)) factoryType = map.FactoryType;
            UIFind.SetText(txtReward, string.Format(CultureInfo.InvariantCulture, "Reward: world {0} profit X{1}", row.WorldID, row.Profit));
            UIFind.SetText(txtDesc, Util.Format(row.Desc, new object[] { _data.GetCondition() }));
        }
        Refresh();
        UIFind.SetActive(ItemGO, true);
    }

    public void Refresh()
    {
        var d = data;
        if (d == null) return;
        int cur = d.CurValue;
        int condition = d.GetCondition();
        UIFind.SetText(txtFill, cur.ToString(CultureInfo.InvariantCulture) + "/" + condition.ToString(CultureInfo.InvariantCulture));
        // Caps the bar at full when progress passes the goal, while the text keeps the real count,
        // such as 15/10.
        if (imgFill != null) imgFill.fillAmount = Math.Min(1f, d.GetProgress());
        UIFind.SetActive(imgComplete, d.State == AchievementState.Complete);
        UIFind.SetActive(btnComplete, d.State == AchievementState.Doing);
        // The button shows for the whole Doing state, so this overlay marks it as not yet
        // claimable: on at 7/10, off at 10/10.
        UIFind.SetActive(unActive, !(d.State == AchievementState.Doing && cur >= condition));
    }

    public void OnCompleteClick()
    {
        var d = data;
        // Repeats the claim conditions because the button is also visible before the goal is
        // reached.
        if (d == null || d.State != AchievementState.Doing || d.CurValue < d.GetCondition()) return;
        d.Complete();
        UISound.Play(UISound.REWARD);
        AchievementWindow.Instance?.ShowComplete(d.refAchievement.Profit);
    }

    public void ClearData()
    {
        data = null;
        UIFind.SetActive(ItemGO, false);
    }
}
