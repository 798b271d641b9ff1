using OrvGames.Bundles.Internal.Consent;
using Terraceworks.Platform;

namespace OrvGames.Bundles.Internal;

/// <summary>
/// The bundle's root component: reads the settings, then starts logging, analytics and the social
/// relay, the consent step (which starts the ads) and the analytics service, in that order. Without
/// its settings it logs the error and stays off; the game goes on without ads.
/// </summary>
public class OrvSDKBundleBehaviour : Behaviour
{
    public const string RoutinesClassPath = "OrvGames.Bundles.Routines";
    public const string TAG = "OrvSDKBundle";
    public const string NOT_AT_ROOT_ERROR = "The OrvSDKBundle object has to sit at the root level of the scene.";
    public const string NO_SETTINGS_ERROR = "Can't find OrvSDKBundle Settings file.";
    /// <summary>The settings exist but cannot be used: the reason (positions and field names only, never values).</summary>
    public const string BAD_SETTINGS_ERROR = "The OrvSDKBundle Settings file was found but is malformed: {0}.";

    private static OrvSDKBundleBehaviour _instance;

    public SDKBundleSettings _Settings;
    public OrvLogLevel OrvLogLevel = OrvLogLevel.DEBUG;

    // Frame-rate overlay.
    public float fps;
    public string fpsText = "";
    public float curTime;
    public double lastUpdate;
    public int overlayFontSize;

    public static OrvSDKBundleBehaviour Current => _instance != null && !_instance.IsDestroyed ? _instance : null;

    /// <summary>The bundle went through its whole start-up.</summary>
    public bool IsStarted { get; private set; }

    /// <summary>Makes the bundle's root object, as the first scene carries it.</summary>
    public static OrvSDKBundleBehaviour CreateRoot() => new GameObject(TAG).AddComponent<OrvSDKBundleBehaviour>();

    protected override void Awake()
    {
        try { StartUp(); }
        catch (Exception ex)
        {
            // A fault in the outside services must not take the game down: it plays on without ads.
            Log.Error(TAG + " could not start: " + ex);
            enabled = false;
        }
    }

    private void StartUp()
    {
        if (transform.parent != null)
        {
            Log.Error(NOT_AT_ROOT_ERROR);
            enabled = false;
            return;
        }

        _Settings = SDKBundle.SDKSettings;
        if (_Settings == null)
        {
            // Telling a broken file from a missing one saves the editor a search for a file that is there.
            if (Engine.Resources.LoadText(SDKBundleSettings.RESOURCE_PATH) == null) Log.Error(NO_SETTINGS_ERROR);
            else Log.Error(string.Format(System.Globalization.CultureInfo.InvariantCulture, BAD_SETTINGS_ERROR, SDKBundle.SettingsProblem ?? "unreadable"));
            enabled = false;
            return;
        }
        if (SDKBundle.SettingsProblem != null) Log.Warning(TAG + " settings: " + SDKBundle.SettingsProblem);

        if (Current != null)
        {
            GameObject.Destroy(gameObject);
            return;
        }
        _instance = this;
        StaticState.Register(() => _instance = null);

        gameObject.GetOrAddComponent<OrvCoDelegator>();
        gameObject.GetOrAddComponent<OrvSDKTime>();
        Engine.Scene.DontDestroyOnLoad(gameObject);
        overlayFontSize = 30;

        OrvLog.Initialize(OrvLogLevel);

        OrvLog.Log(TAG, "Initializing Analytics");
        AnalyticsManager.Initialize(_Settings, true);

        OrvLog.Log(TAG, "Initializing GDPR");
        ConsentMgr.Instance.Init();

        // The analytics service last: what was reported before waits for it and goes out in order.
        BundleServices.Analytics.Initialize(_Settings.gameKeyAndroid, _Settings.secretKeyAndroid, SDKBundle.Version);
        IsStarted = true;
    }

    protected override void Update()
    {
        if (!IsStarted || !_Settings.enableFPS) return;
        double now = Engine.Clock.UnscaledTime;
        double real = now - lastUpdate;
        lastUpdate = now;
        if (real > 0) fps = (float)(1.0 / real);
        curTime += Engine.Clock.DeltaTime;
        if (curTime < 1f) return;
        curTime = 0f;
        fpsText = "FPS: " + MathF.Round(fps).ToString("0", SDKBundle.EnUs);
    }

    protected override void OnApplicationFocus(bool hasFocus)
    {
        if (IsStarted && hasFocus) AnalyticsManager.OnApplicationResume();
    }
}
