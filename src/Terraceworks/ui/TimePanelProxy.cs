/*
 * Shows or hides a row per timed bonus as its message arrives and keeps the list's height in step.
 * The constructor builds the rows and hides the panel; SetData subscribes and shows it, ClearData
 * undoes both. The owner drives Update each frame, which rewrites the clock labels at the
 * refreshTime interval.
 */
using Terraceworks.Core;
using Terraceworks.Platform;
using Terraceworks.Platform.UI;

namespace Terraceworks.UI;

/// <summary>The running timers of the timed bonuses; the list is as tall as its shown rows.</summary>
public class TimePanelProxy
{
    public GameObject ItemGO;
    public RectTransform rectTr;
    public GridLayoutGroup gridLayout;
    public float curTime;
    public float refreshTime = 1.0f;
    public List<TimeProgressView> viewList = new();
    /// <summary>
    /// Starts at -1, a count that cannot occur, so the first RefreshHeight sets the height even
    /// when no row is shown.
    /// </summary>
    public int activeCount = -1;
    private readonly MsgSubscriptions m_msgs = new();

    public TimePanelProxy(GameObject go)
    {
        ItemGO = go;
        rectTr = go?.transform as RectTransform;
        gridLayout = go?.GetComponent<GridLayoutGroup>();
        viewList.Add(new TimeProgressView(UIFind.GO(go, "AutoCollect"), FlyRewardType.AutoCollect));
        viewList.Add(new TimeProgressView(UIFind.GO(go, "Boost"), FlyRewardType.Boost));
        UIFind.SetActive(go, false);
    }

    public void SetData()
    {
        RefreshHeight();
        m_msgs.Register(SendType.AutoCollectOpen, OnAutoCollectOpen);
        m_msgs.Register(SendType.SpeedBoostOpen, OnSpeedBoostOpen);
        m_msgs.Register(SendType.DoubleIncomeOpen, OnDoubleIncomeOpen);
        UIFind.SetActive(ItemGO, true);
    }

    public void ClearData()
    {
        m_msgs.Clear();
        UIFind.SetActive(ItemGO, false);
    }

    public void OnAutoCollectOpen(object[] objs) => ShowTimer(FlyRewardType.AutoCollect, objs);

    public void OnSpeedBoostOpen(object[] objs) => ShowTimer(FlyRewardType.Boost, objs);

    public void OnDoubleIncomeOpen(object[] objs) => ShowTimer(FlyRewardType.DoubleIncome, objs);

    private void ShowTimer(FlyRewardType type, object[] objs)
    {
        // The message carries the open flag as its first entry; a missing, empty or differently
        // typed payload counts as closed.
        bool open = objs != null && objs.Length > 0 && objs[0] is bool b && b;
        GetTimerView(type)?.Show(open);
        RefreshHeight();
    }

    /// <summary>
    /// Gives null for a type that has no row, which ShowTimer allows for.
    /// </summary>
    public TimeProgressView GetTimerView(FlyRewardType type) => viewList.FirstOrDefault(v => v.FLyType == type);

    /// <summary>Sizes the list to its shown rows; only when their count changed.</summary>
    public void RefreshHeight()
    {
        int count = 0;
        foreach (var v in viewList) if (v.IsShow) count++;
        if (count == activeCount) return;
        activeCount = count;
        // Each row counts its cell plus one spacing, the last one included: two rows of 40 with a
        // spacing of 10 make 100. No rows give a height of 0.
        if (rectTr != null && gridLayout != null) rectTr.SetHeight(count * (gridLayout.cellSize.Y + gridLayout.spacing.Y));
    }

    // Clock labels change once a second, so they are written once a second.
    public void Update(float deltaTime)
    {
        // Time does not add up while the panel is hidden, so the count goes on from where it
        // stopped once it is shown.
        if (ItemGO == null || !ItemGO.activeSelf) return;
        curTime += deltaTime;
        if (curTime < refreshTime) return;
        // Set to zero instead of reduced by the interval, so one long frame of 3 seconds causes a
        // single refresh and no catching up.
        curTime = 0f;
        foreach (var v in viewList) v.Refresh();
    }
}
