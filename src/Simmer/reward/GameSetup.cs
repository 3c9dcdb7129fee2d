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

    /// <summary>The analytics app id of the social network SDK.</summary>
    public string FacebookId = "";

    /// <summary>Key of the attribution SDK.</summary>
    public string AppsFlyerKey = "";

    public string AppsFlyerIOSAppID = "";

    /// <summary>The key the tracker enciphers its uploads with, shared with the tracking server (16 ASCII characters).</summary>
    public string TarnEventCipherKey = "";

    /// <summary>The tracking server's base address for release builds (https); empty: no uploads.</summary>
    public string TarnEventServer = "";

    /// <summary>The tracking server's base address for debug builds (http allowed); empty: no uploads.</summary>
    public string TarnEventDevServer = "";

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
            {
                if (p.Value.ValueKind != JsonValueKind.String) continue;
                var v = p.Value.GetString() ?? "";
                switch (p.Name)
                {
                    case nameof(ClientName): ClientName = v; break;
                    case nameof(FacebookId): FacebookId = v; break;
                    case nameof(AppsFlyerKey): AppsFlyerKey = v; break;
                    case nameof(AppsFlyerIOSAppID): AppsFlyerIOSAppID = v; break;
                    case nameof(TarnEventCipherKey): TarnEventCipherKey = v; break;
                    case nameof(TarnEventServer): TarnEventServer = v; break;
                    case nameof(TarnEventDevServer): TarnEventDevServer = v; break;
                }
            }
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException)
        {
            Log.Error($"GameSetup: the start-up configuration '{configFileName}' does not read: {e.Message}");
        }
    }

    /// <summary>The configuration without its keys.</summary>
    public override string ToString() =>
        $"ClientName={ClientName}, FacebookId={FacebookId}, TarnEventServer={TarnEventServer}, TarnEventDevServer={TarnEventDevServer}";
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

/// <summary>The store purchasing wrapper.</summary>
public static class VrelIAPController
{
    public static bool IsInitialized { get; private set; }
}
