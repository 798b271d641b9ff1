using Shouldly;
using Terraceworks.Core;
using Terraceworks.Economy;
using Terraceworks.Hosting;
using Terraceworks.Platform;
using Terraceworks.Platform.UI;
using Terraceworks.Tests.AdsAndAnalytics;
using Terraceworks.UI;

namespace Terraceworks.Tests.UI;

/// <summary>The running game with fast local ads, and short paths into the main screen and the top bar.</summary>
public abstract class MainScreenTestBase : SdkTestBase
{
    protected const string MAIN = "UIRoot/NormalPanel/Win_MainWindow/Root/";
    protected const string TOP = "UIRoot/TipsPanel/Win_TopDataWindow/Root/BG/";

    protected HeadlessGame StartMain()
    {
        var game = StartSdkGame(FastAds());
        game.Tick(2);
        return game;
    }

    protected static MainWindow Main => MainWindow.Instance;

    protected string TextAt(string path) => Game.Find(path).GetComponent<Text>().text;

    protected bool Shown(string path) => Game.Find(path).activeInHierarchy;

    /// <summary>Opens the first floor of the current factory, so the player has income.</summary>
    protected static FloorInfo OpenFirstFloor()
    {
        CurrencyMgr.Instance.AddCoin(1000);
        var floor = FactoryMgr.Instance.GetCurrentFactory().FloorDic.Values.First();
        floor.TryUnlock(true, false).ShouldBeTrue("the first floor opens");
        return floor;
    }

    /// <summary>Counts posts of one message until the test ends.</summary>
    protected static Func<int> Count(SendType type)
    {
        int n = 0;
        var subs = new MsgSubscriptions();
        subs.Register(type, _ => n++);
        return () => n;
    }

    protected void WaitForAd() => RunUntil(() => OrvGames.AdManager.Instance.IsRewardADReady(), 5);

    /// <summary>Lets the open sponsor break count down and pay (the reward runs 0.1 s after it).</summary>
    protected void FinishBreak()
    {
        var b = Screen.Last;
        RunUntil(() => b.CountdownDone, 3);
        Game.RunFor(0.3);
        b.Close();
        Game.Tick(2);
    }
}
