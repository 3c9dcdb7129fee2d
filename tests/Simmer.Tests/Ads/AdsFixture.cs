/*
 * Sets up the environment that ad tests run in and records what the ad layer reports as plain
 * text. Constructing an AdsFixture creates the player and the data folder, builds the simulated
 * core from adjusted settings, and installs core and tracker in static slots that the ad layer
 * reads. A test then chooses adapters with UseSimulatedAdapters, builds a configuration with
 * Model, moves time forward through Player and compares Tracker.Calls. Since the core, the tracker
 * and the adapter builder are process-wide, one fixture should be alive at a time and has to be
 * disposed before the next test begins.
 */
using Simmer.Ads;
using Simmer.Engine;
using Simmer.Sdk.Ads;
using Simmer.Tests.Shared;

namespace Simmer.Tests.Ads;

/// <summary>What the ad layer reported to the tracker, one text per call.</summary>
public sealed class RecordingAdsTracker : IVrelAdsTracker
{
    /// <summary>
    /// Entries stay in the order the calls arrived, so one list comparison checks both content and
    /// sequence. Tests compare these texts exactly, so a changed format in a method below changes
    /// their expected values too.
    /// </summary>
    public readonly List<string> Calls = new();

    public void ConfigSDKVersion(string version) => Calls.Add($"version {version}");
    public void SetAdInternalEventEnable(bool enable) => Calls.Add($"internal {enable}");
    public void TrackAdSDKLaunchEvent() => Calls.Add("launch");
    /// <summary>
    /// The placement key is left out of the text. A null message adds nothing, giving "e video
    /// admob v1 #0 False", while "no fill" gives "e video admob v1 #0 no fill False".
    /// </summary>
    public void TrackAdSDKInternalEvent(string adEvent, VrelMonetizationAdsFormat format, VrelMonetizationAdsPlatform platform, string placementKey,
        string placementId, int placementOrder, string? msg, bool receivedReward) =>
        Calls.Add($"{adEvent} {format} {platform} {placementId} #{placementOrder} {(msg is null ? "" : msg + " ")}{receivedReward}");
    /// <summary>
    /// The two counts are joined by a slash: "3/1" means three fills since launch, one of them from
    /// this platform.
    /// </summary>
    public void TrackAdSDKInternalFillEvent(VrelMonetizationAdsFormat format, VrelMonetizationAdsPlatform platform, string placementKey, string placementId,
        int placementOrder, int fillCountSinceLaunch, int fillCountInPlatformSinceLaunch) =>
        Calls.Add($"fill {format} {platform} {placementId} #{placementOrder} {fillCountSinceLaunch}/{fillCountInPlatformSinceLaunch}");
    public void TrackAdSDKMediationEvent(string adEvent, VrelMonetizationAdsFormat format) => Calls.Add($"{adEvent} {format}");
    public void TrackAdSDKAdStatus(bool isReady, VrelMonetizationAdsFormat format, string place, string topReadyPlacementId) =>
        Calls.Add($"status {isReady} {format} {place} {topReadyPlacementId}");
    public void TrackTryPlay(VrelMonetizationAdsFormat format, string place, string result) => Calls.Add($"try_play {format} {place} {result}");
    public void TrackScan(VrelMonetizationAdsFormat format, string requestIds) => Calls.Add($"scan {format} {requestIds}");
    /// <summary>
    /// A null scenario is written as nothing, which leaves two spaces before the reward flag.
    /// </summary>
    public void TrackAdEvent(string adEvent, VrelMonetizationAdsPlatform platform, string placementKey, string placementId, string? scenario, bool receivedReward) =>
        Calls.Add($"{adEvent} {platform} {placementId} {scenario} {receivedReward}");

    /// <summary>
    /// The query is lazy: it runs over Calls when enumerated, so calls recorded after Starting
    /// returned still count. The match is case-sensitive.
    /// </summary>
    public IEnumerable<string> Starting(string prefix) => Calls.Where(c => c.StartsWith(prefix, StringComparison.Ordinal));
}

/// <summary>
/// A headless engine with a temporary data folder, a simulated core whose networks answer after fixed
/// delays (by default inline, fill always, a 10 s ad skippable after 3 s) and a recording tracker.
/// </summary>
public sealed class AdsFixture : IDisposable
{
    private readonly TempFolder _folder = new();

    public AdsFixture(CallbackDelivery delivery = CallbackDelivery.Inline, Action<AdSimSettings>? settings = null, float frameSeconds = 0.1f)
    {
        Player = new HeadlessPlayer(frameSeconds);
        _folder.Configure();
        // The fixed seed makes the core's random draws repeat from run to run.
        var s = new AdSimSettings { Seed = 7 };
        s.Default.Delivery = delivery;
        s.Default.InitDelay = 0.5;
        // With these values an ad is ready 1.5 s after its start (0.5 s init plus 1 s load), which
        // is why tests run 2 s before they show one.
        foreach (var f in new[] { s.Default.Rewarded, s.Default.Interstitial, s.Default.Banner })
        {
            f.FillRate = 1;
            f.LoadLatency = 1;
            f.AdLength = 10;
            f.SkipAfter = 3;
            f.BannerRefresh = 0;
        }
        // The caller's changes come after the defaults, so they win, and before the core is built
        // from the same settings object.
        settings?.Invoke(s);
        Core = new SimulatedAdNetworks(s);
        SimulatedAdNetworks.Use(Core);
        VrelAdsTracker.Current = Tracker;
    }

    public HeadlessPlayer Player { get; }
    public SimulatedAdNetworks Core { get; }
    public RecordingAdsTracker Tracker { get; } = new();

    /// <summary>Puts development adapters over the core in place of the networks' adapters.</summary>
    public void UseSimulatedAdapters(params VrelMonetizationAdsPlatform[] platforms)
    {
        // Callers do this before StartWithConfigure, so the simulated adapters are in place when
        // the networks are started.
        foreach (var p in platforms) VrelAdTurkBuilder.Instance.UseTurk(new SimulatedNetworkTurk(p));
    }

    /// <summary>A format's configuration: a block for every network named, the entries in order.</summary>
    public static VrelMonetizationAdsInitializationModel Model(params (VrelMonetizationAdsPlatform Platform, string Id, int Cap)[] entries) =>
        Model(null, entries);

    /// <summary>
    /// Entries that share a network get one SDK block: admob, vungle, admob yields two blocks but
    /// three placements. The callback runs after app_id is set and can therefore overwrite it.
    /// </summary>
    public static VrelMonetizationAdsInitializationModel Model(Action<VrelMonetizationAdsInitializationSDK>? block,
        params (VrelMonetizationAdsPlatform Platform, string Id, int Cap)[] entries)
    {
        var sdks = new VrelMonetizationAdsInitializationSDKModels();
        foreach (var platform in entries.Select(e => e.Platform).Distinct())
        {
            var b = new VrelMonetizationAdsInitializationSDK { app_id = $"app-{platform}" };
            block?.Invoke(b);
            // The block goes into the field named after the platform, with fb_an stored under
            // "facebook". A platform without such a field fails here with a null reference, so a
            // new one needs a matching field or another special case.
            typeof(VrelMonetizationAdsInitializationSDKModels).GetField(platform == VrelMonetizationAdsPlatform.fb_an ? "facebook" : platform.ToString())!.SetValue(sdks, b);
        }
        return new VrelMonetizationAdsInitializationModel
        {
            management_config = new VrelMonetizationAdsManagementConfigModel(),
            SDKs = sdks,
            placementModels =
            [
                new(VrelMonetizationAdsPlacementKey.global, entries.Select(e => new VrelMonetizationAdsPlacementIdModel(e.Platform, e.Id, e.Cap)).ToList()),
            ],
        };
    }

    /// <summary>The networks of the built-in remote configuration, by their simulated names.</summary>
    public static readonly string[] ConfiguredNetworks = ["admob", "fb_an", "applovin", "ironsource", "orvel", "vungle", "chartboost"];

    /// <summary>Changes how every network of the built-in configuration behaves from now on (a game the launch started).</summary>
    public static void ShapeNetworks(Action<AdNetworkProfile> shape)
    {
        // Goes through the static Shared instead of a fixture's Core, so it also works where a
        // test has no fixture.
        foreach (var network in ConfiguredNetworks) shape(SimulatedAdNetworks.Shared.Profile(network));
    }

    public void Dispose()
    {
        // The tracker is detached first, so nothing reported during shutdown is recorded, and the
        // folder goes last because the player may still need it.
        VrelAdsTracker.Current = null!;
        Player.Dispose();
        _folder.Dispose();
    }
}
