using Terraceworks.Platform;
using Terraceworks.Platform.UI;
using Terraceworks.Progression;

namespace Terraceworks.UI;

/// <summary>
/// The desktop's keys, answered through the main screen's own buttons so a key does exactly what
/// the click would: Space collects, 1-9 bring the camera to that floor, U, C, M and S open research,
/// CEOs, missions and the shop, N mutes and unmutes sound. While a pop-up is open only N works
/// (Esc, which closes the pop-up, is the interface root's).
/// </summary>
public class GameKeys : Behaviour
{
    public const string MAIN_WINDOW = "MainWindow";
    public const string MUTE_KEY = "N";

    /// <summary>Each key and what it does, in the order the keys help lists them.</summary>
    public static readonly (string key, string what)[] HELP =
    {
        ("Esc", "close the top window"),
        ("Space", "collect"),
        ("1-9", "camera to that floor"),
        ("U", "research"),
        ("C", "CEOs"),
        ("M", "missions"),
        ("S", "shop"),
        (MUTE_KEY, "mute or unmute sound"),
    };

    private static readonly string[] s_floorKeys = { "1", "2", "3", "4", "5", "6", "7", "8", "9" };

    // What mute turned off, so unmuting brings back only that.
    private bool m_mutedMusic;
    private bool m_mutedSound;
    private bool m_muted;

    protected override void Update()
    {
        var input = Engine.Input;
        if (input.GetKeyDown(MUTE_KEY)) ToggleMute();
        if (!WindowMgr.IsCreated || ModalOpen()) return;
        var main = WindowMgr.Instance.allList.TryGetValue(MAIN_WINDOW, out var w) ? w as MainWindow : null;
        if (main == null || !main.hasOpen) return;

        if (input.GetKeyDown("Space")) main.bottomPanelProxy?.btnCollect?.Click();
        else if (input.GetKeyDown("U")) main.bottomPanelProxy?.btnUpgrade?.Click();
        else if (input.GetKeyDown("C")) main.topPanelProxy?.ceoPanelProxy?.btnCEO?.Click();
        else if (input.GetKeyDown("M")) main.bottomPanelProxy?.btnMission?.Click();
        else if (input.GetKeyDown("S")) main.bottomPanelProxy?.btnShop?.Click();
        else
        {
            for (int i = 0; i < s_floorKeys.Length; i++)
                if (input.GetKeyDown(s_floorKeys[i]))
                {
                    SampleView.CameraViewMgr.Instance.MoveToFloor(i + 1);
                    break;
                }
        }
    }

    private static bool ModalOpen()
    {
        var mgr = WindowMgr.Instance;
        foreach (var name in mgr.openList)
            if (mgr.allList.TryGetValue(name, out var win) && win != null && win.windowInfo.windowType == WindowType.Modal) return true;
        return false;
    }

    public void ToggleMute()
    {
        var settings = SettingsMgr.Instance;
        if (!m_muted)
        {
            m_mutedMusic = settings.OpenMusic;
            m_mutedSound = settings.OpenSound;
            // Nothing was playing: the key turns sound on instead.
            if (!m_mutedMusic && !m_mutedSound) { settings.OpenMusic = true; settings.OpenSound = true; return; }
            m_muted = true;
            if (m_mutedMusic) settings.OpenMusic = false;
            if (m_mutedSound) settings.OpenSound = false;
            Log.Info("sound muted");
            return;
        }
        m_muted = false;
        if (m_mutedMusic) settings.OpenMusic = true;
        if (m_mutedSound) settings.OpenSound = true;
        Log.Info("sound on");
    }
}
