/*
 * Decides which ad placements to load next and remembers how earlier loads went.
 * VrelMonetizationAdsRequestState keeps mutable records per format, keyed by network and placement
 * id; OnBeginRequest marks one as requesting, and OnFinishRequest returns it to idle or puts it to
 * rest or out of use. A strategy reads those records with the cache, the show state and the
 * configured lists to choose candidates. ConfigComponents has to run first, since without it the
 * candidate list comes back empty. Choosing changes no record to requesting, so the caller reports
 * the start and end of its loads itself.
 */
using System.Text;
using Simmer.Engine;

namespace Simmer.Ads;

/// <summary>One placement's request record.</summary>
public sealed class VrelMonetizationAdsRequestItem
{
    public VrelMonetizationAdsFormat adsFormat;
    /// <summary>
    /// GetCountsWithPlatformAndState filters on this field and not on the dictionary key, so a
    /// record counts under its network once OnBeginRequest has written it.
    /// </summary>
    public VrelMonetizationAdsPlatform platform;
    public string placementId = "";
    public PlacementIDState requestState;
    /// <summary>Unscaled seconds of the last failed load.</summary>
    public float lastFailTime;
    /// <summary>
    /// Failures since the last success; a successful load sets it back to 0, while ResetState
    /// leaves it alone.
    /// </summary>
    public int continuousFailedTimes;
    /// <summary>
    /// Grows with each failure and is not lowered by a success or by ResetState, so failures spread
    /// among successes still add up to the total limit.
    /// </summary>
    public int totalFailTimes;
}

/// <summary>
/// The request records per format and placement with their state machine: idle, requesting, resting
/// after a failure, disabled after too many failures, blacklisted after a show that failed to start.
/// </summary>
public sealed class VrelMonetizationAdsRequestState
{
    /// <summary>
    /// Seconds, compared with Time.UnscaledTime in State. Like the two limits below, it applies
    /// when the network has no block or its value is zero or negative.
    /// </summary>
    public const int DefaultRetryInterval = 90;
    public const int DefaultMaxContinuousFailures = 5;
    public const int DefaultMaxTotalFailures = 15;

    /// <summary>
    /// A format may map to null; Block then finds nothing and the default limits apply.
    /// </summary>
    private readonly Dictionary<VrelMonetizationAdsFormat, VrelMonetizationAdsInitializationSDKModels?> mSDKsConfig = new();
    /// <summary>
    /// The inner key comes from StateKey. Records creates the inner dictionary on demand, so
    /// lookups also work for a format that Config has not seen.
    /// </summary>
    private readonly Dictionary<VrelMonetizationAdsFormat, Dictionary<string, VrelMonetizationAdsRequestItem>> mStates = new();

    /// <summary>Stores the format's network blocks; records of an earlier configuration stay.</summary>
    public void Config(VrelMonetizationAdsFormat adsFormat, VrelMonetizationAdsInitializationSDKModels? sdkConfig)
    {
        if (!mStates.ContainsKey(adsFormat)) mStates[adsFormat] = new Dictionary<string, VrelMonetizationAdsRequestItem>();
        // Limits are looked up at the moment of use, so a new configuration also governs records
        // that are already resting: their remaining wait is measured against the new interval.
        mSDKsConfig[adsFormat] = sdkConfig;
    }

    /// <summary>The placement's state, after moving a rested record from CalmDown to Idle.</summary>
    public PlacementIDState State(VrelMonetizationAdsFormat adsFormat, VrelMonetizationAdsPlatform platform, string? placementId)
    {
        var key = StateKey(platform, placementId);
        // A placement without a record counts as idle, and asking about it stores none.
        if (!Records(adsFormat).TryGetValue(key, out var item)) return PlacementIDState.Idle;
        // No timer ends the rest; it ends when somebody asks. With a failure at 100 s and the
        // default 90 s, a call at 189 s still gives CalmDown and one at 190 s gives Idle. Until
        // such a call the counting methods still see CalmDown.
        if (item.requestState == PlacementIDState.CalmDown && Time.UnscaledTime - item.lastFailTime >= getFailedRetryInterval(adsFormat, platform))
            item.requestState = PlacementIDState.Idle;
        return item.requestState;
    }

    /// <summary>
    /// Sets Requesting whatever the state was before; checking that the placement may be asked is
    /// left to CanRequest. The failure counters stay, so a retry continues the running count.
    /// </summary>
    public void OnBeginRequest(VrelMonetizationAdsFormat adsFormat, VrelMonetizationAdsPlatform platform, string? placementId)
    {
        var item = GetOrAdd(adsFormat, platform, placementId);
        item.adsFormat = adsFormat;
        item.platform = platform;
        item.placementId = placementId ?? "";
        item.requestState = PlacementIDState.Requesting;
    }

    public void OnFinishRequest(VrelMonetizationAdsFormat adsFormat, VrelMonetizationAdsPlatform platform, string? placementId, bool success, string? msg)
    {
        // A result without an id is dropped: no record is created or changed.
        if (string.IsNullOrEmpty(placementId)) return;
        // A result may arrive without a preceding OnBeginRequest; the record is then created here
        // so that its failure still counts.
        var item = GetOrAdd(adsFormat, platform, placementId);
        if (success) mHandleSuccessRequest(item);
        else mHandleFailRequest(adsFormat, platform, item);
    }

    /// <summary>
    /// Ends a run of failures. The total is left as it is, which is what lets the total limit catch
    /// placements that fail on and off.
    /// </summary>
    private static void mHandleSuccessRequest(VrelMonetizationAdsRequestItem item)
    {
        item.requestState = PlacementIDState.Idle;
        item.lastFailTime = 0;
        item.continuousFailedTimes = 0;
    }

    /// <summary>
    /// The counters are raised before the limits are compared, so the current failure is included
    /// in the decision.
    /// </summary>
    private void mHandleFailRequest(VrelMonetizationAdsFormat adsFormat, VrelMonetizationAdsPlatform platform, VrelMonetizationAdsRequestItem item)
    {
        item.continuousFailedTimes++;
        item.totalFailTimes++;
        item.lastFailTime = Time.UnscaledTime;
        // Both counts must be below their limits. With the defaults, failures 1 to 4 in a row
        // rest, and the fifth (5 < 5 is false) disables; the fifteenth in total disables even when
        // successes lay between. State does not wake a disabled record, only a rested one.
        var resting = item.continuousFailedTimes < getMaxContinoursFailTimes(adsFormat, platform) && item.totalFailTimes < getMaxTotalFailTimes(adsFormat, platform);
        item.requestState = resting ? PlacementIDState.CalmDown : PlacementIDState.Disable;
    }

    /// <summary>The placement failed to start a show: it is not asked again in this run.</summary>
    public void OnPlayFailed(VrelMonetizationAdsFormat adsFormat, VrelMonetizationAdsPlatform platform, string? placementId) =>
        GetOrAdd(adsFormat, platform, placementId).requestState = PlacementIDState.BlackList;

    /// <summary>
    /// Counts the stored states as they stand, without the CalmDown to Idle step that State
    /// performs.
    /// </summary>
    public int GetCountsWithRequestState(VrelMonetizationAdsFormat adsFormat, PlacementIDState state) =>
        Records(adsFormat).Values.Count(r => r.requestState == state);

    public int GetCountsWithPlatformAndState(VrelMonetizationAdsFormat adsFormat, VrelMonetizationAdsPlatform platform, PlacementIDState state) =>
        Records(adsFormat).Values.Count(r => r.platform == platform && r.requestState == state);

    /// <summary>
    /// Seconds a failed placement rests before State makes it idle again.
    /// </summary>
    public int getFailedRetryInterval(VrelMonetizationAdsFormat adsFormat, VrelMonetizationAdsPlatform platform) =>
        Positive(Block(adsFormat, platform)?.id_failure_retry_interval, DefaultRetryInterval);

    /// <summary>
    /// The failure in a row that reaches this number disables the placement, so one fewer is
    /// tolerated.
    /// </summary>
    public int getMaxContinoursFailTimes(VrelMonetizationAdsFormat adsFormat, VrelMonetizationAdsPlatform platform) =>
        Positive(Block(adsFormat, platform)?.id_max_continous_failure_count, DefaultMaxContinuousFailures);

    public int getMaxTotalFailTimes(VrelMonetizationAdsFormat adsFormat, VrelMonetizationAdsPlatform platform) =>
        Positive(Block(adsFormat, platform)?.id_max_failure_count, DefaultMaxTotalFailures);

    /// <summary>Placements of the network loading or loaded at once, from the block its adapter holds (1 without adapter).</summary>
    public int getMaxConcurrentPlacementNumber(VrelMonetizationAdsFormat adsFormat, VrelMonetizationAdsPlatform platform) =>
        VrelAdTurkBuilder.Instance.GetAdTurk(platform)?.GetMaxConcurrentNumber(adsFormat) ?? 1;

    /// <summary>
    /// Limits only the loads running at once, not the cached ads. Without an adapter it is
    /// int.MaxValue, which leaves the other limit to decide.
    /// </summary>
    public int getMaxRequestConcurrentPlacementNumber(VrelMonetizationAdsFormat adsFormat, VrelMonetizationAdsPlatform platform) =>
        VrelAdTurkBuilder.Instance.GetAdTurk(platform)?.GetMaxRequestConcurrentNumber(adsFormat) ?? int.MaxValue;

    /// <summary>
    /// Returns the slots left, not a yes or no: a limit of 3 with 2 in use gives 1, and zero or
    /// less means the limit is reached.
    /// </summary>
    public int IsMaxConcurrentReached(VrelMonetizationAdsFormat adsFormat, VrelMonetizationAdsPlatform platform, int cachedAndRequestingCount) =>
        getMaxConcurrentPlacementNumber(adsFormat, platform) - cachedAndRequestingCount;

    /// <summary>
    /// Slots left for running loads, with the same sign rule as IsMaxConcurrentReached.
    /// </summary>
    public int IsMaxRequestConcurrentReached(VrelMonetizationAdsFormat adsFormat, VrelMonetizationAdsPlatform platform, int requestingCount) =>
        getMaxRequestConcurrentPlacementNumber(adsFormat, platform) - requestingCount;

    /// <summary>Every record of the format that is not requesting becomes idle.</summary>
    public void ResetState(VrelMonetizationAdsFormat adsFormat)
    {
        // Disabled and blacklisted records are freed too, but their counters stay. A record
        // disabled at 5 failures in a row is therefore disabled again by its next failure, unless
        // a success comes first. Running loads are skipped because their slot is still taken until
        // OnFinishRequest.
        foreach (var r in Records(adsFormat).Values)
            if (r.requestState != PlacementIDState.Requesting) r.requestState = PlacementIDState.Idle;
    }

    /// <summary>A text of the format's records (nothing prints it).</summary>
    public string LogRequestState(VrelMonetizationAdsFormat adsFormat, string scenario)
    {
        // The scenario heads the text; below it each record has its own line, ending in failures
        // in a row, a slash and total failures.
        var text = new StringBuilder(scenario);
        foreach (var (key, r) in Records(adsFormat)) text.Append($"\n{key}: {r.requestState} {r.continuousFailedTimes}/{r.totalFailTimes}");
        return text.ToString();
    }

    /// <summary>The stored record, or a fresh idle one that is not stored.</summary>
    public VrelMonetizationAdsRequestItem GetRequestItem(VrelMonetizationAdsFormat adsFormat, VrelMonetizationAdsPlatform platform, string? placementId) =>
        Records(adsFormat).GetValueOrDefault(StateKey(platform, placementId)) ?? new VrelMonetizationAdsRequestItem();

    /// <summary>
    /// A new record carries only field defaults, so the caller must set the state it wants straight
    /// away, as the three event methods do.
    /// </summary>
    private VrelMonetizationAdsRequestItem GetOrAdd(VrelMonetizationAdsFormat adsFormat, VrelMonetizationAdsPlatform platform, string? placementId)
    {
        var records = Records(adsFormat);
        var key = StateKey(platform, placementId);
        if (!records.TryGetValue(key, out var item)) records[key] = item = new VrelMonetizationAdsRequestItem();
        return item;
    }

    /// <summary>
    /// Stores the new dictionary before returning it, so records added by the caller are kept.
    /// </summary>
    private Dictionary<string, VrelMonetizationAdsRequestItem> Records(VrelMonetizationAdsFormat adsFormat)
    {
        if (!mStates.TryGetValue(adsFormat, out var records)) mStates[adsFormat] = records = new Dictionary<string, VrelMonetizationAdsRequestItem>();
        return records;
    }

    /// <summary>
    /// Null when the format was not configured or was configured with null; the limit getters turn
    /// that into their defaults.
    /// </summary>
    private VrelMonetizationAdsInitializationSDK? Block(VrelMonetizationAdsFormat adsFormat, VrelMonetizationAdsPlatform platform) =>
        mSDKsConfig.GetValueOrDefault(adsFormat)?.GetSDKConfig(platform);

    /// <summary>
    /// Null fails the pattern just as 0 and negative numbers do: with a fallback of 5, a value of 3
    /// gives 3, while 0, -1 and null give 5.
    /// </summary>
    private static int Positive(int? value, int fallback) => value is > 0 ? value.Value : fallback;

    /// <summary>
    /// The network is part of the key, so one id used by two networks has two separate records. A
    /// null id and an empty id give the same key.
    /// </summary>
    private static string StateKey(VrelMonetizationAdsPlatform platform, string? placementId) => $"{platform}_{placementId}";
}

/// <summary>A request strategy: which placements a request pass asks for, in which order.</summary>
public abstract class VrelMonetizationAdsRequestAbstractStrategy
{
    /// <summary>
    /// These four stay null until ConfigComponents runs, which is why the readers below test for
    /// null.
    /// </summary>
    private VrelMonetizationAdsRequestState? mRequestState;
    private VrelMonetizationAdsCache? _mMonetizationCache;
    private VrelMonetizationAdsShowState? _showState;
    private Dictionary<VrelMonetizationAdsFormat, VrelMonetizationAdsInitializationModel?>? _mMonetizationAdsConfig;

    public VrelMonetizationAdsRequestState? RequestState => mRequestState;
    public VrelMonetizationAdsCache? MonetizationCache => _mMonetizationCache;
    public VrelMonetizationAdsShowState? ShowState => _showState;
    public Dictionary<VrelMonetizationAdsFormat, VrelMonetizationAdsInitializationModel?>? MonetizationAdsConfig => _mMonetizationAdsConfig;

    /// <summary>
    /// Keeps references, not copies, so later changes to the dictionary or the state objects are
    /// seen by the next pass. The fields are private, so an override must call this base method to
    /// fill them.
    /// </summary>
    public virtual void ConfigComponents(Dictionary<VrelMonetizationAdsFormat, VrelMonetizationAdsInitializationModel?> monetizationAdsConfig,
        VrelMonetizationAdsRequestState requestState, VrelMonetizationAdsCache cacheState, VrelMonetizationAdsShowState showState)
    {
        _mMonetizationAdsConfig = monetizationAdsConfig;
        mRequestState = requestState;
        _mMonetizationCache = cacheState;
        _showState = showState;
    }

    /// <summary>
    /// The result is only a proposal: until OnBeginRequest is called for its entries, another pass
    /// can return them again. Neither strategy below reads preferredIdModel.
    /// </summary>
    public abstract List<VrelMonetizationAdsPlacementIdModel> OrderedRequestCandidates(VrelMonetizationAdsFormat adsFormat,
        VrelMonetizationAdsPlacementKey placementKey, VrelMonetizationAdsPlacementIdModel? preferredIdModel);

    /// <summary>Idle, not cached, shows left, and the adapter may load it now.</summary>
    public virtual bool CanRequest(VrelMonetizationAdsFormat adsFormat, VrelMonetizationAdsPlacementKey placementKey, VrelMonetizationAdsPlacementIdModel idModel)
    {
        if (RequestState is null || MonetizationCache is null) return false;
        // The state is asked first because State also wakes a rested record, and a non-idle
        // placement ends the test before the cache or adapter is asked. Comparing with true makes
        // a network without an adapter not requestable.
        return RequestState.State(adsFormat, idModel.platform, idModel.placementId) == PlacementIDState.Idle
            && !MonetizationCache.HasCacheAtPlacementId(adsFormat, idModel.platform, idModel.placementId)
            && !MonetizationCache.IsCapReached(adsFormat, placementKey, idModel.platform, idModel.placementId)
            && VrelAdTurkBuilder.Instance.GetAdTurk(idModel.platform)?.CanExplicitLoadMonetizationAds(adsFormat, idModel.placementId) == true;
    }

    /// <summary>The entry's 1-based order, 0 when the id is not configured.</summary>
    public virtual int GetPlacementIdOrder(VrelMonetizationAdsFormat adsFormat, VrelMonetizationAdsPlacementKey placementKey, string? placementId) =>
        PlacementModel(adsFormat, placementKey)?.GetPlacementIdModelByPlacementId(placementId)?.placementOrder ?? 0;

    /// <summary>
    /// Null when nothing is configured yet, or when the format or the placement key has no model;
    /// the callers turn that into an empty list or order 0.
    /// </summary>
    protected VrelMonetizationAdsPlacementModel? PlacementModel(VrelMonetizationAdsFormat adsFormat, VrelMonetizationAdsPlacementKey placementKey) =>
        MonetizationAdsConfig?.GetValueOrDefault(adsFormat)?.GetPlacementModel(placementKey);

    /// <summary>The first requestable entry in list order, or an empty list.</summary>
    protected List<VrelMonetizationAdsPlacementIdModel> FirstRequestable(VrelMonetizationAdsFormat adsFormat, VrelMonetizationAdsPlacementKey placementKey,
        List<VrelMonetizationAdsPlacementIdModel> entries)
    {
        // Stops at the first match, so later entries are not examined. Limits on counts are not
        // checked here; the callers test first that the format is free.
        foreach (var e in entries)
            if (e is not null && CanRequest(adsFormat, placementKey, e)) return [e];
        return [];
    }

    /// <summary>Sends the pass's scan record: "[network-~last five of the id],".</summary>
    protected static void TrackScan(VrelMonetizationAdsFormat adsFormat, List<VrelMonetizationAdsPlacementIdModel> result)
    {
        var text = new StringBuilder();
        foreach (var e in result)
        {
            // Ids of up to five characters are written whole; "abcdefgh" becomes "defgh".
            var id = e.placementId ?? "";
            text.Append('[').Append(e.platform.ToString()).Append("-~").Append(id.Length > 5 ? id[^5..] : id).Append("],");
        }
        // Sent for an empty result too, with an empty text, so a pass that found nothing is still
        // recorded.
        VrelAdsTracker.Current.TrackScan(adsFormat, text.ToString());
    }
}

/// <summary>
/// The strategy in use: the configured list in priority order, every network filled up to its limits;
/// banners one at a time and none while a banner is shown, cached or loading.
/// </summary>
public sealed class VrelMonetizationAdsRequestStrategyByConfigOrder : VrelMonetizationAdsRequestAbstractStrategy
{
    public override List<VrelMonetizationAdsPlacementIdModel> OrderedRequestCandidates(VrelMonetizationAdsFormat adsFormat,
        VrelMonetizationAdsPlacementKey placementKey, VrelMonetizationAdsPlacementIdModel? preferredIdModel)
    {
        var entries = PlacementModel(adsFormat, placementKey)?.placementIdModels;
        // Without configured entries the method leaves before TrackScan, so such a pass sends no
        // scan record.
        if (entries is null || entries.Count == 0) return [];
        var result = adsFormat == VrelMonetizationAdsFormat.banner ? SingleTop(adsFormat, placementKey, entries) : Concurrent(adsFormat, placementKey, entries);
        TrackScan(adsFormat, result);
        return result;
    }

    private List<VrelMonetizationAdsPlacementIdModel> SingleTop(VrelMonetizationAdsFormat adsFormat, VrelMonetizationAdsPlacementKey placementKey,
        List<VrelMonetizationAdsPlacementIdModel> entries)
    {
        // The count covers the whole format, whichever network holds the ad. The parentheses
        // around each ?? are needed, because ?? binds more weakly than + and > and would otherwise
        // take the rest of the line as its fallback.
        var busy = ShowState?.GetIsShowingMonetizationAds(adsFormat) is not null
            || (MonetizationCache?.GetCacheCount(adsFormat) ?? 0) + (RequestState?.GetCountsWithRequestState(adsFormat, PlacementIDState.Requesting) ?? 0) > 0;
        return busy ? [] : FirstRequestable(adsFormat, placementKey, entries);
    }

    private List<VrelMonetizationAdsPlacementIdModel> Concurrent(VrelMonetizationAdsFormat adsFormat, VrelMonetizationAdsPlacementKey placementKey,
        List<VrelMonetizationAdsPlacementIdModel> entries)
    {
        // Made into a list once, because the loop below walks it several times and a lazy query
        // would repeat the state, cache and adapter checks each time.
        var requestable = entries.Where(e => e is not null && CanRequest(adsFormat, placementKey, e)).ToList();
        var result = new List<VrelMonetizationAdsPlacementIdModel>();
        // Limits belong to a network, so entries are handled per network. The result is grouped
        // that way: a list A1, B1, A2 gives A1, A2, B1 when the limits allow all three.
        foreach (var platform in requestable.Select(e => e.platform).Distinct())
        {
            // The caches and states are non-null inside the loop: CanRequest refuses all entries
            // when either is missing, so there would be no network to visit.
            var cached = MonetizationCache!.GetCachedCountInPlatform(adsFormat, platform);
            var requesting = RequestState!.GetCountsWithPlatformAndState(adsFormat, platform, PlacementIDState.Requesting);
            var maxRequest = RequestState.getMaxRequestConcurrentPlacementNumber(adsFormat, platform);
            var maxConcurrent = RequestState.getMaxConcurrentPlacementNumber(adsFormat, platform);
            // Running loads use up both limits, cached ads only the second. With maxRequest 2,
            // maxConcurrent 5, one load running and three cached, it is min(2-1, 5-1-3) = 1. The
            // long arithmetic keeps extreme limits from wrapping around.
            var allowed = Math.Min((long)maxRequest - requesting, (long)maxConcurrent - requesting - cached);
            // A network at or over a limit gives zero or less and adds nothing; otherwise the
            // first entries in list order win.
            if (allowed >= 1) result.AddRange(requestable.Where(e => e.platform == platform).Take((int)Math.Min(allowed, int.MaxValue)));
        }
        return result;
    }
}

/// <summary>A second strategy that nothing constructs: one placement at a time while the format holds nothing.</summary>
public sealed class VrelMonetizationAdsRequestSingleTop : VrelMonetizationAdsRequestAbstractStrategy
{
    public override List<VrelMonetizationAdsPlacementIdModel> OrderedRequestCandidates(VrelMonetizationAdsFormat adsFormat,
        VrelMonetizationAdsPlacementKey placementKey, VrelMonetizationAdsPlacementIdModel? preferredIdModel)
    {
        var entries = PlacementModel(adsFormat, placementKey)?.placementIdModels;
        if (entries is null || entries.Count == 0) return [];
        // Cached ads plus running loads over all networks of the format. Unlike SingleTop above,
        // an ad being shown is not considered.
        var held = (MonetizationCache?.GetCacheCount(adsFormat) ?? 0) + (RequestState?.GetCountsWithRequestState(adsFormat, PlacementIDState.Requesting) ?? 0);
        var result = held <= 0 ? FirstRequestable(adsFormat, placementKey, entries) : [];
        TrackScan(adsFormat, result);
        return result;
    }
}
