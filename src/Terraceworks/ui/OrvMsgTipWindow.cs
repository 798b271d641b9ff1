namespace Terraceworks.UI;

/// <summary>The toast every short message to the player goes through.</summary>
public class OrvMsgTipWindow : ToastWindow<OrvMsgTipWindow>
{
    /// <summary>Shows "No Ad Ready!".</summary>
    public static void ShowNoAdTip() => Instance?.ShowTip(NO_AD, null);

    /// <summary>Shows a message (format with {n} placeholders filled from the arguments).</summary>
    public static void Show(string format, params object[] args) => Instance?.ShowTip(format, args);
}
