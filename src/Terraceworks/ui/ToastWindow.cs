/*
 * Drives a message window that times its own closing. ShowTip writes the text and opens the
 * window; OnPreOpen resets the clock and OnOpen rewinds the animator and stops a leftover close.
 * Update then counts curTime up to closeTime, triggers the Close animation and starts DelayClose,
 * which closes the window. While that routine runs, coDelay holds off both Update and taps.
 */
using System.Collections;
using Terraceworks.Platform;
using Terraceworks.Platform.UI;

namespace Terraceworks.UI;

/// <summary>
/// The toast: a short message that closes itself after <see cref="closeTime"/> seconds, fading out
/// over the last half second. Shared by both toast windows.
/// </summary>
public class ToastWindow<T> : BaseWindowWrapper<T> where T : BaseWindow
{
    public const string NO_AD = "No Ad Ready!";

    public Text txtTitle;
    public Animator m_anim;
    public Button btnClose;
    public float curTime;
    /// <summary>
    /// Seconds until the fade starts; DelayClose adds its half second, so an untouched toast lasts
    /// about 1.5 + 0.5 = 2 seconds.
    /// </summary>
    public float closeTime = 1.5f;
    public Routine coDelay;

    public override void InitCtrl()
    {
        txtTitle = GetChildControl<Text>("Root/imgBG/txtTitle");
        m_anim = GetChildControl<Animator>("Root/imgBG");
        btnClose = GetChildControl<Button>("Root/btnClose");
        btnClose?.onClick.AddListener(OnCloseClick);
    }

    public void ShowTip(string format, object[] args)
    {
        if (txtTitle != null) txtTitle.text = FormatText(format, args);
        // GetType() yields the concrete window class, so each subclass opens under its own name.
        WindowMgr.Instance.OpenWindow(GetType().Name);
    }

    public override void OnPreOpen() => curTime = 0f;

    public override void OnOpen()
    {
        m_anim?.Rebind();
        // A routine left from an earlier showing would close the new toast too soon.
        StopDelay();
    }

    private bool DelayRunning => coDelay != null && !coDelay.IsDone;

    protected override void Update()
    {
        if (!hasOpen || DelayRunning) return;
        curTime += Engine.Clock.DeltaTime;
        if (curTime < closeTime) return;
        curTime = 0f;
        m_anim?.SetTrigger("Close");
        coDelay = StartCoroutine(DelayClose());
    }

    private IEnumerator DelayClose()
    {
        yield return new WaitSeconds(0.5f);
        coDelay = null;
        WindowMgr.Instance.CloseWindow(GetType().Name);
    }

    private void OnCloseClick()
    {
        // A tap only moves the clock to its end; the next Update then starts the usual fade.
        if (!DelayRunning) curTime = closeTime;
    }

    private void StopDelay()
    {
        if (coDelay != null && !coDelay.IsDone) StopCoroutine(coDelay);
        coDelay = null;
    }

    // Texts with braces but no arguments are shown as they are.
    private static string FormatText(string format, object[] args)
    {
        if (format == null) return "";
        if (args == null || args.Length == 0) return format;
        // A format that asks for more than it gets, such as {1} with a single argument, is logged
        // and shown raw instead of throwing at the caller.
        try { return string.Format(format, args); }
        catch (FormatException ex)
        {
            Log.Error("toast text " + format + " Error:" + ex.Message);
            return format;
        }
    }
}
