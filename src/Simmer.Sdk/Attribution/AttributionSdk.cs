using System.Globalization;
using Simmer.Engine;

namespace Simmer.Sdk.Attribution;

/// <summary>Receives the attribution SDK's answers; the component on the callback object implements it.</summary>
public interface IAttributionCallbacks
{
    void onConversionDataSuccess(string conversionData);
    void onConversionDataFail(string error);
    void onAppOpenAttribution(string attributionData);
}

/// <summary>
/// Stand-in of the install-attribution SDK: it keeps a per-install device id, takes its settings,
/// and once started delivers conversion data to the component on the named callback object after a
/// delay of real time, on the main thread. By default one delivery says the install is organic
/// (first launch on the first start only); tests script other deliveries, a failure or silence.
/// </summary>
public static class AttributionSdk
{
    internal const string DeviceIdKey = "simmer_attribution_sdk_device_id";
    internal const string LaunchedKey = "simmer_attribution_sdk_launched";

    private static readonly List<(float Delay, string? Data)> s_script = new();
    private static readonly List<(string Name, Dictionary<string, string> Values)> s_sent = new();

    static AttributionSdk() => GameLoop.Resetting += Reset;

    /// <summary>The settings the kit gave, for tests to read.</summary>
    public static bool IsDebug { get; private set; }
    public static string DevKey { get; private set; } = "";
    public static string CustomerUserId { get; private set; } = "";
    public static bool CollectImei { get; private set; } = true;
    public static string AppId { get; private set; } = "";
    public static string AndroidId { get; private set; } = "";
    public static bool IsStarted { get; private set; }
    public static string CallbackObjectName { get; private set; } = "";

    /// <summary>In-app events sent through the SDK.</summary>
    public static IReadOnlyList<(string Name, Dictionary<string, string> Values)> SentEvents => s_sent;

    /// <summary>Seconds of real time between the start and the default delivery.</summary>
    public static float DefaultDelaySeconds { get; set; } = 2f;

    /// <summary>
    /// Replaces the default delivery by these, each after its delay (real seconds, counted from the
    /// previous one); a null text delivers a conversion-data failure instead. An empty list delivers nothing.
    /// </summary>
    public static void ScriptDeliveries(params (float DelaySeconds, string? Data)[] deliveries)
    {
        lock (s_script)
        {
            s_script.Clear();
            s_script.AddRange(deliveries);
            s_scripted = true;
        }
    }

    private static bool s_scripted;

    /// <summary>The SDK's device id: made on first use and kept for the install.</summary>
    public static string getAppsFlyerId()
    {
        var id = PreferenceStore.GetString(DeviceIdKey);
        if (id.Length > 0) return id;
        var ms = new DateTimeOffset(Time.Clock.UtcNow).ToUnixTimeMilliseconds();
        id = ms.ToString(CultureInfo.InvariantCulture) + "-" + Random.Shared.NextInt64(1_000_000_000_000_000_000, long.MaxValue).ToString(CultureInfo.InvariantCulture);
        PreferenceStore.SetString(DeviceIdKey, id);
        PreferenceStore.Save();
        return id;
    }

    public static void setIsDebug(bool debug) => IsDebug = debug;
    public static void setAppsFlyerKey(string key) => DevKey = key ?? "";
    public static void setCustomerUserId(string id) => CustomerUserId = id ?? "";
    public static void setCollectIMEI(bool collect) => CollectImei = collect;
    public static void setAppID(string appId) => AppId = appId ?? "";
    public static void setAndroidIdData(string androidId) => AndroidId = androidId ?? "";

    /// <summary>Starts the SDK; its answers go to the <see cref="IAttributionCallbacks"/> component on the named object.</summary>
    public static void initSDK(string key, string callbackObjectName)
    {
        if (IsStarted) return;
        IsStarted = true;
        DevKey = key ?? "";
        CallbackObjectName = callbackObjectName ?? "";
        var host = new SceneObject("AttributionSdkStandIn");
        SceneObject.DontDestroyOnLoad(host);
        host.AddComponent<DeliveryClock>();
    }

    public static void sendEvent(string eventName, Dictionary<string, string>? eventValues) =>
        s_sent.Add((eventName ?? "", eventValues is null ? new() : new Dictionary<string, string>(eventValues)));

    private static List<(float Delay, string? Data)> Deliveries()
    {
        lock (s_script)
        {
            if (s_scripted) return new(s_script);
        }
        var first = PreferenceStore.GetInt(LaunchedKey, 0) == 0;
        PreferenceStore.SetInt(LaunchedKey, 1);
        PreferenceStore.Save();
        var organic = "{\"af_status\":\"Organic\",\"af_message\":\"organic install\",\"is_first_launch\":" + (first ? "true" : "false") + "}";
        return [(DefaultDelaySeconds, organic)];
    }

    private static void Reset()
    {
        IsDebug = false;
        DevKey = CustomerUserId = AppId = AndroidId = CallbackObjectName = "";
        CollectImei = true;
        IsStarted = false;
        DefaultDelaySeconds = 2f;
        s_sent.Clear();
        lock (s_script)
        {
            s_script.Clear();
            s_scripted = false;
        }
    }

    private sealed class DeliveryClock : Behaviour
    {
        private List<(float Delay, string? Data)> _queue = new();
        private double _due;

        protected override void Awake()
        {
            _queue = Deliveries();
            if (_queue.Count > 0) _due = Time.UnscaledTimeAsDouble + _queue[0].Delay;
        }

        protected override void Update()
        {
            while (_queue.Count > 0 && Time.UnscaledTimeAsDouble >= _due)
            {
                var (_, data) = _queue[0];
                _queue.RemoveAt(0);
                if (_queue.Count > 0) _due += _queue[0].Delay;
                Deliver(data);
            }
        }

        private static void Deliver(string? data)
        {
            var target = SceneObject.Find(CallbackObjectName)?.GetComponent<IAttributionCallbacks>();
            if (target is null) return;
            if (data is null) target.onConversionDataFail("stand-in: conversion data not available");
            else target.onConversionDataSuccess(data);
        }
    }
}
