/*
 * Opens the rate window when a ShowRate message reports a floor at exactly its level in
 * floorLvDic. Init subscribes OnShowRate, which unpacks floor and level for ShowRateWindow, and
 * Clear unsubscribes it. ShowRate is a separate step that calls the platform bridge.
 */
using System.Globalization;
using Terraceworks.Platform;
using Terraceworks.Core;

namespace Terraceworks.Progression;

/// <summary>Asks for a rating once floor 1 reaches level 15, and hands a yes to the store-review bridge.</summary>
public class RateMgr : Singleton<RateMgr>
{
    public const string RATE_CLASS = "com.aar.rate.RateUtils";
    public const string RATE_METHOD = "ShowRate";

    public Dictionary<int, int> floorLvDic = new() { { 1, 15 } };

    public void Init() => InitMsg();

    public void InitMsg() => Send.RegisterMsg(SendType.ShowRate, OnShowRate);

    public void ClearMsg() => Send.UnregisterMsg(SendType.ShowRate, OnShowRate);

    public void Clear() => ClearMsg();

    public void OnShowRate(object[] _objs)
    {
        int floorID = Convert.ToInt32(_objs[0], CultureInfo.InvariantCulture);
        int lv = Convert.ToInt32(_objs[1], CultureInfo.InvariantCulture);
        ShowRateWindow(floorID, lv);
    }

    /// <summary>
    /// The level must equal the entry: floor 1 at 15 opens the window, at 14 or 16 it does not, and
    /// neither does a floor without an entry.
    /// </summary>
    public void ShowRateWindow(int floorID, int lv)
    {
        if (floorLvDic.TryGetValue(floorID, out int want) && want == lv) ProgressionHooks.OpenRateWindow();
    }

    /// <summary>The rate window's yes.</summary>
    public void ShowRate() =>
        Engine.Services.GetOrAdd(PlatformBridges.WithStandIns).CallStatic(RATE_CLASS, RATE_METHOD);
}
