using System.Globalization;
using Terraceworks.Platform;
using Terraceworks.Platform.Services;
using Terraceworks.Platform.UI;

namespace Terraceworks.UI;

/// <summary>
/// The full-window sponsor break of the local ad network: the sponsor's card and a countdown; the
/// close control appears when the countdown is done. A rewarded break can be skipped earlier,
/// which forfeits its reward.
/// </summary>
public class SponsorBreakWindow : BaseWindowWrapper<SponsorBreakWindow>
{
    public const string LABEL_AD = "Advertisement";
    public const string LABEL_REWARD_IN = "Reward in {0}";
    public const string LABEL_REWARD_EARNED = "Reward earned!";
    public const string LABEL_CLOSE_IN = "Close in {0}";
    public const string LABEL_SKIP = "Skip (no reward)";

    public Text txtLabel;
    public Text txtSponsor;
    public Text txtTagline;
    public Text txtCountdown;
    public Button btnClose;
    public Button btnSkip;

    private SponsorBreak m_break;

    /// <summary>The break on screen, or null.</summary>
    public SponsorBreak Current => m_break;

    public override void InitCtrl()
    {
        txtLabel = GetChildControl<Text>("Root/Card/txtLabel");
        txtSponsor = GetChildControl<Text>("Root/Card/txtSponsor");
        txtTagline = GetChildControl<Text>("Root/Card/txtTagline");
        txtCountdown = GetChildControl<Text>("Root/txtCountdown");
        btnClose = GetChildControl<Button>("Root/btnClose");
        btnSkip = GetChildControl<Button>("Root/btnSkip");
        btnClose?.onClick.AddListener(OnCloseClick);
        btnSkip?.onClick.AddListener(OnSkipClick);
    }

    /// <summary>Puts a break on screen.</summary>
    public void Show(SponsorBreak adBreak)
    {
        if (adBreak == null || adBreak.IsClosed) return;
        m_break = adBreak;
        adBreak.Closed += () => { if (m_break == adBreak) Hide(); };
        if (txtLabel != null) txtLabel.text = LABEL_AD;
        if (txtSponsor != null) txtSponsor.text = adBreak.Sponsor;
        if (txtTagline != null) txtTagline.text = adBreak.Tagline;
        Refresh();
        WindowMgr.Instance.OpenWindow(GetType().Name);
    }

    protected override void Update()
    {
        if (hasOpen) Refresh();
    }

    private void Refresh()
    {
        var b = m_break;
        if (b == null) return;
        bool rewarded = b.Format == AdFormat.Rewarded;
        if (txtCountdown != null)
        {
            string secs = b.SecondsLeft.ToString(CultureInfo.InvariantCulture);
            txtCountdown.text = rewarded
                ? (b.CountdownDone ? LABEL_REWARD_EARNED : string.Format(LABEL_REWARD_IN, secs))
                : (b.CountdownDone ? "" : string.Format(LABEL_CLOSE_IN, secs));
        }
        btnClose?.gameObject.SetActive(b.CountdownDone);
        btnSkip?.gameObject.SetActive(rewarded && !b.CountdownDone);
    }

    public void OnCloseClick()
    {
        if (m_break != null && m_break.CountdownDone) m_break.Close();
    }

    public void OnSkipClick()
    {
        if (m_break != null && m_break.Format == AdFormat.Rewarded) m_break.Close();
    }

    // Closing from outside (a group switch, a back key) only goes through when the player could close it too.
    public override void CloseWindow()
    {
        var b = m_break;
        if (b == null) { base.CloseWindow(); return; }
        if (b.CountdownDone || b.Format == AdFormat.Rewarded) b.Close();
    }

    private void Hide()
    {
        m_break = null;
        WindowMgr.Instance.CloseWindow(GetType().Name);
    }
}
