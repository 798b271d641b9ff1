using Terraceworks.Platform;
using Terraceworks.Core;
using Terraceworks.Progression;

namespace Terraceworks.UI;

/// <summary>The windows behind the progression's toast and rate requests, plugged into <see cref="ProgressionHooks"/> at boot.</summary>
public static class ProgressionWindows
{
    /// <summary>A toast goes to the toast window, or to the log while there is none.</summary>
    public static void ShowToast(string format, object[] args)
    {
        var toast = OrvMsgTipWindow.Instance;
        if (toast != null) toast.ShowTip(format, args);
        else Log.Info("toast: " + Util.Format(format, args));
    }

    /// <summary>The rate window once the interface ships it; until then the request is only logged.</summary>
    public static void OpenRateWindow()
    {
        if (WindowMgr.IsCreated && Engine.Resources.Exists(WindowMgr.UI_PATH + WindowMgr.WINDOW_PREFIX + ProgressionHooks.RATE_WINDOW))
            WindowMgr.Instance.OpenWindow(ProgressionHooks.RATE_WINDOW);
        else
            Log.Info("rate window requested");
    }
}
