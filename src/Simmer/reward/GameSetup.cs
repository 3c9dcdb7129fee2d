using System.Reflection;
using System.Text.Json;
using Simmer.Engine;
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

    /// <summary>Reads the named resource; a missing or unreadable one is logged and leaves the defaults.</summary>
    public GameSetupConfig(string configFileName)
    {
        var asset = Resources.Load<TextAsset>(configFileName);
        if (asset is null)
        {
            Log.Error($"GameSetup: the start-up configuration '{configFileName}' is missing; the kit starts without keys");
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
            Log.Error($"GameSetup: the start-up configuration '{configFileName}' does not read: {e.Message}");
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

/// <summary>The app launcher: runs the kit's one-time start-up sequence.</summary>
public static class GameSetup
{
    private static bool s_started;
    private static GameSetupConfig? s_config;

    static GameSetup() => GameLoop.Resetting += () => s_started = false;

    /// <summary>The start-up configuration, read on first use.</summary>
    public static GameSetupConfig appConfig => s_config ??= new GameSetupConfig(GameSetupConfig.DefaultConfigName);

    /// <summary>
    /// A server base address given at start (the desktop's "--server"): it replaces the configured
    /// tracking server addresses, so local play can point the kit at a server of its own.
    /// </summary>
    public static string? ServerBaseAddress { get; set; }

    /// <summary>Runs the kit's start-up once per run; later calls do nothing. The kit's own steps join here as they land.</summary>
    public static void StartSetup()
    {
        if (s_started) return;
        s_started = true;
        configTarnEventTrack();
        MonetizationAppsFlyerManager.Instance.Init(appConfig.AppsFlyerKey, appConfig.AppsFlyerIOSAppID);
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

    public static bool IsPlayServicesAvailable() => false;

    internal static void ResetForTests() => s_started = false;
}

/// <summary>Launch control: starts the ad mediation from the cached remote configuration.</summary>
public static class VrelAppLaunchControl
{
    /// <summary>Starts rewarded-video and interstitial mediation; nothing to start until the ad layer lands.</summary>
    public static void startAds() { }
}

/// <summary>A product of the start-up configuration's lists.</summary>
public sealed class VrelIAPProductConfig
{
    public string ProductId = "";
    public string SKU = "";
}
