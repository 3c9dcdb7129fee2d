/*
 * Drives three ad formats through the same cycle: an Init call starts the SDK once, a
 * CanExplicitLoad query tells whether a unit is free, a Load call creates or reuses an SDK object,
 * and a Show or Play call presents it. Results come back as SDK events, which update the adapter's
 * state at once and then queue the report for the main thread. What counts as free differs: the
 * video has a single slot named by the current unit id, while interstitials and banners are free
 * as long as their map holds no entry for the unit.
 */
using System.Security.Cryptography;
using System.Text;
using Simmer.Engine;
using Simmer.Sdk.Ads;

namespace Simmer.Ads;

/// <summary>
/// The adapter of the admob network: rewarded videos through the SDK's one shared video object (one unit
/// at a time), one SDK object per interstitial or banner unit. The SDK raises its events on a thread of
/// its own: the adapter's maps and current ids are changed there and on the main thread, always under
/// its lock (never held while the SDK or the main-thread queue is called), and every report is posted to
/// the main thread with the unit id captured when its event arrived.
/// </summary>
public sealed class VrelAdAdmobTurk : VrelAdTurk
{
    /// <summary>
    /// Held for short reads and writes of the id and the maps. SDK calls stay outside it, so an
    /// event arriving on the other thread does not wait on an SDK call in progress.
    /// </summary>
    private readonly object _lock = new();
    private bool mIsSDKInitlized;
    private GmaRewardedVideo? mRewardVideoSingleton;
    /// <summary>
    /// Empty means the video slot is free. It is filled by LoadVideo and emptied when the load
    /// fails or the video closes, so the slot stays taken while a loaded video waits to be played.
    /// </summary>
    private string mLastRewardVideoAdUnitId = "";
    private readonly List<string> mVideoUnitIds = new();
    /// <summary>
    /// Written on the SDK's thread and read on the main thread without the lock, so volatile is
    /// what makes the write visible there.
    /// </summary>
    private volatile bool mHasReceivedVideoReward;
    private bool _videoIsChildDirected;
    private readonly Dictionary<string, GmaInterstitial> mInterstitialAds = new();
    private readonly List<string> mAllInterstitialAdUnitIds = new();
    private bool _interstitialIsChildDirected;
    private readonly Dictionary<string, GmaBannerView> mBannerAds = new();
    private readonly List<string> mAllBannerAdUnitIds = new();

    public override VrelMonetizationAdsPlatform Platform => VrelMonetizationAdsPlatform.admob;

    private const VrelMonetizationAdsFormat Video = VrelMonetizationAdsFormat.video;
    private const VrelMonetizationAdsFormat Interstitial = VrelMonetizationAdsFormat.interstitials;
    private const VrelMonetizationAdsFormat Banner = VrelMonetizationAdsFormat.banner;

    private void mInitSDK(string? appId)
    {
        // All three Init methods come through here, and the first one with a usable app id starts
        // the SDK. An empty id leaves the flag unset, so a later Init call can still succeed.
        if (mIsSDKInitlized) return;
        if (string.IsNullOrEmpty(appId))
        {
            VrelAdDebug.LogError(Video, Platform, "app id is empty");
            return;
        }
        mIsSDKInitlized = true;
        GmaMobileAds.Initialize(appId);
        OnPlatformInitialized(true, null);
    }

    public override void InitVideo(VrelMonetizationAdsInitializationSDK sdkConfig, List<string> placemenIds)
    {
        if (placemenIds is not null) mVideoUnitIds.AddRange(placemenIds);
        _videoIsChildDirected = sdkConfig.is_child_directed;
        mInitSDK(sdkConfig.app_id);
        // The video object is shared, so subscribing a second time would send every report twice.
        if (mRewardVideoSingleton is not null) return;
        mRewardVideoSingleton = GmaRewardedVideo.Instance;
        mConfigVideoEvent();
    }

    public override void InitInterstitial(VrelMonetizationAdsInitializationSDK sdkConfig, List<string> placemenIds)
    {
        if (placemenIds is not null) mAllInterstitialAdUnitIds.AddRange(placemenIds);
        _interstitialIsChildDirected = sdkConfig.is_child_directed;
        mInitSDK(sdkConfig.app_id);
    }

    public override void InitBanner(VrelMonetizationAdsInitializationSDK sdkConfig, List<string> placemenIds)
    {
        if (placemenIds is not null) mAllBannerAdUnitIds.AddRange(placemenIds);
        mInitSDK(sdkConfig.app_id);
    }

    private GmaAdRequest BuildRequest(bool childDirected)
    {
        // A debug build registers this device as a test device and sets no child-directed tag; any
        // other build sets the tag explicitly, whether true or false.
        var builder = new GmaAdRequest.Builder();
        if (Application.IsDebugBuild) builder.AddTestDevice(GetTestDevice());
        else builder.TagForChildDirectedTreatment(childDirected);
        return builder.Build();
    }

    /// <summary>The test device id of this device: 32 upper-case hexadecimal digits (empty without a device id).</summary>
    public static string GetTestDevice() => Md5Sum(Application.DeviceId).ToUpperInvariant();

    /// <summary>The MD5 digest of the text's UTF-8 bytes as 32 lower-case hexadecimal digits; empty for an empty text.</summary>
    public static string Md5Sum(string? strToEncrypt)
    {
        if (string.IsNullOrEmpty(strToEncrypt)) return "";
        var hash = MD5.HashData(Encoding.UTF8.GetBytes(strToEncrypt));
        var text = new StringBuilder(32);
        // The x2 format keeps leading zeros: byte 10 becomes "0a", not "a". The 16 bytes of an MD5
        // digest therefore give exactly 32 characters.
        foreach (var b in hash) text.Append(b.ToString("x2", System.Globalization.CultureInfo.InvariantCulture));
        return text.ToString().PadLeft(32, '0');
    }

    // Rewarded video: one unit at a time through the shared object.

    public override bool CanExplicitLoadVideo(string placement)
    {
        if (string.IsNullOrEmpty(placement)) return false;
        lock (_lock) return mLastRewardVideoAdUnitId.Length == 0;
    }

    public override void LoadVideo(string placement)
    {
        var request = BuildRequest(_videoIsChildDirected);
        // The id is stored before LoadAd because the events carry no unit: a result that arrived
        // before the id was set would be reported under the previous one.
        lock (_lock) mLastRewardVideoAdUnitId = placement;
        (mRewardVideoSingleton ?? GmaRewardedVideo.Instance).LoadAd(request, placement);
        ReportRequest(Video, placement);
    }

    /// <summary>
    /// Asks the shared object only, and is false until InitVideo has set it.
    /// </summary>
    public override bool CanPlayVideo(string placement) => mRewardVideoSingleton?.IsLoaded() ?? false;

    public override void PlayVideo(string placement)
    {
        if (!CanPlayVideo(placement))
        {
            ReportWillStart(Video, placement, "not playable");
            return;
        }
        // Reset before Show, so a reward earned in an earlier video cannot be credited to this
        // one.
        mHasReceivedVideoReward = false;
        mRewardVideoSingleton!.Show();
    }

    /// <summary>
    /// Each handler fetches the unit id while still on the SDK's thread. If "u1" closes and "u2" is
    /// loaded before the queued report runs, the report still names "u1".
    /// </summary>
    private void mConfigVideoEvent()
    {
        var video = mRewardVideoSingleton!;
        video.Loaded += () =>
        {
            var id = CurrentVideoUnit(clear: false);
            PostToMainThread(() => ReportLoaded(Video, id));
        };
        video.FailedToLoad += message =>
        {
            // Clearing frees the slot, so another load is allowed even before the failure has been
            // reported.
            var id = CurrentVideoUnit(clear: true);
            PostToMainThread(() => ReportLoadFailed(Video, id, message));
        };
        video.Opening += () =>
        {
            var id = CurrentVideoUnit(clear: false);
            PostToMainThread(() => ReportWillStart(Video, id, null));
        };
        video.Rewarded += (_, _) => mHasReceivedVideoReward = true;
        video.Closed += () =>
        {
            var id = CurrentVideoUnit(clear: true);
            PostToMainThread(() =>
            {
                // Read when the queued action runs, not when the video closed, so a reward event
                // that lands between the two is still counted.
                var reward = mHasReceivedVideoReward;
                ReportImpression(Video, id, reward);
                ReportClosed(Video, id, reward);
            });
        };
        video.LeavingApplication += () =>
        {
            var id = CurrentVideoUnit(clear: false);
            PostToMainThread(() => ReportClick(Video, id));
        };
    }

    private string CurrentVideoUnit(bool clear)
    {
        // Reading and clearing share one lock section, so an id stored by a load in between cannot
        // be wiped unread.
        lock (_lock)
        {
            var id = mLastRewardVideoAdUnitId;
            if (clear) mLastRewardVideoAdUnitId = "";
            return id;
        }
    }

    // Interstitials: one object per unit from its load until a failure or its close.

    public override bool CanExplicitLoadInterstitial(string adUnitId)
    {
        if (string.IsNullOrEmpty(adUnitId)) return false;
        lock (_lock) return !mInterstitialAds.ContainsKey(adUnitId);
    }

    public override void LoadInterstitial(string adUnitId)
    {
        // Handlers are bound and the object is stored before LoadAd. A failure raised early then
        // finds the entry to remove; stored afterwards, the dead object would stay in the map and
        // block further loads of the unit.
        var interstitial = new GmaInterstitial(adUnitId);
        mBindEventForInterstitial(interstitial, adUnitId);
        mSaveInterstitial(interstitial, adUnitId);
        interstitial.LoadAd(BuildRequest(_interstitialIsChildDirected));
        ReportRequest(Interstitial, adUnitId);
    }

    public override bool CanShowInterstitial(string placement) =>
        !string.IsNullOrEmpty(placement) && StoredInterstitial(placement) is { } ad && ad.IsLoaded();

    public override void ShowInterstitial(string placement)
    {
        if (!CanShowInterstitial(placement))
        {
            ReportWillStart(Interstitial, placement, "not playable");
            return;
        }
        // The entry is looked up again because an event on the SDK's thread may have removed it
        // since the check; the null-conditional call then does nothing.
        StoredInterstitial(placement)?.Show();
    }

    private GmaInterstitial? StoredInterstitial(string id)
    {
        lock (_lock) return mInterstitialAds.GetValueOrDefault(id);
    }

    private void mBindEventForInterstitial(GmaInterstitial interstitial, string adUnitId)
    {
        var id = adUnitId;
        interstitial.Loaded += () => PostToMainThread(() => ReportLoaded(Interstitial, id));
        interstitial.FailedToLoad += message =>
        {
            // Removed before the report is queued, so code reacting to the failure can load the
            // same unit again. The close handler keeps the same order.
            mRemoveInterstitial(id, true);
            PostToMainThread(() => ReportLoadFailed(Interstitial, id, message));
        };
        interstitial.Opening += () => PostToMainThread(() => ReportWillStart(Interstitial, id, null));
        interstitial.Closed += () =>
        {
            mRemoveInterstitial(id, true);
            PostToMainThread(() =>
            {
                ReportImpression(Interstitial, id, true);
                ReportClosed(Interstitial, id, true);
            });
        };
        interstitial.LeavingApplication += () => PostToMainThread(() => ReportClick(Interstitial, id));
    }

    private void mSaveInterstitial(GmaInterstitial? interstitial, string? adUnitId)
    {
        if (interstitial is null || string.IsNullOrEmpty(adUnitId)) return;
        // Replaces an existing entry without destroying the old object, so
        // CanExplicitLoadInterstitial should be asked before a load.
        lock (_lock) mInterstitialAds[adUnitId] = interstitial;
    }

    private void mRemoveInterstitial(string adUnitId, bool destroy)
    {
        GmaInterstitial? removed;
        // Taking the object out under the lock means a single caller receives it. A second removal
        // gets null, so Destroy is not repeated.
        lock (_lock) mInterstitialAds.Remove(adUnitId, out removed);
        if (destroy) removed?.Destroy();
    }

    // Banners: one view per unit from its load until a failure, its close or a destroy request.

    public override bool CanExplicitLoadBanner(string adUnitId)
    {
        if (string.IsNullOrEmpty(adUnitId)) return false;
        lock (_lock) return !mBannerAds.ContainsKey(adUnitId);
    }

    public override void LoadBanner(string placement)
    {
        // Same order as for interstitials: bind, store, then load. The child-directed flag comes
        // from the banner's configuration at each load and counts as false when there is none.
        var banner = new GmaBannerView(placement, GmaAdSize.Banner, GmaAdPosition.Bottom);
        mBindEventForBanner(banner, placement);
        mSaveBanner(banner, placement);
        banner.LoadAd(BuildRequest(ConfigOf(Banner)?.is_child_directed ?? false));
        ReportRequest(Banner, placement);
    }

    /// <summary>
    /// A stored view is enough; whether it has finished loading is not asked.
    /// </summary>
    public override bool CanShowBanner(string placement) => !string.IsNullOrEmpty(placement) && StoredBanner(placement) is not null;

    public override void ShowBanner(string placement)
    {
        GmaBannerView? view;
        // The unit is marked as showing only if its view was found, and before Show is called, so
        // a Loaded event that follows is recognised as a refresh.
        lock (_lock)
        {
            view = string.IsNullOrEmpty(placement) ? null : mBannerAds.GetValueOrDefault(placement);
            if (view is not null) _currentIsShowingId[Banner] = placement;
        }
        if (view is null)
        {
            ReportWillStart(Banner, placement, "not playable");
            return;
        }
        view.Show();
    }

    public override void DestroyBanner(string placementId, string message)
    {
        lock (_lock) _currentIsShowingId.Remove(Banner);
        mRemoveBanner(placementId, true);
        // Reported even when no view was stored for the unit.
        ReportDestroy(Banner, placementId, message);
    }

    private GmaBannerView? StoredBanner(string id)
    {
        lock (_lock) return mBannerAds.GetValueOrDefault(id);
    }

    private void mBindEventForBanner(GmaBannerView banner, string adUnitId)
    {
        var id = adUnitId;
        banner.Loaded += () =>
        {
            bool refreshed;
            // Decides between a first load and a refresh of the banner on screen. A Loaded event
            // for "b1" before ShowBanner("b1") reports a load and an impression; a later one,
            // while "b1" is still marked as showing, reports only the impression.
            lock (_lock) refreshed = _currentIsShowingId.GetValueOrDefault(Banner) == id;
            PostToMainThread(() =>
            {
                if (!refreshed) ReportLoaded(Banner, id);
                ReportImpression(Banner, id, true);
            });
        };
        banner.FailedToLoad += message =>
        {
            mRemoveBanner(id, true);
            PostToMainThread(() => ReportLoadFailed(Banner, id, message));
        };
        banner.Opening += () => PostToMainThread(() => ReportWillStart(Banner, id, null));
        banner.Closed += () =>
        {
            lock (_lock) _currentIsShowingId.Remove(Banner);
            mRemoveBanner(id, true);
            PostToMainThread(() => ReportClosed(Banner, id, true));
        };
        banner.LeavingApplication += () =>
        {
            // Only the showing mark goes; the view stays in the map. Until ShowBanner marks the
            // unit again, its next Loaded event counts as a first load.
            lock (_lock) _currentIsShowingId.Remove(Banner);
            PostToMainThread(() => ReportClick(Banner, id));
        };
    }

    private void mSaveBanner(GmaBannerView? banner, string? adUnitId)
    {
        if (banner is null || string.IsNullOrEmpty(adUnitId)) return;
        lock (_lock) mBannerAds[adUnitId] = banner;
    }

    private void mRemoveBanner(string adUnitId, bool destroy)
    {
        GmaBannerView? removed;
        lock (_lock) mBannerAds.Remove(adUnitId, out removed);
        if (destroy) removed?.Destroy();
    }
}
