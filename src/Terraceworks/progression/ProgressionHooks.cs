using Terraceworks.Platform;
using Terraceworks.Core;

namespace Terraceworks.Progression;

/// <summary>
/// Where rewards reach the interface: the toast and the rate window. The windows sit above this
/// layer, so the boot plugs them in here (tests plug in their own); with nothing plugged in, a
/// toast or a rate request goes to the log, so nothing the player should have seen goes unnoticed.
/// </summary>
public static class ProgressionHooks
{
    public const string RATE_WINDOW = "RateWindow";

    private static Action<string, object[]> s_showToast;
    private static Action s_openRateWindow;
    private static bool s_resetRegistered;

    /// <summary>Shows a short message: a format with {n} places and its values.</summary>
    public static Action<string, object[]> ShowToast
    {
        get => s_showToast ?? DefaultToast;
        set { s_showToast = value; RegisterReset(); }
    }

    /// <summary>Opens the window that asks the player to rate the game.</summary>
    public static Action OpenRateWindow
    {
        get => s_openRateWindow ?? DefaultRateWindow;
        set { s_openRateWindow = value; RegisterReset(); }
    }

    private static void DefaultToast(string format, object[] args) => Log.Info("toast: " + Util.Format(format, args));

    private static void DefaultRateWindow() => Log.Info("rate window requested");

    private static void RegisterReset()
    {
        if (s_resetRegistered) return;
        s_resetRegistered = true;
        StaticState.Register(() =>
        {
            s_showToast = null;
            s_openRateWindow = null;
            s_resetRegistered = false;
        });
    }
}
