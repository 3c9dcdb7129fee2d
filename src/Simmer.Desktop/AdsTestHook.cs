using System.Globalization;
using IdleGame;
using Simmer.Ads;
using Simmer.Engine;
using Simmer.Engine.UI;
using Simmer.Foundation;

namespace Simmer.Desktop;

/// <summary>
/// A test hook for rewarded videos: once loading has finished, the V key
/// of a debug run (or "--video-at SECONDS" after that many real seconds) shows a rewarded video from the
/// simulated networks and, when it rewards, starts the ad profit boost. When the launch configured no
/// video, the hook configures one placement of the admob network.
/// </summary>
internal sealed class AdsTestHook : Behaviour
{
    private const string Place = "debug_video";
    private double? _delay, _dueAt;
    private bool _configured;

    /// <summary>Attaches the hook before the loading sequence starts the ads.</summary>
    public static void Attach(double? showAfter) =>
        new SceneObject(nameof(AdsTestHook)).AddComponent<AdsTestHook>()._delay = showAfter;

    /// <summary>Takes "--video-at SECONDS" out of the arguments.</summary>
    public static List<string> TakeOption(List<string> args, out double? seconds)
    {
        seconds = null;
        var at = args.IndexOf("--video-at");
        if (at < 0) return args;
        var value = at + 1 < args.Count ? args[at + 1] : "";
        if (!double.TryParse(value, NumberStyles.Float, CultureInfo.InvariantCulture, out var s) || s < 0 || !double.IsFinite(s))
            throw new ArgumentException($"--video-at needs a number of seconds, not '{value}'.");
        seconds = s;
        args.RemoveRange(at, 2);
        return args;
    }

    protected override void Update()
    {
        if (IdleLoadingGame.Instance.LoadingStep != 13) return;
        if (!_configured)
        {
            Configure();
            if (_delay is { } delay) _dueAt = Time.RealtimeSinceStartupAsDouble + delay;
        }
        // A video due by the option waits until one is ready; the key tries once.
        if (_dueAt is { } at && Time.RealtimeSinceStartupAsDouble >= at && IdleAdsShowController.Instance.IsVideoReady())
        {
            _dueAt = null;
            Show();
        }
        if (Application.IsDebugBuild && KeyboardInput.Characters.Any(c => c is 'v' or 'V')) Show();
    }

    private void Configure()
    {
        _configured = true;
        if (VrelMonetizationAdsManager.Instance.GetMonetizationInitializationConfig(VrelMonetizationAdsFormat.video) is not null) return;
        var model = new VrelMonetizationAdsInitializationModel
        {
            management_config = new VrelMonetizationAdsManagementConfigModel(),
            SDKs = new VrelMonetizationAdsInitializationSDKModels { admob = new VrelMonetizationAdsInitializationSDK { app_id = "debug" } },
            placementModels = [new(VrelMonetizationAdsPlacementKey.global, [new(VrelMonetizationAdsPlatform.admob, "debug-rewarded-video", 99)])],
        };
        VrelVideoAdHelper.Instance.StartWithConfigure(model);
        Log.Info("AdsTestHook: a rewarded video placement on the simulated networks is configured");
    }

    private static void Show()
    {
        var ads = IdleAdsShowController.Instance;
        if (!ads.IsVideoReady())
        {
            Log.Info("AdsTestHook: no rewarded video is ready yet");
            return;
        }
        ads.ShowVideo(Place, (rewarded, _) =>
        {
            Log.Info($"AdsTestHook: the video closed, rewarded: {rewarded}");
            if (rewarded) IdleBoostController.Instance.StartAdBoost(TimeUtils.GetCurrentUTSeconds() + 4 * 3600);
        }, null);
    }
}
