using Terraceworks.Core;
namespace Terraceworks.Progression;

/// <summary>Runs the gift and guide tip groups from the frame loop.</summary>
public class TipMgr : Singleton<TipMgr>
{
    public TipGift tipGift;
    public TipGuide tipGuide;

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
        Send.RegisterMsg(SendType.FloorUpgrade, FloorUpgrade);
        Send.RegisterMsg(SendType.ResearchRefresh, UpgradeRefresh);
    }

    public void ClearMsg()
    {
        Send.UnregisterMsg(SendType.FloorUpgrade, FloorUpgrade);
        Send.UnregisterMsg(SendType.ResearchRefresh, UpgradeRefresh);
    }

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
