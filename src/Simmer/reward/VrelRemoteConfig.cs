/*
 * Models the remote configuration as a tree of plain data classes and decodes JSON text into it.
 * VrelConfigCache passes server messages, its saved copy and the built-in default through
 * VrelRemoteConfigJson.TryRead, then keeps the resulting VrelRemoteConfig as the configuration in
 * force. It serialises that same object to save it, so a renamed field changes both the key
 * expected from the server and the key looked up in copies already saved. The top-level sections
 * start as empty objects, while nearly everything beneath them starts as null, zero or false, so
 * readers have to check each nested level.
 */
using System.Text.Json;

namespace Simmer.Reward;

/// <summary>
/// The remote configuration document the reward server sends with each sign-in: ad set-up per
/// format, store lists, purchase products and switches. Field names are the wire keys; every
/// section exists unless the document sets it to null.
/// </summary>
public sealed class VrelRemoteConfig
{
    /// <summary>
    /// VrelConfigCache tests this section before accepting a configuration from the server or from
    /// its saved copy. A document that leaves the key out keeps the empty object and passes that
    /// test; one that says "ads_display_config": null is refused as a whole.
    /// </summary>
    public VrelAdDisplayConfig? ads_display_config = new();
    public VrelNativeAdConfig? native_ads_config = new();
    public VrelVideoAdsConfig? video_config = new();
    public VrelInterstitialAdsConfig? interstitial_ads_config = new();
    public VrelBannerAdsConfig? banner_config = new();
    public VrelOwConfig? ow_config = new();
    public VrelSwitcherConfig? switchers_config = new();
    public VrelIAPConfig? iap_config = new();
    public VrelMiscConfig? misc_config = new();
    /// <summary>
    /// Starts non-null like its neighbours, though its type declares no fields.
    /// </summary>
    public VrelUIParamsConfig? ui_params_config = new();
    public VrelBonusConfig? bonus_config = new();
    public VrelShopConfig? shop_config = new();
}

/// <summary>
/// One entry per moment at which an ad may be shown. An entry the document omits stays null, which
/// differs from an entry that is present with enable false, so test for null before reading enable.
/// </summary>
public sealed class VrelAdDisplayConfig
{
    public VrelAdDisplayPlaceConfig? big_win;
    public VrelAdDisplayPlaceConfig? fill_big_win;
    public VrelAdDisplayPlaceConfig? after_reward;
    public VrelAdDisplayPlaceConfig? idle_bonus_display;
    public VrelAdDisplayPlaceConfig? after_stars;
    public VrelAdDisplayPlaceConfig? stage_period_1;
    public VrelAdDisplayPlaceConfig? stage_period_2;
    public VrelAdDisplayPlaceConfig? stage_period_3;
    public VrelAdDisplayPlaceConfig? stage_period_4;
    public VrelAdDisplayPlaceConfig? clear_daily_puzzle;
    public VrelAdDisplayPlaceConfig? after_upgrade;
    public VrelAdDisplayPlaceConfig? after_game_over;
    /// <summary>
    /// Plain text, unlike the four numbered stage_period entries above, which are complete place
    /// settings.
    /// </summary>
    public string? stage_periods;
}

public sealed class VrelAdDisplayPlaceConfig
{
    public bool enable;
    /// <summary>
    /// Null when the document states no requirement; a requirement that is present but empty gives
    /// day 0 and level 0 instead.
    /// </summary>
    public EffectRequirementConfig? effect_requirement;
    public string? display_order;
}

/// <summary>
/// Used by the ad display places. VrelBonusConfig declares a nested type of the same name with a
/// different shape, so a change here does not reach the bonus section.
/// </summary>
public sealed class EffectRequirementConfig
{
    public int day;
    public int level;
}

public sealed class VrelVideoAdsConfig
{
    public VrelVideoPlatformSDKConfig? sdk_config;
    public VrelVideoPlacementConfig? placement_config;
    public VrelVideoManagementConfigModel? management_config;
}

/// <summary>
/// Each network is a fixed field, so supporting another one takes a new field here, and the
/// interstitial and banner sections hold their own separate lists.
/// </summary>
public sealed class VrelVideoPlatformSDKConfig
{
    public VrelVideoSingleSDKConfig? vungle;
    public VrelVideoSingleSDKConfig? orvel;
    public VrelVideoSingleSDKConfig? adcolony;
    public VrelVideoSingleSDKConfig? ironsource;
    public VrelVideoSingleSDKConfig? applovin;
    public VrelVideoSingleSDKConfig? facebook;
    public VrelVideoSingleSDKConfig? admob;
    public VrelVideoSingleSDKConfig? chartboost;
    public VrelVideoSingleSDKConfig? sen;
    public VrelVideoSingleSDKConfig? max;
}

/// <summary>One ad network's settings in a mediation section.</summary>
public class VrelSingleSDKConfigBase
{
    public string? app_id;
    public string? api_key;
    /// <summary>
    /// This and the three numbers below are 0 when the key is missing, so a reader cannot tell an
    /// omitted limit from an explicit 0.
    /// </summary>
    public int id_failure_retry_interval;
    public int id_max_failure_count;
    public int id_max_continous_failure_count;
    public int max_concurrent_placement_number;
}

/// <summary>
/// Adds nothing to the base. A setting added to VrelSingleSDKConfigBase therefore appears for
/// video, interstitial and banner networks alike, while one declared here stays with video.
/// </summary>
public sealed class VrelVideoSingleSDKConfig : VrelSingleSDKConfigBase;

/// <summary>Placement entries: a network name, a placement id and an optional show cap joined by "#".</summary>
public sealed class VrelVideoPlacementConfig
{
    public List<string>? global;
    public List<string>? negative;
}

public sealed class VrelVideoManagementConfigModel
{
    public int platform_cache_count;
    public int cap_reset_interval;
}

public sealed class VrelInterstitialAdsConfig
{
    public VrelInterstitialPlacementConfig? placement_config;
    public VrelInterstitialPlatformSDKConfig? sdk_config;
    public VrelInterstitialVideoManagementConfigModel? management_config;
}

public sealed class VrelInterstitialPlatformSDKConfig
{
    public VrelInterstitialSingleSDKConfig? ironsource;
    public VrelInterstitialSingleSDKConfig? admob;
    public VrelInterstitialSingleSDKConfig? facebook;
    public VrelInterstitialSingleSDKConfig? applovin;
    public VrelInterstitialSingleSDKConfig? fyber;
    public VrelInterstitialSingleSDKConfig? vungle;
    public VrelInterstitialSingleSDKConfig? orvel;
    public VrelInterstitialSingleSDKConfig? sen;
    public VrelInterstitialSingleSDKConfig? max;
}

public sealed class VrelInterstitialSingleSDKConfig : VrelSingleSDKConfigBase;

/// <summary>
/// Has only the global list; the video and banner counterparts also carry a negative list.
/// </summary>
public sealed class VrelInterstitialPlacementConfig
{
    public List<string>? global;
}

public sealed class VrelInterstitialVideoManagementConfigModel
{
    public int platform_cache_count;
    public int cap_reset_interval;
}

public sealed class VrelBannerAdsConfig
{
    public VrelBannerPlatformSDKConfig? sdk_config;
    public VrelBannerPlacementConfig? placement_config;
    public VrelBannerManagementConfigModel? management_config;
}

public sealed class VrelBannerPlatformSDKConfig
{
    public VrelBannerSingleSDKConfig? admob;
    public VrelBannerSingleSDKConfig? facebook;
    public VrelBannerSingleSDKConfig? orvel;
    public VrelBannerSingleSDKConfig? applovin;
    public VrelBannerSingleSDKConfig? max;
}

public sealed class VrelBannerSingleSDKConfig : VrelSingleSDKConfigBase;

public sealed class VrelBannerPlacementConfig
{
    public List<string>? global;
    public List<string>? negative;
}

public sealed class VrelBannerManagementConfigModel
{
    public int platform_cache_count;
    public int cap_reset_interval;
}

public sealed class VrelNativeAdConfig
{
    public VrelNativeAdPlatformConfig? fb;
    public VrelNativeAdPlatformConfig? mv;
    public VrelNativeAdPlatformConfig? weinis;
    public VrelNativeAdPlatformConfig? mopub;
    public VrelNativeAdPlatformConfig? admob;
    public VrelNativeAdPlatformConfig? yeahmobi;
    public VrelNativeAdPlatformConfig? lightmobi;
    public VrelNativeAdPlatformConfig? baidu;
}

/// <summary>
/// Native ads keep switch, priority, credentials and placements together per network, where the
/// other formats split them into sdk_config and placement_config.
/// </summary>
public sealed class VrelNativeAdPlatformConfig
{
    public bool enable;
    public int priority;
    public VrelNativeAdPlatformSDKConfig? config;
    public VrelNativeAdPlatformPlacementConfig? placement;
}

public sealed class VrelNativeAdPlatformSDKConfig
{
    public string? app_id;
    public string? token;
}

public sealed class VrelNativeAdPlatformPlacementConfig
{
    public string? launch;
    public string? big_win;
    public string? get_coins;
    public string? negative;
    public string? home_top_banner;
    public string? main_game_banner;
    public string? game_pause;
}

public sealed class VrelOwConfig
{
    /// <summary>
    /// Keyed by names taken from the document, so a further offerwall needs no new field, unlike
    /// the ad networks. Null when the key is absent.
    /// </summary>
    public Dictionary<string, OfferConfig>? offerwall_list;

    public sealed class OfferConfig
    {
        public string? app_id;
        public string? client_secret;
        public bool enable;
    }
}

public sealed class VrelSwitcherConfig
{
    public VrelSingleSwitcher? special_home;
    public VrelSingleSwitcher? harmless_style;
    public VrelSingleSwitcher? redeem;
    public VrelSingleSwitcher? rank;
    public VrelSingleSwitcher? restore;
    public VrelSingleSwitcher? feedback;
    public VrelSingleSwitcher? reward_reminder;
    public VrelSingleSwitcher? bgm;
    public VrelSingleSwitcher? show_restore;
    public VrelSingleSwitcher? bomb_click;
    public VrelSingleSwitcher? bomb_click_android_fakeios;
}

/// <summary>
/// An object around a single flag, so a switch has three states: null when not mentioned, otherwise
/// on or off. An empty object counts as off.
/// </summary>
public sealed class VrelSingleSwitcher
{
    public bool enable;
}

public sealed class VrelIAPConfig
{
    public List<VrelIAPInfo>? iap_list;
}

/// <summary>One purchase product of the configuration.</summary>
public sealed class VrelIAPInfo
{
    public string? product_id;
    /// <summary>
    /// The initial value stands only when the key is missing; an explicit null in the document
    /// replaces it with null.
    /// </summary>
    public string? product_type = "Consumable";
    public string? sku;
    /// <summary>
    /// A binary floating-point number: 4.99 is held as the nearest double, so compare prices with a
    /// tolerance.
    /// </summary>
    public double price;
    public string? place;
    public int reward_count;
    public int instant_coin_time;
    public string? iap_type;
}

public sealed class VrelMiscConfig
{
    public int event_open_level;
    public int free_stars;
    /// <summary>
    /// Missing gives 2, but an explicit 0 in the document stays 0.
    /// </summary>
    public int save_life_times = 2;
    public string? feedback_email;

    /// <summary>The percentage of devices that report ad-internal events.</summary>
    public int ad_sdk_event_percentage;
}

public sealed class VrelUIParamsConfig;

public sealed class VrelBonusConfig
{
    public LikeBonusConfig? like_bonus;
    public List<TaskRewardConfig>? task_reward_list;

    public sealed class LikeBonusConfig
    {
        public bool enable;
        public int reward;
        /// <summary>
        /// Resolves to the nested type below, not to the namespace-level one, so it has a level and
        /// no day.
        /// </summary>
        public EffectRequirementConfig? effect_requirement;
        public string? title;
        public string? message;
    }

    public sealed class EffectRequirementConfig
    {
        public int level;
    }

    public sealed class TaskRewardConfig
    {
        public string? task_name;
        /// <summary>
        /// Text, although the like bonus holds its reward as an int; code that needs an amount has
        /// to parse it.
        /// </summary>
        public string? coins_reward;
    }
}

/// <summary>The SKUs the store screen shows, in order.</summary>
public sealed class VrelShopConfig
{
    public List<string>? show_package_list;
    public List<string>? show_diamond_list;
}

/// <summary>Decoding of configuration texts: any fault of the text is one false, never an exception.</summary>
public static class VrelRemoteConfigJson
{
    /// <summary>
    /// True guarantees a non-null config and an empty error; false leaves config null and gives the
    /// reason in error. The built-in default's loader relies on this when it returns the result
    /// without a null check.
    /// </summary>
    public static bool TryRead(string? text, out VrelRemoteConfig? config, out string error)
    {
        config = null;
        error = "";
        if (string.IsNullOrWhiteSpace(text))
        {
            error = "empty text";
            return false;
        }
        try
        {
            // Field initialisers run before the text is applied, which is how omitted sections
            // keep their defaults. The assignment happens only after the whole text has decoded,
            // so a failure part way leaves config null rather than half filled.
            config = Simmer.Engine.JsonUtility.FromJson<VrelRemoteConfig>(text);
            if (config is not null) return true;
            // Reached by the JSON literal null, which is valid text but yields no object.
            error = "the text is null";
        }
        catch (Exception e) when (e is JsonException or NotSupportedException or InvalidOperationException or ArgumentException or FormatException or OverflowException)
        {
            error = e.Message;
        }
        return false;
    }
}
