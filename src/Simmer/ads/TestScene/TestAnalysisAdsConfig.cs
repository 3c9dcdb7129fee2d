/*
 * Holds the ad test scene's configuration as plain nullable data and converts it into the model
 * that the mediation layer takes. The converter walks the tree once: each network block is copied
 * field by field, and each placement text is split and resolved to a platform. Missing branches
 * are tolerated below the root, so a partial configuration still yields a model, with null blocks
 * or an empty placement list. Malformed placement texts are logged and then dropped or given a
 * default cap, so one bad entry does not stop the rest.
 */
using System.Globalization;
using Simmer.Engine;

namespace Simmer.Ads;

// The shape of the ad test scene's configuration assets; the field names are the JSON keys.

public sealed class VrelTestAnalysisAdsConfig
{
    /// <summary>
    /// Each of the three parts may be null, and the converter reads null as nothing configured. The
    /// root object itself must exist, because the converter dereferences it without a check.
    /// </summary>
    public VrelTestAnalysisManagementConfig? management_config;
    public VrelTestAnalysisPlatformSDKConfig? sdk_config;
    public VrelTestAnalysisPlacementConfig? placement_config;
}

public sealed class VrelTestAnalysisManagementConfig
{
    public int cap_reset_interval;
}

public sealed class VrelTestAnalysisPlatformSDKConfig
{
    public VrelTestAnalysisSingleSDKConfig? vungle;
    public VrelTestAnalysisSingleSDKConfig? orvel;
    public VrelTestAnalysisSingleSDKConfig? adcolony;
    public VrelTestAnalysisSingleSDKConfig? yeahmobi;
    public VrelTestAnalysisSingleSDKConfig? apponboard;
    public VrelTestAnalysisSingleSDKConfig? mopub;
    public VrelTestAnalysisSingleSDKConfig? mobvista;
    public VrelTestAnalysisSingleSDKConfig? ironsource;
    public VrelTestAnalysisSingleSDKConfig? applovin;
    public VrelTestAnalysisSingleSDKConfig? appnext;
    public VrelTestAnalysisSingleSDKConfig? facebook;
    public VrelTestAnalysisSingleSDKConfig? admob;
    public VrelTestAnalysisSingleSDKConfig? chartboost;
    public VrelTestAnalysisSingleSDKConfig? fyber;
    public VrelTestAnalysisSingleSDKConfig? bytedance;
    public VrelTestAnalysisSingleSDKConfig? tapjoy;
    public VrelTestAnalysisSingleSDKConfig? sen;
    public VrelTestAnalysisSingleSDKConfig? mintegral;

    /// <summary>Clears the block of a network key ("facebook", "bytedance" or a network's member name).</summary>
    public void Clear(string key)
    {
        // Keys are compared case-sensitively, and a key that matches no case changes nothing and
        // raises no error. Clearing sets the block to null, which Block later passes on as null,
        // so the converted model has no settings for that network.
        switch (key)
        {
            case nameof(vungle): vungle = null; break;
            case nameof(orvel): orvel = null; break;
            case nameof(adcolony): adcolony = null; break;
            case nameof(ironsource): ironsource = null; break;
            case nameof(applovin): applovin = null; break;
            case nameof(facebook): facebook = null; break;
            case nameof(admob): admob = null; break;
            case nameof(chartboost): chartboost = null; break;
            case nameof(fyber): fyber = null; break;
            case nameof(bytedance): bytedance = null; break;
            case nameof(tapjoy): tapjoy = null; break;
            case nameof(sen): sen = null; break;
            case nameof(mintegral): mintegral = null; break;
        }
    }
}

/// <summary>The fields of a network block of the mediation configuration.</summary>
public sealed class VrelTestAnalysisSingleSDKConfig
{
    public string? app_id;
    public string? api_key;
    public bool is_child_directed;
    public int id_failure_retry_interval;
    public int id_max_failure_count;
    public int id_max_continous_failure_count;
    public int max_concurrent_placement_number;
}

/// <summary>Placement entries: "network#id#cap" (the id empty and the cap 1 when missing).</summary>
public sealed class VrelTestAnalysisPlacementConfig
{
    public List<string>? global;
    public List<string>? negative;
}

/// <summary>Turns a test configuration into the mediation's configuration of a format.</summary>
public static class VrelMonetizationAdsConfigConvert
{
    public static VrelMonetizationAdsInitializationModel ToInitializationModel(VrelTestAnalysisAdsConfig config)
    {
        // When sdk_config is null, every sdk?. access below gives null, so the model still gets
        // its SDKs object but with no block filled in.
        var sdk = config.sdk_config;
        var model = new VrelMonetizationAdsInitializationModel
        {
            SDKs = new VrelMonetizationAdsInitializationSDKModels
            {
                vungle = Block(sdk?.vungle),
                orvel = Block(sdk?.orvel),
                ironsource = Block(sdk?.ironsource),
                applovin = Block(sdk?.applovin),
                facebook = Block(sdk?.facebook),
                admob = Block(sdk?.admob),
                chartboost = Block(sdk?.chartboost),
                bytedance = Block(sdk?.bytedance),
                tapjoy = Block(sdk?.tapjoy),
                adcolony = Block(sdk?.adcolony),
                sen = Block(sdk?.sen),
                mintegral = Block(sdk?.mintegral),
            },
            placementModels = [new(VrelMonetizationAdsPlacementKey.global, Entries(config.placement_config?.global))],
        };
        // Assigned only when the section is present; otherwise the model keeps whatever value its
        // own construction gave it.
        if (config.management_config is { } management)
            model.management_config = new VrelMonetizationAdsManagementConfigModel { cap_reset_interval = management.cap_reset_interval };
        return model;
    }

    /// <summary>
    /// Null stays null instead of becoming a block of empty fields, so an absent network can still
    /// be told from one configured with zeros.
    /// </summary>
    private static VrelMonetizationAdsInitializationSDK? Block(VrelTestAnalysisSingleSDKConfig? b) => b is null ? null : new()
    {
        app_id = b.app_id,
        api_key = b.api_key,
        is_child_directed = b.is_child_directed,
        id_failure_retry_interval = b.id_failure_retry_interval,
        id_max_failure_count = b.id_max_failure_count,
        id_max_continous_failure_count = b.id_max_continous_failure_count,
        max_concurrent_placement_number = b.max_concurrent_placement_number,
    };

    // An entry of an unknown network is dropped; a cap that is no whole number counts as 1.
    private static List<VrelMonetizationAdsPlacementIdModel> Entries(List<string>? global)
    {
        // Order and duplicates of the input are kept: two equal texts give two entries. For
        // example "admob#abc#3" gives the admob platform, id "abc" and cap 3, while "facebook"
        // alone gives fb_an, an empty id and cap 1.
        var entries = new List<VrelMonetizationAdsPlacementIdModel>();
        foreach (var entry in global ?? [])
        {
            // A list read from JSON can hold null elements, and Split would throw on one.
            if (entry is null) continue;
            var parts = entry.Split('#');
            // Only the text before the first '#' picks the network, and it is not trimmed. In
            // Platform the two aliases match in lower case only, while member names match in any
            // case. The cast to a nullable type there makes FirstOrDefault return null for an
            // unknown name; without it the enum's zero value would come back as if it had matched.
            if (Platform(parts[0]) is not { } platform)
            {
                Log.Warning($"VrelMonetizationAdsConfigConvert: the entry '{entry}' names no network; it is left out");
                continue;
            }
            var cap = 1;
            // Without a third part the default of 1 stands. "admob#abc#" does have a third part,
            // an empty one, so it fails to parse and takes the warning path. A leading sign and
            // surrounding spaces are accepted, and the number's range is not checked.
            if (parts.Length > 2 && !int.TryParse(parts[2], NumberStyles.Integer, CultureInfo.InvariantCulture, out cap))
            {
                Log.Warning($"VrelMonetizationAdsConfigConvert: the cap of '{entry}' is no whole number; it counts as 1");
                // TryParse has just overwritten cap with 0, so the default must be set again here.
                cap = 1;
            }
            entries.Add(new VrelMonetizationAdsPlacementIdModel(platform, parts.Length > 1 ? parts[1] : "", cap));
        }
        return entries;
    }

    /// <summary>The network of an entry's name: "facebook" is fb_an, "bytedance" is bytedance_union, any other a member name in any case.</summary>
    public static VrelMonetizationAdsPlatform? Platform(string name) => name switch
    {
        "facebook" => VrelMonetizationAdsPlatform.fb_an,
        "bytedance" => VrelMonetizationAdsPlatform.bytedance_union,
        _ => Enum.GetValues<VrelMonetizationAdsPlatform>()
            .Where(p => p != VrelMonetizationAdsPlatform.count && string.Equals(p.ToString(), name, StringComparison.OrdinalIgnoreCase))
            .Cast<VrelMonetizationAdsPlatform?>().FirstOrDefault(),
    };
}
