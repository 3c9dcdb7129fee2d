/*
 * Runs rewarded videos, interstitials and banners of the Audience Network, keeping one dictionary
 * of live SDK objects per format. A load creates an object, binds its events, stores it, registers
 * it with the coordinator's scene object and only then requests the ad; a show looks the object up
 * again, and failure, close or an explicit destroy removes and disposes it. The dictionaries are
 * keyed by the id given to the SDK, which in a debug build has a test prefix, while reports use
 * the id without it. The three Init methods may come in any order, and the first one starts the
 * SDK.
 */
using Simmer.Engine;
using Simmer.Sdk.Ads;

namespace Simmer.Ads;

/// <summary>
/// The adapter of the fb_an network: one SDK ad object per placement and format, each registered with
/// the SDK coordinator's scene object, whose events arrive on the main thread. In a debug build every
/// placement goes to the SDK in its test form (a prefix per format) and test devices are registered;
/// reports always carry the placement as configured.
/// </summary>
public sealed class VrelAdFacebookTurk : VrelAdTurk
{
    private const string mVideoTestPlacementPrefix = "VID_HD_9_16_39S_APP_INSTALL#";

    /// <summary>Test devices registered in a debug build (the developers' own device hashes).</summary>
    public const string VideoTestDevice = "4f1c2a9e-7b3d-4e86-a0c5-93d2e1b7f640";
    public const string BannerTestDevice = "c07e5b12-8d4f-4a39-b6e1-2f9a0d3c7e58";

    /// <summary>
    /// Live videos by SDK id. An entry is made when loading starts and leaves on failure, on close
    /// or when found invalid, and its presence is what blocks a second load of the same placement.
    /// </summary>
    private readonly Dictionary<string, FanRewardedVideoAd> mVideoAds = new();
    private readonly List<string> mVideoPlacementIds = new();
    /// <summary>
    /// Shared by all video ads: cleared in PlayVideo, set by Complete and read when the ad closes.
    /// </summary>
    private bool mHasReceivedVideoReward;
    /// <summary>
    /// Tells the ActivityDestroyed handler that DidClose has already reported this show, so that a
    /// normal close is not reported twice.
    /// </summary>
    private bool _hasCallRewardedVideoClose;
    private readonly Dictionary<string, FanInterstitialAd> mInterstitialAds = new();
    private readonly List<string> mAllInterstitialPlacementIds = new();
    private readonly string mInterstitialTestPlacementPrefix;
    private readonly Dictionary<string, FanAdView> mBannerAds = new();
    private readonly string mBannerTestPlacementPrefix;

    public VrelAdFacebookTurk()
    {
        mInterstitialTestPlacementPrefix = "IMG_16_9_APP_INSTALL#";
        mBannerTestPlacementPrefix = "IMG_16_9_LINK#";
    }

    public override VrelMonetizationAdsPlatform Platform => VrelMonetizationAdsPlatform.fb_an;

    private const VrelMonetizationAdsFormat Video = VrelMonetizationAdsFormat.video;
    private const VrelMonetizationAdsFormat Interstitial = VrelMonetizationAdsFormat.interstitials;
    private const VrelMonetizationAdsFormat Banner = VrelMonetizationAdsFormat.banner;

    // Test placement ids.

    private static string AddPrefix(string id, string prefix) =>
        !Application.IsDebugBuild || string.IsNullOrEmpty(id) || id.Contains(prefix, StringComparison.Ordinal) ? id : prefix + id;

    /// <summary>
    /// Undoes AddPrefix for reports. In a debug build "IMG_16_9_LINK#123" becomes "123"; an id
    /// without the prefix, an empty one or any id in a release build comes back unchanged.
    /// AddPrefix likewise leaves an id that already contains the prefix alone, so both can be
    /// applied repeatedly.
    /// </summary>
    private static string RemovePrefix(string id, string prefix) =>
        Application.IsDebugBuild && !string.IsNullOrEmpty(id) && id.Contains(prefix, StringComparison.Ordinal) ? id.Replace(prefix, "", StringComparison.Ordinal) : id;

    /// <summary>
    /// These pairs fix the prefix for each format. Every dictionary lookup must use the add form of
    /// its own format, or in a debug build the entry will not be found.
    /// </summary>
    public string mAddVideoTestPrefixIfHaveNot(string id) => AddPrefix(id, mVideoTestPlacementPrefix);
    public string mRemoveVideoTestPrefixIfHaveNot(string id) => RemovePrefix(id, mVideoTestPlacementPrefix);
    public string mAddInterstitialTestPrefixIfHaveNot(string id) => AddPrefix(id, mInterstitialTestPlacementPrefix);
    public string mRemoveInterstitialTestPrefixIfHaveNot(string id) => RemovePrefix(id, mInterstitialTestPlacementPrefix);
    public string mAddBannerTestPrefixIfHaveNot(string id) => AddPrefix(id, mBannerTestPlacementPrefix);
    public string mRemoveBannerTestPrefixIfHaveNot(string id) => RemovePrefix(id, mBannerTestPlacementPrefix);

    // Start.

    public void InitSdk()
    {
        // All three Init methods end here, and the inherited flag lets only the first through, so
        // the native start and the success report happen once.
        if (_hasSDKStartInitialize) return;
        _hasSDKStartInitialize = true;
        AudienceNetworkClient.Init();
        // Success is reported as soon as the start call returns, with no SDK callback awaited.
        OnPlatformInitialized(true, null);
    }

    /// <summary>
    /// Needs a non-null sdkConfig, because the child flag is read from it. The test device and that
    /// flag are set before InitSdk so that they are in place when the SDK starts.
    /// </summary>
    public override void InitVideo(VrelMonetizationAdsInitializationSDK sdkConfig, List<string> placemenIds)
    {
        if (placemenIds is not null)
        {
            mVideoPlacementIds.AddRange(placemenIds);
            // Walks the whole list, including ids from an earlier call; those already carry the
            // prefix and stay as they are.
            Prefix(mVideoPlacementIds, mAddVideoTestPrefixIfHaveNot);
        }
        if (Application.IsDebugBuild) FanAudienceNetwork.AddTestDevice(VideoTestDevice);
        FanAudienceNetwork.SetChildDirected(sdkConfig.is_child_directed);
        InitSdk();
    }

    /// <summary>
    /// Reads nothing from sdkConfig; the ids and the start are all this format sets up.
    /// </summary>
    public override void InitInterstitial(VrelMonetizationAdsInitializationSDK sdkConfig, List<string> placemenIds)
    {
        if (placemenIds is not null)
        {
            mAllInterstitialPlacementIds.AddRange(placemenIds);
            Prefix(mAllInterstitialPlacementIds, mAddInterstitialTestPrefixIfHaveNot);
        }
        InitSdk();
    }

    public override void InitBanner(VrelMonetizationAdsInitializationSDK sdkConfig, List<string> placemenIds)
    {
        // Banner ids are rewritten in place in the inherited map, so whoever reads that list
        // afterwards sees the prefixed form in a debug build.
        if (_allPlacementIds.TryGetValue(Banner, out var banners)) Prefix(banners, mAddBannerTestPrefixIfHaveNot);
        if (Application.IsDebugBuild)
        {
            FanAudienceNetwork.AddTestDevice("see log");
            FanAudienceNetwork.AddTestDevice(BannerTestDevice);
        }
        FanAudienceNetwork.SetChildDirected(sdkConfig.is_child_directed);
        InitSdk();
    }

    /// <summary>
    /// Loops by index because each element is replaced in the list itself, which a foreach variable
    /// cannot do.
    /// </summary>
    private static void Prefix(List<string> ids, Func<string, string> add)
    {
        for (var i = 0; i < ids.Count; i++) ids[i] = add(ids[i]);
    }

    /// <summary>
    /// Fetched from the coordinator at each use, so no reference to the scene object is held here.
    /// </summary>
    private static SceneObject Host => OrvelAdSDKInitializtionCoordinator.Instance.SceneObject;

    // Rewarded video.

    public override bool CanExplicitLoadVideo(string placementId) =>
        !string.IsNullOrEmpty(placementId) && !mHasVideoAdUnderHandling(mAddVideoTestPrefixIfHaveNot(placementId));

    /// <summary>
    /// The order matters: events are bound and the ad stored before LoadAd, so a quick answer finds
    /// both its handler and its dictionary entry. Ask CanExplicitLoadVideo first, since storing
    /// overwrites an entry with the same id.
    /// </summary>
    public override void LoadVideo(string placementId)
    {
        var id = mAddVideoTestPrefixIfHaveNot(placementId);
        var ad = new FanRewardedVideoAd(id);
        mBindingVideoEvents(ad, id);
        mSaveVideoAd(ad, id);
        ad.Register(Host);
        ad.LoadAd();
        ReportRequest(Video, mRemoveVideoTestPrefixIfHaveNot(id));
    }

    /// <summary>
    /// More than a query: an ad that is no longer valid is disposed and dropped here, after which
    /// CanExplicitLoadVideo allows a fresh load of the placement.
    /// </summary>
    public override bool CanPlayVideo(string placementId)
    {
        if (string.IsNullOrEmpty(placementId)) return false;
        var id = mAddVideoTestPrefixIfHaveNot(placementId);
        if (!mVideoAds.TryGetValue(id, out var ad)) return false;
        if (ad.IsValid()) return true;
        DebugEventLogManager.Instance.LogDebugInfo(Video, $"cannot play facebook {id}, because it is not valid");
        mRemoveVideoAd(id);
        return false;
    }

    public override void PlayVideo(string placementId)
    {
        if (!CanPlayVideo(placementId))
        {
            ReportWillStart(Video, placementId, "not playable");
            return;
        }
        // Reset before Show so that an earlier reward does not count for this video. The lookup
        // below cannot miss, because CanPlayVideo has just found the entry.
        mHasReceivedVideoReward = false;
        mVideoAds[mAddVideoTestPrefixIfHaveNot(placementId)].Show();
    }

    /// <summary>
    /// The handlers hold both forms of the id: sdkId to find the dictionary entry, id for the
    /// reports. In a debug build these are for example "VID_HD_9_16_39S_APP_INSTALL#123" and "123".
    /// </summary>
    private void mBindingVideoEvents(FanRewardedVideoAd ad, string sdkId)
    {
        var id = mRemoveVideoTestPrefixIfHaveNot(sdkId);
        ad.DidLoad += () => OnMainThread(() => ReportLoaded(Video, id));
        ad.DidFailWithError += error => OnMainThread(() =>
        {
            // Removed before the report, so that code reacting to the failure already finds the
            // placement free to load.
            mRemoveVideoAd(sdkId);
            ReportLoadFailed(Video, id, error);
        });
        // This one event stands for both the start and the impression, so a successful start is
        // reported here and not in PlayVideo.
        ad.WillLogImpression += () => OnMainThread(() =>
        {
            ReportWillStart(Video, id, null);
            ReportImpression(Video, id, true);
        });
        ad.DidClick += () => OnMainThread(() => ReportClick(Video, id));
        ad.Complete += () => OnMainThread(() => mHasReceivedVideoReward = true);
        ad.DidClose += () => OnMainThread(() =>
        {
            _hasCallRewardedVideoClose = true;
            mRemoveVideoAd(sdkId);
            ReportClosed(Video, id, mHasReceivedVideoReward);
        });
        // Covers a video whose activity ends without DidClose. After a normal close the flag is
        // true, so nothing is reported again and the flag is only reset; if DidClose did not come,
        // the ad is removed and closed with no reward.
        ad.ActivityDestroyed += () => OnMainThread(() =>
        {
            if (!_hasCallRewardedVideoClose)
            {
                mRemoveVideoAd(sdkId);
                ReportClosed(Video, id, false);
            }
            _hasCallRewardedVideoClose = false;
        });
    }

    private bool mHasVideoAdUnderHandling(string sdkId) => mVideoAds.ContainsKey(sdkId);

    private void mSaveVideoAd(FanRewardedVideoAd ad, string sdkId) => mVideoAds[sdkId] = ad;

    /// <summary>
    /// Takes the ad out of the dictionary and disposes it in one step. An id that is already gone
    /// does nothing, so a later handler for the same ad cannot dispose it a second time.
    /// </summary>
    private void mRemoveVideoAd(string placementId)
    {
        if (mVideoAds.Remove(placementId, out var ad)) ad.Dispose();
    }

    // Interstitials.

    public override bool CanExplicitLoadInterstitial(string placementId) =>
        !string.IsNullOrEmpty(placementId) && !mHasInterstitalUnderHandling(mAddInterstitialTestPrefixIfHaveNot(placementId));

    /// <summary>
    /// Same order as for videos: bind, store, register, load, then report the request under the
    /// configured id.
    /// </summary>
    public override void LoadInterstitial(string placementId)
    {
        var id = mAddInterstitialTestPrefixIfHaveNot(placementId);
        var ad = new FanInterstitialAd(id);
        mBindInterstitialEvent(ad, id);
        mSaveIntestitialAd(ad, id);
        ad.Register(Host);
        ad.LoadAd();
        ReportRequest(Interstitial, mRemoveInterstitialTestPrefixIfHaveNot(id));
    }

    public override bool CanShowInterstitial(string placementId) =>
        !string.IsNullOrEmpty(placementId) && mHasInterstitalUnderHandling(mAddInterstitialTestPrefixIfHaveNot(placementId));

    public override void ShowInterstitial(string placementId)
    {
        if (!CanShowInterstitial(placementId))
        {
            ReportWillStart(Interstitial, placementId, "not playable");
            return;
        }
        mInterstitialAds[mAddInterstitialTestPrefixIfHaveNot(placementId)].Show();
    }

    /// <summary>
    /// As with videos, sdkId serves the dictionary and id the reports. There is no reward to track
    /// for this format, so impression and close pass a constant true.
    /// </summary>
    private void mBindInterstitialEvent(FanInterstitialAd ad, string sdkId)
    {
        var id = mRemoveInterstitialTestPrefixIfHaveNot(sdkId);
        void Closed() => OnMainThread(() =>
        {
            mRemoveInterstitialWithPlacementId(sdkId, true);
            ReportClosed(Interstitial, id, true);
        });
        ad.DidLoad += () => OnMainThread(() => ReportLoaded(Interstitial, id));
        ad.DidFailWithError += error => OnMainThread(() =>
        {
            mRemoveInterstitialWithPlacementId(sdkId, true);
            ReportLoadFailed(Interstitial, id, error);
        });
        ad.WillLogImpression += () => OnMainThread(() =>
        {
            ReportWillStart(Interstitial, id, null);
            ReportImpression(Interstitial, id, true);
        });
        ad.DidClick += () => OnMainThread(() => ReportClick(Interstitial, id));
        ad.DidClose += Closed;
        ad.ActivityDestroyed += Closed;
    }

    private bool mHasInterstitalUnderHandling(string sdkId) => mInterstitialAds.ContainsKey(sdkId);

    /// <summary>
    /// A null ad or an empty id is ignored, which keeps null keys out of the dictionary, where they
    /// would throw.
    /// </summary>
    private void mSaveIntestitialAd(FanInterstitialAd? ad, string? sdkId)
    {
        if (ad is null || string.IsNullOrEmpty(sdkId)) return;
        mInterstitialAds[sdkId] = ad;
    }

    /// <summary>
    /// The entry is removed in either case; destroy only decides whether the ad is disposed too.
    /// With false the caller would have to take over disposal.
    /// </summary>
    private void mRemoveInterstitialWithPlacementId(string placementId, bool destroy)
    {
        if (mInterstitialAds.Remove(placementId, out var ad) && destroy) ad.Dispose();
    }

    // Banners.

    public override bool CanExplicitLoadBanner(string placementId) => !mHasBannerAdUnderHandling(mAddBannerTestPrefixIfHaveNot(placementId));

    /// <summary>
    /// The view is bound and stored before it loads, as for the other formats. Its size is fixed
    /// here, its position only in ShowBanner.
    /// </summary>
    public override void LoadBanner(string placementId)
    {
        var id = mAddBannerTestPrefixIfHaveNot(placementId);
        var view = new FanAdView(id, FanAdSize.BannerHeight50);
        mBindingBannerEvents(view, id);
        mSaveBannerAd(view, id);
        view.Register(Host);
        view.LoadAd();
        ReportRequest(Banner, mRemoveBannerTestPrefixIfHaveNot(id));
    }

    public override bool CanShowBanner(string placementId) => mHasBannerAdUnderHandling(mAddBannerTestPrefixIfHaveNot(placementId));

    public override void ShowBanner(string placementId)
    {
        if (!CanShowBanner(placementId))
        {
            ReportWillStart(Banner, placementId, "not playable");
            return;
        }
        mBannerAds[mAddBannerTestPrefixIfHaveNot(placementId)].Show(FanAdPosition.Bottom);
    }

    /// <summary>
    /// Works for a banner that was never loaded as well: the removal then does nothing, and the
    /// destroy report still goes out with the caller's message.
    /// </summary>
    public override void DestroyBanner(string placementId, string message)
    {
        mRemoveBannerWithPlacementId(mAddBannerTestPrefixIfHaveNot(placementId), true);
        ReportDestroy(Banner, placementId, message);
    }

    private void mBindingBannerEvents(FanAdView view, string sdkId)
    {
        var id = mRemoveBannerTestPrefixIfHaveNot(sdkId);
        view.DidLoad += () => OnMainThread(() => ReportLoaded(Banner, id));
        // A failed view is disposed as it leaves the map, so no dead view stays registered.
        view.DidFailWithError += error => OnMainThread(() =>
        {
            mRemoveBannerWithPlacementId(sdkId, true);
            ReportLoadFailed(Banner, id, error);
        });
        // As for the other formats, the impression event is also where a successful start is
        // reported.
        view.WillLogImpression += () => OnMainThread(() =>
        {
            ReportWillStart(Banner, id, null);
            ReportImpression(Banner, id, true);
        });
        view.DidClick += () => OnMainThread(() => ReportClick(Banner, id));
        // A banner's close report marks the end of a click, not the end of the view, which stays
        // in the dictionary until it fails or DestroyBanner is called.
        view.DidFinishClick += () => OnMainThread(() => ReportClosed(Banner, id, true));
    }

    /// <summary>
    /// The empty check comes first because ContainsKey throws on a null key; a missing id therefore
    /// counts as having no banner.
    /// </summary>
    private bool mHasBannerAdUnderHandling(string sdkId) => !string.IsNullOrEmpty(sdkId) && mBannerAds.ContainsKey(sdkId);

    private void mSaveBannerAd(FanAdView view, string sdkId) => mBannerAds[sdkId] = view;

    private void mRemoveBannerWithPlacementId(string placementId, bool needDispose)
    {
        if (mBannerAds.Remove(placementId, out var view) && needDispose) view.Dispose();
    }
}

/// <summary>The SDK's start through the kit's native initialiser.</summary>
public interface IAudienceNetworkClient
{
    void init();
}

/// <summary>Holds the client that starts the SDK.</summary>
public static class AudienceNetworkClient
{
    /// <summary>
    /// Created once, when the class is first used. Callers go through Init and depend only on the
    /// interface, so another client can be put in here without touching them.
    /// </summary>
    private static readonly IAudienceNetworkClient _audienceNetworkClient = new AudienceNetworkClientAndroid();

    public static void Init() => _audienceNetworkClient.init();
}

/// <summary>Starts the SDK through the kit's native initialiser class with the application context.</summary>
public sealed class AudienceNetworkClientAndroid : IAudienceNetworkClient
{
    /// <summary>The native initialiser class.</summary>
    public const string JavaClass = "com.pelk.audiencenetworkinitwrapper.AudienceNetworkInit";

    public void init() => FanAudienceNetwork.InitializeNative();
}
