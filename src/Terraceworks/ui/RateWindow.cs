/*
 * Wires two buttons: yes calls RateMgr's ShowRate and then closes, while no goes straight to
 * CloseWindow. ClearMsg removes the same listeners InitMsg adds, so change both together, or a
 * reopened window could answer one tap twice.
 */
using Terraceworks.Platform.UI;
using Terraceworks.Progression;

namespace Terraceworks.UI;

/// <summary>The rate prompt: yes hands over to the store-review bridge, no only closes.</summary>
public class RateWindow : BaseWindowWrapper<RateWindow>
{
    public Button btnYes;
    public Button btnNo;

    public override void InitCtrl()
    {
        btnYes = UIFind.Get<Button>(gameObject, "Root/BG/btnYes");
        btnNo = UIFind.Get<Button>(gameObject, "Root/BG/btnNo");
    }

    public override void InitMsg()
    {
        btnYes?.onClick.AddListener(OnYesClick);
        btnNo?.onClick.AddListener(CloseWindow);
    }

    public override void ClearMsg()
    {
        btnYes?.onClick.RemoveListener(OnYesClick);
        btnNo?.onClick.RemoveListener(CloseWindow);
    }

    public void OnYesClick()
    {
        RateMgr.Instance.ShowRate();
        CloseWindow();
    }
}
