/*
 * Holds one headline with its saved open count and saved visibility. TipNews calls Use when
 * showing it, Click records the opening, and Recycle gives back its place on screen. IsShowTip
 * follows the saved flag and not canUse.
 */
using Terraceworks.RefData;
using Terraceworks.Core;
namespace Terraceworks.Progression;

/// <summary>A news headline; like a guide hint it rests once read until every headline has been read.</summary>
public class TipNewsInfo : TipInfo
{
    public const string TIP_NEWS_KEY = "TIP_NEWS_KEY";
    public const string SHOW_TIP_NEWS_KEY = "SHOW_TIP_NEWS_KEY";

    private int m_showCount;
    private bool m_isShow;
    public TipNews tipNews;
    public RefTipNews refTipNews;

    public void Init(TipNews group, TipType type, RefTipNews row)
    {
        Init(type);
        tipNews = group;
        refTipNews = row;
        m_showCount = LocalSave.GetInt(GetSaveKey(TIP_NEWS_KEY, row.Index), 0);
        m_isShow = LocalSave.GetBool(GetSaveKey(SHOW_TIP_NEWS_KEY, row.Index), true);
    }

    public int ShowCount
    {
        get => m_showCount;
        set
        {
            m_showCount = value;
            LocalSave.SetInt(GetSaveKey(TIP_NEWS_KEY, refTipNews.Index), value);
        }
    }

    public bool IsShow
    {
        get => m_isShow;
        set
        {
            m_isShow = value;
            LocalSave.SetBool(GetSaveKey(SHOW_TIP_NEWS_KEY, refTipNews.Index), value);
        }
    }

    public override void Use() => canUse = false;

    /// <summary>
    /// Leaves canUse as it is, unlike the base method; Reset is what makes the headline usable
    /// again.
    /// </summary>
    public override void Recycle() => tipNews.ChangeShowCount(-1);

    public override void Click()
    {
        IsShow = false;
        ShowCount = m_showCount + 1;
        // Only the first opening asks for a reset, which TipNews ignores while another headline
        // can still be shown. A headline opened twice fails IsCanReset and stays hidden.
        if (m_showCount == 1) Send.SendMsg(SendType.TryResetTipNew, Send.EMPTY);
    }

    public override bool IsCanReset() => m_showCount < TipGuideInfo.MAX_RESET_SHOW_COUNT;

    public override void Reset()
    {
        canUse = true;
        IsShow = true;
    }

    public override bool IsShowTip() => m_isShow;

    public override string GetIconStr(bool isBtnIcon, int _factoryID) => "iconNews";
}
