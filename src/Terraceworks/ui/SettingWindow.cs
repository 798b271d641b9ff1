namespace Terraceworks.UI;

/// <summary>The settings window: no controls of its own yet.</summary>
public class SettingWindow : BaseWindowWrapper<SettingWindow>
{
}
