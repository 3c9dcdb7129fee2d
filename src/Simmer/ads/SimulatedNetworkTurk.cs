/*
 * Adapts one simulated ad network to the ad layer's adapter interface, for rewarded videos,
 * interstitials and banners. The three init overrides lead to one start, and the per-format
 * overrides pass their format pair into the shared load and show helpers. Calls go to the shared
 * core under this adapter's network name, and the core's callbacks come back as inherited Report
 * calls through OnMainThread. State is small: the loads in flight, and the reward flag of the
 * latest full-screen show.
 */
using Simmer.Engine;
using Simmer.Sdk.Ads;

namespace Simmer.Ads;

/// <summary>
/// A development adapter straight over the simulated core, for tests and the debug hook: it serves
/// every format of one network without a network's own surface. Reports that arrive off the main
/// thread go through the ad layer's queue.
/// </summary>
public sealed class SimulatedNetworkTurk(VrelMonetizationAdsPlatform platform, string? network = null) : VrelAdTurk
{
    /// <summary>
    /// Loads still waiting for an answer, keyed by format and placement, so the same placement can
    /// load in two formats at once. Load adds the key and the core's answer removes it, whether the
    /// load succeeded or failed.
    /// </summary>
    private readonly HashSet<(SimAdFormat, string)> _loading = new();
    /// <summary>
    /// One flag serves all full-screen shows of this adapter. Show clears it before each start, so
    /// a reward from an earlier video does not carry over.
    /// </summary>
    private bool _rewarded;

    public override VrelMonetizationAdsPlatform Platform => platform;

    /// <summary>The core's network name.</summary>
    public string Network { get; } = network ?? platform.ToString();

    private static SimulatedAdNetworks Core => SimulatedAdNetworks.Shared;

    public override void InitVideo(VrelMonetizationAdsInitializationSDK sdkConfig, List<string> placemenIds) => Start();
    public override void InitInterstitial(VrelMonetizationAdsInitializationSDK sdkConfig, List<string> placemenIds) => Start();
    public override void InitBanner(VrelMonetizationAdsInitializationSDK sdkConfig, List<string> placemenIds) => Start();

    public override bool CanExplicitLoadVideo(string placement) => CanLoad(SimAdFormat.Rewarded, placement);
    public override void LoadVideo(string placement) => Load(VrelMonetizationAdsFormat.video, SimAdFormat.Rewarded, placement);
    public override bool CanPlayVideo(string placement) => Core.IsReady(Network, SimAdFormat.Rewarded, placement);
    public override void PlayVideo(string placement) => Show(VrelMonetizationAdsFormat.video, SimAdFormat.Rewarded, placement);

    public override bool CanExplicitLoadInterstitial(string placement) => CanLoad(SimAdFormat.Interstitial, placement);
    public override void LoadInterstitial(string placement) => Load(VrelMonetizationAdsFormat.interstitials, SimAdFormat.Interstitial, placement);
    public override bool CanShowInterstitial(string placement) => Core.IsReady(Network, SimAdFormat.Interstitial, placement);
    public override void ShowInterstitial(string placement) => Show(VrelMonetizationAdsFormat.interstitials, SimAdFormat.Interstitial, placement);

    public override bool CanExplicitLoadBanner(string placement) => CanLoad(SimAdFormat.Banner, placement);
    public override void LoadBanner(string placement) => Load(VrelMonetizationAdsFormat.banner, SimAdFormat.Banner, placement);
    public override bool CanShowBanner(string placement) => Core.IsReady(Network, SimAdFormat.Banner, placement);

    public override void ShowBanner(string placement)
    {
        const VrelMonetizationAdsFormat banner = VrelMonetizationAdsFormat.banner;
        Core.ShowBanner(Network, placement, new BannerCallbacks
        {
            Shown = () => OnMainThread(() =>
            {
                ReportWillStart(banner, placement, null);
                ReportImpression(banner, placement, true);
            }),
            Refreshed = () => OnMainThread(() => ReportImpression(banner, placement, true)),
            Clicked = () => OnMainThread(() => ReportClick(banner, placement)),
        });
    }

    public override void DestroyBanner(string placementId, string message)
    {
        Core.HideBanner(Network, placementId);
        ReportDestroy(VrelMonetizationAdsFormat.banner, placementId, message);
    }

    /// <summary>
    /// All three formats share one network start: the flag is set before the core is called, so if
    /// video, interstitial and banner are each initialized, only the first reaches Core.Initialize.
    /// </summary>
    private void Start()
    {
        if (_hasSDKStartInitialize) return;
        _hasSDKStartInitialize = true;
        Core.Initialize(Network, (ok, error) => OnMainThread(() => OnPlatformInitialized(ok, error)));
    }

    private bool CanLoad(SimAdFormat format, string placement) => !_loading.Contains((format, placement)) && !Core.IsReady(Network, format, placement);

    private void Load(VrelMonetizationAdsFormat format, SimAdFormat simFormat, string placement)
    {
        // The key goes in before the core call, so an answer given inside that call still finds it
        // to remove. Added afterwards, it would stay behind and CanLoad would refuse this
        // placement from then on.
        _loading.Add((simFormat, placement));
        Core.Load(Network, simFormat, placement, (ok, error) => OnMainThread(() =>
        {
            _loading.Remove((simFormat, placement));
            if (ok) ReportLoaded(format, placement);
            else ReportLoadFailed(format, placement, error);
        }));
        ReportRequest(format, placement);
    }

    private void Show(VrelMonetizationAdsFormat format, SimAdFormat simFormat, string placement)
    {
        if (!Core.IsReady(Network, simFormat, placement))
        {
            // A show that cannot start is reported as a will-start with a text, while a null text
            // means it opened. No close report follows on this path.
            ReportWillStart(format, placement, "not playable");
            return;
        }
        _rewarded = false;
        Core.Show(Network, simFormat, placement, new FullScreenCallbacks
        {
            Opened = () => OnMainThread(() => ReportWillStart(format, placement, null)),
            Rewarded = () => _rewarded = true,
            Clicked = () => OnMainThread(() => ReportClick(format, placement)),
            Closed = _ => OnMainThread(() =>
            {
                // Only a video has to earn its reward: closed without the Rewarded callback it
                // reports false, whereas an interstitial reports true on every close. The flag is
                // written directly rather than through OnMainThread, so a queued close already
                // sees it.
                var reward = format != VrelMonetizationAdsFormat.video || _rewarded;
                ReportImpression(format, placement, reward);
                ReportClosed(format, placement, reward);
            }),
            ShowFailed = error => OnMainThread(() => ReportWillStart(format, placement, error)),
        });
    }
}
