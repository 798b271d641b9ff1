/*
 * Guards the link between templates and the code that finds their parts by path strings. One group
 * of tests checks that the paths exist, using the tables at the top, and another that the widgets
 * at those paths carry the components the views drive. Load and HasAll stop at the first gap,
 * whereas Carries gathers gaps in a list that is asserted empty at the end. A path renamed in a
 * template or a view must be changed here as well.
 */
using Terraceworks.Platform;
using Terraceworks.Platform.Effects;
using Terraceworks.Platform.UI;
using Xunit;

namespace Terraceworks.Tests.World;

/// <summary>Every child path a world view looks up exists in every shipped template that view reads.</summary>
public class WorldViewContractTests : GameTest
{
    public WorldViewContractTests() => BootEngine();

    /// <summary>
    /// Paths are relative to the map's root. The sign, its text and the finger are listed one by
    /// one so that a failure names the exact part that is gone.
    /// </summary>
    private static readonly string[] FactoryPaths = { "Floors", "House", "Human", "FirstPos", "FactoryUI", "FactoryUI/btnUpgrade", "FactoryUI/btnUpgrade/Text", "FactoryUI/Finger", "Boat/Pos" };
    private static readonly string[] GroupPaths = { "Tree", "House", "RandomPos" };
    /// <summary>
    /// Asked of each plot on all four stages; PanelPaths is asked only of the stages above the
    /// ground.
    /// </summary>
    private static readonly string[] PlotPaths = { "coinCount", "Col" };
    private static readonly string[] PanelPaths =
    {
        "PlotUI/btnUpgrade", "PlotUI/btnUpgrade/Text",
        "CapacityUI/Canvas/btnCollect", "CapacityUI/Canvas/FillBG/imgFill", "CapacityUI/Canvas/txtNum", "CapacityUI/Canvas/txtEarn",
        "CapacityUI/Canvas/Coin/getcash", "CapacityUI/Canvas/Finger", "CapacityUI/Canvas/imgTip", "CapacityUI/Canvas/imgCoin",
    };
    /// <summary>
    /// Paths are relative to the root of the one floor template, which all the floors tested here
    /// share.
    /// </summary>
    private static readonly string[] FloorPaths =
    {
        "ElevatorUI", "coinCount", "UpPos", "DownPos", "Level", "Shelf/UpShelf/Shelf", "Shelf/DownShelf/Shelf",
        "ElevatorUI/level", "ElevatorUI/level/IconMedal", "ElevatorUI/fillBg", "ElevatorUI/fillBg/fill", "ElevatorUI/btnUpgrade",
        "ElevatorUI/btnUpgrade/Text", "ElevatorUI/btnUpgrade/FX", "ElevatorUI/btnUpgrade/lock", "ElevatorUI/TextEfficiency",
        "ElevatorUI/btnReset", "ElevatorUI/imgLoad/txtLoad", "ElevatorUI/stars",
    };

    /// <summary>
    /// A template that fails to build stops the test with its path as the message, so callers can
    /// use the result without a null check.
    /// </summary>
    private static Transform Load(string path)
    {
        var go = Engine.Templates.Instantiate(path);
        Assert.True(go != null, path);
        return go.transform;
    }

    /// <summary>
    /// Stops at the first missing path and names it after the given place, such as "Factory_2 stage
    /// 1 lacks Tree".
    /// </summary>
    private static void HasAll(Transform root, IEnumerable<string> paths, string where)
    {
        foreach (var p in paths) Assert.True(root.Find(p) != null, where + " lacks " + p);
    }

    [Theory]
    [InlineData("Factory_1")]
    [InlineData("Factory_2")]
    [InlineData("Factory_3")]
    public void A_factory_map_has_every_child_its_views_look_up(string map)
    {
        var f = Load("Prefab/Factory/" + map);
        HasAll(f, FactoryPaths, map);
        // At least nine anchors are needed, one for each floor a factory can open.
        Assert.True(f.Find("Floors").childCount >= 9);
        Assert.True(f.Find("Boat/Pos").childCount is >= 1 and <= 4);
        Assert.NotNull(f.Find("Boat").gameObject.GetComponent<SampleView.BoatProxy>());
        var groups = f.Find("House");
        Assert.Equal(4, groups.childCount);
        // Stage 0 is the ground and stage 3 the top; the child order of the House group is what
        // gives a stage its number.
        for (int stage = 0; stage < 4; stage++)
        {
            var g = groups.GetChild(stage);
            HasAll(g, GroupPaths, map + " stage " + stage);
            Assert.True(g.Find("RandomPos").childCount > 0);
            // The top stage alone needs a second set of random positions. The null-conditional
            // makes a missing RandomPos2 fail with this message and not with an exception.
            if (stage == 3) Assert.True(g.Find("RandomPos2")?.childCount > 0, map + " top stage lacks RandomPos2");
            var plots = g.Find("House");
            Assert.True(plots.childCount > 0);
            for (int i = 0; i < plots.childCount; i++)
            {
                var plot = plots.GetChild(i);
                HasAll(plot, PlotPaths, map + " " + plot.gameObject.Path);
                // On the ground only plot 0 must hold a building; for later plots i > 0 lets the
                // check pass. Higher stages must have the full upgrade and capacity panels
                // instead.
                if (stage == 0) Assert.True(plot.Find("House")?.childCount > 0 || i > 0, "the first ground house needs a building");
                else HasAll(plot, PanelPaths, map + " " + plot.gameObject.Path);
                if (stage > 0)
                {
                    // Buildings above the ground live in templates of their own, numbered from
                    // one: stage 2, plot index 0 loads House_2_1. Adding a plot to a map therefore
                    // needs a matching House template.
                    var building = Load($"Prefab/House/House_{stage}_{i + 1}");
                    Assert.True(building.childCount > 0);
                    foreach (var b in building.Children) Assert.NotNull(b.Find("DoorPos"));
                }
            }
        }
        foreach (var door in groups.GetChild(0).gameObject.GetComponentsInChildren<Transform>(true).Where(t => t.gameObject.name == "DoorPos"))
            Assert.NotNull(door.parent);
    }

    // The views look their widgets up with a null check, so a widget without its component fails
    // silently: a sign that cannot be pressed, a panel that never shows its count.
    private static void Carries<T>(Transform root, string path, List<string> missing) where T : class
    {
        // A missing child and a child without the component both end up as null here, so either
        // adds one entry and the search goes on to report every gap in a single run.
        var t = root.Find(path);
        if (t?.gameObject.GetComponent<T>() == null) missing.Add(path + " without " + typeof(T).Name);
    }

    [Theory]
    [InlineData("Factory_1")]
    [InlineData("Factory_2")]
    [InlineData("Factory_3")]
    public void Every_widget_and_building_a_view_drives_carries_the_component_it_drives(string map)
    {
        var f = Load("Prefab/Factory/" + map);
        var missing = new List<string>();
        // A sign needs four parts to work: the button, its image and shadow on the same object,
        // and a text on the child named Text.
        void Button(Transform root, string path)
        {
            Carries<Button>(root, path, missing);
            Carries<Image>(root, path, missing);
            Carries<Shadow>(root, path, missing);
            Carries<Text>(root, path + "/Text", missing);
        }
        Button(f, "FactoryUI/btnUpgrade");
        var groups = f.Find("House");
        for (int stage = 0; stage < groups.childCount; stage++)
        {
            var plots = groups.GetChild(stage).Find("House");
            for (int i = 0; i < plots.childCount; i++)
            {
                var plot = plots.GetChild(i);
                // Ground plots may lack these panels, so each is checked only where it exists;
                // that the upper stages have them is asserted by the path test.
                if (plot.Find("PlotUI") != null) Button(plot, "PlotUI/btnUpgrade");
                if (plot.Find("CapacityUI") != null)
                {
                    Carries<Button>(plot, "CapacityUI/Canvas/btnCollect", missing);
                    Carries<Image>(plot, "CapacityUI/Canvas/FillBG/imgFill", missing);
                    Carries<Text>(plot, "CapacityUI/Canvas/txtNum", missing);
                    Carries<Text>(plot, "CapacityUI/Canvas/txtEarn", missing);
                    Carries<ParticleBurst>(plot, "CapacityUI/Canvas/Coin/getcash", missing);
                }
                // Ground buildings are part of the map, the others are loaded by stage and plot.
                // Load never returns null, so the skip below can only apply to a ground plot
                // without a building.
                var buildings = stage == 0 ? plot.Find("House") : Load($"Prefab/House/House_{stage}_{i + 1}");
                if (buildings == null) continue;
                foreach (var b in buildings.Children)
                {
                    if (b.Find("DoorPos") == null) missing.Add($"stage {stage} building {b.gameObject.name} without DoorPos");
                    Carries<ParticleBurst>(b, "Smoke", missing);
                }
            }
        }
        // The floor and particle templates do not depend on the map, so these checks repeat with
        // the same outcome for each of the three maps.
        var floor = Load("Prefab/Floor/Floor");
        foreach (var p in new[] { "level", "btnUpgrade/Text", "TextEfficiency", "imgLoad/txtLoad" }) Carries<Text>(floor, "ElevatorUI/" + p, missing);
        foreach (var p in new[] { "level/IconMedal", "fillBg/fill", "btnUpgrade" }) Carries<Image>(floor, "ElevatorUI/" + p, missing);
        Carries<Button>(floor, "ElevatorUI/btnUpgrade", missing);
        Carries<Button>(floor, "ElevatorUI/btnReset", missing);
        var popUp = Load("Prefab/Particle/coinCount");
        // Both components sit on the root of the pop-up, so there is no child path to hand to
        // Carries.
        if (popUp.gameObject.GetComponent<Animator>() == null || popUp.gameObject.GetComponent<WorldText>() == null) missing.Add("coinCount without its animator and text");
        Carries<ParticleBurst>(Load("Prefab/Particle/Coin"), "getcash", missing);
        Carries<Image>(Load("Prefab/Particle/FxFly"), "imgIcon", missing);
        // Asserting on the list at the end prints all missing parts together.
        Assert.Empty(missing);
    }

    [Fact]
    public void The_floor_and_the_small_templates_have_every_child_their_views_look_up()
    {
        var floor = Load("Prefab/Floor/Floor");
        HasAll(floor, FloorPaths, "Floor");
        // Five shelves each way match the highest capacity, since the lift cycle uses one shelf
        // pair per unit of capacity.
        Assert.True(floor.Find("Shelf/UpShelf/Shelf").childCount >= 5);
        Assert.True(floor.Find("Shelf/DownShelf/Shelf").childCount >= 5);
        Assert.True(floor.Find("Level").childCount >= 5, "one step model per product step");
        // Each star shows as lit through a child object, so a star without one could not change
        // its look.
        foreach (var star in floor.Find("ElevatorUI/stars").Children) Assert.True(star.childCount > 0, "a star without its lit child");
        for (int i = 1; i <= 4; i++)
        {
            var man = Load("Prefab/Man/Man_" + i);
            Assert.NotNull(man.gameObject.GetComponent<Terraceworks.Platform.Navigation.NavAgent>());
            Assert.NotNull(man.Find("Man")?.gameObject.GetComponent<Terraceworks.Platform.UI.Animator>());
        }
        // Loading is the whole check for the boards, the pop-up and the portals: Load fails by
        // path if one cannot be built.
        for (int i = 1; i <= 5; i++) Load("Prefab/Board/board_" + i);
        Assert.NotNull(Load("Prefab/Particle/Coin").Find("getcash"));
        Load("Prefab/Particle/coinCount");
        Assert.NotNull(Load("Prefab/Particle/FxFly").Find("imgIcon"));
        for (int id = 100; id <= 103; id++) Load("Prefab/Portal/Portal_" + id);
        // Catches errors that were logged while a template still came back as an object, which
        // Load alone would let pass.
        Assert.Empty(Engine.Logger.Errors);
    }
}
