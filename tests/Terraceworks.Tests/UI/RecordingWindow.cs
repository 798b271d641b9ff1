/*
 * Logs window hooks in the order they run, so tests can compare that order with the one they
 * expect.
 */
using Terraceworks.UI;
namespace Terraceworks.Tests.UI;

/// <summary>A window that writes every hook it runs into a shared journal.</summary>
public class RecordingWindow<T> : BaseWindowWrapper<T> where T : BaseWindow
{
    /// <summary>
    /// GetType gives the runtime type, so lines carry the derived window's name.
    /// </summary>
    private void Note(string hook) => WindowJournal.Lines.Add(GetType().Name + "." + hook);

    public override void InitCtrl() => Note("InitCtrl");
    public override void OnPreOpen() => Note("OnPreOpen");
    public override void OnOpen() => Note("OnOpen");
    public override void OnPreClose() => Note("OnPreClose");
    /// <summary>
    /// Noted before the base call, so this line precedes whatever closing triggers.
    /// </summary>
    public override void OnClose() { Note("OnClose"); base.OnClose(); }
    public override void InitMsg() => Note("InitMsg");
    public override void ClearMsg() => Note("ClearMsg");
}
