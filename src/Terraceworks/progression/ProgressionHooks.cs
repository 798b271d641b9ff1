using Terraceworks.Platform;
using Terraceworks.Core;
using Terraceworks.UI;

namespace Terraceworks.Progression;

/// <summary>
/// Where rewards reach the interface: the toast and the rate window. Tests and the windows that
/// come later plug in here; a toast goes to the toast window, or to the log while there is no
/// window manager (so nothing the player should have seen goes unnoticed).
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

    private static void DefaultToast(string format, object[] args)
    {
        var toast = OrvMsgTipWindow.Instance;
        if (toast != null) toast.ShowTip(format, args);
        else Log.Info("toast: " + Util.Format(format, args));
    }

    /// <summary>The rate window once the interface ships it; until then the request is only logged.</summary>
    private static void DefaultRateWindow()
    {
        if (WindowMgr.IsCreated && Engine.Resources.Exists(WindowMgr.UI_PATH + WindowMgr.WINDOW_PREFIX + RATE_WINDOW))
            WindowMgr.Instance.OpenWindow(RATE_WINDOW);
        else
            Log.Info("rate window requested");
    }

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
