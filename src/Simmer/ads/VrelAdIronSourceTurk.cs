/*
 * Drives IronSource rewarded videos and interstitials by instance id and turns the SDK's static
 * events into the ad layer's reports. InitVideo and InitInterstitial each start their own ad unit,
 * and both go through SetUp, which subscribes the events and reports the platform ready only once.
 * Loads and shows then go straight to the SDK, with results coming back through the queued
 * handlers. State shared with those handlers is the list of interstitials still loading and the
 * inherited reward flag, which is accessed through Volatile because it is set outside the queue.
 */
using Simmer.Sdk.Ads;

namespace Simmer.Ads;

/// <summary>
/// The adapter of the ironsource network in its demand-only mode: every placement id is an instance id
/// loaded and shown on its own, for rewarded videos and interstitials. The SDK's events may come from any
/// thread: each is handled on the main thread through the ad layer's queue, except the reward, which
/// only sets the flag that the close report reads.
/// </summary>
public sealed class VrelAdIronSourceTurk : VrelAdTurk
{
    /// <summary>
    /// Each ad unit has its own flag, because the SDK is started separately for videos and for
    /// interstitials.
    /// </summary>
    private bool mIsVideoInit;
    private bool mIsInterstitialInit;
    private bool mIsSDKSetUp;
    private readonly List<string> mAllVideoInstanceIds = new();
    private readonly List<string> mAllInterstitialInstanceIds = new();
    /// <summary>
    /// Interstitials requested but not yet answered. It is a plain list without a lock and the
    /// handlers change it on the main thread, so LoadInterstitial must be called there too.
    /// </summary>
    private readonly List<string> mInterstitialLoadingId = new();

    private const VrelMonetizationAdsFormat Video = VrelMonetizationAdsFormat.video;
    private const VrelMonetizationAdsFormat Interstitial = VrelMonetizationAdsFormat.interstitials;

    public override VrelMonetizationAdsPlatform Platform => VrelMonetizationAdsPlatform.ironsource;

    public override void InitVideo(VrelMonetizationAdsInitializationSDK sdkConfig, List<string> placemenIds)
    {
        if (placemenIds is not null) mAllVideoInstanceIds.AddRange(placemenIds);
        // With a null config or an empty app id the flag stays false, so a later call with a
        // usable config can still start this unit. Once started, further calls only add ids.
        if (sdkConfig is not null && !mIsVideoInit && !string.IsNullOrEmpty(sdkConfig.app_id))
        {
            IronSource.initISDemandOnly(sdkConfig.app_id, IronSource.RewardedVideoUnit);
            mIsVideoInit = true;
        }
        SetUp();
    }

    public override void InitInterstitial(VrelMonetizationAdsInitializationSDK sdkConfig, List<string> placemenIds)
    {
        if (placemenIds is not null) mAllInterstitialInstanceIds.AddRange(placemenIds);
        if (sdkConfig is not null && !mIsInterstitialInit && !string.IsNullOrEmpty(sdkConfig.app_id))
        {
            IronSource.initISDemandOnly(sdkConfig.app_id, IronSource.InterstitialUnit);
            mIsInterstitialInit = true;
        }
        SetUp();
    }

    /// <summary>
    /// Reached from both Init methods. The events are static, so without the guard the second call
    /// would subscribe every handler again and double each report.
    /// </summary>
    private void SetUp()
    {
        if (mIsSDKSetUp) return;
        IronSource.setConsent(true);
        var coordinator = OrvelAdSDKInitializtionCoordinator.Instance;
        coordinator.AddIronSourceBridge();
        coordinator.AddApplicationPauseHandler(handleApplicationPause);
        IronSource.validateIntegration();

        IronSourceEvents.RewardedVideoLoaded += id => PostToMainThread(() => ReportLoaded(Video, id));
        IronSourceEvents.RewardedVideoLoadFailed += (id, e) => PostToMainThread(() => ReportLoadFailed(Video, id, e.ToString()));
        IronSourceEvents.RewardedVideoOpened += id => PostToMainThread(() => ReportWillStart(Video, id, null));
        // A failed show is reported as a start with an error text, in the same form as PlayVideo's
        // own refusal.
        IronSourceEvents.RewardedVideoShowFailed += (id, e) => PostToMainThread(() => ReportWillStart(Video, id, e.ToString()));
        IronSourceEvents.RewardedVideoClicked += id => PostToMainThread(() => ReportClick(Video, id));
        IronSourceEvents.RewardedVideoClosed += id => PostToMainThread(() =>
        {
            // Read once into a local so that the impression and the close carry the same value,
            // even if the SDK sets the flag between the two reports.
            var reward = Volatile.Read(ref _hasRewardedVideoReceivedReward);
            ReportImpression(Video, id, reward);
            ReportClosed(Video, id, reward);
        });
        // Written at once on the SDK's thread instead of being queued, so a close handler still
        // waiting in the queue sees the reward when it runs.
        IronSourceEvents.RewardedVideoRewarded += _ => Volatile.Write(ref _hasRewardedVideoReceivedReward, true);

        IronSourceEvents.InterstitialReady += id => PostToMainThread(() =>
        {
            // An instance that becomes ready without being in the configured list is added to it,
            // once.
            if (!string.IsNullOrEmpty(id) && !mAllInterstitialInstanceIds.Contains(id)) mAllInterstitialInstanceIds.Add(id);
            mInterstitialLoadingId.Remove(id);
            ReportLoaded(Interstitial, id);
        });
        IronSourceEvents.InterstitialLoadFailed += (id, e) => PostToMainThread(() =>
        {
            mInterstitialLoadingId.Remove(id);
            ReportLoadFailed(Interstitial, id, e.ToString());
        });
        IronSourceEvents.InterstitialOpened += id => PostToMainThread(() => ReportWillStart(Interstitial, id, null));
        IronSourceEvents.InterstitialShowFailed += (id, e) => PostToMainThread(() => ReportWillStart(Interstitial, id, e.ToString()));
        IronSourceEvents.InterstitialClicked += id => PostToMainThread(() => ReportClick(Interstitial, id));
        IronSourceEvents.InterstitialClosed += id => PostToMainThread(() =>
        {
            ReportImpression(Interstitial, id, true);
            ReportClosed(Interstitial, id, true);
        });

        // Set before the report, so an Init call made in response to it returns at the guard.
        mIsSDKSetUp = true;
        OnPlatformInitialized(true, null);
    }

    private void handleApplicationPause(bool paused) => IronSource.onApplicationPause(paused);

    /// <summary>
    /// Rests on the SDK's availability alone; videos keep no list of pending loads as interstitials
    /// do.
    /// </summary>
    public override bool CanExplicitLoadVideo(string placement) => !IronSource.isISDemandOnlyRewardedVideoAvailable(placement);

    public override void LoadVideo(string placement)
    {
        IronSource.loadISDemandOnlyRewardedVideo(placement);
        ReportRequest(Video, placement);
    }

    public override bool CanPlayVideo(string placement) => IronSource.isISDemandOnlyRewardedVideoAvailable(placement);

    public override void PlayVideo(string placement)
    {
        // An empty id is turned away before the SDK is asked about it.
        if (string.IsNullOrEmpty(placement) || !CanPlayVideo(placement))
        {
            ReportWillStart(Video, placement, "not playable");
            return;
        }
        // Cleared just before the show, so the close report reflects this video and not the one
        // before.
        Volatile.Write(ref _hasRewardedVideoReceivedReward, false);
        IronSource.showISDemandOnlyRewardedVideo(placement);
    }

    /// <summary>
    /// Refuses an empty id, one that is ready and one still loading. After LoadInterstitial("7") it
    /// is false; if that load fails, "7" leaves the list and it is true again.
    /// </summary>
    public override bool CanExplicitLoadInterstitial(string placement) =>
        !string.IsNullOrEmpty(placement) && !IronSource.isISDemandOnlyInterstitialReady(placement) && !mInterstitialLoadingId.Contains(placement);

    public override void LoadInterstitial(string placement)
    {
        // Entered before the request, so that the ready or failed handler finds the id to remove.
        mInterstitialLoadingId.Add(placement);
        IronSource.loadISDemandOnlyInterstitial(placement);
        ReportRequest(Interstitial, placement);
    }

    public override bool CanShowInterstitial(string placement) =>
        !string.IsNullOrEmpty(placement) && IronSource.isISDemandOnlyInterstitialReady(placement);

    /// <summary>
    /// Only a refusal is reported here; a successful start is reported later by the
    /// InterstitialOpened handler.
    /// </summary>
    public override void ShowInterstitial(string placement)
    {
        if (!CanShowInterstitial(placement))
        {
            ReportWillStart(Interstitial, placement, "not playable");
            return;
        }
        IronSource.showISDemandOnlyInterstitial(placement);
    }
}
