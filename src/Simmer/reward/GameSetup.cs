using System.Reflection;
using System.Text.Json;
using Simmer.Engine;
using Simmer.Foundation;
using Simmer.Tracking;
using TarnEventSystem;

namespace Simmer.Reward;

/// <summary>
/// The kit's start-up configuration, read from the application's resource "GameSetupDefaultConfig".
/// Its keys are settings: they never reach the log (see <see cref="ToString"/>).
/// </summary>
public sealed class GameSetupConfig
{
    public const string DefaultConfigName = "GameSetupDefaultConfig";

    /// <summary>Client name of the kit's requests and the tracker's app name.</summary>
    public string ClientName = "";

    /// <summary>Debug mode, honoured only in a debug build.</summary>
    public bool InDebugMode;

    public string ApplicationIdentifier = "";

    /// <summary>The analytics app id of the social network SDK.</summary>
    public string FacebookId = "";

    /// <summary>Key of the attribution SDK.</summary>
    public string AppsFlyerKey = "";

    public string AppsFlyerIOSAppID = "";

    /// <summary>Whether the second analytics back end is registered.</summary>
    public bool OrvelUmengEventLoggerType;

    public string UmengAppKey = "";
    public string UmengAppKeyNoGMS = "";

    public List<VrelIAPProductConfig> Consumable = new();
    public List<VrelIAPProductConfig> NonConsumable = new();
    public List<VrelIAPProductConfig> Subscription = new();

    /// <summary>The key the tracker enciphers its uploads with, shared with the tracking server (16 ASCII characters).</summary>
    public string TarnEventCipherKey = "";

    /// <summary>The tracking server's base address for release builds (https); empty: no uploads.</summary>
    public string TarnEventServer = "";

    /// <summary>The tracking server's base address for debug builds (http allowed); empty: no uploads.</summary>
    public string TarnEventDevServer = "";

    /// <summary>The salt of the reward server's request signatures, shared with the server.</summary>
    public string RequestSigningSalt = "";

    /// <summary>The reward server's base address for release builds (https); empty: no server.</summary>
    public string RewardServer = "";

    /// <summary>The reward server's base address for debug builds (http allowed); empty: no server.</summary>
    public string RewardDevServer = "";

    /// <summary>The app store's published receipt key (SubjectPublicKeyInfo, Base64).</summary>
    public string StoreReceiptPublicKey = "";

    public GameSetupConfig() { }

    /// <summary>Why the asset did not read (a packaging fault); null when it did.</summary>
    public string? LoadError { get; private set; }

    /// <summary>Reads the named resource; a missing or unreadable one leaves the defaults and says why in <see cref="LoadError"/>.</summary>
    public GameSetupConfig(string configFileName)
    {
        var asset = Resources.LoadQuiet<TextAsset>(configFileName);
        if (asset is null)
        {
            LoadError = $"The start-up configuration '{configFileName}' is missing from the application's resources (a packaging fault).";
            Log.Error("GameSetup: " + LoadError);
            return;
        }
        try
        {
            using var doc = JsonDocument.Parse(asset.Text);
            foreach (var p in doc.RootElement.EnumerateObject())
                Read(p.Name, p.Value);
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException)
        {
            LoadError = $"The start-up configuration '{configFileName}' does not read ({e.Message}; a packaging fault).";
            Log.Error("GameSetup: " + LoadError);
        }
    }

    // A value of the wrong type leaves that field at its default; the other fields still read.
    private void Read(string name, JsonElement value)
    {
        var field = typeof(GameSetupConfig).GetField(name, BindingFlags.Public | BindingFlags.Instance);
        if (field is null) return;
        if (field.FieldType == typeof(string) && value.ValueKind == JsonValueKind.String) field.SetValue(this, value.GetString() ?? "");
        else if (field.FieldType == typeof(bool) && value.ValueKind is JsonValueKind.True or JsonValueKind.False) field.SetValue(this, value.GetBoolean());
        else if (field.FieldType == typeof(List<VrelIAPProductConfig>) && value.ValueKind == JsonValueKind.Array)
            field.SetValue(this, value.EnumerateArray().Where(e => e.ValueKind == JsonValueKind.Object).Select(e => new VrelIAPProductConfig
            {
                ProductId = e.TryGetProperty("ProductId", out var id) && id.ValueKind == JsonValueKind.String ? id.GetString() ?? "" : "",
                SKU = e.TryGetProperty("SKU", out var sku) && sku.ValueKind == JsonValueKind.String ? sku.GetString() ?? "" : "",
            }).ToList());
    }

    /// <summary>The configuration without its keys.</summary>
    public override string ToString() =>
        $"ClientName={ClientName}, InDebugMode={InDebugMode}, FacebookId={FacebookId}, OrvelUmengEventLoggerType={OrvelUmengEventLoggerType}, "
        + $"TarnEventServer={TarnEventServer}, TarnEventDevServer={TarnEventDevServer}, RewardServer={RewardServer}, RewardDevServer={RewardDevServer}";
}

/// <summary>
/// The app launcher: the kit's one-time start-up, in a fixed order: debug mode and the SDK debug
/// page, the request layer's client name and servers, the main-thread dispatcher, the analytics
/// loggers and the event tracker, then the launch control (which signs in) and install attribution.
/// </summary>
public static class GameSetup
{
    private static bool hasSetup;
    private static GameSetupConfig? appConfigBackup;
    private static LogLevel? s_logLevelBefore;

    static GameSetup() => GameLoop.Resetting += () =>
    {
        hasSetup = false;
        InDebugMode = false;
        AppName = "";
        if (s_logLevelBefore is { } level) Log.MinimumLevel = level;
        s_logLevelBefore = null;
    };

    /// <summary>The start-up configuration, read on first use.</summary>
    public static GameSetupConfig appConfig
    {
        get
        {
            if (appConfigBackup is not null) return appConfigBackup;
            appConfigBackup = new GameSetupConfig(GameSetupConfig.DefaultConfigName);
            Log.Info("app config : " + appConfigBackup);
            return appConfigBackup;
        }
    }

    public static string iOSAppId => appConfig.AppsFlyerIOSAppID;

    /// <summary>Debug mode: a debug build whose start-up configuration asks for it.</summary>
    public static bool InDebugMode { get; private set; }

    /// <summary>The part of the client name after its first "_".</summary>
    public static string AppName { get; private set; } = "";

    public static Action<string, bool>? WillIntoMainScene;

    /// <summary>
    /// A server base address given at start (the desktop's "--server"): it replaces the configured
    /// tracking and reward server addresses, so local play can point the kit at a server of its own.
    /// </summary>
    public static string? ServerBaseAddress { get; set; }

    /// <summary>Runs the kit's start-up once per run; later calls do nothing. Without its configuration asset (a packaging fault) it throws.</summary>
    public static void StartSetup()
    {
        if (hasSetup) return;
        if (appConfig.LoadError is { } error) throw new InvalidOperationException(error);
        Log.Info("will start set up");
        setUp();
        hasSetup = true;
    }

    private static void setUp()
    {
        configDebugMode();
        configClient();
        configMainThreadDispatcher();
        configEventLoggers();
        startOrvelLaunchProcess();
    }

    // Debug mode adds the engine log's debug lines; its other lines stay on in every build, as the
    // log file is the record of a failed start.
    private static void configDebugMode()
    {
        InDebugMode = Application.IsDebugBuild && appConfig.InDebugMode;
        if (InDebugMode)
        {
            s_logLevelBefore ??= Log.MinimumLevel;
            Log.MinimumLevel = LogLevel.Debug;
        }
        VrelClientDebug.AttachDebug(InDebugMode);
    }

    private static void configClient()
    {
        var c = appConfig;
        Client.SetClientName(c.ClientName);
        if (ServerBaseAddress is { Length: > 0 } server) Client.SetDomains(server, server);
        else Client.SetDomains(c.RewardDevServer, c.RewardServer);
        VrelOrvelNetwork.NetworkExtensions.ConfigSigningSalt(c.RequestSigningSalt);
        AppName = AppNameOf(c.ClientName);
    }

    /// <summary>The part of a client name after its first "_" (the whole name without one).</summary>
    public static string AppNameOf(string clientName)
    {
        var cut = clientName.IndexOf('_', StringComparison.Ordinal);
        return cut >= 0 ? clientName[(cut + 1)..] : clientName;
    }

    private static void configMainThreadDispatcher()
    {
        var host = new SceneObject("OrvelMainThreadDispatcher");
        host.AddComponent<OrvelMainThreadDispatcher>();
    }

    private static void configEventLoggers()
    {
        var c = appConfig;
        if (c.OrvelUmengEventLoggerType)
        {
            var channel = VrelDeviceCommonInfoFetcher.UmengChannelString();
            UmengEventLogger.ConfigUmeng(IsPlayServicesAvailable() ? c.UmengAppKey : c.UmengAppKeyNoGMS, channel, InDebugMode);
            EventLogger.Instance.AddEventLogger<UmengEventLogger>();
        }
        configTarnEventTrack();
    }

    private static void configTarnEventTrack()
    {
        var c = appConfig;
        SimpleEncryption.Configure(c.TarnEventCipherKey);
        if (ServerBaseAddress is { Length: > 0 } server) TarnEventServerConfig.Configure(server, server);
        else TarnEventServerConfig.Configure(c.TarnEventServer, c.TarnEventDevServer);
        TarnEventTracker.Instance.InitTarnEvent(c.ClientName, VrelDeviceCommonInfoFetcher.UmengChannelString());
        TarnEventTracker.Instance.ConfigUserId(VrelUserInfoCache.Instance.CurrentUser.user_id);
    }

    private static void startOrvelLaunchProcess()
    {
        attachFabric();
        initFacebook();
        VrelAppLaunchControl.Instance.StartLaunch(buildAppTracker());
        MonetizationAppsFlyerManager.Instance.Init(appConfig.AppsFlyerKey, appConfig.AppsFlyerIOSAppID);
    }

    /// <summary>The crash reporter's two initialisers, in order, each on an object of its own when the build has it.</summary>
    internal static readonly string[] CrashReporterInitialisers = ["Simmer.Sdk.Crashes.CrashReporterCoreInit", "Simmer.Sdk.Crashes.CrashReportingInit"];

    private static void attachFabric()
    {
        foreach (var name in CrashReporterInitialisers)
        {
            if (FindType(name) is not { } type || !typeof(Component).IsAssignableFrom(type)) continue;
            new SceneObject(type.Name).AddComponent(type);
        }
    }

    private static void initFacebook()
    {
        if (FindType("FacebookInit") is not { } type) return;
        try
        {
            var init = Activator.CreateInstance(type, appConfig.FacebookId);
            Log.Info("fbinit create : " + init);
        }
        catch (Exception e) when (e is MissingMethodException or TargetInvocationException or MemberAccessException)
        {
            Log.Warning("GameSetup: the social network initialiser did not start: " + e.Message);
        }
    }

    private static IAppTracker? buildAppTracker() =>
        FindType("AppsFlyerTracker") is { } type && Activator.CreateInstance(type) is IAppTracker tracker ? tracker : null;

    /// <summary>A type by name: first among the application's own types, then anywhere.</summary>
    internal static Type? FindType(string name)
    {
        bool Named(Type t) => t.FullName == name || t.Name == name;
        var own = typeof(GameSetup).Assembly.GetTypes().FirstOrDefault(Named);
        if (own is not null) return own;
        foreach (var assembly in AppDomain.CurrentDomain.GetAssemblies())
        {
            Type[] types;
            try { types = assembly.GetTypes(); }
            catch (ReflectionTypeLoadException e) { types = e.Types.OfType<Type>().ToArray(); }
            if (types.FirstOrDefault(Named) is { } found) return found;
        }
        return null;
    }

    /// <summary>True when the platform's play services answer "available".</summary>
    public static bool IsPlayServicesAvailable() => Simmer.Sdk.Device.PlayServices.isGooglePlayServicesAvailable() == 0;
}

/// <summary>A product of the start-up configuration's lists.</summary>
public sealed class VrelIAPProductConfig
{
    public string ProductId = "";
    public string SKU = "";
}
