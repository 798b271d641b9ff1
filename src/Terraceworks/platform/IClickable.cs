namespace Terraceworks.Platform;

/// <summary>Something a test host can press by scene path (a button).</summary>
public interface IClickable
{
    bool CanClick { get; }
    void Click();
}
