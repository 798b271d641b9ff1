/*
 * Lists the newest save copies in a fixed set of rows and runs restore, export and import through
 * the SaveBackups service. Refresh takes a snapshot of the list into m_shown, and a row click
 * looks up its copy there by index. Restoring takes two steps: Ask stores the copy in m_asked and
 * shows the confirmation, then OnConfirm requests the restore or OnCancel drops it. A successful
 * import ends in the same question, so importing alone replaces no progress. Bind and Unbind
 * attach and detach the same handlers and must be called in pairs.
 */
using System.Globalization;
using Terraceworks.Core;
using Terraceworks.Platform;
using Terraceworks.Platform.UI;

namespace Terraceworks.UI;

/// <summary>
/// The settings window's backups: the newest copies with a restore button each, behind a
/// confirmation; export of the save as one file and import of one dropped in the import folder.
/// </summary>
public class BackupsPanelView
{
    /// <summary>
    /// The children must be named Row0 to Row4; copies beyond the fifth get no row.
    /// </summary>
    public const int ROWS = 5;
    public const string NO_STORE = "Backups need a save on disk; this game keeps its save in memory.";
    public const string NONE_YET = "No backups yet. One is taken every day and before each new world.";

    public GameObject ItemGO;
    public readonly List<(GameObject go, Text text, Button restore)> rows = new();
    public Button btnExport;
    public Button btnImport;
    public Text txtStatus;
    public GameObject confirm;
    public Text txtConfirm;
    public Button btnYes;
    public Button btnNo;

    /// <summary>
    /// Kept because RemoveListener needs the same delegate that was added; a lambda written anew in
    /// Unbind would not match.
    /// </summary>
    private readonly List<Action> m_restoreClicks = new();
    /// <summary>
    /// The list as last drawn, so a click restores the copy its row describes even if the store has
    /// changed since.
    /// </summary>
    private IReadOnlyList<SaveBackup> m_shown = Array.Empty<SaveBackup>();
    /// <summary>
    /// Non-null exactly while a question is waiting for an answer.
    /// </summary>
    private SaveBackup m_asked;

    public BackupsPanelView(GameObject go)
    {
        ItemGO = go;
        for (int i = 0; i < ROWS; i++)
        {
            var row = "Row" + i.ToString(CultureInfo.InvariantCulture);
            rows.Add((UIFind.GO(go, row), UIFind.Get<Text>(go, row + "/Text"), UIFind.Get<Button>(go, row + "/btnRestore")));
            // A copy per pass: the lambda would otherwise share i, which is 5 once the loop ends,
            // and no row would find its copy.
            int index = i;
            m_restoreClicks.Add(() => AskRestore(index));
        }
        btnExport = UIFind.Get<Button>(go, "btnExport");
        btnImport = UIFind.Get<Button>(go, "btnImport");
        txtStatus = UIFind.Get<Text>(go, "txtStatus");
        confirm = UIFind.GO(go, "Confirm");
        txtConfirm = UIFind.Get<Text>(go, "Confirm/Text");
        btnYes = UIFind.Get<Button>(go, "Confirm/btnYes");
        btnNo = UIFind.Get<Button>(go, "Confirm/btnNo");
    }

    /// <summary>
    /// Looked up at each use and may be null, which the callers treat as a game without backups.
    /// </summary>
    private static SaveBackups Backups => Engine.Services.Get<SaveBackups>();

    public void Bind()
    {
        for (int i = 0; i < rows.Count; i++) rows[i].restore?.onClick.AddListener(m_restoreClicks[i]);
        btnExport?.onClick.AddListener(OnExport);
        btnImport?.onClick.AddListener(OnImport);
        btnYes?.onClick.AddListener(OnConfirm);
        btnNo?.onClick.AddListener(OnCancel);
    }

    public void Unbind()
    {
        for (int i = 0; i < rows.Count; i++) rows[i].restore?.onClick.RemoveListener(m_restoreClicks[i]);
        btnExport?.onClick.RemoveListener(OnExport);
        btnImport?.onClick.RemoveListener(OnImport);
        btnYes?.onClick.RemoveListener(OnConfirm);
        btnNo?.onClick.RemoveListener(OnCancel);
    }

    /// <summary>
    /// With two copies, rows 0 and 1 are filled and rows 2 to 4 hidden. A null status picks the
    /// default text, while a given one wins even over NO_STORE. The confirmation follows m_asked,
    /// so redrawing does not dismiss an open question.
    /// </summary>
    public void Refresh(string status = null)
    {
        var backups = Backups;
        m_shown = backups?.List() ?? Array.Empty<SaveBackup>();
        for (int i = 0; i < rows.Count; i++)
        {
            bool has = i < m_shown.Count;
            UIFind.SetActive(rows[i].go, has);
            if (has) UIFind.SetText(rows[i].text, Describe(m_shown[i]));
        }
        UIFind.SetActive(btnExport, backups != null);
        UIFind.SetActive(btnImport, backups != null);
        UIFind.SetActive(confirm, m_asked != null);
        UIFind.SetText(txtStatus, status ?? (backups == null ? NO_STORE : m_shown.Count == 0 ? NONE_YET : ""));
    }

    /// <summary>"2026-12-24 22:30 daily": the local time it was taken and why.</summary>
    public static string Describe(SaveBackup b) =>
        b.TakenUtc.ToLocalTime().ToString("yyyy-MM-dd HH:mm", CultureInfo.InvariantCulture) + " " + b.Reason.Replace('-', ' ');

    public void AskRestore(int index)
    {
        // The list can be shorter than the rows, and is empty before the first Refresh.
        if (index >= m_shown.Count) return;
        Ask(m_shown[index]);
    }

    private void Ask(SaveBackup b)
    {
        m_asked = b;
        UIFind.SetText(txtConfirm, "Restore the save of " + Describe(b) + "?\nProgress since then is replaced (the current save is backed up first).");
        UIFind.SetActive(confirm, true);
    }

    public void OnConfirm()
    {
        var b = m_asked;
        // Cleared before any work, so a second click finds null and requests nothing.
        m_asked = null;
        UIFind.SetActive(confirm, false);
        var backups = Backups;
        if (b == null || backups == null) return;
        // What managers keep in memory goes into the save first, so the copy taken before the restore is complete.
        SaveAll();
        backups.RequestRestore(b);
        UIFind.SetText(txtStatus, "Restoring " + Describe(b) + "...");
    }

    public void OnCancel()
    {
        m_asked = null;
        UIFind.SetActive(confirm, false);
    }

    public void OnExport()
    {
        var backups = Backups;
        if (backups == null) return;
        // Export works on the stored save, so progress still in memory has to be written first.
        SaveAll();
        var path = backups.Export();
        Refresh(path != null ? "Saved to " + path : "The save could not be exported (see the log).");
    }

    /// <summary>
    /// Statistics are flushed separately, after the bus listeners have been told to save.
    /// </summary>
    private static void SaveAll()
    {
        Send.SendMsg(SendType.SaveGame, Send.EMPTY);
        Terraceworks.Progression.StatisticsMgr.Instance.Flush();
    }

    public void OnImport()
    {
        var backups = Backups;
        if (backups == null) return;
        var file = backups.FindImportFile();
        if (file == null)
        {
            Refresh("Put a save file in " + backups.ImportFolder + " and press Import again.");
            return;
        }
        var imported = backups.Import(file, out var error);
        if (imported == null)
        {
            Refresh(error);
            return;
        }
        // Redraws the list and status first, then puts the question for the imported copy on top.
        Refresh("Imported " + Path.GetFileName(file) + ".");
        Ask(imported);
    }
}
