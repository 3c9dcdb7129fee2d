/*
 * Sits between the manager, which speaks in formats and placement ids, and one network's adapter,
 * which overrides the virtual methods of the formats it supports. InitMonetizationAds must come
 * first for a format, since loads, shows and destroys are refused or ignored without it. Loads
 * then wait in a queue per format until the subclass calls OnPlatformInitialized, which replays
 * them. Results travel back through the Report methods to MonetizationAdsDelegate, with
 * PostToMainThread and OnMainThread to change threads. A generic store for ad objects by placement
 * id stands beside the adapters.
 */
using Simmer.Engine;

namespace Simmer.Ads;

/// <summary>
/// The base of every ad-network adapter: turns the mediation manager's format-generic requests into the
/// format's own operations, keeps the network's settings block and placement ids per format, and holds
/// loads asked for before the network's SDK reported that it is initialised.
/// </summary>
public abstract class VrelAdTurk
{
    /// <summary>
    /// Overwritten by each configuration of the format, so GetMaxConcurrentNumber follows the
    /// newest block.
    /// </summary>
    protected readonly Dictionary<VrelMonetizationAdsFormat, VrelMonetizationAdsInitializationSDK> _monetizationAdsInitializationSdks = new();
    /// <summary>
    /// Grows with each configuration and is not cleared of duplicates; HasConfigInPlacementIdList
    /// only asks whether an id is present.
    /// </summary>
    protected readonly Dictionary<VrelMonetizationAdsFormat, List<string>> _allPlacementIds = new();
    protected readonly Dictionary<VrelMonetizationAdsFormat, bool> _hasConfigPlatform = new();
    protected readonly Dictionary<VrelMonetizationAdsFormat, List<string>> _adNeedLoadBeforeInit = new();
    /// <summary>
    /// Means that loads may be handed to the adapter, not that the SDK is running: the vungle and
    /// orvel adapters set it through OnPlatformInitialized while their SDK may still be starting,
    /// and do the remaining waiting themselves.
    /// </summary>
    protected bool _isPlatformInitialized;
    protected bool _hasSDKStartInitialize;
    protected bool _hasRewardedVideoReceivedReward;
    /// <summary>
    /// A missing or empty entry counts as nothing showing; the orvel adapter reads it that way
    /// before it allows a banner load.
    /// </summary>
    protected readonly Dictionary<VrelMonetizationAdsFormat, string> _currentIsShowingId = new();
    protected readonly Dictionary<VrelMonetizationAdsFormat, string> _currentIsLoadingId = new();

    /// <summary>Receives every report; set by the builder before the first configuration.</summary>
    public IVrelMonetizationAdsManager? MonetizationAdsDelegate { get; set; }

    /// <summary>
    /// Goes out with each report and is the builder's dictionary key, read right after
    /// construction, so it must be constant and ready without any configuration.
    /// </summary>
    public abstract VrelMonetizationAdsPlatform Platform { get; }

    /// <summary>Request limits per format; a format without entry has none.</summary>
    public virtual Dictionary<VrelMonetizationAdsFormat, int> MaxRequestConcurrentNumber => new();

    /// <summary>
    /// A format left at this default still counts as configured. It stays quiet afterwards because
    /// its Can methods answer false and its load and show methods do nothing.
    /// </summary>
    public virtual void InitVideo(VrelMonetizationAdsInitializationSDK sdkConfig, List<string> placemenIds) => NotIntegrated("Video");
    public virtual bool CanExplicitLoadVideo(string placement) => false;
    public virtual void LoadVideo(string placement) { }
    public virtual bool CanPlayVideo(string placement) => false;
    public virtual void PlayVideo(string placement) { }

    public virtual void InitInterstitial(VrelMonetizationAdsInitializationSDK sdkConfig, List<string> placemenIds) => NotIntegrated("Interstitial");
    public virtual bool CanExplicitLoadInterstitial(string placement) => false;
    public virtual void LoadInterstitial(string placement) { }
    public virtual bool CanShowInterstitial(string placement) => false;
    public virtual void ShowInterstitial(string placement) { }

    public virtual void InitBanner(VrelMonetizationAdsInitializationSDK sdkConfig, List<string> placemenIds) => NotIntegrated("Banner");
    public virtual bool CanExplicitLoadBanner(string placement) => false;
    public virtual void LoadBanner(string placement) { }
    public virtual bool CanShowBanner(string placement) => false;
    public virtual void ShowBanner(string placement) { }
    public virtual void DestroyBanner(string placementId, string message) { }

    private void NotIntegrated(string format) =>
        Log.Error($"{Platform} {format} is not integrated!!! If you intend it, just ignore this error log");

    /// <summary>Configures the network for a format; the format's own Init runs once per run.</summary>
    public void InitMonetizationAds(VrelMonetizationAdsFormat format, VrelMonetizationAdsInitializationSDK? monetizationAdsConfig, List<string>? placementIds)
    {
        // A missing block or id list changes nothing, so the format can still be configured by a
        // later call. An empty list is accepted and does configure it.
        if (monetizationAdsConfig is null || placementIds is null) return;
        _monetizationAdsInitializationSdks[format] = monetizationAdsConfig;
        if (!_allPlacementIds.TryGetValue(format, out var all)) _allPlacementIds[format] = all = new List<string>();
        all.AddRange(placementIds);
        // Needed again after OnPlatformInitialized has cleared the dictionary, when another format
        // is configured later.
        if (!_adNeedLoadBeforeInit.ContainsKey(format)) _adNeedLoadBeforeInit[format] = new List<string>();
        // A repeated configuration ends here: the block and ids above are refreshed, but the
        // adapter's Init doesn't see them.
        if (HasConfigPlatform(format)) return;
        // Must be set before the adapter's Init, which may call OnPlatformInitialized
        // synchronously; the replayed loads pass through LoadMonetizationAds, which drops those of
        // a format not yet marked.
        _hasConfigPlatform[format] = true;
        // SDK threads post to the ad layer's queue: its object is made here, on the main thread.
        VrelOrvelAdsMainThreadDispatcher.Instance.Active();
        switch (format)
        {
            case VrelMonetizationAdsFormat.video: InitVideo(monetizationAdsConfig, placementIds); break;
            case VrelMonetizationAdsFormat.interstitials: InitInterstitial(monetizationAdsConfig, placementIds); break;
            case VrelMonetizationAdsFormat.banner: InitBanner(monetizationAdsConfig, placementIds); break;
        }
    }

    /// <summary>Whether a load of the placement may be issued now.</summary>
    public bool CanExplicitLoadMonetizationAds(VrelMonetizationAdsFormat format, string? placementId)
    {
        if (!HasConfigPlatform(format) || string.IsNullOrEmpty(placementId)) return false;
        if (!_isPlatformInitialized)
        {
            var queued = _adNeedLoadBeforeInit.GetValueOrDefault(format);
            // Before initialisation the queue itself counts against the limit. With a limit of 1
            // and "a" queued, "a" is refused as a duplicate and "b" because 1 >= 1.
            if (queued is not null && (queued.Contains(placementId) || queued.Count >= GetMaxConcurrentNumber(format))) return false;
        }
        // The adapter has the last word, before initialisation too. A format whose CanExplicitLoad
        // method is not overridden is refused here, as orvel video and interstitials are.
        return format switch
        {
            VrelMonetizationAdsFormat.video => CanExplicitLoadVideo(placementId),
            VrelMonetizationAdsFormat.interstitials => CanExplicitLoadInterstitial(placementId),
            VrelMonetizationAdsFormat.banner => CanExplicitLoadBanner(placementId),
            _ => false,
        };
    }

    /// <summary>Issues the load, or queues it until the SDK is initialised.</summary>
    public void LoadMonetizationAds(VrelMonetizationAdsFormat format, string? placementId)
    {
        if (string.IsNullOrEmpty(placementId))
        {
            VrelAdDebug.LogWarning(format, Platform, "can not load, cuz the placement id is null");
            return;
        }
        // Dropped without a log or a report, unlike the missing id above.
        if (!HasConfigPlatform(format)) return;
        if (!_isPlatformInitialized)
        {
            // Neither the limit nor duplicates are checked here; that is the work of
            // CanExplicitLoadMonetizationAds, which a caller has to ask first.
            if (!_adNeedLoadBeforeInit.TryGetValue(format, out var queue)) _adNeedLoadBeforeInit[format] = queue = new List<string>();
            queue.Add(placementId);
            return;
        }
        switch (format)
        {
            case VrelMonetizationAdsFormat.video: LoadVideo(placementId); break;
            case VrelMonetizationAdsFormat.interstitials: LoadInterstitial(placementId); break;
            case VrelMonetizationAdsFormat.banner: LoadBanner(placementId); break;
        }
    }

    public bool CanShowMonetizationAds(VrelMonetizationAdsFormat format, string? placementId)
    {
        // Unlike the load check, this one demands the initialised flag, because a show can't be
        // queued.
        if (!HasConfigPlatform(format) || string.IsNullOrEmpty(placementId) || !_isPlatformInitialized) return false;
        return format switch
        {
            VrelMonetizationAdsFormat.video => CanPlayVideo(placementId),
            VrelMonetizationAdsFormat.interstitials => CanShowInterstitial(placementId),
            VrelMonetizationAdsFormat.banner => CanShowBanner(placementId),
            _ => false,
        };
    }

    public void ShowMonetizationAds(VrelMonetizationAdsFormat format, string? placementId)
    {
        // Neither the initialised flag nor availability is checked here, so the adapter must cope
        // with a placement that isn't ready. A null id arrives as an empty string, which the
        // vungle adapter, for example, reports as "not playable".
        if (!HasConfigPlatform(format)) return;
        var id = placementId ?? "";
        switch (format)
        {
            case VrelMonetizationAdsFormat.video: PlayVideo(id); break;
            case VrelMonetizationAdsFormat.interstitials: ShowInterstitial(id); break;
            case VrelMonetizationAdsFormat.banner: ShowBanner(id); break;
        }
    }

    /// <summary>Banners only.</summary>
    public void DestroyMonetizationAds(VrelMonetizationAdsFormat format, string? placementId, string? message)
    {
        if (format == VrelMonetizationAdsFormat.banner && HasConfigPlatform(format)) DestroyBanner(placementId ?? "", message ?? "");
    }

    /// <summary>
    /// A format without an entry gives false. True says only that a block was handed over, nothing
    /// about the SDK's state.
    /// </summary>
    public bool HasConfigPlatform(VrelMonetizationAdsFormat format) => _hasConfigPlatform.GetValueOrDefault(format);

    public bool HasConfigInPlacementIdList(VrelMonetizationAdsFormat format, string? placementId) =>
        placementId is not null && _allPlacementIds.TryGetValue(format, out var ids) && ids.Contains(placementId);

    /// <summary>Placements of the format loading or loaded at once: 1 for video on admob, else the block's value (below 2 gives 1; no block gives 1).</summary>
    public int GetMaxConcurrentNumber(VrelMonetizationAdsFormat format)
    {
        if (format == VrelMonetizationAdsFormat.video && Platform == VrelMonetizationAdsPlatform.admob) return 1;
        var n = _monetizationAdsInitializationSdks.GetValueOrDefault(format)?.max_concurrent_placement_number ?? 1;
        // The floor of 1 keeps the queue check usable: with a limit of 0 the test 0 >= 0 would
        // refuse even the first load.
        return n < 2 ? 1 : n;
    }

    /// <summary>
    /// A format without an entry gets int.MaxValue, so callers can compare against the result
    /// without a special case for "no limit".
    /// </summary>
    public int GetMaxRequestConcurrentNumber(VrelMonetizationAdsFormat format) =>
        MaxRequestConcurrentNumber.TryGetValue(format, out var n) ? n : int.MaxValue;

    /// <summary>Called by a subclass when its SDK ends its initialisation; a success issues the queued loads.</summary>
    public void OnPlatformInitialized(bool success, string? error)
    {
        // A failure leaves the queue untouched, so a later success still issues it; a second
        // success does nothing.
        if (_isPlatformInitialized || !success) return;
        // Must come before the loop: with the flag still false, LoadMonetizationAds would put each
        // id back in the queue, and the Clear below would lose it.
        _isPlatformInitialized = true;
        // Walks copies, so a load that leads to a change of the dictionary or its lists can't
        // break the enumeration. Ids go out in queued order within a format, without asking
        // CanExplicitLoadMonetizationAds again.
        foreach (var (format, ids) in _adNeedLoadBeforeInit.ToArray())
            foreach (var id in ids.ToArray())
                LoadMonetizationAds(format, id);
        _adNeedLoadBeforeInit.Clear();
    }

    // Reports, for subclasses.
    protected void ReportRequest(VrelMonetizationAdsFormat f, string id) => MonetizationAdsDelegate?.monetizationAdsDidRequest(f, Platform, id);
    /// <summary>
    /// Like the other Report methods, this calls the delegate on the current thread and does
    /// nothing when none is set. Code on an SDK thread has to wrap it in PostToMainThread.
    /// </summary>
    protected void ReportLoaded(VrelMonetizationAdsFormat f, string id) => MonetizationAdsDelegate?.monetizationAdsLoaded(f, Platform, id);
    protected void ReportLoadFailed(VrelMonetizationAdsFormat f, string id, string? error) => MonetizationAdsDelegate?.monetizationAdsDidLoadFailed(f, Platform, id, error);
    /// <summary>
    /// Carries both outcomes of a show: a null error means the ad started, any text means it did
    /// not.
    /// </summary>
    protected void ReportWillStart(VrelMonetizationAdsFormat f, string id, string? error) => MonetizationAdsDelegate?.monetizationAdsWillStart(f, Platform, id, error);
    protected void ReportImpression(VrelMonetizationAdsFormat f, string id, bool reward) => MonetizationAdsDelegate?.monetizationAdsDidImpression(f, Platform, id, reward);
    /// <summary>
    /// The flag tells the manager whether the view earned its reward. The vungle and orvel adapters
    /// pass true for each interstitial they see finish, and for a video only when it was completed.
    /// </summary>
    protected void ReportClosed(VrelMonetizationAdsFormat f, string id, bool reward) => MonetizationAdsDelegate?.monetizationAdsClosedWithReward(f, Platform, id, reward);
    protected void ReportClick(VrelMonetizationAdsFormat f, string id) => MonetizationAdsDelegate?.monetizationAdsDidClick(f, Platform, id);
    protected void ReportDestroy(VrelMonetizationAdsFormat f, string id, string? message) => MonetizationAdsDelegate?.monetizationAdsDidDestroy(f, Platform, id, message);

    /// <summary>Queues a report for the main thread (the ad layer's queue); SDK threads call this.</summary>
    protected static void PostToMainThread(Action report) => VrelOrvelAdsMainThreadDispatcher.Instance.Enqueue(report);

    /// <summary>Runs a report at once on the main thread; from any other thread it is queued for it.</summary>
    protected static void OnMainThread(Action report)
    {
        // Running at once means that a report made here on the main thread can overtake reports
        // still waiting in the queue.
        if (MainThread.IsMainThread) report();
        else PostToMainThread(report);
    }

    /// <summary>The block last handed over for a format, or null.</summary>
    protected VrelMonetizationAdsInitializationSDK? ConfigOf(VrelMonetizationAdsFormat format) => _monetizationAdsInitializationSdks.GetValueOrDefault(format);
}

/// <summary>Adapters of networks that are not integrated: every format keeps the base's defaults.</summary>
public sealed class VrelAdBytedanceUnionTurk : VrelAdTurk
{
    public bool mIsSDKInitlized;
    public override VrelMonetizationAdsPlatform Platform => VrelMonetizationAdsPlatform.bytedance_union;
}

/// <summary>
/// Configuring it logs one error for each of the three formats and starts no SDK. The builder still
/// creates it, so GetAdTurk finds an adapter for the network.
/// </summary>
public sealed class VrelAdTapjoyTurk : VrelAdTurk
{
    public override VrelMonetizationAdsPlatform Platform => VrelMonetizationAdsPlatform.tapjoy;
}

public sealed class VrelAdAdColonyTurk : VrelAdTurk
{
    public override VrelMonetizationAdsPlatform Platform => VrelMonetizationAdsPlatform.adcolony;
}

public sealed class VrelAdSenTurk : VrelAdTurk
{
    public VrelAdTurkMonetizationAdsStoreHelper<string, string>? _adsStoreHelper;
    public override VrelMonetizationAdsPlatform Platform => VrelMonetizationAdsPlatform.sen;
}

/// <summary>A store for ad objects by placement id, per format.</summary>
public sealed class VrelAdTurkMonetizationAdsStoreHelper<VideoModel, InterstitialModel>
    where VideoModel : class
    where InterstitialModel : class
{
    /// <summary>
    /// Kept apart from the interstitials, so one placement id can hold an ad of each format, and
    /// removing one leaves the other.
    /// </summary>
    private readonly Dictionary<string, VideoModel> _videoAds = new();
    private readonly Dictionary<string, InterstitialModel> _interstitialAds = new();

    public void saveVideoAd(string? placementId, VideoModel? ad) => Save(_videoAds, placementId, ad);
    public void removeVideoAdAtPlacementId(string? placementId) => Remove(_videoAds, placementId);
    public bool hasVideoAdUnderHandling(string? placementId) => placementId is not null && _videoAds.ContainsKey(placementId);
    /// <summary>
    /// False comes with a null ad, for a null id as well as for an unknown one; getVideo folds the
    /// same lookup into a single nullable result.
    /// </summary>
    public bool safeGetVideo(string? placementId, out VideoModel? ad) => TryGet(_videoAds, placementId, out ad);
    public VideoModel? getVideo(string? placementId) => TryGet(_videoAds, placementId, out var ad) ? ad : null;
    /// <summary>
    /// The returned id may differ from the one asked for, so the caller has to go on with the
    /// result and not with its own argument.
    /// </summary>
    public string? findPlayableVideoZoneId(string? placementId, Func<VideoModel, bool> validCondition) => FindPlayable(_videoAds, placementId, validCondition);

    public void saveInterstitialAd(string? placementId, InterstitialModel? ad) => Save(_interstitialAds, placementId, ad);
    public void removeInterstitialAdAtPlacementId(string? placementId) => Remove(_interstitialAds, placementId);
    public bool hasInterstitialAdUnderHandling(string? placementId) => placementId is not null && _interstitialAds.ContainsKey(placementId);
    public bool safeGetInterstitial(string? placementId, out InterstitialModel? ad) => TryGet(_interstitialAds, placementId, out ad);
    public InterstitialModel? getInterstitial(string? placementId) => TryGet(_interstitialAds, placementId, out var ad) ? ad : null;
    public string? findPlayableInterstitialZoneId(string? placementId, Func<InterstitialModel, bool> validCondition) => FindPlayable(_interstitialAds, placementId, validCondition);

    private static void Save<T>(Dictionary<string, T> map, string? id, T? ad) where T : class
    {
        // Saving null is ignored and does not remove: an ad stored earlier under the id stays
        // until it is replaced or removed.
        if (ad is null || string.IsNullOrEmpty(id)) return;
        // A second ad for the same id replaces the first, which is only dropped from the map; any
        // clean-up of the ad object is left to the caller.
        map[id] = ad;
    }

    private static void Remove<T>(Dictionary<string, T> map, string? id)
    {
        // Dictionary.Remove throws on a null key, hence the test; an unknown id is simply not
        // found.
        if (id is not null) map.Remove(id);
    }

    private static bool TryGet<T>(Dictionary<string, T> map, string? id, out T? ad) where T : class
    {
        ad = null;
        // The null test must stand first, since TryGetValue throws on a null key. In that case the
        // assignment above supplies the out value.
        return id is not null && map.TryGetValue(id, out ad);
    }

    private static string? FindPlayable<T>(Dictionary<string, T> map, string? id, Func<T, bool> valid) where T : class
    {
        // The requested placement has priority. With "a" stored but not valid and "b" valid,
        // asking for "a" falls through to the loop and gives "b"; with both valid it gives "a".
        if (!string.IsNullOrEmpty(id) && map.TryGetValue(id, out var own) && valid(own)) return id;
        // Takes the first valid entry in the dictionary's enumeration order, which .NET does not
        // define, so nothing may depend on which of several valid ads is picked. The condition
        // must not add to the map, as that would break the enumeration.
        foreach (var (key, ad) in map)
            if (ad is not null && valid(ad)) return key;
        return null;
    }
}
