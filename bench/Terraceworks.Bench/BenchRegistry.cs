/*
 * Maps each benchmark's name to the static method that runs it, so a caller looks up a name and
 * invokes the action it finds. Building the table only creates delegates and runs no benchmark.
 */
namespace Terraceworks.Bench;

/// <summary>Every benchmark by name. Add one line per new benchmark.</summary>
public static class BenchRegistry
{
    /// <summary>
    /// Names match in any case, so "UIDraw" finds "uidraw". With this indexer form a repeated key
    /// silently replaces the earlier entry instead of throwing. DesktopAlloc hands the literal
    /// "alloc-desktop" to its traced child, so that key has to change in both places.
    /// </summary>
    public static readonly Dictionary<string, Action> All = new(StringComparer.OrdinalIgnoreCase)
    {
        ["frame"] = FoundationBench.EmptyFrame,
        ["desktop"] = DesktopBench.StartAndFrames,
        ["store"] = FoundationBench.StoreSet,
        ["bus"] = BusBench.Post,
        ["pool"] = FoundationBench.PoolChurn,
        ["scene"] = FoundationBench.SceneScale,
        ["economy"] = EconomyBench.GreedyRun,
        ["economy-floors"] = EconomyBench.GreedyRunFloorsOnly,
        ["economy-frame"] = EconomyBench.FrameCost,
        ["tables"] = RefDataBench.LoadAllTables,
        ["progression"] = ProgressionBench.GreedyClaims,
        ["uidraw"] = UiBench.DrawWidgets,
        ["uilayout"] = UiLayoutBench.LayoutAndHitTest,
        ["uicheck"] = UiBench.Demo,
        ["uiwindows"] = UiBench.WindowPictures,
        ["nav"] = NavBench.Walkers,
        ["world"] = FactoryBench.Run,
        ["world-groups"] = WorldGroupCost.Run,
        ["ui"] = InterfaceCostBench.Run,
        ["world-steady"] = WorldSteady.Run,
        ["alloc"] = AllocBench.Run,
        ["alloc-desktop"] = DesktopAlloc.Run,
        ["world-synthetic"] = WorldBench.Run,
        ["world-aa"] = EdgeSmoothingBench.Run,
        ["mainscreen"] = MainScreenBench.Run,
        ["gallery"] = GalleryBench.Run,
        ["main-thread"] = MainThreadBench.Run,
    };
}
