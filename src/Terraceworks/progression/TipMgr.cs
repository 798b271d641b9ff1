using Terraceworks.Core;
namespace Terraceworks.Progression;

/// <summary>Runs the gift and guide tip groups from the frame loop.</summary>
public class TipMgr : Singleton<TipMgr>
{
    public TipGift tipGift;
    public TipGuide tipGuide;
    // Every bus listener the manager registers, so ClearMsg removes exactly those.
    private readonly MsgSubscriptions m_msgs = new();

    public TipMgr()
    {
        tipGift = new TipGift();
        tipGuide = new TipGuide();
    }

    public void Init()
    {
        tipGift.Init();
        tipGuide.Init();
        InitMsg();
    }

    public void InitMsg()
    {
        m_msgs.Register(SendType.FloorUpgrade, FloorUpgrade);
        m_msgs.Register(SendType.ResearchRefresh, UpgradeRefresh);
    }

    public void ClearMsg() => m_msgs.Clear();

    public void Clear()
    {
        tipGift.Clear();
        tipGuide.Clear();
        ClearMsg();
    }

    public void Update()
    {
        tipGift.m_Update();
        tipGuide.m_Update();
    }

    public bool CanShowNews() => tipGift.curShowCount <= 0 && tipGuide.curShowCount <= 0;

    // The hints re-check what they point at when they come due, so these need do nothing.
    public void FloorUpgrade(object[] objs) { }

    public void UpgradeRefresh(object[] objs) { }
}
