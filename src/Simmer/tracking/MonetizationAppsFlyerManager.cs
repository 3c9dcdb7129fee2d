/*
 * Keeps the install's attribution facts for the game and starts the attribution SDK that supplies
 * them. Init makes a scene object carrying the callback component and hands its name to the SDK;
 * the component passes the raw conversion text to the manager singleton, which parses it, replaces
 * the facts it holds, saves the text and then raises its events. The constructor runs the saved
 * text through the same parser, so the properties answer from the last accepted delivery even
 * before Init is called. The raw text is what is stored, not the parsed struct.
 */
using System.Text.Json;
using Simmer.Engine;
using Simmer.Foundation;
using Simmer.Sdk.Attribution;
using TarnEventSystem;

namespace Simmer.Tracking;

/// <summary>Where the install came from, as the attribution SDK last said.</summary>
public struct AppsFlyerConversionInfo
{
    public string UserCategory;
    public string AFChannel;
    public string CampaignID;
    public string MediaSource;
    public string AFSiteId;
    public string Campaign;
    public string IsFirstLaunch;
}

/// <summary>
/// Install attribution: starts the attribution SDK with the tracker's identities, keeps the SDK's
/// device id and the last conversion data, and tells subscribers about each delivery.
/// </summary>
public sealed class MonetizationAppsFlyerManager : VrelOrvelAdsHelper.Singleton<MonetizationAppsFlyerManager>
{
    public const string kLocalAppsflyerDeviceId = "key_orvel_apps_flyer_local_device_id";
    public const string kConversionDataKey = "orvel_apps_flyer_conversion_data";
    public const string CallbackObjectName = "AppsFlyerTrackerCallbacks";

    private AppsFlyerConversionInfo conversionInfo;
    /// <summary>
    /// Settled once in the constructor and fixed for the life of the instance. An empty stored id
    /// counts as missing, so the SDK is asked again at the next construction.
    /// </summary>
    private readonly string _appsflyerDeviceId;
    private string? _appsflyerConversationData;

    /// <summary>
    /// A static constructor runs once per process, so the reset handler is subscribed a single time
    /// however many instances are made.
    /// </summary>
    static MonetizationAppsFlyerManager() => GameLoop.Resetting += SingletonSlot<MonetizationAppsFlyerManager>.Reset;

    /// <summary>Raised on every delivery: true when the user category changed.</summary>
    public event Action<bool>? UserCategoryChanged;

    /// <summary>Raised on every delivery: true when the category or channel changed, else whether this is the first launch.</summary>
    public event Action<bool>? UserAppsFlyerConversationDataChanged;

    public MonetizationAppsFlyerManager()
    {
        _appsflyerConversationData = LocalizationHelper.Instance.Get<string>(kConversionDataKey, null!);
        // Two cases end in the defaults: no saved text, for which the parser itself returns them,
        // and saved text that is not JSON, for which it returns null and the ?? applies.
        conversionInfo = buildConversionInfo(_appsflyerConversationData) ?? defaultConversionInfo();
        var stored = LocalizationHelper.Instance.Get<string>(kLocalAppsflyerDeviceId, null!);
        if (string.IsNullOrEmpty(stored))
        {
            _appsflyerDeviceId = AttributionSdk.getAppsFlyerId();
            LocalizationHelper.Instance.Save(kLocalAppsflyerDeviceId, _appsflyerDeviceId);
        }
        else
        {
            _appsflyerDeviceId = stored;
        }
    }

    public string UserCategory => conversionInfo.UserCategory;
    public string AFChannel => conversionInfo.AFChannel;
    public string CampaignID => conversionInfo.CampaignID;
    public string MediaSource => conversionInfo.MediaSource;
    public string AFSiteId => conversionInfo.AFSiteId;
    public string Campaign => conversionInfo.Campaign;
    public bool IsFirstLaunch => conversionInfo.IsFirstLaunch == "true";
    public string AppsflyerDeviceId => _appsflyerDeviceId;
    public string? AppsflyerConversationData => _appsflyerConversationData;

    /// <summary>
    /// The starting point of each parse. A key missing from a delivery therefore falls back to
    /// these values, not to those of the delivery before.
    /// </summary>
    public static AppsFlyerConversionInfo defaultConversionInfo() => new()
    {
        UserCategory = "Organic",
        AFChannel = "",
        CampaignID = "",
        MediaSource = "",
        AFSiteId = "",
        Campaign = "",
        IsFirstLaunch = "true",
    };

    /// <summary>Starts the SDK with the attribution key; <paramref name="iosAppID"/> is not used here.</summary>
    public void Init(string appsflyerKey, string iosAppID)
    {
        // The lookup by name keeps a second Init from adding another callback object. The object
        // has to exist before initSDK below is given its name.
        if (SceneObject.Find(CallbackObjectName) is null) new SceneObject(CallbackObjectName).AddComponent<AppsFlyerTrackerCallbacks>();
        Log.Info("the device id before appsflyer init is " + AttributionSdk.getAppsFlyerId());
        // Debug flag, key and identities are handed over before initSDK, so that they are in place
        // when the SDK starts.
        AttributionSdk.setIsDebug(Application.IsDebugBuild);
        AttributionSdk.setAppsFlyerKey(appsflyerKey);
        AttributionSdk.setCustomerUserId(TarnEventTracker.Instance.GetCustomUserId());
        AttributionSdk.setCollectIMEI(false);
        AttributionSdk.setAppID(Application.Identifier);
        AttributionSdk.setAndroidIdData(TarnEventDeviceCommonInfoFetcher.OriginalDeviceId());
        AttributionSdk.initSDK(appsflyerKey, CallbackObjectName);
    }

    public void Track(string eventName, Dictionary<string, string> eventValues) => AttributionSdk.sendEvent(eventName, eventValues);

    /// <summary>Takes one delivery of conversion data. Text that is not JSON is logged and changes nothing.</summary>
    public void didReceiveConversionData(string? conversionData)
    {
        // Null is dropped without any event. Empty text is not null: it parses to the defaults,
        // which then replace the held facts and are saved and announced.
        if (conversionData is null) return;
        var read = buildConversionInfo(conversionData);
        if (read is not { } info)
        {
            Log.Error("【monetization appsflyer】conversion data is not JSON; the attribution stays as it was");
            // On this path UserCategoryChanged still fires, with false, while
            // UserAppsFlyerConversationDataChanged stays silent.
            UserCategoryChanged?.Invoke(false);
            return;
        }
        // Both comparisons need the old facts, so they come before the assignment below. With
        // "Organic" held, a delivery of "Non-organic" with the same channel gives true here and
        // false for the channel.
        var categoryChanged = info.UserCategory != conversionInfo.UserCategory;
        var channelChanged = info.AFChannel != conversionInfo.AFChannel;
        conversionInfo = info;
        _appsflyerConversationData = conversionData;
        LocalizationHelper.Instance.Save(kConversionDataKey, conversionData);
        // Raised after the new facts are held and saved, so a handler that reads the properties
        // sees the new delivery.
        UserCategoryChanged?.Invoke(categoryChanged);
        UserAppsFlyerConversationDataChanged?.Invoke(categoryChanged || channelChanged || IsFirstLaunch);
    }

    /// <summary>The fields a delivery gives; the defaults for absent or empty data; null when the text is not JSON.</summary>
    public static AppsFlyerConversionInfo? buildConversionInfo(string? conversionData)
    {
        var info = defaultConversionInfo();
        if (string.IsNullOrWhiteSpace(conversionData)) return info;
        try
        {
            using var doc = JsonDocument.Parse(conversionData);
            var root = doc.RootElement;
            // A bare JSON null is treated like absent data and keeps all the defaults, including a
            // first launch of "true".
            if (root.ValueKind is JsonValueKind.Null or JsonValueKind.Undefined) return info;
            if (root.ValueKind == JsonValueKind.Object)
            {
                Take(root, "af_status", ref info.UserCategory);
                Take(root, "af_channel", ref info.AFChannel);
                Take(root, "media_source", ref info.MediaSource);
                Take(root, "campaign_id", ref info.CampaignID);
                Take(root, "af_siteid", ref info.AFSiteId);
                Take(root, "campaign", ref info.Campaign);
            }
            // Data that did arrive but lacks is_first_launch means "false", the opposite of the
            // default. So {"af_status":"Non-organic","campaign_id":42} gives category
            // "Non-organic", campaign id "42", first launch "false" and empty text elsewhere. An
            // array or a plain number changes only this field.
            info.IsFirstLaunch = "false";
            if (root.ValueKind == JsonValueKind.Object) Take(root, "is_first_launch", ref info.IsFirstLaunch);
            return info;
        }
        catch (JsonException)
        {
            return null;
        }
    }

    /// <summary>
    /// Overwrites the field only when the key is present. The root must be a JSON object, since
    /// TryGetProperty throws on other kinds; the caller checks that first.
    /// </summary>
    private static void Take(JsonElement root, string key, ref string field)
    {
        if (root.TryGetProperty(key, out var v)) field = TextForm(v);
    }

    /// <summary>
    /// Numbers keep their written form, so 1.50 stays "1.50", and nested objects or arrays become
    /// their JSON text. A JSON null gives empty text, so it clears a default such as "Organic",
    /// which a missing key would leave.
    /// </summary>
    private static string TextForm(JsonElement v) => v.ValueKind switch
    {
        JsonValueKind.String => v.GetString() ?? "",
        JsonValueKind.True => "True",
        JsonValueKind.False => "False",
        JsonValueKind.Number => v.GetRawText(),
        JsonValueKind.Null => "",
        _ => v.GetRawText(),
    };
}

/// <summary>The attribution SDK's callback object: forwards conversion data to the manager.</summary>
public sealed class AppsFlyerTrackerCallbacks : Behaviour, IAttributionCallbacks
{
    private const string Tag = "【monetization appsflyer】";

    protected override void Awake()
    {
        // Keeps the object through scene changes, so a callback that comes late still finds it.
        SceneObject.DontDestroyOnLoad(SceneObject);
        Log.Info(Tag + "AppsFlyerTrackerCallbacks on Start");
    }

    public void onConversionDataSuccess(string conversionData)
    {
        Log.Info(Tag + "AppsFlyerTrackerCallbacks:: got conversion data = " + conversionData);
        MonetizationAppsFlyerManager.Instance.didReceiveConversionData(conversionData);
    }

    /// <summary>
    /// A failure is only logged: the held and saved attribution stay as they were and no event is
    /// raised.
    /// </summary>
    public void onConversionDataFail(string error) => Log.Info(Tag + "AppsFlyerTrackerCallbacks:: conversion data failed: " + error);

    public void onAppOpenAttribution(string attributionData) => Log.Info(Tag + "AppsFlyerTrackerCallbacks:: app open attribution = " + attributionData);
}

/// <summary>The attribution log prefix; nothing calls it.</summary>
public static class MonetizationAppsFlyerLog
{
    public const string LogPrefix = "【appsfler】";
    /// <summary>
    /// The engine's logger needs its full name here, because plain Log would mean this method.
    /// </summary>
    public static void Log(string msg) => Simmer.Engine.Log.Info(LogPrefix + msg);
    public static void LogError(string msg) => Simmer.Engine.Log.Error(LogPrefix + msg);
}
