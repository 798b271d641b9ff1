namespace Terraceworks.UI;

/// <summary>The same toast under its own type and template.</summary>
public class MsgTipWindow : ToastWindow<MsgTipWindow>
{
}
