using Terraceworks.Core;
using Terraceworks.Economy;

namespace Terraceworks.UI;

/// <summary>
/// The heads-up display over the factory: the top panel, the bottom bar and the flying bonus. It
/// only hands its life cycle to the three panels; the bars stay hidden until the first income.
/// </summary>
public class MainWindow : BaseWindowWrapper<MainWindow>
{
    public bool isShowBtn;
    public TopPanelProxy topPanelProxy;
    public FlyRewardProxy flyRewardProxy;
    public BottomPanelProxy bottomPanelProxy;
    public SidePanelProxy sidePanelProxy;

    public override void InitCtrl()
    {
        topPanelProxy = new TopPanelProxy(UIFind.GO(gameObject, "Root/Top"));
        bottomPanelProxy = new BottomPanelProxy(UIFind.GO(gameObject, "Root/Bottom"));
        flyRewardProxy = new FlyRewardProxy(UIFind.GO(gameObject, "Root/FlyReward"), this);
        sidePanelProxy = new SidePanelProxy(UIFind.GO(gameObject, "Root/Side"));
    }

    public override void OnPreOpen() => ShowBtn();

    public override void OnOpen()
    {
        topPanelProxy.OnOpen();
        bottomPanelProxy.OnOpen();
        flyRewardProxy.OnOpen();
        sidePanelProxy.OnOpen();
    }

    public override void OnClose()
    {
        topPanelProxy.OnClose();
        bottomPanelProxy.OnClose();
        flyRewardProxy.OnClose();
        sidePanelProxy.OnClose();
        base.OnClose();
    }

    public override void InitMsg() => RegisterMsg(SendType.FloorUnlock, OnFloorUnlock);

    public void OnFloorUnlock(object[] objs) => ShowBtn();

    protected override void Update()
    {
        if (!hasOpen) return;
        flyRewardProxy.Update();
        topPanelProxy.Update();
        sidePanelProxy.Update(Terraceworks.Platform.Engine.Clock.DeltaTime);
    }

    /// <summary>Shows both bars once the player has income; after that they stay.</summary>
    public void ShowBtn()
    {
        if (isShowBtn) return;
        isShowBtn = FactoryMgr.Instance.HasIncome();
        topPanelProxy.ShowBtn(isShowBtn);
        bottomPanelProxy.ShowBtn(isShowBtn);
    }
}
