using System.Collections;
using Simmer.Engine;
using Simmer.Sdk.Ads;

namespace Simmer.Ads;

/// <summary>
/// The adapter of the vungle network for rewarded videos and interstitials. Availability comes per
/// placement from the SDK's playable event; loads asked before the SDK started wait in the adapter's own
/// queues. Every event is handled on the main thread through the ad layer's queue. After each ad start a
/// watchdog checks, 0.1 s of game time later, that the finish event came; a start without finish is
/// closed for the mediation layer and switches the network off for the run, and a finish that comes after
/// that close is ignored. A placement id belongs to one format: an id configured for both is kept by the
/// first format that had it.
/// </summary>
public sealed class VrelAdVungleTurk : VrelAdTurk
{
    /// <summary>Game seconds after an ad start within which its finish event must have come.</summary>
    public const float CloseWatchdogSeconds = 0.1f;

    private bool mHasSDKStartInitialize;
    private bool mIsSDKInitialized;
    private string mSDKAppId = "";
    private bool mAdCloseExceptionHappened;
    private readonly Kind _video = new(VrelMonetizationAdsFormat.video);
    private readonly Kind _interstitial = new(VrelMonetizationAdsFormat.interstitials);

    /// <summary>The lists and flags of one format.</summary>
    private sealed class Kind(VrelMonetizationAdsFormat format)
    {
        public readonly VrelMonetizationAdsFormat Format = format;
        public readonly List<string> AllPlacementIds = new();
        public readonly HashSet<string> LoadingIds = new();
        public bool AdCloseNormally;
        public readonly List<string> NeedLoadBeforeInit = new();
        /// <summary>The watchdog already reported the close of the show on screen.</summary>
        public bool ClosedByWatchdog;
    }

    public override VrelMonetizationAdsPlatform Platform => VrelMonetizationAdsPlatform.vungle;

    /// <summary>A start without finish was found: nothing more loads or shows from this network in this run.</summary>
    public bool AdCloseExceptionHappened => mAdCloseExceptionHappened;

    public override void InitVideo(VrelMonetizationAdsInitializationSDK sdkConfig, List<string> placemenIds) => Init(_video, _interstitial, sdkConfig, placemenIds);
    public override void InitInterstitial(VrelMonetizationAdsInitializationSDK sdkConfig, List<string> placemenIds) => Init(_interstitial, _video, sdkConfig, placemenIds);

    private void Init(Kind kind, Kind other, VrelMonetizationAdsInitializationSDK? block, List<string>? ids)
    {
        foreach (var id in ids ?? [])
        {
            // Events name only the placement: an id of two formats would be handled as both.
            if (other.AllPlacementIds.Contains(id))
            {
                VrelAdDebug.LogError(kind.Format, Platform, $"placement {id} is already configured for {other.Format}; it is not used for {kind.Format}");
                continue;
            }
            kind.AllPlacementIds.Add(id);
        }
        if (!string.IsNullOrEmpty(block?.app_id)) mSDKAppId = block.app_id;
        if (mHasSDKStartInitialize || string.IsNullOrEmpty(mSDKAppId)) return;
        mHasSDKStartInitialize = true;
        OnPlatformInitialized(true, null);
        VungleSdk.Initialized += () => PostToMainThread(OnSdkInitialized);
        VungleSdk.AdPlayable += (id, playable) => PostToMainThread(() =>
        {
            OnPlayable(_video, id, playable);
            OnPlayable(_interstitial, id, playable);
        });
        VungleSdk.AdStarted += id => PostToMainThread(() =>
        {
            OnStarted(_video, id);
            OnStarted(_interstitial, id);
        });
        VungleSdk.AdFinished += (id, details) => PostToMainThread(() =>
        {
            OnFinished(_video, id, details);
            OnFinished(_interstitial, id, details);
        });
        VungleSdk.updateConsentStatus(VungleConsent.Accepted, "1.0");
        VungleSdk.init(mSDKAppId);
        OrvelAdSDKInitializtionCoordinator.Instance.AddApplicationPauseHandler(handleApplicationPause);
    }

    private static void handleApplicationPause(bool paused)
    {
        if (paused) VungleSdk.onPause();
        else VungleSdk.onResume();
    }

    private void OnSdkInitialized()
    {
        mIsSDKInitialized = true;
        foreach (var kind in new[] { _video, _interstitial })
        {
            foreach (var id in kind.NeedLoadBeforeInit.ToArray())
                if (!VungleSdk.isAdvertAvailable(id) && CanLoad(kind, id)) Load(kind, id);
            kind.NeedLoadBeforeInit.Clear();
        }
    }

    // Loading.

    public override bool CanExplicitLoadVideo(string placement) => CanLoad(_video, placement);
    public override void LoadVideo(string placement) => Load(_video, placement);
    public override bool CanExplicitLoadInterstitial(string placement) => CanLoad(_interstitial, placement);
    public override void LoadInterstitial(string placement) => Load(_interstitial, placement);

    private bool CanLoad(Kind kind, string id)
    {
        if (string.IsNullOrEmpty(id) || !kind.AllPlacementIds.Contains(id)) return false;
        if (mIsSDKInitialized)
        {
            if (VungleSdk.isAdvertAvailable(id)) return false;
        }
        else if (kind.NeedLoadBeforeInit.Contains(id) || kind.NeedLoadBeforeInit.Count >= GetMaxConcurrentNumber(kind.Format)) return false;
        return !kind.LoadingIds.Contains(id) && !mAdCloseExceptionHappened;
    }

    private void Load(Kind kind, string id)
    {
        if (!mIsSDKInitialized)
        {
            if (!kind.NeedLoadBeforeInit.Contains(id)) kind.NeedLoadBeforeInit.Add(id);
            return;
        }
        kind.LoadingIds.Add(id);
        VungleSdk.loadAd(id);
        ReportRequest(kind.Format, id);
    }

    private void OnPlayable(Kind kind, string id, bool playable)
    {
        if (string.IsNullOrEmpty(id) || !kind.AllPlacementIds.Contains(id)) return;
        var wasLoading = kind.LoadingIds.Contains(id);
        if (!playable)
        {
            if (wasLoading) ReportLoadFailed(kind.Format, id, "load fail");
        }
        else ReportLoaded(kind.Format, id);
        kind.LoadingIds.Remove(id);
    }

    // Showing.

    public override bool CanPlayVideo(string placement) => CanShow(_video, placement);
    public override void PlayVideo(string placement) => Show(_video, placement);
    public override bool CanShowInterstitial(string placement) => CanShow(_interstitial, placement);
    public override void ShowInterstitial(string placement) => Show(_interstitial, placement);

    private bool CanShow(Kind kind, string id) =>
        !string.IsNullOrEmpty(id) && kind.AllPlacementIds.Contains(id) && !mAdCloseExceptionHappened && mIsSDKInitialized && VungleSdk.isAdvertAvailable(id);

    private void Show(Kind kind, string id)
    {
        if (!CanShow(kind, id))
        {
            ReportWillStart(kind.Format, id, "not playable");
            return;
        }
        kind.AdCloseNormally = false;
        kind.ClosedByWatchdog = false;
        VungleSdk.playAd(new Dictionary<string, object>(), id);
    }

    private void OnStarted(Kind kind, string id)
    {
        if (string.IsNullOrEmpty(id) || !kind.AllPlacementIds.Contains(id)) return;
        ReportWillStart(kind.Format, id, null);
        OrvelAdSDKInitializtionCoordinator.Instance.BeginCoroutine(Watchdog(kind, id));
    }

    private void OnFinished(Kind kind, string id, VungleFinishDetails details)
    {
        if (string.IsNullOrEmpty(id) || !kind.AllPlacementIds.Contains(id)) return;
        if (kind.ClosedByWatchdog)
        {
            kind.ClosedByWatchdog = false;
            VrelAdDebug.LogWarning(kind.Format, Platform, $"the finish of {id} came after its close was reported; it is ignored");
            return;
        }
        kind.AdCloseNormally = true;
        var reward = kind.Format != VrelMonetizationAdsFormat.video || details.IsCompletedView;
        ReportImpression(kind.Format, id, reward);
        ReportClosed(kind.Format, id, reward);
        if (details.WasCallToActionClicked) ReportClick(kind.Format, id);
    }

    private IEnumerator Watchdog(Kind kind, string id)
    {
        yield return new WaitForSeconds(CloseWatchdogSeconds);
        if (kind.AdCloseNormally) yield break;
        mAdCloseExceptionHappened = true;
        kind.ClosedByWatchdog = true;
        ReportClosed(kind.Format, id, kind.Format != VrelMonetizationAdsFormat.video);
    }
}
