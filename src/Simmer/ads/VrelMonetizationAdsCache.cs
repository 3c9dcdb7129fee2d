using Simmer.Engine;

namespace Simmer.Ads;

/// <summary>A loaded ad of one network placement.</summary>
public sealed class VrelMonetizationAdsAdCacheItem
{
    public VrelMonetizationAdsFormat adFormat;
    public VrelMonetizationAdsPlatform platform;
    public string placementId = "";

    public VrelMonetizationAdsAdCacheItem() { }

    public VrelMonetizationAdsAdCacheItem(VrelMonetizationAdsFormat adFormat, VrelMonetizationAdsPlatform platform, string? placementId)
    {
        this.adFormat = adFormat;
        this.platform = platform;
        this.placementId = placementId ?? "";
    }
}

/// <summary>
/// The loaded ads per format and the shows left per placement in the current cap period (in memory only).
/// One cap period and one refill stamp serve all formats.
/// </summary>
public sealed class VrelMonetizationAdsCache
{
    /// <summary>Shows a placement without cap entry is counted from.</summary>
    private const int UnknownCap = 999;

    // Ordered maps: the fallback "any cached ad" takes the oldest remaining one.
    private readonly Dictionary<VrelMonetizationAdsFormat, OrderedDictionary<string, VrelMonetizationAdsAdCacheItem>> mCachedAds = new();
    private readonly Dictionary<string, int> caps = new();
    private int mCapResetInterval = 1800;
    private float mLastResetCapTime;
    private readonly Dictionary<VrelMonetizationAdsFormat, List<VrelMonetizationAdsPlacementModel>> mPlacementModels = new();

    public VrelMonetizationAdsCache()
    {
        foreach (var f in Enum.GetValues<VrelMonetizationAdsFormat>())
        {
            mCachedAds[f] = new OrderedDictionary<string, VrelMonetizationAdsAdCacheItem>();
            mPlacementModels[f] = new List<VrelMonetizationAdsPlacementModel>();
        }
    }

    public int CapResetInterval => mCapResetInterval;

    /// <summary>Takes a format's placement lists and refills its caps; a positive period becomes the one of all formats.</summary>
    public void Config(VrelMonetizationAdsFormat adsFormat, List<VrelMonetizationAdsPlacementModel>? placementModels, int capRestInterval)
    {
        if (capRestInterval > 0) mCapResetInterval = capRestInterval;
        mPlacementModels[adsFormat] = placementModels ?? new List<VrelMonetizationAdsPlacementModel>();
        mResetCap(adsFormat);
    }

    /// <summary>True when the placement has no shows left (placementKey is not consulted).</summary>
    public bool IsCapReached(VrelMonetizationAdsFormat adsFormat, VrelMonetizationAdsPlacementKey placementKey, VrelMonetizationAdsPlatform platform, string? placementId)
    {
        if (string.IsNullOrEmpty(placementId))
        {
            VrelAdDebug.LogStrategyError(adsFormat, $"{adsFormat} about to confirm {platform} cap reached , but the placement id is empty");
            return false;
        }
        if (Time.UnscaledTime - mLastResetCapTime >= mCapResetInterval) mResetCap(adsFormat);
        // A substring match over every cap key of every format, as the keys were always read.
        var matched = false;
        foreach (var (key, left) in caps)
        {
            if (!key.Contains(placementId, StringComparison.Ordinal)) continue;
            if (left >= 1) return false;
            matched = true;
        }
        return matched;
    }

    /// <summary>Adds a loaded ad unless one is cached under its key or its placement is capped.</summary>
    public void CacheReadyMonetizationAds(VrelMonetizationAdsFormat adsFormat, VrelMonetizationAdsPlatform platform, string? placementId)
    {
        var key = CacheKey(platform, placementId);
        if (string.IsNullOrEmpty(placementId))
        {
            VrelAdDebug.LogStrategyError(adsFormat, $"about to cache {platform} ad, but the placement id is empty");
            key = $"{key}_missed_placement";
        }
        var ads = mCachedAds[adsFormat];
        if (ads.ContainsKey(key) || IsCapReached(adsFormat, VrelMonetizationAdsPlacementKey.global, platform, placementId)) return;
        if (ads.Count == 0) mMarkMediationFill(adsFormat);
        ads[key] = new VrelMonetizationAdsAdCacheItem(adsFormat, platform, placementId);
    }

    /// <summary>One show of the placement off its cap.</summary>
    public void OnShowMonetizationAds(VrelMonetizationAdsFormat adFormat, VrelMonetizationAdsPlacementKey placementKey, VrelMonetizationAdsPlatform platform, string? placementId)
    {
        var key = CapKey(adFormat, placementKey, platform, placementId);
        caps[key] = caps.GetValueOrDefault(key, UnknownCap) - 1;
    }

    public bool HasCache(VrelMonetizationAdsFormat adsFormat) => mCachedAds[adsFormat].Count > 0;

    public int GetCacheCount(VrelMonetizationAdsFormat adsFormat) => mCachedAds[adsFormat].Count;

    public bool HasCacheAtPlacementId(VrelMonetizationAdsFormat adsFormat, VrelMonetizationAdsPlatform platform, string? placementId) =>
        mCachedAds[adsFormat].ContainsKey(CacheKey(platform, placementId));

    /// <summary>Some configured entry with the key has a cached ad (an ad whose id is not configured does not count).</summary>
    public bool HasCacheAtPlacementKey(VrelMonetizationAdsFormat adsFormat, VrelMonetizationAdsPlacementKey placementKey)
    {
        foreach (var model in mPlacementModels[adsFormat])
        {
            if (model?.placementIdModels is null || model.placementKey != placementKey) continue;
            foreach (var id in model.placementIdModels)
                if (id is not null && HasCacheAtPlacementId(adsFormat, id.platform, id.placementId)) return true;
        }
        return false;
    }

    public int GetCachedCountInPlatform(VrelMonetizationAdsFormat adsFormat, VrelMonetizationAdsPlatform platform)
    {
        var n = 0;
        foreach (var item in mCachedAds[adsFormat].Values)
            if (item.platform == platform) n++;
        return n;
    }

    public VrelMonetizationAdsAdCacheItem? TakeMonetizationAds(VrelMonetizationAdsFormat adsFormat, VrelMonetizationAdsPlatform platform, string? placementId, VrelMonetizationAdsPlacementKey placementKey) =>
        mTakeCachedMonetizationAds(adsFormat, CacheKey(platform, placementId));

    public VrelMonetizationAdsAdCacheItem? TakeAnyMonetizationAds(VrelMonetizationAdsFormat adsFormat, VrelMonetizationAdsPlacementKey placementKey)
    {
        var ads = mCachedAds[adsFormat];
        return ads.Count == 0 ? null : mTakeCachedMonetizationAds(adsFormat, ads.GetAt(0).Key);
    }

    public VrelMonetizationAdsAdCacheItem? GetMonetizationAds(VrelMonetizationAdsFormat adsFormat, VrelMonetizationAdsPlatform platform, string? placementId, VrelMonetizationAdsPlacementKey placementKey) =>
        mCachedAds[adsFormat].GetValueOrDefault(CacheKey(platform, placementId));

    public VrelMonetizationAdsAdCacheItem? GetAnyMonetizationAds(VrelMonetizationAdsFormat adsFormat, VrelMonetizationAdsPlacementKey placementKey)
    {
        var ads = mCachedAds[adsFormat];
        return ads.Count == 0 ? null : ads.GetAt(0).Value;
    }

    public void ClearCache(VrelMonetizationAdsFormat adsFormat) => mCachedAds[adsFormat].Clear();

    /// <summary>Empties the caps of every format.</summary>
    public void ClearCap(VrelMonetizationAdsFormat adsFormat) => caps.Clear();

    /// <summary>Sends the mediation request record and, with <paramref name="CheckFill"/>, the fill record while ads remain.</summary>
    public void mMarkMediationRequest(VrelMonetizationAdsFormat adsFormat, bool CheckFill)
    {
        VrelAdsTracker.Current.TrackAdSDKMediationEvent("mediation_request", adsFormat);
        if (CheckFill && HasCache(adsFormat)) mMarkMediationFill(adsFormat);
    }

    public void mMarkMediationFill(VrelMonetizationAdsFormat adsFormat) => VrelAdsTracker.Current.TrackAdSDKMediationEvent("mediation_fill", adsFormat);

    private VrelMonetizationAdsAdCacheItem? mTakeCachedMonetizationAds(VrelMonetizationAdsFormat adsFormat, string key)
    {
        if (!mCachedAds[adsFormat].Remove(key, out var item)) return null;
        mMarkMediationRequest(adsFormat, true);
        return item;
    }

    private void mResetCap(VrelMonetizationAdsFormat format)
    {
        mLastResetCapTime = Time.UnscaledTime;
        foreach (var model in mPlacementModels[format])
        {
            if (model?.placementIdModels is null) continue;
            foreach (var id in model.placementIdModels)
                if (id is not null) caps[CapKey(format, model.placementKey, id.platform, id.placementId)] = id.cap;
        }
    }

    private static string CacheKey(VrelMonetizationAdsPlatform platform, string? placementId) => $"{platform}_{placementId}";

    private static string CapKey(VrelMonetizationAdsFormat format, VrelMonetizationAdsPlacementKey key, VrelMonetizationAdsPlatform platform, string? placementId) =>
        $"{format}_{key}_{platform}_{placementId}";
}
