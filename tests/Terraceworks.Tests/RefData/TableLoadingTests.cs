using Terraceworks.Platform;
using Xunit;

namespace Terraceworks.Tests.RefData;

public class TableLoadingTests : GameTest
{
    private static readonly string[] s_order =
    {
        "floor", "product", "units", "world", "map", "ceo", "ceoskill", "boost", "shop",
        "mission", "spin", "upgrade", "achievement", "tipgift", "tipguide", "tipnews",
    };

    [Fact]
    public void Boot_logs_every_table_once_in_load_order_between_start_and_end()
    {
        var game = StartGame();
        var lines = game.Log.Lines.Select(l => l.Text).ToList();
        int start = lines.IndexOf("RefDataMgr Init Start!!!");
        int end = lines.IndexOf("RefDataMgr Init End!!!");
        Assert.True(start >= 0 && end > start, "start and end lines missing or out of order");

        var loaded = lines.Skip(start).Take(end - start)
            .Where(t => t.StartsWith("LoadTable:<", StringComparison.Ordinal) && t.Contains("> end !!! cnt:"))
            .Select(t => t.Substring("LoadTable:<".Length, t.IndexOf('>') - "LoadTable:<".Length))
            .ToArray();
        Assert.Equal(s_order, loaded);
    }

    [Fact]
    public void Tables_load_over_several_frames_while_the_game_is_loading()
    {
        var game = StartGame();
        var start = game.Log.Lines.First(l => l.Text == "RefDataMgr Init Start!!!");
        var end = game.Log.Lines.First(l => l.Text == "RefDataMgr Init End!!!");
        Assert.True(end.Frame - start.Frame >= s_order.Length, $"tables loaded in {end.Frame - start.Frame} frames");
        Assert.Equal(GameState.Loading, GameStateMgr.Instance.preState);
    }
}
