/*
 * Adapts an SDK that answers in text events to the per-format reports of the mediation layer. Load
 * and show calls first record the zone and then call the SDK; the observers later take the
 * recorded zone to report the outcome, since they do not read one from the text. That makes the
 * recorded ids and playing flags the only link between a call and its events, so they must be set
 * before the SDK call. Video and interstitial state lives in fields, banner state in the loading
 * and showing maps inherited from the base. A second, small adapter only declares request limits.
 */
using Simmer.Engine;
using Simmer.Sdk.Ads;

namespace Simmer.Ads;

/// <summary>
/// The adapter of the applovin network: ads by zone id, one load per format in flight at a time. The SDK
/// reports everything as event texts, which the SDK coordinator hands on the main thread to one observer
/// per format; each matches the text by the words it contains, and the zones it reports are the ones the
/// adapter remembers. A rewarded video rewards only once the SDK approved the reward.
/// </summary>
public sealed class VrelAdApplovinTurk : VrelAdTurk
{
    private bool mIsSDKInitlized;
    /// <summary>
    /// Empty means no video load is in flight. LoadVideo fills it, and the loaded or failed event
    /// empties it.
    /// </summary>
    private string mVideoLastLoadingZoneId = "";
    private string mVideoLastPlayingZoneId = "";
    private readonly List<string> mVideoAllZoneIds = new();
    /// <summary>
    /// Texts such as VIDEOBEGAN and CLICKED do not name a format, and all three observers receive
    /// them. This flag tells the video observer that they concern its ad.
    /// </summary>
    private bool mVideoIsPlaying;
    private bool mVideoShouldGiveReward;
    private string mInterstitialLastLoadingZoneId = "";
    private string mInterstitialLastPlayingZoneId = "";
    private readonly List<string> mInterstitialAllZoneIds = new();
    private bool mInterstitialIsPlaying;

    /// <summary>Where a loading banner is displayed: far off the screen.</summary>
    public const float OffScreenX = -10000f, OffScreenY = -50000f;

    private const VrelMonetizationAdsFormat Video = VrelMonetizationAdsFormat.video;
    private const VrelMonetizationAdsFormat Interstitial = VrelMonetizationAdsFormat.interstitials;
    private const VrelMonetizationAdsFormat Banner = VrelMonetizationAdsFormat.banner;

    public override VrelMonetizationAdsPlatform Platform => VrelMonetizationAdsPlatform.applovin;

    /// <summary>
    /// One load per format matches the single remembered loading id: with two in flight, a result
    /// could be credited to the wrong zone. Each read builds a new dictionary, so changing a
    /// returned one has no lasting effect.
    /// </summary>
    public override Dictionary<VrelMonetizationAdsFormat, int> MaxRequestConcurrentNumber => new()
    {
        [Video] = 1,
        [Interstitial] = 1,
        [Banner] = 1,
    };

    public override void InitVideo(VrelMonetizationAdsInitializationSDK sdkConfig, List<string> placemenIds)
    {
        if (placemenIds is not null) mVideoAllZoneIds.AddRange(placemenIds);
        if (sdkConfig is not null) StartSdk(sdkConfig.app_id);
    }

    public override void InitInterstitial(VrelMonetizationAdsInitializationSDK sdkConfig, List<string> placemenIds)
    {
        if (placemenIds is not null) mInterstitialAllZoneIds.AddRange(placemenIds);
        if (sdkConfig is not null) StartSdk(sdkConfig.app_id);
    }

    public override void InitBanner(VrelMonetizationAdsInitializationSDK sdkConfig, List<string> placemenIds) => StartSdk(sdkConfig?.app_id);

    private void StartSdk(string? key)
    {
        // The flag is set only at the end of a complete start, so a call with an empty key can be
        // followed by a successful one. Once set, it keeps the observers from being added again,
        // which would double every report.
        if (mIsSDKInitlized) return;
        if (string.IsNullOrEmpty(key))
        {
            VrelAdDebug.LogError(Video, Platform, "app key is empty");
            return;
        }
        // The SDK's switches take text, so the same "true" or "false" serves verbose logging here
        // and test ads below.
        var debug = Application.IsDebugBuild ? "true" : "false";
        AppLovinSdk.SetVerboseLoggingOn(debug);
        AppLovinSdk.SetHasUserConsent("true");
        AppLovinSdk.SetSdkKey(key);
        AppLovinSdk.InitializeSdk();
        var coordinator = OrvelAdSDKInitializtionCoordinator.Instance;
        AppLovinSdk.SetEventReceiver(coordinator.SceneObject.Name);
        AppLovinSdk.SetTestAdsEnabled(debug);
        coordinator.AddApplovinEventsObserver(OnVideoEvent);
        coordinator.AddApplovinEventsObserver(OnInterstitialEvent);
        coordinator.AddApplovinEventsObserver(OnBannerEvent);
        mIsSDKInitlized = true;
        OnPlatformInitialized(true, null);
    }

    /// <summary>
    /// An exact, case-sensitive search anywhere in the text. In the observers the first matching
    /// branch wins, so the order of the branches matters when a text contains several of the words.
    /// </summary>
    private static bool Has(string ev, string word) => ev.Contains(word, StringComparison.Ordinal);

    private void OnVideoEvent(string ev)
    {
        // The load words do not overlap: "LOADREWARDEDFAILED" does not contain "LOADEDREWARDED",
        // so a failure cannot be taken for a success here.
        if (Has(ev, "LOADEDREWARDED"))
        {
            // The zone is copied and the field emptied before the report. If the report leads
            // straight to another LoadVideo, the slot is already free and the new zone is not
            // erased afterwards.
            var zone = mVideoLastLoadingZoneId;
            mVideoLastLoadingZoneId = "";
            ReportLoaded(Video, zone);
        }
        else if (Has(ev, "LOADREWARDEDFAILED"))
        {
            var zone = mVideoLastLoadingZoneId;
            mVideoLastLoadingZoneId = "";
            ReportLoadFailed(Video, zone, ev);
        }
        else if (Has(ev, "DISPLAYEDREWARDED")) { }
        else if (Has(ev, "VIDEOBEGAN"))
        {
            if (mVideoIsPlaying) ReportWillStart(Video, mVideoLastPlayingZoneId, null);
        }
        else if (Has(ev, "VIDEOSTOPPED")) mVideoIsPlaying = false;
        else if (Has(ev, "CLICKED"))
        {
            if (mVideoIsPlaying) ReportClick(Video, mVideoLastPlayingZoneId);
        }
        else if (Has(ev, "HIDDENREWARDED"))
        {
            // The playing zone is kept until this event, so the close can be named even after
            // VIDEOSTOPPED has cleared the flag. After PlayVideo and REWARDAPPROVED both reports
            // carry true; with USERCLOSEDEARLY or REWARDTIMEOUT as the last verdict they carry
            // false. A verdict arriving later does not alter them.
            var zone = mVideoLastPlayingZoneId;
            mVideoIsPlaying = false;
            mVideoLastPlayingZoneId = "";
            ReportImpression(Video, zone, mVideoShouldGiveReward);
            ReportClosed(Video, zone, mVideoShouldGiveReward);
        }
        else if (Has(ev, "REWARDAPPROVED")) mVideoShouldGiveReward = true;
        else if (Has(ev, "USERCLOSEDEARLY") || Has(ev, "REWARDTIMEOUT")) mVideoShouldGiveReward = false;
    }

    private void OnInterstitialEvent(string ev)
    {
        if (Has(ev, "LOADEDINTER"))
        {
            var zone = mInterstitialLastLoadingZoneId;
            mInterstitialLastLoadingZoneId = "";
            ReportLoaded(Interstitial, zone);
        }
        else if (Has(ev, "LOADINTERFAILED"))
        {
            var zone = mInterstitialLastLoadingZoneId;
            mInterstitialLastLoadingZoneId = "";
            ReportLoadFailed(Interstitial, zone, ev);
        }
        else if (Has(ev, "VIDEOBEGAN"))
        {
            // Ignored unless an interstitial is playing, since a rewarded video sends the same
            // word.
            if (mInterstitialIsPlaying) ReportWillStart(Interstitial, mInterstitialLastPlayingZoneId, null);
        }
        else if (Has(ev, "VIDEOSTOPPED")) mInterstitialIsPlaying = false;
        else if (Has(ev, "DISPLAYEDINTER")) { }
        else if (Has(ev, "CLICKED"))
        {
            if (mInterstitialIsPlaying) ReportClick(Interstitial, mInterstitialLastPlayingZoneId);
        }
        else if (Has(ev, "HIDDENINTER"))
        {
            var zone = mInterstitialLastPlayingZoneId;
            mInterstitialIsPlaying = false;
            // Emptying the zone is what lets CanShowInterstitial return true again; until this
            // event no further interstitial can be shown.
            mInterstitialLastPlayingZoneId = "";
            ReportImpression(Interstitial, zone, true);
            ReportClosed(Interstitial, zone, true);
        }
    }

    /// <summary>
    /// Looks in the map at each use, so its value changes as soon as the entry is removed. Code
    /// that still needs the id afterwards must copy it first.
    /// </summary>
    private string BannerLoading => _currentIsLoadingId.GetValueOrDefault(Banner) ?? "";
    private string BannerShowing => _currentIsShowingId.GetValueOrDefault(Banner) ?? "";

    private void OnBannerEvent(string ev)
    {
        if (Has(ev, "LOADEDBANNER"))
        {
            var id = BannerLoading;
            _currentIsLoadingId.Remove(Banner);
            ReportLoaded(Banner, id);
        }
        else if (Has(ev, "LOADBANNERFAILED"))
        {
            var id = BannerLoading;
            _currentIsLoadingId.Remove(Banner);
            ReportLoadFailed(Banner, id, ev);
        }
        else if (Has(ev, "OPENEDFULLSCREEN") || Has(ev, "CLOSEDFULLSCREEN") || Has(ev, "LEFTAPPLICATION")) { }
        else if (Has(ev, "DISPLAYFAILED"))
        {
            // Only a banner marked as showing is reported here, with the event text as the reason.
            if (BannerShowing.Length > 0) ReportWillStart(Banner, BannerShowing, ev);
        }
        else if (Has(ev, "DISPLAYEDBANNER"))
        {
            // Loading works by displaying the banner off screen, so this event can also mean that
            // a load has finished. If LOADEDBANNER came first, the loading id is already gone and
            // this step is skipped.
            if (BannerLoading.Length > 0)
            {
                var id = BannerLoading;
                _currentIsLoadingId.Remove(Banner);
                ReportLoaded(Banner, id);
            }
            // Off-screen display produces no start or impression report, because the showing id is
            // set only by ShowBanner.
            if (BannerShowing.Length > 0)
            {
                ReportWillStart(Banner, BannerShowing, null);
                ReportImpression(Banner, BannerShowing, true);
            }
        }
        else if (Has(ev, "CLICKED"))
        {
            if (BannerShowing.Length > 0) ReportClick(Banner, BannerShowing);
        }
        else if (Has(ev, "HIDDENBANNER")) _currentIsShowingId.Remove(Banner);
    }

    // Video.

    public override bool CanExplicitLoadVideo(string placement) => mVideoLastLoadingZoneId.Length == 0 && !string.IsNullOrEmpty(placement);

    public override void LoadVideo(string placement)
    {
        // Recorded before the SDK call, as the result event is reported under this zone.
        mVideoLastLoadingZoneId = placement;
        AppLovinSdk.LoadRewardedInterstitial(placement);
        ReportRequest(Video, placement);
    }

    public override bool CanPlayVideo(string placement) => !string.IsNullOrEmpty(placement) && AppLovinSdk.IsIncentInterstitialReady(placement);

    public override void PlayVideo(string placement)
    {
        if (!CanPlayVideo(placement))
        {
            ReportWillStart(Video, placement, "not playable");
            return;
        }
        // The zone and flag are set before the show call; a VIDEOBEGAN that found the flag unset
        // would be dropped.
        mVideoLastPlayingZoneId = placement;
        mVideoIsPlaying = true;
        // The reward waits for the SDK's approval.
        mVideoShouldGiveReward = false;
        AppLovinSdk.ShowRewardedInterstitialForZoneId(placement);
    }

    // Interstitials.

    public override bool CanExplicitLoadInterstitial(string placement) => !string.IsNullOrEmpty(placement) && mInterstitialLastLoadingZoneId.Length == 0;

    public override void LoadInterstitial(string placement)
    {
        mInterstitialLastLoadingZoneId = placement;
        AppLovinSdk.PreloadInterstitial(placement);
        ReportRequest(Interstitial, placement);
    }

    /// <summary>
    /// Besides a preloaded ad, this needs the previous interstitial to have been hidden, so the
    /// remembered playing zone is not overwritten while its close is still to be reported.
    /// </summary>
    public override bool CanShowInterstitial(string placement) =>
        !string.IsNullOrEmpty(placement) && mInterstitialLastPlayingZoneId.Length == 0 && AppLovinSdk.HasPreloadedInterstitial(placement);

    public override void ShowInterstitial(string placement)
    {
        if (!CanShowInterstitial(placement))
        {
            ReportWillStart(Interstitial, placement, "not playable");
            return;
        }
        mInterstitialLastPlayingZoneId = placement;
        mInterstitialIsPlaying = true;
        AppLovinSdk.ShowInterstitialForZoneId(placement);
    }

    // Banners: loaded by displaying them off screen, moved on screen when shown.

    public override bool CanExplicitLoadBanner(string placement) => BannerLoading.Length == 0 && BannerShowing.Length == 0;

    public override void LoadBanner(string placement)
    {
        // The id and the off-screen position both come before ShowAd: the first so that the result
        // can be named, the second so that the banner does not appear while it loads.
        _currentIsLoadingId[Banner] = placement;
        AppLovinSdk.SetAdPosition(OffScreenX, OffScreenY);
        AppLovinSdk.ShowAd(placement);
        ReportRequest(Banner, placement);
    }

    /// <summary>
    /// True for any placement, so callers get no sign here of whether a banner has loaded.
    /// </summary>
    public override bool CanShowBanner(string placement) => true;

    /// <summary>Marks the banner shown and moves it to the bottom centre of the screen, where it is seen.</summary>
    public override void ShowBanner(string placement)
    {
        _currentIsShowingId[Banner] = placement;
        // On a 1080 by 1920 screen this is the point (540, 1920). Dividing by 2f keeps the half
        // for an odd width: 1081 gives 540.5.
        AppLovinSdk.SetAdPosition(Screen.Width / 2f, Screen.Height);
    }

    public override void DestroyBanner(string placementId, string message)
    {
        // HideAd takes no zone, so the placement id serves only the report. Removing the showing
        // id lets CanExplicitLoadBanner allow the next load, provided none is in flight.
        AppLovinSdk.HideAd();
        _currentIsShowingId.Remove(Banner);
        ReportDestroy(Banner, placementId, message);
    }
}

/// <summary>The adapter of the mintegral network: request limits only; no format is integrated.</summary>
public sealed class VrelAdMintegralTurk : VrelAdTurk
{
    public override VrelMonetizationAdsPlatform Platform => VrelMonetizationAdsPlatform.mintegral;

    /// <summary>
    /// Video and interstitials are limited to one request each; banners have no entry.
    /// </summary>
    public override Dictionary<VrelMonetizationAdsFormat, int> MaxRequestConcurrentNumber => new()
    {
        [VrelMonetizationAdsFormat.video] = 1,
        [VrelMonetizationAdsFormat.interstitials] = 1,
    };
}
