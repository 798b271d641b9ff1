using Terraceworks.Core;
using Terraceworks.UI;

namespace Terraceworks.Tests.UI;

/// <summary>A window that listens to two messages while open and notes what it hears.</summary>
public class ListeningWindow : BaseWindowWrapper<ListeningWindow>
{
    public readonly List<string> heard = new();

    public override void InitMsg()
    {
        RegisterMsg(SendType.GoldChange, OnGoldChange);
        RegisterMsg(SendType.DiamondChange, OnDiamondChange);
    }

    public void OnGoldChange(object[] objs) => heard.Add("gold");
    public void OnDiamondChange(object[] objs) => heard.Add("diamond");
}
