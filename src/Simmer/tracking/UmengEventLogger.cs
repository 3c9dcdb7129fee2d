/*
 * Forwards game analytics events, such as level progress, purchases and bonuses, to an SDK through
 * a replaceable inner object. ConfigUmeng must run first: it looks the inner object up by type
 * name and stores it in a static field shared by every logger instance. Until then, and again
 * after an engine reset, the forwarding calls fall through a null check and send nothing. The
 * outer logger packs single key/value pairs into a map and drops events whose map is null. The
 * inner class then checks the map's keys and makes the actual SDK calls.
 */
using Simmer.Engine;
using Simmer.Sdk.Analytics;

namespace Simmer.Tracking;

/// <summary>The calls the second analytics back end makes into its SDK.</summary>
public interface IUmengEventLoggerInternal
{
    void ConfigUmeng(string appKey, string channelId, bool logEnabled);
    void LogEvent(string eventName, Dictionary<string, string>? dict);
    void CalEvent(string eventName, Dictionary<string, string>? dict, int number);
    void SetUserLevel(int level);
    void OnStartGameLevel(string level);
    void OnFinishGameLevel(string level);
    void OnFailGameLevel(string level);
    void OnGameBuy(string item, int number, double price);
    void OnGameUse(string item, int number, double price);
    void OnGamePay(double money, double coin, int source);
    void OnGameBonus(double price, int trigger, int num, string item);
}

/// <summary>
/// The second analytics back end. It reaches its SDK only through an inner object found by type name
/// when configured; without one every operation does nothing.
/// </summary>
public sealed class UmengEventLogger : IEventLogger
{
    public const string InternalTypeName = "UmengEventLoggerInternal";

    /// <summary>
    /// Null means analytics is off. ConfigUmeng fills it and the engine reset clears it, so the
    /// null-conditional calls below must stay.
    /// </summary>
    public static IUmengEventLoggerInternal? umengEventLoggerInternal;
    public static string UMENG_APP_KEY = "";
    public static string CHANNEL_ID = "";

    /// <summary>
    /// Runs once, before the first instance or first use of a static field or method, so the reset
    /// handler is subscribed a single time. After a reset, ConfigUmeng has to be called again
    /// before events flow.
    /// </summary>
    static UmengEventLogger() => GameLoop.Resetting += () => (umengEventLoggerInternal, UMENG_APP_KEY, CHANNEL_ID) = (null, "", "");

    /// <summary>Keeps the key and channel, finds the inner object and starts the SDK through it.</summary>
    public static void ConfigUmeng(string appKey, string channelId, bool logEnabled)
    {
        UMENG_APP_KEY = appKey;
        CHANNEL_ID = channelId;
        var type = OptionalTypes.Find(InternalTypeName);
        // A type that is missing or does not implement the interface leaves the field as it was,
        // so an inner object set earlier is kept and is the one started below.
        if (type is not null && OptionalTypes.Create(type) is IUmengEventLoggerInternal inner) umengEventLoggerInternal = inner;
        umengEventLoggerInternal?.ConfigUmeng(UMENG_APP_KEY, CHANNEL_ID, logEnabled);
    }

    // The attributes of the call being made, refilled for each call: the SDK takes its own copy.
    private readonly Dictionary<string, string> mAttributes = new();

    /// <summary>
    /// With no inner object the arguments are not evaluated either, so the shared map is left
    /// untouched.
    /// </summary>
    public void LogEvent(string eventName, string key, string value) =>
        umengEventLoggerInternal?.LogEvent(eventName, Attributes(key, value));

    /// <summary>
    /// A null map drops the event here, while an empty one is passed on and the inner object sends
    /// the bare event name.
    /// </summary>
    public void LogEvent(string eventName, Dictionary<string, string>? dict)
    {
        if (dict is not null) umengEventLoggerInternal?.LogEvent(eventName, dict);
    }

    /// <summary>
    /// An empty key makes a one-entry map that the inner CalEvent rejects, so nothing is counted;
    /// LogEvent with the same pair still sends the event name.
    /// </summary>
    public void calEvent(string eventName, string key, string value, int number) =>
        umengEventLoggerInternal?.CalEvent(eventName, Attributes(key, value), number);

    /// <summary>
    /// Returns the one map this instance reuses, so its content holds only until the next call that
    /// clears it. A null key throws.
    /// </summary>
    private Dictionary<string, string> Attributes(string key, string value)
    {
        mAttributes.Clear();
        mAttributes[key] = value;
        return mAttributes;
    }

    public void calEvent(string eventName, Dictionary<string, string>? dict, int number)
    {
        if (dict is not null) umengEventLoggerInternal?.CalEvent(eventName, dict, number);
    }

    public void SetUserLevel(int level) => umengEventLoggerInternal?.SetUserLevel(level);
    public void OnStartGameLevel(string level) => umengEventLoggerInternal?.OnStartGameLevel(level);
    public void OnFinishGameLevel(string level) => umengEventLoggerInternal?.OnFinishGameLevel(level);
    public void OnFailGameLevel(string level) => umengEventLoggerInternal?.OnFailGameLevel(level);
    public void OnGameBuy(string item, int number, double price) => umengEventLoggerInternal?.OnGameBuy(item, number, price);
    public void OnGameUse(string item, int number, double price) => umengEventLoggerInternal?.OnGameUse(item, number, price);
    public void OnGamePay(double money, double coin, int source) => umengEventLoggerInternal?.OnGamePay(money, coin, source);
    public void OnGameBonus(double price, int trigger, int num, string item) => umengEventLoggerInternal?.OnGameBonus(price, trigger, num, item);

    // Hooks for the event tracker that nothing calls.
    public void tarnTrackFirstLaunch() { }
    public void tarnTrackLaunch() { }
    public void tarnTrackIAPPurchase(string productId, double price, string currency_code) { }
    public void tarnTrackNativeAdsImpression(string platform, string place, string placementKey, string placementId) { }
    public void tarnTrackNativeAdsClick(string platform, string place, string placementKey, string placementId) { }
    public void tarnTrackInterstitialImpression(string platform, string where, string placementKey, string placementId) { }
    public void tarnTrackWatchingVideo(string platform, string placementKey, string placementId) { }
}

/// <summary>The inner object of <see cref="UmengEventLogger"/> over the analytics SDK.</summary>
public sealed class UmengEventLoggerInternal : IUmengEventLoggerInternal
{
    public void ConfigUmeng(string appKey, string channelId, bool logEnabled)
    {
        UmengAnalytics.Start(appKey, channelId);
        UmengAnalytics.SetLogEnabled(logEnabled);
    }

    /// <summary>
    /// A map that fails the check costs the attributes but not the event: {"": "x", "level": "3"}
    /// is sent as the name alone.
    /// </summary>
    public void LogEvent(string eventName, Dictionary<string, string>? dict)
    {
        if (IsInvalidDictionary(dict)) UmengAnalytics.Event(eventName);
        else UmengAnalytics.Event(eventName, dict!);
    }

    public void CalEvent(string eventName, Dictionary<string, string>? dict, int number)
    {
        // Stricter than LogEvent: a filled map with an empty key drops the whole event. A null or
        // empty map is acceptable here and is counted with no attributes, which is why the count
        // is tested before the validity check.
        if (dict is { Count: > 0 } && IsInvalidDictionary(dict)) return;
        UmengAnalytics.EventCounted(eventName, dict ?? new Dictionary<string, string>(), number);
    }

    public void SetUserLevel(int level) => UmengAnalytics.SetUserLevel(level);
    public void OnStartGameLevel(string level) => UmengAnalytics.StartLevel(level);
    public void OnFinishGameLevel(string level) => UmengAnalytics.FinishLevel(level);
    public void OnFailGameLevel(string level) => UmengAnalytics.FailLevel(level);
    public void OnGameBuy(string item, int number, double price) => UmengAnalytics.Buy(item, number, price);
    public void OnGameUse(string item, int number, double price) => UmengAnalytics.Use(item, number, price);
    /// <summary>
    /// The SDK call takes source before coin, the reverse of this method's parameters.
    /// </summary>
    public void OnGamePay(double money, double coin, int source) => UmengAnalytics.Pay(money, source, coin);

    public void OnGameBonus(double price, int trigger, int num, string item)
    {
        // The item form needs both a non-zero count and an item. With num 0 or a null item, only
        // price and trigger are reported; an empty item name still takes the item form.
        if (num != 0 && item is not null) UmengAnalytics.Bonus(item, num, price, trigger);
        else UmengAnalytics.Bonus(price, trigger);
    }

    /// <summary>True for an absent or empty map, or one with an empty key.</summary>
    public static bool IsInvalidDictionary(Dictionary<string, string>? dict)
    {
        if (dict is null || dict.Count == 0) return true;
        // One empty key condemns the whole map; values are not examined, so an empty value passes.
        foreach (var key in dict.Keys)
            if (string.IsNullOrEmpty(key)) return true;
        return false;
    }
}
