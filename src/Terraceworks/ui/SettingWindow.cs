/*
 * Connects the settings window's rows and buttons to the managers behind them. InitCtrl looks up
 * the controls once and builds three switches whose delegates read and write SettingsMgr directly;
 * OnPreOpen then repaints from the current values, while InitMsg and ClearMsg attach and detach
 * the same set of click handlers. The two lower panels, keys help and backups, share one place, so
 * their buttons both go through ShowPanel, which keeps at most one of them open.
 */
using System.Text;
using Terraceworks.Platform;
using Terraceworks.Platform.UI;
using Terraceworks.Progression;
using Terraceworks.RefData;

namespace Terraceworks.UI;

/// <summary>
/// The settings: music, sound effects and vibration, each kept in the save as soon as it changes;
/// the number notation; the way to the statistics; the keys help and the save's backups.
/// </summary>
public class SettingWindow : BaseWindowWrapper<SettingWindow>
{
    /// <summary>The amount the notation button writes in the chosen notation.</summary>
    public const double NOTATION_SAMPLE = 12345678;

    public Button btnClose;
    public SettingSwitchView music;
    public SettingSwitchView sound;
    public SettingSwitchView vibrate;
    public Button btnNotation;
    public Text txtNotation;
    public Button btnStatistics;
    public Button btnKeys;
    public Button btnBackups;
    public GameObject keysPanel;
    public Text txtKeys;
    public BackupsPanelView backups;

    public override void InitCtrl()
    {
        btnClose = UIFind.Get<Button>(gameObject, "Root/BG/btnClose");
        music = new SettingSwitchView(UIFind.GO(gameObject, "Root/BG/Music"), () => SettingsMgr.Instance.OpenMusic, v => SettingsMgr.Instance.OpenMusic = v);
        // The setter stores the new value before it asks for the click sound, so the request is
        // made under the setting just chosen. The delegates look SettingsMgr up on each call and
        // hold no copy.
        sound = new SettingSwitchView(UIFind.GO(gameObject, "Root/BG/Sound"), () => SettingsMgr.Instance.OpenSound, v =>
        {
            SettingsMgr.Instance.OpenSound = v;
            UISound.Play(UISound.CLICK);
        });
        // As with the sound switch, the value is stored first and the pulse requested after it;
        // the setter runs on switching off as well as on.
        vibrate = new SettingSwitchView(UIFind.GO(gameObject, "Root/BG/Vibrate"), () => SettingsMgr.Instance.OpenVirate, v =>
        {
            SettingsMgr.Instance.OpenVirate = v;
            // A pulse to feel what was switched on.
            SettingsMgr.Instance.PlayVibrate(HapticPulse.LightImpact);
        });
        btnNotation = UIFind.Get<Button>(gameObject, "Root/BG/Notation/btnNotation");
        txtNotation = UIFind.Get<Text>(gameObject, "Root/BG/Notation/btnNotation/Text");
        btnStatistics = UIFind.Get<Button>(gameObject, "Root/BG/btnStatistics");
        btnKeys = UIFind.Get<Button>(gameObject, "Root/BG/btnKeys");
        btnBackups = UIFind.Get<Button>(gameObject, "Root/BG/btnBackups");
        keysPanel = UIFind.GO(gameObject, "Root/BG/KeysPanel");
        txtKeys = UIFind.Get<Text>(gameObject, "Root/BG/KeysPanel/Keys");
        backups = new BackupsPanelView(UIFind.GO(gameObject, "Root/BG/BackupsPanel"));
        // The help text is written once here and not again on opening, because it depends only on
        // GameKeys.HELP and not on any setting.
        UIFind.SetText(txtKeys, KeysHelp());
    }

    /// <summary>
    /// Repaints every row, since the switches and the notation label show nothing current until
    /// they are refreshed. The null passed to ShowPanel closes both lower panels, so a panel left
    /// open last time does not come back with the window.
    /// </summary>
    public override void OnPreOpen()
    {
        music.Refresh();
        sound.Refresh();
        vibrate.Refresh();
        RefreshNotation();
        ShowPanel(null);
    }

    /// <summary>
    /// Each listener added here has its counterpart in ClearMsg. A new button needs a line in both,
    /// or its handler would stay attached and run twice per click after the next InitMsg.
    /// </summary>
    public override void InitMsg()
    {
        btnClose?.onClick.AddListener(CloseWindow);
        music.Bind();
        sound.Bind();
        vibrate.Bind();
        btnNotation?.onClick.AddListener(OnNotationClick);
        btnStatistics?.onClick.AddListener(OnStatisticsClick);
        btnKeys?.onClick.AddListener(OnKeysClick);
        btnBackups?.onClick.AddListener(OnBackupsClick);
        backups.Bind();
    }

    public override void ClearMsg()
    {
        btnClose?.onClick.RemoveListener(CloseWindow);
        music.Unbind();
        sound.Unbind();
        vibrate.Unbind();
        btnNotation?.onClick.RemoveListener(OnNotationClick);
        btnStatistics?.onClick.RemoveListener(OnStatisticsClick);
        btnKeys?.onClick.RemoveListener(OnKeysClick);
        btnBackups?.onClick.RemoveListener(OnBackupsClick);
        backups.Unbind();
    }

    /// <summary>Units, then scientific, then engineering, then units again.</summary>
    public void OnNotationClick()
    {
        var tool = ToolMgr.Instance;
        int count = Enum.GetValues<NumberNotation>().Length;
        // The remainder wraps the last notation to the first: with three values, 2 + 1 = 3 and 3 %
        // 3 = 0. Taking the count from the enum lets an added notation join the cycle, as long as
        // the values run from 0 without gaps.
        tool.Notation = (NumberNotation)(((int)tool.Notation + 1) % count);
        RefreshNotation();
        UISound.Play(UISound.CLICK);
    }

    /// <summary>
    /// Writes the name and the sample amount together, so the player sees the effect of a notation
    /// on the button itself. ACNum formats by the tool's current notation, which is why
    /// OnNotationClick sets it before calling this.
    /// </summary>
    public void RefreshNotation()
    {
        var tool = ToolMgr.Instance;
        UIFind.SetText(txtNotation, NotationName(tool.Notation) + " " + tool.ACNum(NOTATION_SAMPLE, false, 3));
    }

    /// <summary>
    /// Units is the fallback arm: a notation added to the enum reads "Units" here until it gets an
    /// arm of its own.
    /// </summary>
    public static string NotationName(NumberNotation n) => n switch
    {
        NumberNotation.Scientific => "Scientific",
        NumberNotation.Engineering => "Engineering",
        _ => "Units",
    };

    public void OnStatisticsClick() => WindowMgr.Instance.OpenWindow<StatisticsWindow>();

    /// <summary>
    /// Works as a toggle: when the panel is already open, null is passed and ShowPanel closes it. A
    /// panel that was not found also ends up as null, which merely closes the other one.
    /// </summary>
    public void OnKeysClick() => ShowPanel(keysPanel != null && keysPanel.activeSelf ? null : keysPanel);

    public void OnBackupsClick()
    {
        var panel = backups.ItemGO;
        ShowPanel(panel != null && panel.activeSelf ? null : panel);
        // The active flag is read again after ShowPanel, so the backups are refreshed only when
        // this click opened the panel and not when it closed it.
        if (panel != null && panel.activeSelf) backups.Refresh();
    }

    // One of the two lower panels at a time, or neither.
    private void ShowPanel(GameObject panel)
    {
        // The null test keeps a null argument, meaning "neither", from matching a panel that was
        // itself not found.
        UIFind.SetActive(keysPanel, panel != null && panel == keysPanel);
        UIFind.SetActive(backups.ItemGO, panel != null && panel == backups.ItemGO);
    }

    public static string KeysHelp()
    {
        var sb = new StringBuilder();
        foreach (var (key, what) in GameKeys.HELP)
        {
            // The break goes in front of every entry but the first, so the text has no empty line
            // at either end.
            if (sb.Length > 0) sb.Append('\n');
            sb.Append(key).Append("   ").Append(what);
        }
        return sb.ToString();
    }
}
