namespace Terraceworks.Desktop;

/// <summary>
/// What the rims' fringe cost last frame: edges drawn, bytes of corners uploaded, the fill's time on
/// its worker, the drawing thread's wait for it and the drawing thread's own upload and draw calls
/// (under a software GL the driver's vertex work and binning run there), in milliseconds.
/// </summary>
public readonly record struct RimFrameCounters(int Edges, long Bytes, double FillMs, double WaitMs, double DrawMs);
