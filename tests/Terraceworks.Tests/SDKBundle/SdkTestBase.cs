using Shouldly;
using OrvGames;
using Terraceworks.Hosting;
using Terraceworks.Platform;
using Terraceworks.Platform.Services;

// Not named after the folder: a namespace called SDKBundle would hide the SDKBundle facade from every test.
namespace Terraceworks.Tests.AdsAndAnalytics;

/// <summary>
/// Starts the game with local services a test can steer: ads that load fast and never fail unless
/// asked, a screen that holds each sponsor break until the test closes it, and an optional
/// resources copy with its own bundle settings.
/// </summary>
public abstract class SdkTestBase : GameTest
{
    private readonly List<string> m_tempDirs = new();

    protected ManualSponsorBreakScreen Screen { get; private set; }
    protected LocalAdNetwork Network { get; private set; }

    protected static LocalServicesSettings FastAds(float failRate = 0f, float showFailRate = 0f, float loadDelay = 0.5f) => new()
    {
        adLoadDelaySeconds = loadDelay,
        adLoadFailRate = failRate,
        adShowFailRate = showFailRate,
        adInitDelaySeconds = 0.1f,
        interstitialCountdownSeconds = 1f,
        rewardedCountdownSeconds = 1f,
        socialInitDelaySeconds = 1.5f,
        randomSeed = 7,
    };

    /// <summary>Boots the game; <paramref name="ads"/> null keeps the network of the settings resource.</summary>
    protected HeadlessGame StartSdkGame(LocalServicesSettings ads = null, IKeyValueStore store = null, string resources = null,
        DateTimeOffset? start = null, IConsentDialog consent = null, string dataDir = null, float frameStep = 1f / 60f,
        bool manualScreen = true)
    {
        Screen = manualScreen ? new ManualSponsorBreakScreen() : null;
        Network = null;
        var options = new HeadlessOptions
        {
            Store = store,
            ResourcesPath = resources,
            StartTime = start,
            DataDirectory = dataDir,
            FrameStep = frameStep,
            ConfigureServices = services =>
            {
                if (ads != null) { Network = new LocalAdNetwork(ads); services.Register<IAdNetwork>(Network); }
                if (Screen != null) services.Register<ISponsorBreakScreen>(Screen);
                if (consent != null) services.Register<IConsentDialog>(consent);
            },
        };
        return StartGame(options);
    }

    /// <summary>A copy of the shipped resources whose bundle settings are <paramref name="settingsYaml"/> (null: none at all).</summary>
    protected string ResourcesWith(string settingsYaml)
    {
        var dir = Path.Combine(Path.GetTempPath(), "tw-sdk-" + Guid.NewGuid().ToString("N"));
        CopyDir(EngineOptions.DefaultResourcesRoot, dir);
        var file = Path.Combine(dir, "SDKBundle", "Settings.yaml");
        if (settingsYaml == null) File.Delete(file);
        else File.WriteAllText(file, settingsYaml);
        m_tempDirs.Add(dir);
        return dir;
    }

    protected string TempDir()
    {
        var dir = Path.Combine(Path.GetTempPath(), "tw-sdk-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        m_tempDirs.Add(dir);
        return dir;
    }

    /// <summary>The shipped settings with some lines replaced ("key: value").</summary>
    protected static string SettingsText(params (string key, string value)[] changes)
    {
        var lines = File.ReadAllLines(Path.Combine(EngineOptions.DefaultResourcesRoot, "SDKBundle", "Settings.yaml")).ToList();
        foreach (var (key, value) in changes)
        {
            int i = lines.FindIndex(l => l.TrimStart().StartsWith(key + ":", StringComparison.Ordinal));
            if (i < 0) throw new ArgumentException("no setting " + key);
            var indent = lines[i][..(lines[i].Length - lines[i].TrimStart().Length)];
            lines[i] = indent + key + ": " + value;
        }
        return string.Join("\n", lines) + "\n";
    }

    /// <summary>Design event ids the analytics service has written, in order.</summary>
    protected static List<string> DesignEvents() => LocalEventLog.Current.Events
        .Where(e => e.Source == LocalAnalytics.SOURCE && e.Kind == "design").Select(e => e.Name).ToList();

    protected static List<string> SocialEvents() => LocalEventLog.Current.Events
        .Where(e => e.Source == LocalSocial.SOURCE && e.Kind == "app_event").Select(e => e.Name).ToList();

    protected static AdManager Ads => AdManager.Instance;

    /// <summary>Error lines of the ads and analytics layer and its services (other subsystems log their own).</summary>
    protected static List<string> BundleErrors() => Engine.Logger.Errors.Select(l => l.Text)
        .Where(t => t.Contains("SDKBundle") || t.Contains("OrvSDK") || t.StartsWith("events file") || t.Contains("local service")
                    || t.Contains("ads event") || t.Contains("Consent"))
        .ToList();

    /// <summary>Runs frames until the condition holds (at most <paramref name="seconds"/> of game time).</summary>
    protected void RunUntil(Func<bool> condition, double seconds = 10)
    {
        int frames = (int)Math.Ceiling(seconds / Game.FrameStep);
        Game.TickUntil(condition, frames).ShouldBeTrue("condition not reached within " + seconds + " s");
    }

    /// <summary>Runs frames until the game clock reads at least <paramref name="time"/>.</summary>
    protected void RunTo(double time)
    {
        while (Engine.Clock.Time < time - 1e-9) Game.Tick();
    }

    public override void Dispose()
    {
        base.Dispose();
        foreach (var d in m_tempDirs)
        {
            try { Directory.Delete(d, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        }
    }

    private static void CopyDir(string from, string to)
    {
        Directory.CreateDirectory(to);
        foreach (var f in Directory.GetFiles(from)) File.Copy(f, Path.Combine(to, Path.GetFileName(f)));
        foreach (var d in Directory.GetDirectories(from)) CopyDir(d, Path.Combine(to, Path.GetFileName(d)));
    }
}
