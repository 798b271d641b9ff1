using Terraceworks.Platform;
using Terraceworks.Platform.UI;

namespace Terraceworks.UI;

/// <summary>The battle state's window: a level label and two buttons on its root; back does nothing.</summary>
public class BattleWindow : BaseWindowWrapper<BattleWindow>
{
    public Text txtLevel;
    public Button btnBack;
    public Button btnReplay;

    public override void InitCtrl()
    {
        txtLevel = GetChildControl<Text>("");
        btnBack = GetChildControl<Button>("");
        btnReplay = GetChildControl<Button>("");
    }
}
