using Simmer.Engine;

namespace Simmer.Sdk.Analytics;

/// <summary>
/// Stand-in for the second analytics SDK: plain and counted events, and game analytics (levels,
/// buying, using, paying, bonuses). Every call is recorded in <see cref="Calls"/>, which can also be
/// told to make operations throw. Each engine reset (a new run) starts it unstarted.
/// </summary>
public static class UmengAnalytics
{
    public static readonly SdkCallRecorder Calls = new(nameof(UmengAnalytics));

    static UmengAnalytics() => GameLoop.Resetting += Reset;

    /// <summary>The app key the analytics were started with; null before a start.</summary>
    public static string? AppKey { get; private set; }

    /// <summary>The channel the analytics were started with.</summary>
    public static string? Channel { get; private set; }

    /// <summary>Whether the SDK writes its own log.</summary>
    public static bool LogEnabled { get; private set; }

    public static void Start(string appKey, string channelId)
    {
        Calls.Record(nameof(Start), appKey, channelId);
        (AppKey, Channel) = (appKey, channelId);
    }

    public static void SetLogEnabled(bool enabled)
    {
        Calls.Record(nameof(SetLogEnabled), enabled);
        LogEnabled = enabled;
    }

    /// <summary>An event without attributes.</summary>
    public static void Event(string eventId) => Calls.Record(nameof(Event), eventId);

    /// <summary>An event with attributes.</summary>
    public static void Event(string eventId, IReadOnlyDictionary<string, string> attributes) =>
        Calls.Record(nameof(Event), eventId, attributes);

    /// <summary>An event with attributes and a value to count.</summary>
    public static void EventCounted(string eventId, IReadOnlyDictionary<string, string> attributes, int value) =>
        Calls.Record(nameof(EventCounted), eventId, attributes, value);

    public static void SetUserLevel(int level) => Calls.Record(nameof(SetUserLevel), level);
    public static void StartLevel(string level) => Calls.Record(nameof(StartLevel), level);
    public static void FinishLevel(string level) => Calls.Record(nameof(FinishLevel), level);
    public static void FailLevel(string level) => Calls.Record(nameof(FailLevel), level);
    public static void Buy(string item, int amount, double price) => Calls.Record(nameof(Buy), item, amount, price);
    public static void Use(string item, int amount, double price) => Calls.Record(nameof(Use), item, amount, price);
    public static void Pay(double cash, int source, double coin) => Calls.Record(nameof(Pay), cash, source, coin);

    /// <summary>A bonus of an item in an amount worth a price, from a source.</summary>
    public static void Bonus(string item, int amount, double price, int source) => Calls.Record(nameof(Bonus), item, amount, price, source);

    /// <summary>A bonus of coins from a source.</summary>
    public static void Bonus(double coin, int source) => Calls.Record(nameof(Bonus), coin, source);

    /// <summary>Back to an unstarted SDK; the calls and failures are forgotten.</summary>
    public static void Reset()
    {
        (AppKey, Channel, LogEnabled) = (null, null, false);
        Calls.Clear();
    }
}
