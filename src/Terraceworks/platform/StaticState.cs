namespace Terraceworks.Platform;

/// <summary>
/// Everything process-wide (singletons, table caches, pools) registers how to forget itself here,
/// so a host can tear a whole game down and start a fresh one in the same process.
/// </summary>
public static class StaticState
{
    private static readonly List<Action> s_resets = new();

    public static void Register(Action reset)
    {
        if (reset == null) return;
        lock (s_resets) s_resets.Add(reset);
    }

    public static void ResetAll()
    {
        Action[] resets;
        lock (s_resets)
        {
            resets = s_resets.ToArray();
            s_resets.Clear();
        }
        foreach (var reset in resets) reset();
    }
}
