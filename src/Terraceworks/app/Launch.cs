using System.Collections;
using System.Globalization;
using Terraceworks.Platform;
using Terraceworks.Core;
using Terraceworks.Economy;
using Terraceworks.Progression;
using Terraceworks.RefData;
using Terraceworks.UI;
using SampleView;

namespace Terraceworks.App;

/// <summary>
/// The boot object: prepares the process, loads the tables, initialises every manager in order,
/// switches to the main state and then drives the simulation every frame.
/// </summary>
public class Launch : SingletonMonoBehavior<Launch>
{
    /// <summary>The game's version, set once in Directory.Build.props; the window host prints the same.</summary>
    public static readonly string VERSION = ReadVersion();

    private static string ReadVersion()
    {
        var info = typeof(Launch).Assembly.GetCustomAttributes(typeof(System.Reflection.AssemblyInformationalVersionAttribute), false);
        var text = info.Length > 0 ? ((System.Reflection.AssemblyInformationalVersionAttribute)info[0]).InformationalVersion : null;
        if (string.IsNullOrEmpty(text)) return typeof(Launch).Assembly.GetName().Version?.ToString(3) ?? "0.0.0";
        int plus = text.IndexOf('+');
        return plus >= 0 ? text[..plus] : text;
    }

    /// <summary>
    /// The templates a start builds before the first playable frame, in the order it first asks for them
    /// (the interface root, the loading, consent, main and top windows, the factory maps, the walkers):
    /// a host may parse them ahead.
    /// </summary>
    public static readonly string[] StartupTemplates =
    {
        "ui/UIRoot", "ui/Win_LoadingWindow", "ui/Win_ConsentWindow", "ui/Prefab/WindowMask",
        "Prefab/Factory/Factory_1", "ui/Win_MainWindow", "ui/Win_TopDataWindow",
        "Prefab/Man/Man_1", "Prefab/Man/Man_2", "Prefab/Man/Man_3", "Prefab/Man/Man_4",
        "Prefab/Factory/Factory_2", "Prefab/Factory/Factory_3",
    };

    /// <summary>True once <see cref="InitLogic"/> has run to its end.</summary>
    public bool IsReady { get; private set; }

    private GameLoop m_loop;

    /// <summary>Start-up has finished: a failure from now on is a failure of play, not of the start.</summary>
    public static bool IsStartedUp => HasInstance && Instance.IsReady;

    protected override void Awake()
    {
        // The singleton's Awake makes this the instance (or destroys a second boot object).
        base.Awake();
        if (IsDestroyed) return;
        Log.Info("==================== Terraceworks ====================");
        Log.Info(" Factory Version:" + VERSION);

        var culture = CultureInfo.GetCultureInfo("en-US");
        CultureInfo.DefaultThreadCurrentCulture = culture;
        CultureInfo.DefaultThreadCurrentUICulture = culture;
        CultureInfo.CurrentCulture = culture;
        CultureInfo.CurrentUICulture = culture;

        // Both live on the boot object for the whole run.
        gameObject.GetOrAddComponent<CoDelegator>();
        gameObject.GetOrAddComponent<SoundMgr>();

        Engine.Screen.sleepTimeout = ScreenInfo.NEVER_SLEEP;
        Engine.Scene.DontDestroyOnLoad(gameObject);

        // The ads and analytics bundle has its own root object in the scene, made with it.
        OrvGames.Bundles.Internal.OrvSDKBundleBehaviour.CreateRoot();
        // The economy reports new factories, floors and prestige to analytics through these.
        EconomyHooks.DesignEvent = OrvGames.Bundles.Internal.AnalyticsManager.SendDesignEvent;
        EconomyHooks.ProductionEvent = SDKBundle.GameProductionEvent;
        // Toasts and the rate prompt reach the player through the windows, which progression cannot see.
        ProgressionHooks.ShowToast = Terraceworks.UI.ProgressionWindows.ShowToast;
        ProgressionHooks.OpenRateWindow = Terraceworks.UI.ProgressionWindows.OpenRateWindow;
        // A long absence is paid through the offline window.
        Engine.Services.Register<IOfflineWindow>(new OfflineWindowService());

        m_loop = Engine.Loop;
        m_loop.Autosave += OnAutosave;
    }

    protected override void OnDestroy()
    {
        if (m_loop != null) m_loop.Autosave -= OnAutosave;
        m_loop = null;
    }

    /// <summary>Every 30 s of play the buffered values are written, so a killed process loses at most that.</summary>
    private void OnAutosave()
    {
        SaveData();
        if (IsReady) BackupScheduler.Instance.CheckDaily();
    }

    protected override void Start()
    {
        CoDelegator.Coroutine(InitClient());
    }

    private IEnumerator InitClient()
    {
        RefDataMgr.Instance.InitBasic();
        GameStateMgr.Instance.SwitchState(GameState.Loading);
        yield return CoDelegator.Coroutine(RefDataMgr.Instance.Init());
        InitLogic();
    }

    /// <summary>Every manager's Init, in an order that lets each read what the earlier ones set up.</summary>
    public void InitLogic()
    {
        SettingsMgr.Instance.Init();
        ToolMgr.Instance.InitNotation();
        ObjectPool.Instance.Init();
        InstantiateMgr.Instance.Init();
        BattleMgr.Instance.Init();
        GradeMgr.Instance.Init();
        CurrencyMgr.Instance.Init();
        // Before the factories: total income still reads 0 while the mission slots are first filled.
        MissionMgr.Instance.InitList();
        MissionMgr.Instance.InitMsg();
        CEOMgr.Instance.Init();
        UpgradeMgr.Instance.Init();
        AchievementMgr.Instance.Init();
        BoostMgr.Instance.Init();
        ShopMgr.Instance.Init();
        // Right after the shop, so a task already complete unlocks its item.
        TaskMgr.Instance.Init();
        SpinMgr.Instance.Init();
        SignMgr.Instance.Init();
        OfflineMgr.Instance.Init();
        FactoryMgr.Instance.Init();
        StatisticsMgr.Instance.Init();
        RateMgr.Instance.Init();
        TimeMgr.Instance.Init();
        TipMgr.Instance.Init();
        BackupScheduler.Instance.Init();
        InitView();
        GameStateMgr.Instance.SwitchState(GameState.Main);
        IsReady = true;
    }

    public void InitView()
    {
        FactoryViewMgr.Instance.Init();
        CameraViewMgr.Instance.Init();
    }

    protected override void Update()
    {
        TimeMgr.Instance.Update();
        if (BattleMgr.Instance.state != BattleState.Game) return;
        FactoryMgr.Instance.Update();
        BoostMgr.Instance.Update();
        TipMgr.Instance.Update();
        BezierMgr.Instance.Update();
        UpdateView();
    }

    public void UpdateView()
    {
        FactoryViewMgr.Instance.Update();
        CameraViewMgr.Instance.Update();
    }

    // Not gated by the run state: the guide's camera keeps following while a window holds the game.
    protected override void LateUpdate()
    {
        CameraViewMgr.Instance.LateUpdate();
    }

    protected override void OnApplicationFocus(bool hasFocus)
    {
        OfflineMgr.Instance.OnPause(!hasFocus);
        if (!hasFocus)
        {
            SaveData();
        }
    }

    protected override void OnApplicationQuit()
    {
        OfflineMgr.Instance.OnPause(true);
        SaveData();
    }

    /// <summary>Asks the managers that buffer values to write them out.</summary>
    public void SaveData()
    {
        Send.SendMsg(SendType.SaveGame, Send.EMPTY);
        if (IsReady) StatisticsMgr.Instance.Flush();
    }
}
