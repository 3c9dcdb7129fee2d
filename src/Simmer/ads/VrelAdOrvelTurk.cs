/*
 * Collects placement ids and a game id from the three format Inits and funnels them into Start,
 * which passes its guard once, subscribes to the network's events and opens the base's load gate.
 * From then on two events, matched against the id lists, feed the load reports for video and
 * interstitials, while a banner load runs as a coroutine that waits for the network. Both
 * full-screen formats are shown through Show, and banners through their own callbacks. The
 * network's callbacks reach the Report methods only through PostToMainThread.
 */
using System.Collections;
using Simmer.Engine;
using Simmer.Sdk.Ads;

namespace Simmer.Ads;

/// <summary>
/// The adapter of the engine maker's network (orvel). The network loads video and interstitial content by
/// itself once started, so the adapter never loads those formats: it reports a placement loaded when the
/// network says its content is ready and failed when it has no fill. Banners load on request once the
/// network has started. Content events and every callback may come from any thread and are handled on
/// the main thread through the ad layer's queue.
/// </summary>
public sealed class VrelAdOrvelTurk : VrelAdTurk
{
    /// <summary>Real seconds between two checks whether the network has started, before a banner load.</summary>
    public const float BannerStartCheckSeconds = 0.5f;

    private string mGameId = "";
    /// <summary>
    /// Set once Initialize has been called, not when the network has finished starting;
    /// OrvelAds.IsInitialized answers that.
    /// </summary>
    private bool mIsSDKInitialized;
    private readonly List<string> mAllVideoPlacementIds = new();
    private readonly List<string> mAllInterstitialPlacementIds = new();

    private const VrelMonetizationAdsFormat Video = VrelMonetizationAdsFormat.video;
    private const VrelMonetizationAdsFormat Interstitial = VrelMonetizationAdsFormat.interstitials;
    private const VrelMonetizationAdsFormat Banner = VrelMonetizationAdsFormat.banner;

    public override VrelMonetizationAdsPlatform Platform => VrelMonetizationAdsPlatform.orvel;

    public override void InitVideo(VrelMonetizationAdsInitializationSDK sdkConfig, List<string> placemenIds) => Init(mAllVideoPlacementIds, sdkConfig, placemenIds);
    public override void InitInterstitial(VrelMonetizationAdsInitializationSDK sdkConfig, List<string> placemenIds) => Init(mAllInterstitialPlacementIds, sdkConfig, placemenIds);

    public override void InitBanner(VrelMonetizationAdsInitializationSDK sdkConfig, List<string> placemenIds)
    {
        // ConfigOf finds the block because InitMonetizationAds stores it before it calls this
        // method. Without a stored block the id is empty and Start returns at once.
        mGameId = ConfigOf(Banner)?.app_id ?? "";
        Start();
    }

    private void Init(List<string> list, VrelMonetizationAdsInitializationSDK? block, List<string>? ids)
    {
        if (block is null) return;
        if (ids is not null) list.AddRange(ids);
        // The first non-empty app id wins. A later format still adds its ids above, and the
        // handlers see them because they read the lists when they run.
        if (!string.IsNullOrEmpty(block.app_id) && mGameId.Length == 0)
        {
            mGameId = block.app_id;
            Start();
        }
    }

    private void Start()
    {
        // Video, interstitial and banner configuration can each arrive here; the flag keeps the
        // handlers below from being subscribed twice, which would double each report.
        if (mIsSDKInitialized || string.IsNullOrEmpty(mGameId) || !OrvelAds.IsSupported()) return;
        OrvelAds.PlacementContentReady += (id, content) =>
        {
            if (string.IsNullOrEmpty(id) || content.State != OrvelContentState.Ready || !OrvelAds.IsReady(id)) return;
            PostToMainThread(() =>
            {
                // Two separate tests, not an else: an id configured for both formats is reported
                // loaded for both.
                if (mAllVideoPlacementIds.Contains(id)) ReportLoaded(Video, id);
                if (mAllInterstitialPlacementIds.Contains(id)) ReportLoaded(Interstitial, id);
            });
        };
        OrvelAds.PlacementContentStateChanged += (id, _, _, newState) =>
        {
            if (newState != OrvelContentState.NoFill) return;
            PostToMainThread(() =>
            {
                if (mAllVideoPlacementIds.Contains(id)) ReportLoadFailed(Video, id, nameof(OrvelContentState.NoFill));
                if (mAllInterstitialPlacementIds.Contains(id)) ReportLoadFailed(Interstitial, id, nameof(OrvelContentState.NoFill));
            });
        };
        var gdpr = new OrvelMetaData("gdpr");
        gdpr.Set("consent", "true");
        OrvelAds.SetMetaData(gdpr);
        OrvelAds.Initialize(mGameId, false);
        mIsSDKInitialized = true;
        // Opens the base's gate although the network may still be starting, so a queued banner
        // load is released here and does its waiting in LoadBannerOnceStarted.
        OnPlatformInitialized(true, null);
    }

    // Video and interstitials: the network's own content.

    public override bool CanPlayVideo(string placement) => OrvelAds.IsReady(placement);
    public override void PlayVideo(string placement) => Show(Video, placement);
    public override bool CanShowInterstitial(string placement) => OrvelAds.IsReady(placement);
    public override void ShowInterstitial(string placement) => Show(Interstitial, placement);

    /// <summary>
    /// A show that can't begin is reported as a start with an error text, and nothing follows it.
    /// Otherwise the start callback reports a start with a null error, and the result callback
    /// reports impression, then close.
    /// </summary>
    private void Show(VrelMonetizationAdsFormat format, string id)
    {
        if (!OrvelAds.IsReady(id))
        {
            ReportWillStart(format, id, "not playable");
            return;
        }
        if (OrvelAds.GetPlacementContent(id) is not OrvelShowAdPlacementContent content)
        {
            ReportWillStart(format, id, "did not find the ShowAdPlacementContent");
            return;
        }
        content.Show(() => PostToMainThread(() => ReportWillStart(format, id, null)), result => PostToMainThread(() =>
        {
            if (result == OrvelShowResult.Failed)
            {
                ReportWillStart(format, id, "show fail");
                return;
            }
            // Only a video must be watched to the end: a result that is neither Failed nor
            // Finished gives false for a video and true for an interstitial.
            var reward = format != Video || result == OrvelShowResult.Finished;
            ReportImpression(format, id, reward);
            ReportClosed(format, id, reward);
        }));
    }

    // Banners.

    public override bool CanExplicitLoadBanner(string placement)
    {
        if (OrvelAds.Banner.isLoaded || !string.IsNullOrEmpty(_currentIsLoadingId.GetValueOrDefault(Banner))) return false;
        return string.IsNullOrEmpty(_currentIsShowingId.GetValueOrDefault(Banner));
    }

    public override void LoadBanner(string placement) => VrelOrvelAdsMainThreadDispatcher.Instance.StartRoutine(LoadBannerOnceStarted(placement));

    /// <summary>
    /// The first check comes without delay, then one every half second of real time, so a time
    /// scale of zero doesn't stall it. If the network starts after 1.2 s, the load goes out at
    /// about 1.5 s.
    /// </summary>
    private IEnumerator LoadBannerOnceStarted(string id)
    {
        var options = new OrvelBannerLoadOptions
        {
            loadCallback = () => PostToMainThread(() => ReportLoaded(Banner, id)),
            errorCallback = message => PostToMainThread(() => ReportLoadFailed(Banner, id, message)),
        };
        while (!OrvelAds.IsInitialized()) yield return new WaitForSecondsRealtime(BannerStartCheckSeconds);
        // Reported after the wait and before Load, so the manager hears of the request ahead of
        // its outcome.
        ReportRequest(Banner, id);
        OrvelAds.Banner.Load(id, options);
    }

    /// <summary>
    /// CanShowMonetizationAds has already refused an unconfigured format, an empty id and a
    /// platform that is not initialised.
    /// </summary>
    public override bool CanShowBanner(string placement) => true;

    public override void ShowBanner(string placement)
    {
        OrvelAds.Banner.SetPosition(OrvelBannerPosition.BottomCenter);
        OrvelAds.Banner.Show(placement, new OrvelBannerOptions
        {
            showCallback = () => PostToMainThread(() =>
            {
                ReportWillStart(Banner, placement, null);
                ReportImpression(Banner, placement, true);
            }),
            hideCallback = () => PostToMainThread(() => ReportClosed(Banner, placement, true)),
        });
    }

    public override void DestroyBanner(string placementId, string message)
    {
        OrvelAds.Banner.Hide(true);
        ReportDestroy(Banner, placementId, message);
    }
}
