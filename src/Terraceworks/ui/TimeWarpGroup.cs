/*
 * Narrows a shop group to TimeWarp items and wraps the object given to MakeView in a TimeWarpView.
 */
using Terraceworks.Platform;
using Terraceworks.RefData;

namespace Terraceworks.UI;

/// <summary>The shop's time warps.</summary>
public class TimeWarpGroup : ShopGroupView
{
    public TimeWarpGroup(GameObject go) : base(go) { }

    protected override ItemType Kind => ItemType.TimeWarp;

    protected override GroupItemView MakeView(GameObject go) => new TimeWarpView(go);
}
