/*
 * Supplies the shop group base with the boost item type and a BoostView for each object it wraps.
 */
using Terraceworks.Platform;
using Terraceworks.RefData;

namespace Terraceworks.UI;

/// <summary>The shop's boosts.</summary>
public class BoostGroup : ShopGroupView
{
    public BoostGroup(GameObject go) : base(go) { }

    protected override ItemType Kind => ItemType.Boost;

    protected override GroupItemView MakeView(GameObject go) => new BoostView(go);
}
