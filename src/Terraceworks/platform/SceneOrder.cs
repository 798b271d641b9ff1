namespace Terraceworks.Platform;

/// <summary>
/// Scene order of two components on live objects: roots in order, an object's own components (in
/// order) before its children, children in sibling order. Costs the depth of the two objects and
/// the sibling lists where their branches part, nothing proportional to the scene.
/// </summary>
internal sealed class SceneOrder : IComparer<Component>
{
    public int Compare(Component x, Component y)
    {
        if (ReferenceEquals(x, y)) return 0;
        var gx = x.gameObject;
        var gy = y.gameObject;
        if (ReferenceEquals(gx, gy))
        {
            var comps = gx.Components;
            return IndexIn(comps, x).CompareTo(IndexIn(comps, y));
        }

        Transform tx = gx.transform, ty = gy.transform;
        int dx = Depth(tx), dy = Depth(ty);
        bool xDeeper = dx > dy;
        while (dx > dy) { tx = tx.parent; dx--; }
        while (dy > dx) { ty = ty.parent; dy--; }
        // One object is an ancestor of the other: the ancestor's components come first.
        if (ReferenceEquals(tx, ty)) return xDeeper ? 1 : -1;
        while (!ReferenceEquals(tx.parent, ty.parent))
        {
            tx = tx.parent;
            ty = ty.parent;
        }
        return tx.GetSiblingIndex().CompareTo(ty.GetSiblingIndex());
    }

    private static int Depth(Transform t)
    {
        int d = 0;
        for (var p = t.parent; p != null; p = p.parent) d++;
        return d;
    }

    private static int IndexIn(IReadOnlyList<Component> comps, Component c)
    {
        for (int i = 0; i < comps.Count; i++) if (ReferenceEquals(comps[i], c)) return i;
        return -1;
    }
}
