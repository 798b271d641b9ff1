/*
 * Puts the ad consent question and hands the result to a callback: true, false, or null when
 * closed unanswered. Ask stores the callback, and Answer takes it out and calls it, so one
 * question gets one reply. The pending callback is also what keeps CloseWindow from working.
 */
using Terraceworks.Platform;
using Terraceworks.Platform.UI;

namespace Terraceworks.UI;

/// <summary>
/// Asks once whether ads may be personalised. Group switches and taps beside it leave it open; if it
/// is closed all the same, the question counts as unanswered and is asked again next time.
/// </summary>
public class ConsentWindow : BaseWindowWrapper<ConsentWindow>
{
    public const string TITLE = "Your privacy";
    public const string BODY = "Terraceworks is free because of ads. May our ad partner use information about how you play to choose ads that suit you? Either way the game plays the same.";
    public const string YES = "Personalised ads";
    public const string NO = "Non-personalised ads";

    public Text txtTitle;
    public Text txtBody;
    public Button btnYes;
    public Button btnNo;

    /// <summary>
    /// Non-null exactly while a question is pending; IsAsking rests on it.
    /// </summary>
    private Action<bool?> m_answer;

    public bool IsAsking => m_answer != null;

    public override void InitCtrl()
    {
        txtTitle = GetChildControl<Text>("Root/BG/TitleBar/title");
        txtBody = GetChildControl<Text>("Root/BG/txtBody");
        btnYes = GetChildControl<Button>("Root/BG/btnYes");
        btnNo = GetChildControl<Button>("Root/BG/btnNo");
        btnYes?.onClick.AddListener(() => Answer(true));
        btnNo?.onClick.AddListener(() => Answer(false));
    }

    public void Ask(Action<bool?> onAnswer)
    {
        if (onAnswer == null) return;
        m_answer = onAnswer;
        if (txtTitle != null) txtTitle.text = TITLE;
        if (txtBody != null) txtBody.text = BODY;
        WindowMgr.Instance.OpenWindow(GetType().Name);
    }

    private void Answer(bool? personalised)
    {
        var answer = m_answer;
        if (answer == null) return;
        // Cleared before closing, since OnPreClose would otherwise see a pending question and
        // answer null ahead of the real choice.
        m_answer = null;
        WindowMgr.Instance.CloseWindow(GetType().Name);
        answer(personalised);
    }

    public override void CloseWindow()
    {
        // Ignored while a question is pending. Answer clears the callback first and closes through
        // WindowMgr.
        if (!IsAsking) base.CloseWindow();
    }

    public override void OnPreClose()
    {
        // Reached with a question pending only when something other than the two buttons closes
        // the window.
        if (IsAsking) Answer(null);
    }
}
