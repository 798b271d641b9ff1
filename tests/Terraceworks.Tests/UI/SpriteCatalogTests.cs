/*
 * Checks how SpriteCatalog.Load turns a resource path into a sprite with an icon, a name and an
 * atlas, or into null. No engine is booted, so the lookup has to work from the path alone.
 */
using Shouldly;
using Terraceworks.Platform;
using Xunit;
using Terraceworks.Platform.UI;

namespace Terraceworks.Tests.UI;

public class SpriteCatalogTests
{
    /// <summary>
    /// Trailing numbers do not decide the icon: coin_02 gives Coin. A later word wins over an
    /// earlier one, so tip_shop gives Shop and research_speed gives Lightning, while research_cost
    /// still gives Research.
    /// </summary>
    [Theory]
    [InlineData("coin_02", IconKind.Coin)]
    [InlineData("diamond_11", IconKind.Diamond)]
    [InlineData("chest_16", IconKind.Chest)]
    [InlineData("tip!03", IconKind.Tip)]
    [InlineData("iconNews", IconKind.Tip)]
    [InlineData("ceo_7", IconKind.CEO)]
    [InlineData("tip_shop", IconKind.Shop)]
    [InlineData("tip_spin", IconKind.Wheel)]
    [InlineData("tip_research", IconKind.Research)]
    [InlineData("research_speed", IconKind.Lightning)]
    [InlineData("research_cost", IconKind.Research)]
    [InlineData("boost_x1000", IconKind.Lightning)]
    [InlineData("btn_upgrade", IconKind.ArrowUp)]
    [InlineData("house_red", IconKind.House)]
    public void Names_pick_icons_by_their_last_meaningful_part(string name, IconKind icon)
    {
        var sprite = SpriteCatalog.Load("Atlas/UI/" + name);
        sprite.ShouldNotBeNull();
        sprite.Icon.ShouldBe(icon);
        // The name keeps its number or suffix even though the icon ignores it, and the atlas is
        // the folder between "Atlas/" and the name.
        sprite.Name.ShouldBe(name);
        sprite.Atlas.ShouldBe("UI");
    }

    /// <summary>
    /// The cases are an unknown word, an empty name, and a known word outside the Atlas folder;
    /// coin alone is not enough.
    /// </summary>
    [Theory]
    [InlineData("Atlas/UI/zzz_42")]
    [InlineData("Atlas/UI/")]
    [InlineData("Sound/coin")]
    public void Paths_that_name_no_icon_give_no_sprite(string path) => SpriteCatalog.Load(path).ShouldBeNull();
}
