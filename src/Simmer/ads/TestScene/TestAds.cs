using System.Collections;
using System.Diagnostics;
using Simmer.Engine;
using Simmer.Engine.UI;
using VrelOrvelAdsHelper;

namespace Simmer.Ads;

/// <summary>
/// The ad test scene's controller: configures the three format facades from the configuration assets
/// (filtered by the networks the tester switched on), shows a video, an interstitial or a banner on
/// request and opens the ad debug overlay.
/// </summary>
public sealed class TestAds : Behaviour
{
    public const string Place = "demo";
    public const string DestroyMessage = "test force destroy";
    public const string VideoStateName = "VideoState";
    public const string InterstitialStateName = "InterstitialState";

    /// <summary>Scaled seconds between the init press and each format's configuration.</summary>
    public const float InitDelaySeconds = 2f;

    /// <summary>The folder of the configuration assets.</summary>
    public const string ConfigFolder = "AdTest/";

    public const string VideoConfigAndroid = "video_ad_demo_config_android";
    public const string VideoConfigIos = "video_ad_demo_config_ios";
    public const string InterstitialConfigAndroid = "interstital_ad_demo_config_android";
    public const string InterstitialConfigIos = "interstital_ad_demo_config_ios";
    public const string BannerConfigAndroid = "banner_ad_demo_config_android";
    public const string BannerConfigIos = "banner_ad_demo_config_ios";

    // The networks the options switch, with their block key and the word that marks their placement entries.
    private static readonly (VrelMonetizationAdsPlatform Platform, string Key, string Word)[] s_networks =
    [
        (VrelMonetizationAdsPlatform.fb_an, "facebook", "facebook"),
        (VrelMonetizationAdsPlatform.admob, "admob", "admob"),
        (VrelMonetizationAdsPlatform.applovin, "applovin", "applovin"),
        (VrelMonetizationAdsPlatform.ironsource, "ironsource", "ironsource"),
        (VrelMonetizationAdsPlatform.vungle, "vungle", "vungle"),
        (VrelMonetizationAdsPlatform.fyber, "fyber", "fyber"),
        (VrelMonetizationAdsPlatform.orvel, "orvel", "orvel"),
        (VrelMonetizationAdsPlatform.chartboost, "chartboost", "chartboost"),
        (VrelMonetizationAdsPlatform.bytedance_union, "bytedance", "bytedance"),
        (VrelMonetizationAdsPlatform.tapjoy, "tapjoy", "tapjoy"),
        (VrelMonetizationAdsPlatform.adcolony, "adcolony", "adcolony"),
        (VrelMonetizationAdsPlatform.sen, "sen", "sen"),
        (VrelMonetizationAdsPlatform.mintegral, "mintegral", "mintegral"),
    ];

    /// <summary>The networks the options can switch, in the order of their toggles.</summary>
    public static IEnumerable<VrelMonetizationAdsPlatform> SwitchableNetworks => s_networks.Select(n => n.Platform);

    /// <summary>Set once the tester destroyed the banner; a banner that turns ready afterwards is destroyed again until the next show press.</summary>
    public bool _hasDestroy;

    protected override void Start()
    {
        DebugEventLogManager.Instance.EnableDebugLog();
        VrelBannerAdHelper.Instance.AddBannerStatusUpdatingObserver(BannerStatusChanged);
        VrelVideoAdHelper.Instance.AddVideoStatusUpdatingObserver(VideoStatusChanged);
        VrelInterstitialHelper.Instance.AddInterstitialStatusUpdatingObserver(InterstitialStatusChanged);
    }

    protected override void OnDestroy()
    {
        VrelBannerAdHelper.Instance.RemoveBannerStatusUpdatingObserver(BannerStatusChanged);
        VrelVideoAdHelper.Instance.RemoveVideoStatusUpdatingObserver(VideoStatusChanged);
        VrelInterstitialHelper.Instance.RemoveInterstitialStatusUpdatingObserver(InterstitialStatusChanged);
    }

    private void BannerStatusChanged(string placementKey, bool isReady)
    {
        if (isReady && _hasDestroy) VrelBannerAdHelper.Instance.DestroyBanner(Place, DestroyMessage);
    }

    private static void VideoStatusChanged(string placementKey, bool isReady) => ShowState(VideoStateName, isReady);
    private static void InterstitialStatusChanged(string placementKey, bool isReady) => ShowState(InterstitialStateName, isReady);

    private static void ShowState(string objectName, bool isReady)
    {
        if (SceneObject.Find(objectName)?.GetComponent<Text>() is { } text) text.Content = isReady ? "True" : "False";
    }

    /// <summary>Configures each format that is on, <see cref="InitDelaySeconds"/> after the press.</summary>
    public void InitSDK()
    {
        var options = TestDemoDebugOptionManager.Instance;
        foreach (var format in new[] { VrelMonetizationAdsFormat.video, VrelMonetizationAdsFormat.interstitials, VrelMonetizationAdsFormat.banner })
            if (options.isAdsFormatOn(format)) StartRoutine(Configure(format));
    }

    private static IEnumerator Configure(VrelMonetizationAdsFormat format)
    {
        yield return new WaitForSeconds(InitDelaySeconds);
        var watch = Stopwatch.StartNew();
        switch (format)
        {
            case VrelMonetizationAdsFormat.video:
                VrelVideoAdHelper.Instance.StartWithConfigure(GetMonetizationAdsInitializationModel(format, VideoConfigAndroid, VideoConfigIos));
                Log.Info("------> video init time : " + watch.ElapsedMilliseconds);
                break;
            case VrelMonetizationAdsFormat.interstitials:
                VrelInterstitialHelper.Instance.StartWithConfigure(GetMonetizationAdsInitializationModel(format, InterstitialConfigAndroid, InterstitialConfigIos));
                Log.Info("------> interstitials init time : " + watch.ElapsedMilliseconds);
                break;
            default:
                VrelBannerAdHelper.Instance.StartWithConfigure(GetMonetizationAdsInitializationModel(format, BannerConfigAndroid, BannerConfigIos));
                break;
        }
    }

    /// <summary>
    /// The configuration of a format from its Android asset (the iOS name is not used), with the networks
    /// that are off taken out, and every device sampled into the ad-internal events; null when the asset
    /// is missing or does not read.
    /// </summary>
    public static VrelMonetizationAdsInitializationModel? GetMonetizationAdsInitializationModel(VrelMonetizationAdsFormat format, string androidName, string iosName)
    {
        var text = Resources.Load<TextAsset>(ConfigFolder + androidName)?.Text;
        if (!JsonUtility.TryFromJson<VrelTestAnalysisAdsConfig>(text, out var config) || config is null)
        {
            Log.Warning($"TestAds: the configuration '{androidName}' is missing or does not read");
            return null;
        }
        filterVideoAdConfigBaseTestConfig(config);
        var model = VrelMonetizationAdsConfigConvert.ToInitializationModel(config);
        model.internalEventPercentage = 100;
        Log.Info(format + " Initializtion Model " + JsonUtility.ToJson(model));
        return model;
    }

    /// <summary>A network that is off loses its block and every placement entry whose text contains its word.</summary>
    public static void filterVideoAdConfigBaseTestConfig(VrelTestAnalysisAdsConfig config)
    {
        var options = TestDemoDebugOptionManager.Instance;
        foreach (var (platform, key, word) in s_networks)
        {
            if (options.isPlatformAvailable(platform.ToString())) continue;
            config.sdk_config?.Clear(key);
            config.placement_config?.global?.RemoveAll(entry => entry is not null && entry.Contains(word, StringComparison.Ordinal));
        }
    }

    public void PlayVideo()
    {
        var video = VrelVideoAdHelper.Instance;
        if (video.IsVideoReady(Place, VrelMonetizationAdsPlacementKey.global, false)) video.PlayVideo(Place, VrelMonetizationAdsPlacementKey.global);
    }

    public void PlayInterstitial()
    {
        var interstitial = VrelInterstitialHelper.Instance;
        if (interstitial.IsInterstitialReady(Place, VrelMonetizationAdsPlacementKey.global, false)) interstitial.ShowInterstitial(Place, VrelMonetizationAdsPlacementKey.global);
    }

    public void PlayBanner()
    {
        _hasDestroy = false;
        VrelBannerAdHelper.Instance.ShowBanner(Place, VrelMonetizationBannerPosition.Bottom, VrelMonetizationAdsPlacementKey.global);
    }

    public void DestroyBanner()
    {
        _hasDestroy = true;
        VrelBannerAdHelper.Instance.DestroyBanner(Place, DestroyMessage);
    }

    public void ShowLog() => DebugEventLogController.ShowDebugView();

    protected override void OnApplicationPause(bool paused) => Log.Info($"{SceneObject.Name} OnApplicationPause {paused}");
    protected override void OnApplicationFocus(bool focused) => Log.Info($"{SceneObject.Name} OnApplicationFocus {focused}");
    protected override void OnApplicationQuit() => Log.Info($"{SceneObject.Name} OnApplicationQuit {_hasDestroy}");
}

/// <summary>The options panel: one switch per network and per format, with two labels of what is on.</summary>
public sealed class OrvelAdsTestDemoOptions : Behaviour
{
    public Text? platformStatus;
    public Text? typeStatus;

    /// <summary>Images of the switches by network or format name, coloured by their state.</summary>
    public readonly Dictionary<string, Image> switches = new();

    public static readonly Color On = new(0.25f, 0.62f, 0.38f);
    public static readonly Color Off = new(0.3f, 0.32f, 0.37f);

    private static TestDemoDebugOptionManager Options => TestDemoDebugOptionManager.Instance;

    protected override void Start()
    {
        ShowPlatforms();
        ShowTypes();
    }

    public void toggleFb() => TogglePlatform(VrelMonetizationAdsPlatform.fb_an);
    public void toggleAdmob() => TogglePlatform(VrelMonetizationAdsPlatform.admob);
    public void toggleApplovin() => TogglePlatform(VrelMonetizationAdsPlatform.applovin);
    public void toggleIronsource() => TogglePlatform(VrelMonetizationAdsPlatform.ironsource);
    public void toggleVungle() => TogglePlatform(VrelMonetizationAdsPlatform.vungle);
    public void toggleFyber() => TogglePlatform(VrelMonetizationAdsPlatform.fyber);
    public void toggleOrvel() => TogglePlatform(VrelMonetizationAdsPlatform.orvel);
    public void toggleChartboost() => TogglePlatform(VrelMonetizationAdsPlatform.chartboost);
    public void toggleBytedanceUnion() => TogglePlatform(VrelMonetizationAdsPlatform.bytedance_union);
    public void toggleTapjoy() => TogglePlatform(VrelMonetizationAdsPlatform.tapjoy);
    public void toggleAdcolony() => TogglePlatform(VrelMonetizationAdsPlatform.adcolony);
    public void toggleSen() => TogglePlatform(VrelMonetizationAdsPlatform.sen);
    public void toggleMintegral() => TogglePlatform(VrelMonetizationAdsPlatform.mintegral);

    public void toggleVideo() => ToggleFormat(VrelMonetizationAdsFormat.video);
    public void toggleIntersAds() => ToggleFormat(VrelMonetizationAdsFormat.interstitials);
    public void toggleBanner() => ToggleFormat(VrelMonetizationAdsFormat.banner);

    /// <summary>The switch of a network, by its member name.</summary>
    public void TogglePlatform(VrelMonetizationAdsPlatform platform)
    {
        Options.togglePlatform(platform.ToString());
        ShowPlatforms();
    }

    public void ToggleFormat(VrelMonetizationAdsFormat format)
    {
        Options.toggleAdsFormat(format);
        ShowTypes();
    }

    private void ShowPlatforms()
    {
        if (platformStatus.IsAlive()) platformStatus.Content = "Platforms: " + Options.availablePlatformsString();
        foreach (var network in TestAds.SwitchableNetworks) Paint(network.ToString(), Options.isPlatformAvailable(network.ToString()));
    }

    private void ShowTypes()
    {
        if (typeStatus.IsAlive()) typeStatus.Content = "AdsFormat: " + Options.availableTypesString();
        foreach (var format in new[] { VrelMonetizationAdsFormat.video, VrelMonetizationAdsFormat.interstitials, VrelMonetizationAdsFormat.banner })
            Paint(format.ToString(), Options.isAdsFormatOn(format));
    }

    private void Paint(string name, bool on)
    {
        if (switches.TryGetValue(name, out var image) && image.IsAlive()) image.Color = on ? On : Off;
    }
}

/// <summary>An empty component of the test scene.</summary>
public sealed class VrelMonetizationAdsDemoGUI : Behaviour;
