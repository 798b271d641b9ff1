using System.Runtime;

namespace Terraceworks.Desktop;

/// <summary>
/// A start allocates some 35 MB (templates, tables, meshes, fonts) that is mostly still alive when
/// the first screen is up, and the collector would stop every thread two or three times on the way
/// to copy it between generations: 25-45 ms of the start-up. No collection runs from the process
/// start until the playable screen is drawn; after that the collector is left to itself, so the one
/// that eventually comes (play allocates next to nothing) finds the start-up's garbage already dead.
/// Allocating past the allowance simply collects as usual.
/// </summary>
public static class StartupHeap
{
    /// <summary>Room for a start with a larger save than a fresh one.</summary>
    public const long ALLOWANCE_BYTES = 96L << 20;

    /// <summary>Holds collections off; false when the runtime would not (the start then collects as before).</summary>
    public static bool Begin()
    {
        if (GCSettings.LatencyMode == GCLatencyMode.NoGCRegion) return true;
        try { return GC.TryStartNoGCRegion(ALLOWANCE_BYTES); }
        catch (Exception ex) when (ex is ArgumentOutOfRangeException or InvalidOperationException) { return false; }
    }

    /// <summary>Lets the collector run again; nothing when it never stopped or the allowance ran out.</summary>
    public static void End()
    {
        if (GCSettings.LatencyMode != GCLatencyMode.NoGCRegion) return;
        // Thrown when a collection ended the region meanwhile (an induced one, say): it is over either way.
        try { GC.EndNoGCRegion(); }
        catch (InvalidOperationException) { }
    }
}
