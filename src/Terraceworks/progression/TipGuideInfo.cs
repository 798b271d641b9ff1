/*
 * Holds one guide hint's wait, its saved open count and its saved visibility. m_Update runs the
 * wait down and sets canUse; Use takes a place on screen, Click records the opening, and Recycle
 * frees the place and restarts the wait. The ShowCount and IsShow setters write straight to
 * LocalSave, under keys made from the row's Index.
 */
using Terraceworks.Platform;
using Terraceworks.RefData;
using Terraceworks.Core;
using Terraceworks.Economy;

namespace Terraceworks.Progression;

/// <summary>A guide hint. Once opened it rests until no hint is left to offer; each comes round at most twice.</summary>
public class TipGuideInfo : TipInfo
{
    public const string TIP_GUIDE_KEY = "TIP_GUIDE_KEY";
    public const string SHOW_TIP_GUIDE_KEY = "SHOW_TIP_GUIDE_KEY";
    /// <summary>Hints opened fewer times than this come back after a reset.</summary>
    public const int MAX_RESET_SHOW_COUNT = 2;

    private int m_showCount;
    private bool m_isShow;
    public TipGuide tipGuide;
    public RefTipGuide refTipGuide;
    public float curTime;

    public void Init(TipGuide group, TipType type, RefTipGuide row)
    {
        Init(type);
        tipGuide = group;
        refTipGuide = row;
        // For Index 7 the key is TIP_GUIDE_KEY_7. The fields are set directly here, so loading
        // does not write back to the save.
        m_showCount = LocalSave.GetInt(GetSaveKey(TIP_GUIDE_KEY, row.Index), 0);
        m_isShow = LocalSave.GetBool(GetSaveKey(SHOW_TIP_GUIDE_KEY, row.Index), true);
        canUse = false;
        curTime = row.Time;
    }

    public int ShowCount
    {
        get => m_showCount;
        set
        {
            m_showCount = value;
            LocalSave.SetInt(GetSaveKey(TIP_GUIDE_KEY, refTipGuide.Index), value);
        }
    }

    public bool IsShow
    {
        get => m_isShow;
        set
        {
            m_isShow = value;
            LocalSave.SetBool(GetSaveKey(SHOW_TIP_GUIDE_KEY, refTipGuide.Index), value);
        }
    }

    public override void m_Update()
    {
        if (!m_isShow || canUse || curTime <= 0) return;
        curTime -= Engine.Clock.DeltaTime;
        if (curTime <= 0)
        {
            canUse = true;
            curTime = 0;
        }
    }

    /// <summary>Whether the hint has something to point at right now.</summary>
    public bool CheckCanUse()
    {
        switch (refTipGuide.TipGuideType)
        {
            case TipGuideType.Upgrade:
            {
                var mgr = FactoryMgr.Instance;
                // A current factory missing from the dictionary counts as nothing to point at.
                return mgr.FactoryDic.TryGetValue(mgr.CurFactoryID, out var factory) && factory.GetCanUpgradeCount() > 0;
            }
            case TipGuideType.Research:
                return UpgradeMgr.Instance.GetCanUpgradeCount() > 0;
            case TipGuideType.Farm:
                return false;
            default:
                return true;
        }
    }

    public override void Use()
    {
        canUse = false;
        // The hint counts itself, so whoever calls Use must not raise the count as well.
        tipGuide.ChangeShowCount(1);
        Send.SendMsg(SendType.ShowTip, new object[] { this });
    }

    public override void Click()
    {
        IsShow = false;
        ShowCount = m_showCount + 1;
        // Sent after IsShow is false, so the listener sees this hint as resting. With three hints,
        // the first two openings bring nothing back and the third revives all three; after a
        // second round their counts are 2 and they stay hidden.
        if (m_showCount == 1) Send.SendMsg(SendType.TryResetTipGuide, Send.EMPTY);
    }

    public override bool IsCanReset() => m_showCount < MAX_RESET_SHOW_COUNT;

    public override void Reset()
    {
        // Usable at once, without a new wait.
        canUse = true;
        IsShow = true;
    }

    public override bool IsShowTip() => m_isShow;

    public override string GetIconStr(bool isBtnIcon, int _factoryID) => isBtnIcon ? "tip!03" : refTipGuide.IconStr;

    public override void Recycle()
    {
        curTime = refTipGuide.Time;
        tipGuide.ChangeShowCount(-1);
    }
}
