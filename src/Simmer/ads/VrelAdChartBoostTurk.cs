/*
 * Feeds Chartboost's static SDK events into the ad layer's reports for rewarded videos. InitVideo
 * subscribes the handlers and then starts the SDK; after that, LoadVideo and PlayVideo issue
 * requests whose outcomes come back through those handlers. Two pieces of state link the calls to
 * the events: the list of locations still loading, and a single reward flag that is cleared before
 * a show, set on completion and read on dismissal. InitVideo has to run first, since without its
 * handlers no load or close would be reported.
 */
using Simmer.Sdk.Ads;

namespace Simmer.Ads;

/// <summary>
/// The adapter of the chartboost network, for rewarded videos only; each placement id is a location
/// name. The SDK's events arrive on the main thread and are reported at once.
/// </summary>
public sealed class VrelAdChartBoostTurk : VrelAdTurk
{
    /// <summary>
    /// Locations requested but not yet answered. LoadVideo adds a name and the cached or failed
    /// handler removes it, so CanExplicitLoadVideo can refuse a second request in between.
    /// </summary>
    private readonly List<string> mVideoLoadingPlacementIds = new();
    private readonly List<string> mVideoAllPlacementIds = new();
    /// <summary>
    /// One flag serves all locations, so it describes the show started last.
    /// </summary>
    private bool mVideoHasReceivedReward;

    private const VrelMonetizationAdsFormat Video = VrelMonetizationAdsFormat.video;

    public override VrelMonetizationAdsPlatform Platform => VrelMonetizationAdsPlatform.chartboost;

    public override void InitVideo(VrelMonetizationAdsInitializationSDK sdkConfig, List<string> placemenIds)
    {
        if (sdkConfig is null) return;
        if (placemenIds is not null) mVideoAllPlacementIds.AddRange(placemenIds);
        // The ids above are kept even when this returns. Leaving before the subscriptions matters:
        // the events are static, so subscribing again on an SDK that is already running would
        // report everything twice.
        if (string.IsNullOrEmpty(sdkConfig.app_id) || string.IsNullOrEmpty(sdkConfig.api_key) || ChartboostSdk.isInitialized()) return;
        ChartboostSdk.didInitialize += _ => OnMainThread(() => OnPlatformInitialized(true, null));
        ChartboostSdk.didFailToRecordClick += (_, _) => { };
        ChartboostSdk.didFailToLoadRewardedVideo += (location, error) => OnMainThread(() =>
        {
            mVideoLoadingPlacementIds.Remove(location.ToString());
            ReportLoadFailed(Video, location.ToString(), error.ToString());
        });
        ChartboostSdk.didDismissRewardedVideo += location => OnMainThread(() =>
        {
            // Both reports wait for the dismissal because only then is the reward flag settled. A
            // video that completed gives true in both, one left early gives false in both.
            ReportImpression(Video, location.ToString(), mVideoHasReceivedReward);
            ReportClosed(Video, location.ToString(), mVideoHasReceivedReward);
        });
        ChartboostSdk.didCloseRewardedVideo += _ => { };
        ChartboostSdk.didClickRewardedVideo += location => OnMainThread(() => ReportClick(Video, location.ToString()));
        ChartboostSdk.didCacheRewardedVideo += location => OnMainThread(() =>
        {
            mVideoLoadingPlacementIds.Remove(location.ToString());
            ReportLoaded(Video, location.ToString());
        });
        ChartboostSdk.shouldDisplayRewardedVideo += _ => true;
        ChartboostSdk.didCompleteRewardedVideo += (_, _) => OnMainThread(() => mVideoHasReceivedReward = true);
        ChartboostSdk.didDisplayRewardedVideo += _ => { };
        ChartboostSdk.didPauseClickForConfirmation += () => { };
        ChartboostSdk.willDisplayVideo += location => OnMainThread(() => ReportWillStart(Video, location.ToString(), null));
        // Started only after the subscriptions, so that an early didInitialize or cache event
        // finds its handler.
        ChartboostSdk.CreateWithAppId(sdkConfig.app_id, sdkConfig.api_key);
        ChartboostSdk.setPIDataUseConsent(ChartboostConsent.YesBehavioral);
    }

    private static ChartboostLocation Location(string id) => ChartboostLocation.LocationFromName(id);

    /// <summary>
    /// Three conditions must hold: a name, no request under way and nothing cached. After
    /// LoadVideo("Main") this is false; a failure takes "Main" off the list and makes it true
    /// again, while a success keeps it false through hasRewardedVideo.
    /// </summary>
    public override bool CanExplicitLoadVideo(string placement) =>
        !string.IsNullOrEmpty(placement) && !mVideoLoadingPlacementIds.Contains(placement) && !ChartboostSdk.hasRewardedVideo(Location(placement));

    public override void LoadVideo(string placement)
    {
        if (!string.IsNullOrEmpty(placement)) mVideoLoadingPlacementIds.Add(placement);
        ChartboostSdk.cacheRewardedVideo(Location(placement));
        ReportRequest(Video, placement);
    }

    public override bool CanPlayVideo(string placement) => ChartboostSdk.hasRewardedVideo(Location(placement));

    public override void PlayVideo(string placement)
    {
        if (!CanPlayVideo(placement))
        {
            // A refused show is reported as a start carrying an error text, and the SDK is not
            // called.
            ReportWillStart(Video, placement, "not playable");
            return;
        }
        // Cleared before the show, or a reward from the previous video would be credited to this
        // one.
        mVideoHasReceivedReward = false;
        ChartboostSdk.showRewardedVideo(Location(placement));
    }
}
