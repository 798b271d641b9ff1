/*
 * Holds on to the callback from Ask until the test calls Answer; the dialog counts as open while a
 * callback is held.
 */
using Terraceworks.Platform.Services;

namespace Terraceworks.Tests.AdsAndAnalytics;

/// <summary>A consent dialog the test answers.</summary>
public sealed class ManualConsentDialog : IConsentDialog
{
    private Action<bool?> m_answer;

    public int Asked { get; private set; }
    public bool IsOpen => m_answer != null;

    public void Ask(Action<bool?> onAnswer)
    {
        Asked++;
        m_answer = onAnswer;
    }

    public void Answer(bool? personalised)
    {
        var a = m_answer ?? throw new InvalidOperationException("the dialog is not open");
        // Cleared before the call, so a callback that asks again is not wiped out.
        m_answer = null;
        a(personalised);
    }
}
