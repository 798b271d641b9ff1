using Terraceworks.Economy;
using Terraceworks.Platform;
using Terraceworks.UI;

namespace SampleView;

/// <summary>
/// Opens a window that is handed a floor first. The world knows these windows by name only (they are
/// templates the window manager loads), so the floor goes in through their public SetData(FloorInfo).
/// </summary>
public static class WindowCalls
{
    public static void OpenWithFloor(string windowName, FloorInfo floor)
    {
        var mgr = WindowMgr.Instance;
        var window = mgr.GetWindow(windowName);
        if (window == null)
        {
            mgr.OpenWindow(windowName); // logs the missing window
            return;
        }
        var setData = window.GetType().GetMethod("SetData", new[] { typeof(FloorInfo) });
        if (setData == null) Log.Error(windowName + " takes no floor");
        else setData.Invoke(window, new object[] { floor });
        mgr.OpenWindow(windowName);
    }
}
