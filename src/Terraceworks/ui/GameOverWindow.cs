/*
 * Shows a card with one wired button: InitMsg ties OK to CloseWindow and ClearMsg unties it, with
 * no other state kept.
 */
using Terraceworks.Platform.UI;

namespace Terraceworks.UI;

/// <summary>The game-over card: OK closes it.</summary>
public class GameOverWindow : BaseWindowWrapper<GameOverWindow>
{
    public Button btnOK;

    public override void InitCtrl() => btnOK = UIFind.Get<Button>(gameObject, "Root/BG/btnOK");

    public override void InitMsg() => btnOK?.onClick.AddListener(CloseWindow);

    public override void ClearMsg() => btnOK?.onClick.RemoveListener(CloseWindow);
}
