/*
 * Carries an ad from configuration through loading, caching and showing to closing. The manager
 * takes public calls and adapter reports, keeps the status, playing mark and place per format, and
 * leaves the work to a dispatcher that owns the configuration, cache, request state and record of
 * the ad being shown. A show takes an ad from the cache and hands it to its adapter, whose reports
 * return to the manager and go on to the dispatcher; a failed load, a failed start or a close sets
 * off another request pass. A format must be configured before it is requested or shown. Banners
 * differ in that a loaded one is shown at once, from within the load report.
 */
using Simmer.Engine;

namespace Simmer.Ads;

public delegate void MonetizationAds_DidUpdateStatus(VrelMonetizationAdsFormat adsFormat, VrelMonetizationAdsPlacementKey placementKey, VrelMonetizationAdsStatus status);
/// <summary>
/// Raised for real starts, failed starts and refusals alike; a non-empty error tells the last two
/// from the first.
/// </summary>
public delegate void MonetizationAds_WillStartPlaying(VrelMonetizationAdsFormat adsFormat, VrelMonetizationAdsPlatform platform, VrelMonetizationAdsPlacementKey placementKey, string placementId, string? error);
public delegate void MonetizationAds_DidImpression(VrelMonetizationAdsFormat adsFormat, VrelMonetizationAdsPlatform platform, VrelMonetizationAdsPlacementKey placementKey, string placementId);
public delegate void MonetizationAds_DidClick(VrelMonetizationAdsFormat adsFormat, VrelMonetizationAdsPlatform platform, VrelMonetizationAdsPlacementKey placementKey, string placementId);
public delegate void MonetizationAds_DidFinished(VrelMonetizationAdsFormat adsFormat, VrelMonetizationAdsPlatform platform, VrelMonetizationAdsPlacementKey placementKey, string placementId, bool receivedReward);
public delegate void MonetizationAds_DidDestroy(VrelMonetizationAdsFormat adsFormat, VrelMonetizationAdsPlatform platform, VrelMonetizationAdsPlacementKey placementKey, string placementId, string? message);

/// <summary>
/// The one object through which the ad layer works: takes each format's configuration, runs request
/// passes, answers readiness, shows the best cached ad, and receives every adapter report, which it
/// writes to the debug log and the tracker before it updates its state and raises its events.
/// Main thread only.
/// </summary>
public sealed class VrelMonetizationAdsManager : VrelOrvelAdsHelper.Singleton<VrelMonetizationAdsManager>, IVrelMonetizationAdsManager
{
    public const string Version = "2.9.11.1";
    /// <summary>
    /// Only the tail of the stored key; the format name goes in front, as in
    /// "video_vrel_monetization_ads_local_saved_config_key", so formats do not overwrite each
    /// other's copies.
    /// </summary>
    public static readonly string local_saved_config_key = "vrel_monetization_ads_local_saved_config_key";
    /// <summary>
    /// Holds the percentage that the stored sampling state was drawn for, so that a changed
    /// percentage can be recognized.
    /// </summary>
    public const string PercentageKey = "vrel_ad_internal_event_percentage";
    /// <summary>
    /// Holds 1 when the draw put this install in the sample and -1 when it left it out; 0 means no
    /// draw has been stored.
    /// </summary>
    public const string SamplingStateKey = "vrel_ad_internal_event_state_key";
    /// <summary>Game seconds after which a show still marked playing no longer blocks the next one.</summary>
    public const float PlayingGuardSeconds = 5.0f;

    /// <summary>
    /// The placement name written with tracker events, since adapter reports carry no placement
    /// key.
    /// </summary>
    private const string Global = nameof(VrelMonetizationAdsPlacementKey.global);

    /// <summary>Draws the sampling number, 0 to 99 (tests replace it).</summary>
    internal static Func<int> DrawPercent { get; set; } = () => Random.Shared.Next(100);

    /// <summary>
    /// Written only by the constructor and mUpdateMonetizationAdsStatus, so it reflects the cache
    /// as it was at the last update, not at the time of reading.
    /// </summary>
    private readonly Dictionary<VrelMonetizationAdsFormat, VrelMonetizationAdsStatus> monetizationAdsStatus = new();
    private readonly VrelMonetizationAdsWorkDispatcher mWorkDispatcher;
    /// <summary>
    /// The same object is given to the dispatcher, which configures it; the manager uses it to look
    /// up placement orders for the tracker.
    /// </summary>
    private readonly VrelMonetizationAdsRequestAbstractStrategy mCurrentRequestStrategy;
    private bool mIsFirstConfigMonetizationAds = true;
    /// <summary>
    /// Set when a show is admitted, and cleared by a close, a failed start, a show that finds no
    /// ad, or the guard time running out.
    /// </summary>
    private readonly Dictionary<VrelMonetizationAdsFormat, bool> mIsPlaying = new();
    /// <summary>
    /// Game time of the last show handed to an adapter. Refused shows do not touch it, so repeated
    /// attempts cannot extend the block.
    /// </summary>
    private readonly Dictionary<VrelMonetizationAdsFormat, float> mLastBeginPlayingTime = new();
    /// <summary>
    /// Remembers the caller's place from the show, because the later impression and click reports
    /// do not carry one.
    /// </summary>
    private readonly Dictionary<VrelMonetizationAdsFormat, string> mPlace = new();
    private bool _hasConfigAdInternalEventPercentage;
    /// <summary>
    /// Successful loads over all formats since this manager was made; the dictionary below splits
    /// the same count by platform.
    /// </summary>
    private int mTotalFillCount;
    private readonly Dictionary<VrelMonetizationAdsPlatform, int> mPlatformsFillCount = new();

    public event MonetizationAds_DidUpdateStatus? MonetizationAdsDidUpdateStatus;
    public event MonetizationAds_WillStartPlaying? MonetizationAdsWillStartPlaying;
    public event MonetizationAds_DidImpression? MonetizationAdsDidImpression;
    public event MonetizationAds_DidClick? MonetizationAdsDidClick;
    public event MonetizationAds_DidFinished? MonetizationAdsDidFinished;

    /// <summary>
    /// A static constructor runs once, before the first instance exists, so the hook is registered
    /// a single time even if the manager is made again later.
    /// </summary>
    static VrelMonetizationAdsManager() => AdLayerReset.Hook();

    public VrelMonetizationAdsManager()
    {
        // Fills in each format up front because GetStatus and IsMonetizationAdsReady index the
        // dictionary directly and would throw on a missing key.
        foreach (var f in Enum.GetValues<VrelMonetizationAdsFormat>()) monetizationAdsStatus[f] = VrelMonetizationAdsStatus.NotInitialize;
        VrelOrvelAdsMainThreadDispatcher.Instance.Active();
        mCurrentRequestStrategy = new VrelMonetizationAdsRequestStrategyByConfigOrder();
        mWorkDispatcher = new VrelMonetizationAdsWorkDispatcher(mCurrentRequestStrategy);
    }

    internal VrelMonetizationAdsWorkDispatcher WorkDispatcher => mWorkDispatcher;

    /// <summary>The status of a format.</summary>
    public VrelMonetizationAdsStatus GetStatus(VrelMonetizationAdsFormat adsFormat) => monetizationAdsStatus[adsFormat];

    /// <summary>Applies a format's configuration; null uses the copy saved by an earlier run.</summary>
    public void ConfigMonetizationAds(VrelMonetizationAdsFormat adsFormat, VrelMonetizationAdsInitializationModel? model)
    {
        VrelAdsTracker.Current.ConfigSDKVersion(Version);
        // Comes before the dispatcher call so that the sampling choice is made and the placement
        // orders are filled in before adapters are prepared.
        model = CheckUseLocalInitializationData(adsFormat, model);
        // A null model is passed on too: the dispatcher stores it and logs an error, leaving the
        // format unconfigured.
        mWorkDispatcher.OnInitializationConfig(adsFormat, model, this);
        // The launch event goes out once per manager, with the first format configured, whether or
        // not a configuration was found.
        if (!mIsFirstConfigMonetizationAds) return;
        mIsFirstConfigMonetizationAds = false;
        VrelAdsTracker.Current.TrackAdSDKLaunchEvent();
    }

    /// <summary>
    /// Gives back the model to use. A delivered model is saved for later runs, a missing one is
    /// replaced by the saved copy, and in both cases the placement ids are then numbered in place,
    /// so the caller's own object is changed.
    /// </summary>
    private VrelMonetizationAdsInitializationModel? CheckUseLocalInitializationData(VrelMonetizationAdsFormat adsFormat, VrelMonetizationAdsInitializationModel? model)
    {
        if (model is null)
        {
            model = ReadSavedConfig(adsFormat);
            if (model is null) return null;
            mEnableAdInternalEventByPercentage(model.internalEventPercentage);
        }
        else
        {
            mEnableAdInternalEventByPercentage(model.internalEventPercentage);
            // Saved before the numbering below; a copy read back in a later run goes through the
            // same numbering again.
            SaveConfig(adsFormat, model);
        }
        foreach (var placement in model.placementModels ?? [])
        {
            if (placement?.placementIdModels is null) continue;
            // Orders start at 1 and follow the list position. A null entry still uses up its
            // number: for A, null, C the orders are A = 1 and C = 3.
            for (var i = 0; i < placement.placementIdModels.Count; i++)
                if (placement.placementIdModels[i] is { } id) id.placementOrder = i + 1;
        }
        return model;
    }

    private static string SavedConfigKey(VrelMonetizationAdsFormat adsFormat) => $"{adsFormat}_{local_saved_config_key}";

    private static void SaveConfig(VrelMonetizationAdsFormat adsFormat, VrelMonetizationAdsInitializationModel model)
    {
        var json = JsonUtility.ToJson(model);
        // When no text comes out, the copy from an earlier save is left as it was.
        if (string.IsNullOrEmpty(json)) return;
        PreferenceStore.SetString(SavedConfigKey(adsFormat), json);
        PreferenceStore.Save();
    }

    // A saved text that does not read back counts as no copy.
    private static VrelMonetizationAdsInitializationModel? ReadSavedConfig(VrelMonetizationAdsFormat adsFormat)
    {
        var json = PreferenceStore.GetString(SavedConfigKey(adsFormat), "");
        // Nothing saved is the normal case on a first run, so it returns without the warning given
        // for unreadable text.
        if (string.IsNullOrEmpty(json)) return null;
        if (JsonUtility.TryFromJson<VrelMonetizationAdsInitializationModel>(json, out var model) && model is not null) return model;
        Log.Warning($"【VrelAdLog:{adsFormat}Strategy】:the saved configuration does not read; it is not used");
        return null;
    }

    // Drawn once per run, and again only when the configured percentage changes.
    private void mEnableAdInternalEventByPercentage(int pct)
    {
        // The first configuration to arrive in a run decides for all formats; percentages in later
        // ones are ignored until the next run.
        if (_hasConfigAdInternalEventPercentage) return;
        _hasConfigAdInternalEventPercentage = true;
        var saved = PreferenceStore.GetInt(PercentageKey, 0);
        var state = PreferenceStore.GetInt(SamplingStateKey, 0);
        // An unchanged percentage keeps the stored state, so an install stays on the same side of
        // the sample from run to run. A first configuration of 0 equals the default, so nothing is
        // drawn and the state stays 0.
        if (saved != pct)
        {
            PreferenceStore.SetInt(PercentageKey, pct);
            // With a percentage of 30, a draw of 12 stores 1 and a draw of 55 stores -1.
            state = DrawPercent() <= pct ? 1 : -1;
            PreferenceStore.SetInt(SamplingStateKey, state);
        }
        // Both -1 and 0 switch the internal events off.
        VrelAdsTracker.Current.SetAdInternalEventEnable(state > 0);
    }

    /// <summary>Runs a request pass of the format.</summary>
    public void StartRequest(VrelMonetizationAdsFormat adsFormat) => mWorkDispatcher.RequestMonetizationAds(adsFormat, null, "start", false);

    /// <summary>
    /// Answers from the stored status without searching the cache. Only the logging branch looks up
    /// an ad, to name the placement id in the tracker entry.
    /// </summary>
    public bool IsMonetizationAdsReady(VrelMonetizationAdsFormat adsFormat, string? place, bool logEvent)
    {
        var status = monetizationAdsStatus[adsFormat];
        if (logEvent)
            VrelAdsTracker.Current.TrackAdSDKAdStatus(status == VrelMonetizationAdsStatus.Ready, adsFormat, place ?? "",
                GetTopPriorityReadyPlacementId(adsFormat, VrelMonetizationAdsPlacementKey.global));
        return status == VrelMonetizationAdsStatus.Ready;
    }

    /// <summary>Shows the best cached ad; refusals are raised synchronously, inside this call.</summary>
    public void ShowMonetizationAds(VrelMonetizationAdsFormat adsFormat, VrelMonetizationAdsPlacementKey placementKey, string? place)
    {
        var now = Time.GameTime;
        // Keeps a lost close report from blocking the format for good. After a show at 100 s, a
        // call at 103 s is still refused, while one at 105 s drops the mark and goes on.
        if (now - mLastBeginPlayingTime.GetValueOrDefault(adsFormat) >= PlayingGuardSeconds) mIsPlaying[adsFormat] = false;
        if (mIsPlaying.GetValueOrDefault(adsFormat))
        {
            DebugEventLogManager.Instance.LogDebugInfo(adsFormat, "unknown", "unknown", AdLogStage.PlayFailed, "there is a ad playing");
            VrelAdsTracker.Current.TrackTryPlay(adsFormat, place ?? "", "there's already a ad playing");
            // No adapter is involved in a refusal, so count and "dummy" fill the platform and
            // placement id.
            MonetizationAdsWillStartPlaying?.Invoke(adsFormat, VrelMonetizationAdsPlatform.count, placementKey, "dummy", "already a playing ad");
            return;
        }
        // Stored before the adapter is called, so that a report raised during the show already
        // finds the new place.
        mPlace[adsFormat] = place ?? "";
        // Must be set before the show: an adapter may report a failed start inside the call, and
        // setting the mark afterwards would undo the clearing done by that report.
        mIsPlaying[adsFormat] = true;
        // Null means that no cached ad could be shown; the adapter object itself is not used
        // further.
        var adapter = mWorkDispatcher.ShowMonetizationAds(adsFormat, placementKey);
        if (adapter is not null)
        {
            mLastBeginPlayingTime[adsFormat] = Time.GameTime;
            VrelAdsTracker.Current.TrackTryPlay(adsFormat, place ?? "", "ok");
            return;
        }
        VrelAdsTracker.Current.TrackTryPlay(adsFormat, place ?? "", "did not find a playable ad");
        // The attempt may have dropped cached ads their adapters would not show, so the status is
        // worked out again from what is left.
        mUpdateMonetizationAdsStatus(adsFormat, placementKey);
        // Cleared before the refusal is raised, so that a handler can call show again without
        // being told an ad is playing.
        mIsPlaying[adsFormat] = false;
        MonetizationAdsWillStartPlaying?.Invoke(adsFormat, VrelMonetizationAdsPlatform.count, placementKey, "dummy", "did not find a playable ad");
        // Reads the status from the dictionary again, so a change made by a refusal handler is
        // what the observers receive.
        MonetizationAdsDidUpdateStatus?.Invoke(adsFormat, placementKey, monetizationAdsStatus[adsFormat]);
    }

    public VrelMonetizationAdsAdCacheItem? GetTopPriorityReadyAds(VrelMonetizationAdsFormat adsFormat, VrelMonetizationAdsPlacementKey placementKey) =>
        mWorkDispatcher.GetTopPriorityReadyMonetizationAds(adsFormat, placementKey);

    /// <summary>
    /// Falls back to the text "get nothing" so that the tracker entry has a value when nothing is
    /// cached.
    /// </summary>
    public string GetTopPriorityReadyPlacementId(VrelMonetizationAdsFormat adsFormat, VrelMonetizationAdsPlacementKey placementKey) =>
        GetTopPriorityReadyAds(adsFormat, placementKey)?.placementId ?? "get nothing";

    /// <summary>
    /// Only asks the adapter. The record of the shown ad is cleared when monetizationAdsDidDestroy
    /// is reported.
    /// </summary>
    public void DestroyMonetizationAds(VrelMonetizationAdsFormat adsFormat, string? message) => mWorkDispatcher.DestroyMonetizationAds(adsFormat, message);

    public VrelMonetizationAdsAdCacheItem? GetIsShowingMonetizationAds(VrelMonetizationAdsFormat adsFormat) => mWorkDispatcher.GetIsShowingMonetizationAds(adsFormat);

    public VrelMonetizationAdsInitializationModel? GetMonetizationInitializationConfig(VrelMonetizationAdsFormat adsFormat) =>
        mWorkDispatcher.GetMonetizationInitializationConfig(adsFormat);

    /// <summary>
    /// An event can be invoked only by the class that declares it, so this and the four methods
    /// below let other code raise one. They change no state and write nothing to the log or
    /// tracker.
    /// </summary>
    public void DoDelegateWithAdFormat_UpdateStatus(VrelMonetizationAdsFormat f, VrelMonetizationAdsPlacementKey k, VrelMonetizationAdsStatus s) =>
        MonetizationAdsDidUpdateStatus?.Invoke(f, k, s);

    public void DoDelegateWithAdFormat_WillStart(VrelMonetizationAdsFormat f, VrelMonetizationAdsPlatform p, VrelMonetizationAdsPlacementKey k, string id, string? error) =>
        MonetizationAdsWillStartPlaying?.Invoke(f, p, k, id, error);

    public void DoDelegateWithAdFormat_DidImpression(VrelMonetizationAdsFormat f, VrelMonetizationAdsPlatform p, VrelMonetizationAdsPlacementKey k, string id) =>
        MonetizationAdsDidImpression?.Invoke(f, p, k, id);

    public void DoDelegateWithAdFormat_DidClick(VrelMonetizationAdsFormat f, VrelMonetizationAdsPlatform p, VrelMonetizationAdsPlacementKey k, string id) =>
        MonetizationAdsDidClick?.Invoke(f, p, k, id);

    public void DoDelegateWithAdFormat_DidFinished(VrelMonetizationAdsFormat f, VrelMonetizationAdsPlatform p, VrelMonetizationAdsPlacementKey k, string id, bool reward) =>
        MonetizationAdsDidFinished?.Invoke(f, p, k, id, reward);

    /// <summary>
    /// Ready when the cache holds an ad for the placement and Loading otherwise, even if no request
    /// is running. The value is stored before the event is raised, so an observer that asks for
    /// readiness gets the new answer.
    /// </summary>
    private void mUpdateMonetizationAdsStatus(VrelMonetizationAdsFormat adsFormat, VrelMonetizationAdsPlacementKey placementKey)
    {
        var status = mWorkDispatcher.MonetizationCache.HasCacheAtPlacementKey(adsFormat, placementKey) ? VrelMonetizationAdsStatus.Ready : VrelMonetizationAdsStatus.Loading;
        monetizationAdsStatus[adsFormat] = status;
        MonetizationAdsDidUpdateStatus?.Invoke(adsFormat, placementKey, status);
    }

    /// <summary>
    /// Looks under the global placement, in line with the placement name that the tracker events
    /// carry.
    /// </summary>
    private int Order(VrelMonetizationAdsFormat adsFormat, string placementId) =>
        mCurrentRequestStrategy.GetPlacementIdOrder(adsFormat, VrelMonetizationAdsPlacementKey.global, placementId);

    private void TrackInternal(string adEvent, VrelMonetizationAdsFormat f, VrelMonetizationAdsPlatform p, string id, string? message, bool reward) =>
        VrelAdsTracker.Current.TrackAdSDKInternalEvent(adEvent, f, p, Global, id, Order(f, id), message, reward);

    // ---- adapter reports ----

    public void monetizationAdsDidRequest(VrelMonetizationAdsFormat adsFormat, VrelMonetizationAdsPlatform platform, string placementId)
    {
        DebugEventLogManager.Instance.DidRequest(adsFormat, platform, placementId);
        TrackInternal("request", adsFormat, platform, placementId, null, true);
        // Marks the request as begun in the dispatcher's request state, provided the format is
        // configured.
        mWorkDispatcher.OnRequestBegin(adsFormat, platform, placementId);
    }

    public void monetizationAdsLoaded(VrelMonetizationAdsFormat adsFormat, VrelMonetizationAdsPlatform platform, string placementId)
    {
        // A null error marks the response as a success; monetizationAdsDidLoadFailed passes the
        // error text through the same log call.
        DebugEventLogManager.Instance.DidResponse(adsFormat, platform, placementId, null);
        mTotalFillCount++;
        // Stores the raised count and keeps it for the tracker. If two other platforms have filled
        // once each, the first fill here is reported with a total of 3 and a platform count of 1.
        var platformCount = mPlatformsFillCount[platform] = mPlatformsFillCount.GetValueOrDefault(platform) + 1;
        VrelAdsTracker.Current.TrackAdSDKInternalFillEvent(adsFormat, platform, Global, placementId, Order(adsFormat, placementId), mTotalFillCount, platformCount);
        // Puts the ad in the cache, so it must run before the status update below, which looks
        // there. A banner is also shown within this call, so its status can come out as Loading
        // straight after a successful load.
        mWorkDispatcher.OnRequestFinished(adsFormat, VrelMonetizationAdsPlacementKey.global, platform, placementId, true, null);
        mUpdateMonetizationAdsStatus(adsFormat, VrelMonetizationAdsPlacementKey.global);
    }

    public void monetizationAdsDidLoadFailed(VrelMonetizationAdsFormat adsFormat, VrelMonetizationAdsPlatform platform, string placementId, string? error)
    {
        DebugEventLogManager.Instance.DidResponse(adsFormat, platform, placementId, error);
        TrackInternal("fill_failed", adsFormat, platform, placementId, error, true);
        // Records the failure and starts another request pass. The status is not updated here,
        // since a failed load adds nothing to the cache.
        mWorkDispatcher.OnRequestFinished(adsFormat, VrelMonetizationAdsPlacementKey.global, platform, placementId, false, error);
    }

    public void monetizationAdsWillStart(VrelMonetizationAdsFormat adsFormat, VrelMonetizationAdsPlatform platform, string placementId, string? error)
    {
        DebugEventLogManager.Instance.DidShow(adsFormat, platform, placementId, error);
        TrackInternal("will_play", adsFormat, platform, placementId, error, true);
        // Handlers run before the status update and before the dispatcher clears its record of the
        // shown ad.
        MonetizationAdsWillStartPlaying?.Invoke(adsFormat, platform, VrelMonetizationAdsPlacementKey.global, placementId, error);
        // The show took its ad out of the cache, so readiness now depends on whether another one
        // is left.
        mUpdateMonetizationAdsStatus(adsFormat, VrelMonetizationAdsPlacementKey.global);
        // Only a failed start frees the format; after a good start the mark stays until the close
        // report or the guard time.
        if (!string.IsNullOrEmpty(error)) mIsPlaying[adsFormat] = false;
        mWorkDispatcher.OnMonetizationAdsWillStart(adsFormat, platform, placementId, error);
    }

    public void monetizationAdsDidImpression(VrelMonetizationAdsFormat adsFormat, VrelMonetizationAdsPlatform platform, string placementId, bool receivedReward)
    {
        DebugEventLogManager.Instance.DidImpression(adsFormat, platform, placementId);
        TrackInternal("impression", adsFormat, platform, placementId, null, receivedReward);
        // Formats without an event name, such as native, get only the internal event above. The
        // place is null when no show through ShowMonetizationAds recorded one, as with a banner
        // that the dispatcher shows by itself.
        if (MonetizationEvent(adsFormat, "imp") is { } ev)
            VrelAdsTracker.Current.TrackAdEvent(ev, platform, Global, placementId, mPlace.GetValueOrDefault(adsFormat), receivedReward);
        MonetizationAdsDidImpression?.Invoke(adsFormat, platform, VrelMonetizationAdsPlacementKey.global, placementId);
    }

    public void monetizationAdsClosedWithReward(VrelMonetizationAdsFormat adsFormat, VrelMonetizationAdsPlatform platform, string placementId, bool receivedReward)
    {
        DebugEventLogManager.Instance.DidClose(adsFormat, platform, placementId, receivedReward);
        // The reward result is written as the message text here, not through the last argument.
        TrackInternal("close", adsFormat, platform, placementId, receivedReward ? "has reward" : "no reward", true);
        // Raised before the dispatcher is told, so a handler that asks for the showing ad still
        // gets the one being closed.
        MonetizationAdsDidFinished?.Invoke(adsFormat, platform, VrelMonetizationAdsPlacementKey.global, placementId, receivedReward);
        mIsPlaying[adsFormat] = false;
        // Empties the record of the shown ad and starts the next request pass, so a replacement
        // begins loading at each close.
        mWorkDispatcher.OnMonetizationAdsClose(adsFormat, platform, placementId, receivedReward);
    }

    public void monetizationAdsDidClick(VrelMonetizationAdsFormat adsFormat, VrelMonetizationAdsPlatform platform, string placementId)
    {
        DebugEventLogManager.Instance.DidClick(adsFormat, platform, placementId);
        TrackInternal("click", adsFormat, platform, placementId, null, true);
        // Follows the impression path: the internal event goes out for all formats, the named one
        // only where the format has a name.
        if (MonetizationEvent(adsFormat, "click") is { } ev)
            VrelAdsTracker.Current.TrackAdEvent(ev, platform, Global, placementId, mPlace.GetValueOrDefault(adsFormat), true);
        MonetizationAdsDidClick?.Invoke(adsFormat, platform, VrelMonetizationAdsPlacementKey.global, placementId);
    }

    public void monetizationAdsDidDestroy(VrelMonetizationAdsFormat adsFormat, VrelMonetizationAdsPlatform platform, string placementId, string? message)
    {
        DebugEventLogManager.Instance.DidDestroy(adsFormat, platform, placementId, message);
        // Clears only the record of the shown ad. No event is raised, and the status and playing
        // mark stay as they are.
        mWorkDispatcher.OnMoetizationAdsDestroy(adsFormat, platform, placementId);
    }

    // video_imp, interstitial_imp, banner_imp and the _click members; a native ad has none.
    private static string? MonetizationEvent(VrelMonetizationAdsFormat adsFormat, string what) => adsFormat switch
    {
        VrelMonetizationAdsFormat.video => $"video_{what}",
        VrelMonetizationAdsFormat.interstitials => $"interstitial_{what}",
        VrelMonetizationAdsFormat.banner => $"banner_{what}",
        _ => null,
    };
}

/// <summary>The ad item of the show in progress, per format.</summary>
public sealed class VrelMonetizationAdsShowState
{
    /// <summary>
    /// Null means that nothing is being shown. An entry is set as soon as an ad is taken for a
    /// show, before its adapter has reported a start.
    /// </summary>
    private readonly Dictionary<VrelMonetizationAdsFormat, VrelMonetizationAdsAdCacheItem?> _isShowingAdsItem = new();

    public VrelMonetizationAdsShowState()
    {
        foreach (var f in Enum.GetValues<VrelMonetizationAdsFormat>()) _isShowingAdsItem[f] = null;
    }

    /// <summary>
    /// Passing null clears the entry, which is how a show that finds no ad leaves the format empty.
    /// </summary>
    public void BeginToShowMonetizationAds(VrelMonetizationAdsFormat adsFormat, VrelMonetizationAdsAdCacheItem? item) => _isShowingAdsItem[adsFormat] = item;

    public VrelMonetizationAdsAdCacheItem? GetIsShowingMonetizationAds(VrelMonetizationAdsFormat adsFormat) => _isShowingAdsItem.GetValueOrDefault(adsFormat);

    public void MonetizationAdsWillStart(VrelMonetizationAdsFormat adsFormat, VrelMonetizationAdsPlatform platform, string placementId, string? error)
    {
        // A start without an error needs no change, because the ad was recorded when the show
        // began.
        if (!string.IsNullOrEmpty(error)) _isShowingAdsItem[adsFormat] = null;
    }

    /// <summary>
    /// Clears whatever ad is recorded for the format, without comparing it with the one that was
    /// closed.
    /// </summary>
    public void MonetizationAdsClose(VrelMonetizationAdsFormat adsFormat) => _isShowingAdsItem[adsFormat] = null;

    public void MonetizationAdsDestroy(VrelMonetizationAdsFormat adsFormat) => _isShowingAdsItem[adsFormat] = null;
}

/// <summary>The manager's orchestration: configuration, cache, request state and strategy, and the next request pass when one is due.</summary>
public sealed class VrelMonetizationAdsWorkDispatcher
{
    private readonly Dictionary<VrelMonetizationAdsFormat, VrelMonetizationAdsInitializationModel?> _mMonetizationAdsConfig = new();
    private readonly VrelMonetizationAdsRequestState mRequestState = new();
    private readonly VrelMonetizationAdsCache _mMonetizationCache = new();
    private readonly VrelMonetizationAdsShowState _showState = new();
    private readonly VrelMonetizationAdsRequestAbstractStrategy mRequestStrategy;
    /// <summary>
    /// Formats that have not been requested yet have no entry, and a missing entry reads as true.
    /// </summary>
    private readonly Dictionary<VrelMonetizationAdsFormat, bool> mISFirstRequest = new();

    public VrelMonetizationAdsWorkDispatcher(VrelMonetizationAdsRequestAbstractStrategy strategy)
    {
        mRequestStrategy = strategy;
        foreach (var f in Enum.GetValues<VrelMonetizationAdsFormat>()) _mMonetizationAdsConfig[f] = null;
    }

    public VrelMonetizationAdsCache MonetizationCache => _mMonetizationCache;
    public VrelMonetizationAdsRequestState RequestState => mRequestState;
    public VrelMonetizationAdsShowState ShowState => _showState;

    /// <summary>
    /// Gate for most dispatcher work: an unconfigured format logs an error and the caller gives up,
    /// so requests, shows and reports for it have no effect.
    /// </summary>
    private bool mVerifyConfig(VrelMonetizationAdsFormat adsFormat)
    {
        if (_mMonetizationAdsConfig.GetValueOrDefault(adsFormat) is not null) return true;
        VrelAdDebug.LogStrategyError(adsFormat, $"No {adsFormat} Config");
        return false;
    }

    public void OnInitializationConfig(VrelMonetizationAdsFormat adsFormat, VrelMonetizationAdsInitializationModel? model, IVrelMonetizationAdsManager manager)
    {
        // Stored before the check, so a null model also replaces an earlier configuration and
        // stops the format's later work.
        _mMonetizationAdsConfig[adsFormat] = model;
        if (!mVerifyConfig(adsFormat)) return;
        // Without a management_config the reset interval becomes 0.
        _mMonetizationCache.Config(adsFormat, model!.placementModels, model.management_config?.cap_reset_interval ?? 0);
        mRequestState.Config(adsFormat, model.SDKs);
        // The strategy receives the dictionary and state objects themselves, not snapshots, so it
        // sees later changes made here.
        mRequestStrategy.ConfigComponents(_mMonetizationAdsConfig, mRequestState, _mMonetizationCache, _showState);
        // Adapters are prepared last because they report to the manager; a report raised during
        // preparation then finds the configuration, cache and strategy in place.
        VrelAdTurkBuilder.Instance.PrepareTurks(adsFormat, model, manager);
    }

    public VrelMonetizationAdsInitializationModel? GetMonetizationInitializationConfig(VrelMonetizationAdsFormat adsFormat) => _mMonetizationAdsConfig.GetValueOrDefault(adsFormat);

    public VrelMonetizationAdsAdCacheItem? GetIsShowingMonetizationAds(VrelMonetizationAdsFormat adsFormat) => _showState.GetIsShowingMonetizationAds(adsFormat);

    /// <summary>A request pass; the last three arguments change nothing.</summary>
    public void RequestMonetizationAds(VrelMonetizationAdsFormat adsFormat, VrelMonetizationAdsPlacementIdModel? preferredIdModel, string? scenario,
        bool resetRequestStateIfCannotLoadAnyPlacement)
    {
        // True on the first pass of each format only, so the mark below is set once.
        if (mISFirstRequest.GetValueOrDefault(adsFormat, true))
        {
            mISFirstRequest[adsFormat] = false;
            _mMonetizationCache.mMarkMediationRequest(adsFormat, false);
        }
        if (!mVerifyConfig(adsFormat)) return;
        // The strategy decides what to load and in which order. A candidate whose platform has no
        // adapter is skipped.
        foreach (var candidate in mRequestStrategy.OrderedRequestCandidates(adsFormat, VrelMonetizationAdsPlacementKey.global, preferredIdModel))
            mGetTurk(candidate.platform)?.LoadMonetizationAds(adsFormat, candidate.placementId);
    }

    /// <summary>Takes the best cached ad that its adapter can show and shows it; the adapter, or null when none was showable.</summary>
    public VrelAdTurk? ShowMonetizationAds(VrelMonetizationAdsFormat adsFormat, VrelMonetizationAdsPlacementKey placementKey)
    {
        // Each turn takes one ad out of the cache, and one that its adapter cannot show is not put
        // back. With A and B cached and A not showable, A is dropped and B is shown; the loop ends
        // when nothing is left to take.
        while (mVerifyConfig(adsFormat))
        {
            var item = mTakeCachedItemOutWithRespectingConfigOrder(adsFormat, placementKey);
            // Recorded before the adapter is called, so that a failed start reported inside the
            // show call can clear it again. A null item clears the entry.
            _showState.BeginToShowMonetizationAds(adsFormat, item);
            if (item is null) return null;
            var turk = mGetTurk(item.platform);
            if (turk is null) return null;
            if (!turk.CanShowMonetizationAds(adsFormat, item.placementId)) continue;
            // The cache is told about the show before the adapter runs, so anything the adapter
            // reports during the call meets an updated cache.
            _mMonetizationCache.OnShowMonetizationAds(adsFormat, placementKey, item.platform, item.placementId);
            turk.ShowMonetizationAds(adsFormat, item.placementId);
            return turk;
        }
        return null;
    }

    /// <summary>
    /// Finds the ad a show would try first, using the cache's Get methods where the show uses Take.
    /// </summary>
    public VrelMonetizationAdsAdCacheItem? GetTopPriorityReadyMonetizationAds(VrelMonetizationAdsFormat adsFormat, VrelMonetizationAdsPlacementKey placementKey)
    {
        if (!mVerifyConfig(adsFormat)) return null;
        var entries = _mMonetizationAdsConfig[adsFormat]!.GetPlacementModel(placementKey)?.placementIdModels;
        if (entries is null) return null;
        // The list order is the priority: with A, B, C configured and only B and C cached, B is
        // returned.
        foreach (var e in entries)
            if (e is not null && _mMonetizationCache.GetMonetizationAds(adsFormat, e.platform, e.placementId, placementKey) is { } item) return item;
        // Reached when no listed id has a cached ad, to offer any other ad held for the placement.
        return _mMonetizationCache.GetAnyMonetizationAds(adsFormat, placementKey);
    }

    public void DestroyMonetizationAds(VrelMonetizationAdsFormat adsFormat, string? message)
    {
        if (!mVerifyConfig(adsFormat)) return;
        // With nothing showing there is no adapter to ask, so the call does nothing.
        if (_showState.GetIsShowingMonetizationAds(adsFormat) is { } item)
            mGetTurk(item.platform)?.DestroyMonetizationAds(adsFormat, item.placementId, message);
    }

    public void OnRequestBegin(VrelMonetizationAdsFormat adsFormat, VrelMonetizationAdsPlatform platform, string placementId)
    {
        if (!mVerifyConfig(adsFormat)) return;
        mRequestState.OnBeginRequest(adsFormat, platform, placementId);
    }

    public void OnRequestFinished(VrelMonetizationAdsFormat adsFormat, VrelMonetizationAdsPlacementKey placementKey, VrelMonetizationAdsPlatform platform,
        string placementId, bool success, string? msg)
    {
        if (!mVerifyConfig(adsFormat)) return;
        // The result is recorded first, so that the request pass started below works with the
        // updated request state.
        mRequestState.OnFinishRequest(adsFormat, platform, placementId, success, msg);
        if (!success)
        {
            // Each failed load leads to another pass, in which the strategy chooses the candidates
            // anew.
            RequestMonetizationAds(adsFormat, null, "load failed", false);
            return;
        }
        _mMonetizationCache.CacheReadyMonetizationAds(adsFormat, platform, placementId);
        // Runs after caching so that the new ad counts towards the cap. Below the cap, a
        // successful load starts no further pass.
        if (!string.IsNullOrEmpty(placementId) && _mMonetizationCache.IsCapReached(adsFormat, placementKey, platform, placementId))
            RequestMonetizationAds(adsFormat, null, "cap reached", false);
        if (adsFormat == VrelMonetizationAdsFormat.banner)
        {
            // The old banner must go first, because showing the new one overwrites the record
            // through which the old one is found.
            DestroyMonetizationAds(adsFormat, "before show");
            // Goes directly to the dispatcher's own show, so the manager's playing guard and place
            // are not involved for banners.
            ShowMonetizationAds(adsFormat, placementKey);
        }
    }

    public void OnMonetizationAdsWillStart(VrelMonetizationAdsFormat adsFormat, VrelMonetizationAdsPlatform platform, string placementId, string? error)
    {
        if (!mVerifyConfig(adsFormat)) return;
        _showState.MonetizationAdsWillStart(adsFormat, platform, placementId, error);
        // A good start ends here; the steps below are for failures only.
        if (string.IsNullOrEmpty(error)) return;
        // Recorded before the new pass, so that the strategy can take the failed play into
        // account.
        mRequestState.OnPlayFailed(adsFormat, platform, placementId);
        RequestMonetizationAds(adsFormat, null, "play failed", false);
    }

    public void OnMonetizationAdsClose(VrelMonetizationAdsFormat adsFormat, VrelMonetizationAdsPlatform platform, string placementId, bool receivedReward)
    {
        if (!mVerifyConfig(adsFormat)) return;
        _showState.MonetizationAdsClose(adsFormat);
        // The closed ad's platform and placement id are handed to the strategy as the preferred
        // model; the other passes started in this class give null.
        RequestMonetizationAds(adsFormat, new VrelMonetizationAdsPlacementIdModel(platform, placementId, 0), "close", false);
    }

    /// <summary>
    /// Works without the configuration check, so the record is cleared even for a format whose
    /// configuration has been replaced by null.
    /// </summary>
    public void OnMoetizationAdsDestroy(VrelMonetizationAdsFormat adsFormat, VrelMonetizationAdsPlatform platform, string placementId) =>
        _showState.MonetizationAdsDestroy(adsFormat);

    /// <summary>
    /// Asks the builder on each call and may return null, so callers have to handle a platform
    /// without an adapter.
    /// </summary>
    private static VrelAdTurk? mGetTurk(VrelMonetizationAdsPlatform platform) => VrelAdTurkBuilder.Instance.GetAdTurk(platform);

    private VrelMonetizationAdsAdCacheItem? mTakeCachedItemOutWithRespectingConfigOrder(VrelMonetizationAdsFormat adsFormat, VrelMonetizationAdsPlacementKey placementKey)
    {
        // A missing configuration, placement or id list yields null, and then the fallback at the
        // end is not tried either.
        var entries = _mMonetizationAdsConfig[adsFormat]?.GetPlacementModel(placementKey)?.placementIdModels;
        if (entries is null) return null;
        // Stops at the first configured id with a cached ad, so lower entries stay in the cache
        // for later shows.
        foreach (var e in entries)
            if (e is not null && _mMonetizationCache.TakeMonetizationAds(adsFormat, e.platform, e.placementId, placementKey) is { } item) return item;
        // Lets an ad be used although no configured id matched it.
        return _mMonetizationCache.TakeAnyMonetizationAds(adsFormat, placementKey);
    }
}
