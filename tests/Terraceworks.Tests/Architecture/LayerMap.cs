namespace Terraceworks.Tests.Architecture;

/// <summary>
/// Which namespace belongs to which layer, and which layers each one may use. Dependencies point
/// downwards only, with one pair on a level: the 3D views and the windows are one presentation
/// layer and use each other. A floor opens its reset window and shows a toast, the factory view
/// opens the new-floor and new-world windows; the top bar's flying coins come from the world's
/// object pool and the new-floor window shows a farm model from it. Neither sits under the other.
/// </summary>
public static class LayerMap
{
    private static readonly Dictionary<Layer, Layer[]> s_allowed = new()
    {
        [Layer.Platform] = new Layer[0],
        [Layer.Core] = new[] { Layer.Platform },
        // the ads and analytics bundle stands on the runtime alone; the game calls into it, never back
        [Layer.Bundle] = new[] { Layer.Platform, Layer.Core },
        [Layer.RefData] = new[] { Layer.Platform, Layer.Core, Layer.Bundle },
        [Layer.Economy] = new[] { Layer.Platform, Layer.Core, Layer.Bundle, Layer.RefData },
        [Layer.Progression] = new[] { Layer.Platform, Layer.Core, Layer.Bundle, Layer.RefData, Layer.Economy },
        [Layer.UI] = new[] { Layer.Platform, Layer.Core, Layer.Bundle, Layer.RefData, Layer.Economy, Layer.Progression, Layer.World },
        [Layer.World] = new[] { Layer.Platform, Layer.Core, Layer.Bundle, Layer.RefData, Layer.Economy, Layer.Progression, Layer.UI },
        [Layer.App] = new[] { Layer.Platform, Layer.Core, Layer.Bundle, Layer.RefData, Layer.Economy, Layer.Progression, Layer.World, Layer.UI },
        [Layer.Hosting] = new[] { Layer.Platform, Layer.Core, Layer.Bundle, Layer.RefData, Layer.Economy, Layer.Progression, Layer.World, Layer.UI, Layer.App },
    };

    /// <summary>The layer of a namespace, or null when no layer owns it.</summary>
    public static Layer? Of(string ns)
    {
        if (Within(ns, "Terraceworks.Platform")) return Layer.Platform;
        if (Within(ns, "Terraceworks.Core")) return Layer.Core;
        // the bundle's facade lives in the global namespace, the rest under the maker's name
        if (ns.Length == 0 || Within(ns, "OrvGames")) return Layer.Bundle;
        if (Within(ns, "Terraceworks.RefData")) return Layer.RefData;
        if (Within(ns, "Terraceworks.Economy")) return Layer.Economy;
        if (Within(ns, "Terraceworks.Progression")) return Layer.Progression;
        if (Within(ns, "SampleView")) return Layer.World;
        if (Within(ns, "Terraceworks.UI")) return Layer.UI;
        if (Within(ns, "Terraceworks.App")) return Layer.App;
        if (Within(ns, "Terraceworks.Hosting")) return Layer.Hosting;
        return null;
    }

    public static bool MayUse(Layer from, Layer to) => from == to || Array.IndexOf(s_allowed[from], to) >= 0;

    private static bool Within(string ns, string root) =>
        ns == root || (ns.StartsWith(root, StringComparison.Ordinal) && ns[root.Length] == '.');
}
