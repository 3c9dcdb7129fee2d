namespace Simmer.Ads;

// Member names travel as text in keys, log lines and tracker records, so they are binding.

public enum VrelMonetizationAdsFormat
{
    native = 0,
    /// <summary>Rewarded video.</summary>
    video = 1,
    interstitials = 2,
    banner = 3,
}

public enum VrelMonetizationAdsPlatform
{
    vungle = 0,
    applovin = 1,
    adcolony = 2,
    ironsource = 3,
    fyber = 4,
    /// <summary>The engine maker's ad network.</summary>
    orvel = 5,
    admob = 6,
    fb_an = 7,
    chartboost = 8,
    bytedance_union = 9,
    tapjoy = 10,
    sen = 11,
    mintegral = 12,
    /// <summary>Not a network: the sender of a will-play report that no network produced.</summary>
    count = 13,
}

public enum VrelMonetizationAdsPlacementKey
{
    global = 0,
}

public enum VrelMonetizationAdsStatus
{
    NotInitialize = 0,
    Ready = 1,
    Loading = 2,
}

public enum PlacementIDState
{
    Idle = 0,
    Requesting = 1,
    CalmDown = 2,
    Disable = 3,
    BlackList = 4,
}

public enum VrelMonetizationBannerPosition
{
    Bottom = 0,
    Top = 1,
}

/// <summary>The configuration of one ad format: networks, their settings and the placement lists.</summary>
public sealed class VrelMonetizationAdsInitializationModel
{
    public VrelMonetizationAdsManagementConfigModel? management_config;
    public VrelMonetizationAdsInitializationSDKModels? SDKs;
    public List<VrelMonetizationAdsPlacementModel>? placementModels;
    /// <summary>Share of devices, in percent, whose ad-internal tracker stream is on.</summary>
    public int internalEventPercentage;

    /// <summary>The first placement model with the key, or null.</summary>
    public VrelMonetizationAdsPlacementModel? GetPlacementModel(VrelMonetizationAdsPlacementKey placementKey)
    {
        if (placementModels is null) return null;
        foreach (var m in placementModels)
            if (m is not null && m.placementKey == placementKey) return m;
        return null;
    }
}

public sealed class VrelMonetizationAdsManagementConfigModel
{
    /// <summary>Seconds after which show caps are refilled; below 1 keeps the cache's default.</summary>
    public int cap_reset_interval;
}

/// <summary>One settings block per network; a missing block means the network is not configured for the format.</summary>
public sealed class VrelMonetizationAdsInitializationSDKModels
{
    public VrelMonetizationAdsInitializationSDK? vungle;
    public VrelMonetizationAdsInitializationSDK? orvel;
    public VrelMonetizationAdsInitializationSDK? ironsource;
    public VrelMonetizationAdsInitializationSDK? applovin;
    public VrelMonetizationAdsInitializationSDK? facebook;
    public VrelMonetizationAdsInitializationSDK? admob;
    public VrelMonetizationAdsInitializationSDK? chartboost;
    public VrelMonetizationAdsInitializationSDK? bytedance;
    public VrelMonetizationAdsInitializationSDK? tapjoy;
    public VrelMonetizationAdsInitializationSDK? adcolony;
    public VrelMonetizationAdsInitializationSDK? sen;
    public VrelMonetizationAdsInitializationSDK? mintegral;

    /// <summary>The block of a network; fyber, count and unknown values have none.</summary>
    public VrelMonetizationAdsInitializationSDK? GetSDKConfig(VrelMonetizationAdsPlatform platform) => platform switch
    {
        VrelMonetizationAdsPlatform.vungle => vungle,
        VrelMonetizationAdsPlatform.applovin => applovin,
        VrelMonetizationAdsPlatform.adcolony => adcolony,
        VrelMonetizationAdsPlatform.ironsource => ironsource,
        VrelMonetizationAdsPlatform.orvel => orvel,
        VrelMonetizationAdsPlatform.admob => admob,
        VrelMonetizationAdsPlatform.fb_an => facebook,
        VrelMonetizationAdsPlatform.chartboost => chartboost,
        VrelMonetizationAdsPlatform.bytedance_union => bytedance,
        VrelMonetizationAdsPlatform.tapjoy => tapjoy,
        VrelMonetizationAdsPlatform.sen => sen,
        VrelMonetizationAdsPlatform.mintegral => mintegral,
        _ => null,
    };
}

/// <summary>Settings of one network for one format.</summary>
public sealed class VrelMonetizationAdsInitializationSDK
{
    public string? app_id;
    public string? api_key;
    public bool is_child_directed;
    /// <summary>Seconds a placement rests after a failed load (used when above 0, else 90).</summary>
    public int id_failure_retry_interval;
    /// <summary>Failures in total that disable a placement for the run (used when above 0, else 15).</summary>
    public int id_max_failure_count;
    /// <summary>Failures in a row that disable a placement for the run (used when above 0, else 5).</summary>
    public int id_max_continous_failure_count;
    /// <summary>Placements of the network loading or loaded at once; below 2 counts as 1.</summary>
    public int max_concurrent_placement_number;
}

/// <summary>A placement list; its order is the priority order of requests and shows.</summary>
public sealed class VrelMonetizationAdsPlacementModel
{
    public VrelMonetizationAdsPlacementKey placementKey;
    public List<VrelMonetizationAdsPlacementIdModel>? placementIdModels;

    public VrelMonetizationAdsPlacementModel() { }

    public VrelMonetizationAdsPlacementModel(VrelMonetizationAdsPlacementKey placementKey, List<VrelMonetizationAdsPlacementIdModel>? placementIdModels)
    {
        this.placementKey = placementKey;
        this.placementIdModels = placementIdModels ?? new List<VrelMonetizationAdsPlacementIdModel>();
    }

    /// <summary>The first entry with the id (ordinal comparison), or null.</summary>
    public VrelMonetizationAdsPlacementIdModel? GetPlacementIdModelByPlacementId(string? placementId)
    {
        if (placementIdModels is null) return null;
        foreach (var m in placementIdModels)
            if (m is not null && string.Equals(m.placementId, placementId, StringComparison.Ordinal)) return m;
        return null;
    }
}

/// <summary>One network placement of a placement list.</summary>
public sealed class VrelMonetizationAdsPlacementIdModel
{
    public VrelMonetizationAdsPlatform platform;
    /// <summary>The network's own placement or unit id.</summary>
    public string? placementId;
    /// <summary>Shows allowed per cap period.</summary>
    public int cap;
    /// <summary>1-based position in its list, rewritten each time a configuration is applied.</summary>
    public int placementOrder;

    public VrelMonetizationAdsPlacementIdModel() { }

    public VrelMonetizationAdsPlacementIdModel(VrelMonetizationAdsPlatform platform, string? placementId, int cap)
    {
        this.platform = platform;
        this.placementId = placementId;
        this.cap = cap;
    }
}

/// <summary>How the network adapters report every step of every ad to the mediation manager.</summary>
public interface IVrelMonetizationAdsManager
{
    void monetizationAdsDidRequest(VrelMonetizationAdsFormat adsFormat, VrelMonetizationAdsPlatform platform, string placementId);
    void monetizationAdsLoaded(VrelMonetizationAdsFormat adsFormat, VrelMonetizationAdsPlatform platform, string placementId);
    void monetizationAdsDidLoadFailed(VrelMonetizationAdsFormat adsFormat, VrelMonetizationAdsPlatform platform, string placementId, string? error);
    /// <summary>The show started (error null or empty) or failed to start (error text).</summary>
    void monetizationAdsWillStart(VrelMonetizationAdsFormat adsFormat, VrelMonetizationAdsPlatform platform, string placementId, string? error);
    void monetizationAdsDidImpression(VrelMonetizationAdsFormat adsFormat, VrelMonetizationAdsPlatform platform, string placementId, bool receivedReward);
    void monetizationAdsClosedWithReward(VrelMonetizationAdsFormat adsFormat, VrelMonetizationAdsPlatform platform, string placementId, bool receivedReward);
    void monetizationAdsDidClick(VrelMonetizationAdsFormat adsFormat, VrelMonetizationAdsPlatform platform, string placementId);
    void monetizationAdsDidDestroy(VrelMonetizationAdsFormat adsFormat, VrelMonetizationAdsPlatform platform, string placementId, string? message);
}
