/*
 * Shows one mission in a slot, lets the player claim it once its target is met, and animates the
 * change to the next one. The window passes a completion message to CheckComplete, which slides
 * the matching row out. When that tween ends, the view unlocks the window and calls RefreshList,
 * which comes back to SetData with refreshX set, so the new mission slides in. A non-null tweener
 * means a slide is running, and claims are refused until it ends.
 */
using System.Globalization;
using System.Numerics;
using Terraceworks.Core;
using Terraceworks.Economy;
using Terraceworks.Platform;
using Terraceworks.Platform.UI;
using Terraceworks.RefData;
using Terraceworks.Progression;

namespace Terraceworks.UI;

/// <summary>One mission slot: description, progress and the diamond claim; a claimed row slides out and its next mission slides in.</summary>
public class MissionView
{
    public GameObject ItemGO;
    public RectTransform bg;
    public Text txtDesc;
    public Image imgFill;
    public Text txtReward;
    public GameObject imgBtnLock;
    public Button btnComplete;
    public MissionInfo missionInfo;
    public Tween? tweener;
    public float offsetBgX = 750f;
    /// <summary>
    /// Set when the row slides out and used up by the next SetData, so an ordinary refresh does not
    /// slide.
    /// </summary>
    public bool refreshX;
    private readonly MissionWindow m_window;

    public MissionView(GameObject go, MissionWindow window)
    {
        ItemGO = go;
        m_window = window;
        bg = UIFind.Child(go, "BG") as RectTransform;
        txtDesc = UIFind.Get<Text>(go, "BG/Text");
        imgFill = UIFind.Get<Image>(go, "BG/fillBg/fill");
        // A bar: only the filled share of it is drawn.
        if (imgFill != null) imgFill.type = ImageType.Filled;
        txtReward = UIFind.Get<Text>(go, "BG/btnCollect/txtCount");
        imgBtnLock = UIFind.GO(go, "BG/btnCollect/btnCollectUnactive");
        btnComplete = UIFind.Get<Button>(go, "BG/btnCollect");
    }

    public void SetData(MissionInfo info)
    {
        if (bg != null)
        {
            if (refreshX)
            {
                refreshX = false;
                // With the offset at 750 the old row leaves towards 750 and the new one starts
                // from -750, so both travel the same way.
                Util.SetPosX(bg, -offsetBgX);
                tweener = bg.TweenLocalMove(new Vector3(0f, bg.localPosition.Y, bg.localPosition.Z), 0.5f);
                tweener.Value.OnComplete(() => tweener = null);
            }
            else if (tweener == null) bg.localPosition = Vector3.Zero;
        }
        missionInfo = info;
        Refresh();
        // SetData runs on each list refresh, so the handler is removed before it is added;
        // otherwise one tap would run it several times.
        btnComplete?.onClick.RemoveListener(OnCompleteClick);
        btnComplete?.onClick.AddListener(OnCompleteClick);
        UIFind.SetActive(ItemGO, info != null && info.MissionType != MissionType.Null);
    }

    public void Refresh()
    {
        var info = missionInfo;
        if (info == null) return;
        double target = info.TargetValue;
        double cur = info.CurValue;
        UIFind.SetText(txtDesc, info.GetShowDesc());
        UIFind.SetText(txtReward, info.Reward.ToString(CultureInfo.InvariantCulture));
        // A value of 50 out of 200 fills a quarter and 250 out of 200 is capped at 1; a target of
        // 0 gives an empty bar instead of a division by zero.
        if (imgFill != null) imgFill.fillAmount = target > 0 ? (float)Math.Min(1.0, cur / target) : 0f;
        UIFind.SetActive(imgBtnLock, !(target > 0 && cur >= target));
    }

    public void OnCompleteClick()
    {
        var info = missionInfo;
        if (tweener != null || info == null) return;
        // The test from Refresh is repeated on live values, so a claim does not depend on the lock
        // image.
        if (!(info.TargetValue > 0 && info.CurValue >= info.TargetValue)) return;
        Send.SendMsg(SendType.ShowFlyCoin, new object[] { CurrencyType.Diamond, UIFind.CanvasPoint(btnComplete?.transform ?? ItemGO.transform), info.Reward });
        UISound.Play(UISound.REWARD);
        info.CompleteMission();
    }

    public void CheckComplete(int index)
    {
        if (missionInfo == null || missionInfo.MissionIndex != index || bg == null) return;
        refreshX = true;
        tweener?.Kill();
        tweener = bg.TweenLocalMove(new Vector3(offsetBgX, bg.localPosition.Y, bg.localPosition.Z), 0.5f);
        tweener.Value.OnComplete(() =>
        {
            tweener = null;
            if (m_window != null)
            {
                m_window.inAnim = false;
                m_window.RefreshList();
            }
        });
    }

    public void ClearData()
    {
        btnComplete?.onClick.RemoveListener(OnCompleteClick);
        missionInfo = null;
        UIFind.SetActive(ItemGO, false);
    }
}
