/*
 * Exercises the LocalAssetMgr loaders by the paths they build and by what they do on failure. Each
 * loader puts its own folder in front of the name, asks the engine's resources, and on a miss logs
 * one error with the full path and yields null. Load_RefData hands its result to a callback
 * instead of returning it.
 */
using Terraceworks.Platform;
using Xunit;
using Terraceworks.RefData;

namespace Terraceworks.Tests.RefData;

public class LocalAssetMgrTests : GameTest
{
    private sealed class Sprite { public string Path = ""; }

    public LocalAssetMgrTests() => BootEngine();

    [Fact]
    public void Sprites_are_looked_up_by_set_and_name()
    {
        // This loader knows a single path and answers null for others, so "Nope" goes down the
        // failure branch.
        Engine.Resources.RegisterLoader(path => path == "Atlas/Icon/Gold" ? new Sprite { Path = path } : null);
        Assert.Equal("Atlas/Icon/Gold", LocalAssetMgr.Instance.Load_UISprite<Sprite>("Icon", "Gold").Path);
        Assert.Null(LocalAssetMgr.Instance.Load_UISprite<Sprite>("Icon", "Nope"));
        Assert.Equal(new[] { "Load_UISprite: sprite = Atlas/Icon/Nope, failed!" }, Engine.Logger.Errors.Select(l => l.Text));
    }

    [Fact]
    public void Missing_assets_are_logged_with_their_paths()
    {
        var assets = LocalAssetMgr.Instance;
        Assert.Null(assets.Load_UI("NoWindow"));
        Assert.Null(assets.Load_Prefab("Factory/None"));
        Assert.Null(assets.Load_UIPrefab("None"));
        Assert.Null(assets.Load_Music("none"));
        Assert.Null(assets.Load_Anim("none"));
        Assert.Null(assets.Load_Asset<Sprite>("Atlas", "none"));
        // Starting from a non-null value proves that the callback ran and delivered null.
        TextResource got = new("x", "y");
        assets.Load_RefData("nothing", t => got = t);
        Assert.Null(got);
        // The whole list is compared, so each call must log exactly one line, in call order.
        Assert.Equal(new[]
        {
            "Failed UIPrb_Local from ui/Win_NoWindow",
            "Failed Load_UIPrefab from Prefab/Factory/None",
            "Failed Load_UIPrefab from ui/Prefab/None",
            "Failed Load_Music from Sound/none",
            "Failed Load_Anim from Atlas/Anim/none",
            "Failed Load_Asset from Atlas/none",
            "Failed Load_RefData from refdata/nothing",
        }, Engine.Logger.Errors.Select(l => l.Text));
    }

    [Fact]
    public void Table_names_never_reach_outside_the_resources()
    {
        TextResource got = new("x", "y");
        LocalAssetMgr.Instance.Load_RefData("../../secret", t => got = t);
        Assert.Null(got);
        Assert.Contains(Engine.Logger.Errors, l => l.Text == "Failed Load_RefData from refdata/../../secret");
    }

    [Fact]
    public void Shipped_tables_come_back_with_their_short_name()
    {
        TextResource got = null;
        // The name comes back as "floor", without the refdata folder, and the text still has its
        // first descriptive line.
        LocalAssetMgr.Instance.Load_RefData("floor", t => got = t);
        Assert.Equal("floor", got.name);
        Assert.StartsWith("Floors", got.text);
    }
}
