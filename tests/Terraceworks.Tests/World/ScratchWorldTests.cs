/*
 * Prints a trace of a fresh game to the test output: the first view, the cost of floor one against
 * the gold, then a minute of play after the floor is bought, and last up to thirty log lines of
 * warning level or above. It makes no assertion of its own; the printed lines are its result.
 */
using SampleView;
using Terraceworks.Economy;
using Terraceworks.Platform;
using Xunit;
using Xunit.Abstractions;

namespace Terraceworks.Tests.World;

public class ScratchWorldTests : GameTest
{
    private readonly ITestOutputHelper m_out;
    public ScratchWorldTests(ITestOutputHelper o) { m_out = o; }

    [Fact]
    public void Scratch()
    {
        var game = StartGame();
        game.RunFor(5);
        var view = FactoryViewMgr.Instance.currentFactoryView;
        m_out.WriteLine("view " + (view != null) + " sign " + view?.factoryUI?.go.activeSelf + " humans " + view?.humanList.Count);
        var floor1 = FactoryMgr.Instance.GetCurrentFactory().GetFloorInfoFromID(1);
        m_out.WriteLine("gold " + Terraceworks.Economy.CurrencyMgr.Instance.Gold + " cost " + floor1.GetUnlockCost());
        // Calls the sign's handler directly, so no click goes through the input path here.
        view.factoryUI.OnUnlockClick();
        for (int s = 0; s < 60; s++)
        {
            game.RunFor(1);
            // Samples at s = 0, 5, ... 55, twelve lines in all; the t=0 line already follows one
            // second of play.
            if (s % 5 == 0)
                m_out.WriteLine($"t={s} floors={view.floorViewDic.Count} humans={view.humanList.Count} coin={FactoryMgr.Instance.GetCurrentFactory().Coin} states={string.Join(",", view.humanList.Select(h => h.state + "@" + h.curStage))}");
        }
        foreach (var l in game.Log.Lines.Where(l => l.Level >= LogLevel.Warning).Take(30)) m_out.WriteLine(l.Level + " " + l.Text);
    }
}
