using Terraceworks.Platform;

namespace Terraceworks.Economy;

/// <summary>
/// The few places where the economy asks systems built on top of it (achievements, the world view,
/// windows, analytics). Each answers a neutral default until its owner plugs in, so the economy's
/// figures never depend on whether those systems are present.
/// </summary>
public static class EconomyHooks
{
    private static Func<int, float> s_achievementProfit;
    private static Func<bool> s_factoryViewInChange;
    private static Action<string> s_designEvent;
    private static Action<int, int> s_productionEvent;
    private static Action s_releaseUnusedResources;
    private static bool s_resetRegistered;

    /// <summary>Achievement multiplier of a world; 0 while no achievement exists (the floor keeps 1).</summary>
    public static Func<int, float> AchievementProfit
    {
        get => s_achievementProfit ?? (_ => 0f);
        set { s_achievementProfit = value; RegisterReset(); }
    }

    /// <summary>True while the world view slides between factories (production pauses).</summary>
    public static Func<bool> FactoryViewInChange
    {
        get => s_factoryViewInChange ?? (() => false);
        set { s_factoryViewInChange = value; RegisterReset(); }
    }

    /// <summary>An analytics design event ("FactoryUnlock:0002").</summary>
    public static Action<string> DesignEvent
    {
        get => s_designEvent ?? (_ => { });
        set { s_designEvent = value; RegisterReset(); }
    }

    /// <summary>The analytics production event (world id, floor id).</summary>
    public static Action<int, int> ProductionEvent
    {
        get => s_productionEvent ?? ((_, _) => { });
        set { s_productionEvent = value; RegisterReset(); }
    }

    /// <summary>Lets the platform drop loaded assets nothing uses any more (after a new floor).</summary>
    public static Action ReleaseUnusedResources
    {
        get => s_releaseUnusedResources ?? (() => { });
        set { s_releaseUnusedResources = value; RegisterReset(); }
    }

    private static void RegisterReset()
    {
        if (s_resetRegistered) return;
        s_resetRegistered = true;
        StaticState.Register(() =>
        {
            s_achievementProfit = null;
            s_factoryViewInChange = null;
            
            s_designEvent = null;
            s_productionEvent = null;
            s_releaseUnusedResources = null;
            s_resetRegistered = false;
        });
    }
}
