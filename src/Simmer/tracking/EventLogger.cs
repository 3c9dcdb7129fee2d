/*
 * Sends game and ad analytics events to the registered back ends and keeps per-device counts of
 * campaign events. A public call first passes the once-only test where it takes such a key, then
 * writes its log line, then wraps its arguments in a small struct that ForEachLogger invokes on
 * each back end. The ad methods build their keys and values from the user's label and come down to
 * LogEvent, and some also queue a campaign count onto the main thread. Back ends must be added
 * again after an engine reset, while counts and used once-only keys stay in PreferenceStore.
 */
using System.Globalization;
using System.Reflection;
using Simmer.Engine;
using Simmer.Foundation;
using Simmer.Reward;

namespace Simmer.Tracking;

/// <summary>An analytics back end that the fan-out forwards to.</summary>
public interface IEventLogger
{
    /// <summary>
    /// Once-only keys have no place in this interface: EventLogger tests them before it forwards,
    /// so a back end receives just the calls that passed.
    /// </summary>
    void LogEvent(string eventName, string key, string value);
    /// <summary>
    /// The dictionary may be null, since EventLogger forwards it unchecked; FacebookEventLogger
    /// drops such an event.
    /// </summary>
    void LogEvent(string eventName, Dictionary<string, string>? dict);
    void calEvent(string eventName, string key, string value, int number);
    void calEvent(string eventName, Dictionary<string, string>? dict, int number);
    void SetUserLevel(int level);
    void OnStartGameLevel(string level);
    void OnFinishGameLevel(string level);
    void OnFailGameLevel(string level);
    void OnGameBuy(string item, int number, double price);
    void OnGameUse(string item, int number, double price);
    /// <summary>
    /// FacebookEventLogger reports money as a purchase in USD and passes coin along as a parameter
    /// of it.
    /// </summary>
    void OnGamePay(double money, double coin, int source);
    void OnGameBonus(double price, int trigger, int num, string item);
}

/// <summary>
/// The analytics fan-out: logs each call, then forwards it to every registered back end in order.
/// A back end that fails is logged and skipped for that call: the others still receive it, and no
/// back-end error reaches the caller. Also composes the ad events (tagged with the current user's
/// type) and counts the ad campaign milestones per device. The back ends belong to a run: the
/// engine's reset forgets them.
/// </summary>
public sealed class EventLogger : Singleton<EventLogger>
{
    public const string AdCampaignSupportEventMessage = "orvel_ad_campaign_support_event";
    /// <summary>
    /// Prefix of the stored counters, as in "AdCampaignEventTimesKey_play_game". Changing it, or an
    /// event's name, starts that count again from zero on each device.
    /// </summary>
    public const string AdCampaignEventTimesKey = "AdCampaignEventTimesKey";

    /// <summary>The type the campaign milestones would be reported through; no such type is part of the game.</summary>
    public const string FacebookInitTypeName = "FacebookInit";

    /// <summary>
    /// List order is the order of forwarding. ForEachLogger walks a copy, so this list may change
    /// while a back end is being called.
    /// </summary>
    public readonly List<IEventLogger> EventLoggers = new();

    /// <summary>
    /// Keys are matched by case, so "G" is not found and UTString answers "unknown"; "m" and "m2"
    /// share one label.
    /// </summary>
    private readonly Dictionary<string, string> utMap = new(StringComparer.Ordinal)
    {
        ["g"] = "good_user",
        ["m"] = "money_user",
        ["m2"] = "money_user",
        ["l"] = "lady_user",
    };

    /// <summary>
    /// Target and method of the campaign report, found by reflection at the first milestone that
    /// needs them and kept until ResetRun.
    /// </summary>
    private object? mFBEventObject;
    private MethodInfo? mFBEventMethod;
    /// <summary>
    /// Turns false once a lookup has failed, so that later milestones skip the reflection search;
    /// ResetRun allows a new attempt.
    /// </summary>
    private bool mCanOrvelFacebook = true;
    /// <summary>
    /// One-element argument array for the reflected call, reused between reports, so it must be
    /// filled right before Invoke.
    /// </summary>
    private readonly object?[] mFBEventParameter = new object?[1];

    /// <summary>
    /// Working copies of EventLoggers, indexed by nesting depth and kept for reuse. The outermost
    /// call uses index 0, and a call made from inside a back end uses index 1.
    /// </summary>
    private readonly List<List<IEventLogger>> mSnapshots = new();
    private int mDepth;
    private readonly EventLineCache mEventLines = new();

    /// <summary>
    /// The counts at which a report goes out, compared for equality and not as thresholds: with 5
    /// and 10, the sixth to ninth games report nothing.
    /// </summary>
    private readonly int[] mPlayGameTimesConfig = { 5, 10, 20, 30 };
    private readonly int[] mWatchVideoTimesConfig = { 1, 2, 3, 5 };
    private readonly int[] mInterstitialImpressionConfig = { 5, 8, 10, 15 };
    /// <summary>
    /// Also used for native ad clicks, so a change here moves the milestones of both events.
    /// </summary>
    private readonly int[] mInterstitialClickConfig = { 1, 2, 3 };

    /// <summary>
    /// Subscribes once per process. The reset empties the existing instance instead of replacing
    /// it, so references held elsewhere stay valid.
    /// </summary>
    static EventLogger() => GameLoop.Resetting += () => Instance.ResetRun();

    /// <summary>
    /// There is no check for duplicates: adding the same type twice sends each event to both
    /// instances. The returned logger lets the caller configure it further.
    /// </summary>
    public T AddEventLogger<T>() where T : IEventLogger, new()
    {
        var logger = new T();
        EventLoggers.Add(logger);
        return logger;
    }

    /// <summary>Logs an event; with a once-only key it goes out only the first time on this device.</summary>
    public void LogEvent(string eventName, string key, string value, string? logOnlyOnceKey = null)
    {
        // The key is spent here, before forwarding, so an event whose back ends fail, or that
        // finds none registered, is not sent again under that key.
        if (!PassOnce(logOnlyOnceKey)) return;
        Log.Info(mEventLines.Line(eventName, key, value));
        ForEachLogger(new LogPair(eventName, key, value), nameof(LogEvent));
    }

    public void LogEvent(string eventName, Dictionary<string, string>? dict, string? logOnlyOnceKey = null)
    {
        if (!PassOnce(logOnlyOnceKey)) return;
        // A null dictionary writes no log line, yet the event is still forwarded with null.
        LogMap(eventName, dict);
        ForEachLogger(new LogMapped(eventName, dict), nameof(LogEvent));
    }

    public void calEvent(string eventName, string key, string value, int number, string? logOnlyOnceKey = null)
    {
        if (!PassOnce(logOnlyOnceKey)) return;
        Log.Info(Format("EventLogger: {0}, key:{1}, value:{2}, number:{3}", eventName, key, value, number));
        ForEachLogger(new CountPair(eventName, key, value, number), nameof(calEvent));
    }

    public void calEvent(string eventName, Dictionary<string, string>? dict, int number, string? logOnlyOnceKey = null)
    {
        if (!PassOnce(logOnlyOnceKey)) return;
        LogMap(eventName, dict);
        ForEachLogger(new CountMapped(eventName, dict, number), nameof(calEvent));
    }

    public void SetUserLevel(int level)
    {
        Log.Info(Format("[EventLogger_GameTrack]-SetUserLevel: level->{0}", level));
        ForEachLogger(new UserLevel(level), nameof(SetUserLevel));
    }

    public void OnStartGameLevel(string level)
    {
        Log.Info(Format("[EventLogger_GameTrack]-OnStartGameLevel: level->{0}", level));
        ForEachLogger(new StartLevel(level), nameof(OnStartGameLevel));
    }

    public void OnFinishGameLevel(string level)
    {
        Log.Info(Format("[EventLogger_GameTrack]-OnFinishGameLevel: level->{0}", level));
        ForEachLogger(new FinishLevel(level), nameof(OnFinishGameLevel));
    }

    public void OnFailGameLevel(string level)
    {
        Log.Info(Format("[EventLogger_GameTrack]-OnFailGameLevel: level->{0}", level));
        ForEachLogger(new FailLevel(level), nameof(OnFailGameLevel));
    }

    public void OnGameBuy(string item, int number, double price)
    {
        Log.Info(Format("[EventLogger_GameTrack]-OnGameBuy: item->{0}, number->{1}, price->{2}", item, number, price));
        ForEachLogger(new Buy(item, number, price), nameof(OnGameBuy));
    }

    public void OnGameUse(string item, int number, double price)
    {
        Log.Info(Format("[EventLogger_GameTrack]-OnGameUse: item->{0}, number->{1}, price->{2}", item, number, price));
        ForEachLogger(new Use(item, number, price), nameof(OnGameUse));
    }

    public void OnGamePay(double money, double coin, int source)
    {
        Log.Info(Format("[EventLogger_GameTrack]-OnGamePay: money->{0}, coin->{1}, source->{2}", money, coin, source));
        ForEachLogger(new GamePay(money, coin, source), nameof(OnGamePay));
    }

    public void OnGameBonus(double price, int trigger, int num, string item)
    {
        Log.Info(Format("[EventLogger_GameTrack]-OnGameBonus: price->{0}, trigger->{1}, num->{2}, item->{3}", price, trigger, num, item));
        ForEachLogger(new GameBonus(price, trigger, num, item), nameof(OnGameBonus));
    }

    /// <summary>The current server user's type as a label: "good_user", "money_user", "lady_user", else "unknown".</summary>
    public string UTString()
    {
        // Read anew for each event, so a change of user or type shows from the next event on.
        var ut = VrelUserInfoCache.Instance.CurrentUser.ut;
        return !string.IsNullOrEmpty(ut) && utMap.TryGetValue(ut, out var label) ? label : "unknown";
    }

    // Ad events. Platforms are the networks' member names. These may be called from an ad SDK's
    // thread, so their campaign counts are queued onto the main thread.

    public void LogPlayGame(string? game)
    {
        // A null game is neither counted nor logged.
        if (game is null) return;
        QueueCampaign(() => LogAdCampaignSupportEventPlayGame(game));
        LogEvent("play_game", "gameinfo", game);
    }

    public void LogClickNativeAd(string platform, string place, string placementKey, string placementId)
    {
        // Produces two events, one keyed by placement key and one by placement id, while the click
        // is counted once.
        LogAdPair("native_ad_action", "click_", platform, place, placementKey, placementId);
        QueueCampaign(() => LogAdCampaignSupportEventNativeAdClick(platform));
    }

    public void LogCloseNativeAd(string platform, string place, string placementKey, string placementId) =>
        LogAdPair("native_ad_action", "close_", platform, place, placementKey, placementId);

    public void LogRegisterNativeAd(string platform, string place, string placementKey, string placementId) =>
        LogAdPair("native_ad_register", "", platform, place, placementKey, placementId);

    public void LogClickStandardBanner(string platform, string place, string placementKey, string placementId) =>
        LogAdPair("banner_action", "click_", platform, place, placementKey, placementId);

    public void LogRegisterStandardBanner(string platform, string place, string placementKey, string placementId) =>
        LogAdPair("banner_register", "", platform, place, placementKey, placementId);

    public void LogVideoDidLoad(string placementId, string platform, string result) =>
        LogEvent("video_load_result", "idinfo", Format("{0}_{1}_{2}", placementId, platform, result));

    /// <summary>
    /// The flag is sent as a digit: place "home" gives "home_1" when ready and "home_0" when not.
    /// </summary>
    public void LogVideoStatus(string place, bool ready) =>
        LogEvent("video_states", "resultinfo", Format("{0}_{1}", place, ready ? 1 : 0));

    public void LogWatchVideo(string platform, string placementId, string where)
    {
        // The user label is joined with a hyphen here, as in "money_user-keyinfo", whereas
        // LogAdPair joins it with an underscore; queries on the collected events depend on the
        // exact form.
        LogEvent("watch_video", UTString() + "-keyinfo", Format("{0}_{1}_{2}", where, platform, placementId));
        QueueCampaign(LogAdCampaignSupportEventWatchVideo);
    }

    public void LogInterstitialStatus(string place, bool ready) =>
        LogEvent("interstitial_imp_result", "resultinfo", Format("{0}_{1}", place, ready ? 1 : 0));

    public void LogInterstitialDidImpression(string where, string placementKey, string placementId, string platform)
    {
        LogEvent("interstitial_register", UTString() + "-idinfo", Format("{0}_{1}_{2}", where, placementId, platform));
        QueueCampaign(LogAdCampaignSupportEventInterstitialRegister);
    }

    public void LogDidClickInterstitial(string where, string placementKey, string placementId, string platform)
    {
        LogEvent("interstitial_action", UTString() + "-keyinfo", Format("click_{0}_{1}", where, platform));
        QueueCampaign(LogAdCampaignSupportEventInterstitialClick);
    }

    public void LogDidCloseInterstitial(string where, string placementKey, string placementId, string platform) =>
        LogEvent("interstitial_action", UTString() + "-keyinfo", Format("close_{0}_{1}", where, platform));

    // Campaign milestones: a per-device count of each event; reaching a milestone reports
    // "<event>_<count>" through the social network's initialiser object when there is one.

    public void LogAdCampaignSupportEventPlayGame(string game) => LogAdCampaignSupportEvent("play_game", mPlayGameTimesConfig);
    public void LogAdCampaignSupportEventWatchVideo() => LogAdCampaignSupportEvent("watch_video", mWatchVideoTimesConfig);
    public void LogAdCampaignSupportEventInterstitialRegister() => LogAdCampaignSupportEvent("interstitial_imp", mInterstitialImpressionConfig);
    public void LogAdCampaignSupportEventInterstitialClick() => LogAdCampaignSupportEvent("click_interstitial", mInterstitialClickConfig);
    public void LogAdCampaignSupportEventNativeAdClick(string platform) => LogAdCampaignSupportEvent("click_ad", mInterstitialClickConfig);

    /// <summary>Counts one occurrence of the event; at a milestone (or always, without a list) reports it.</summary>
    public void LogAdCampaignSupportEvent(string? supportEvent, IReadOnlyCollection<int>? times)
    {
        // Without a name there is no counter to raise, so nothing is stored or reported.
        if (string.IsNullOrEmpty(supportEvent)) return;
        var key = AdCampaignEventTimesKey + "_" + supportEvent;
        var count = PreferenceStore.GetInt(key, 0) + 1;
        // Stored before the milestone test, so occurrences count even when nothing is reported. A
        // milestone reached while no reporter is available is not made up later, because the count
        // has moved on.
        PreferenceStore.SetInt(key, count);
        // Example for play_game: a stored 4 becomes 5, which is in the list, and "play_game_5" is
        // reported; the next call stores 6 and returns here. A null list lets each count through,
        // an empty one none.
        if (times is not null && !times.Contains(count)) return;
        if (!mPrepareForFacebookEventContext()) return;
        mFBEventParameter[0] = supportEvent + "_" + count.ToString(CultureInfo.InvariantCulture);
        // Reflection wraps an exception thrown by the called method in TargetInvocationException,
        // so the inner one is logged as the real cause.
        try { mFBEventMethod!.Invoke(mFBEventObject, mFBEventParameter); }
        catch (TargetInvocationException e) { Log.Exception(e.InnerException ?? e, "EventLogger: campaign event failed"); }
    }

    /// <summary>
    /// Answers whether mFBEventObject and mFBEventMethod are ready for Invoke. The first failed
    /// lookup returns false without a message; later calls stop at the flag and log one.
    /// </summary>
    private bool mPrepareForFacebookEventContext()
    {
        if (!mCanOrvelFacebook)
        {
            Log.Info("Cannot log event using orvel facebook");
            return false;
        }
        if (mFBEventObject is not null && mFBEventMethod is not null) return true;
        // Looked up by name, so this class compiles without a reference to the type.
        var type = OptionalTypes.Find(FacebookInitTypeName);
        var instance = type is null ? null : OptionalTypes.Create(type);
        // Requires a public instance method LogAppEvent taking a single string; a missing type,
        // instance or method ends in the same failure branch.
        var method = instance?.GetType().GetMethod("LogAppEvent", BindingFlags.Public | BindingFlags.Instance, new[] { typeof(string) });
        if (instance is null || method is null)
        {
            mCanOrvelFacebook = false;
            return false;
        }
        (mFBEventObject, mFBEventMethod, mCanOrvelFacebook) = (instance, method, true);
        return true;
    }

    private void LogAdPair(string eventName, string prefix, string platform, string place, string placementKey, string placementId)
    {
        // Read once so that both events carry the same user label.
        var ut = UTString();
        // Example: label "money_user", prefix "click_", place "home", key "k1" and platform "P"
        // give key "money_user_keyinfo" with value "click_home_k1_P".
        LogEvent(eventName, ut + "_keyinfo", prefix + Format("{0}_{1}_{2}", place, placementKey, platform));
        LogEvent(eventName, ut + "_idinfo", prefix + Format("{0}_{1}_{2}", place, placementId, platform));
    }

    /// <summary>
    /// Keeps the read, increment and write of a stored count on the main thread. The public
    /// campaign methods do not queue by themselves and run on their caller's thread.
    /// </summary>
    private static void QueueCampaign(Action count) => OrvelMainThreadDispatcher.Instance.Enqueue(count);

    private static void LogMap(string eventName, Dictionary<string, string>? dict)
    {
        if (dict is null) return;
        // Keys and values are listed separately in the same order: a=1 and b=2 give "keys:a_b,
        // values:1_2".
        Log.Info(Format("EventLogger: {0}, keys:{1}, values:{2}", eventName, string.Join("_", dict.Keys), string.Join("_", dict.Values)));
    }

    // A back end added or removed by another back end's call takes effect from the next call: each call
    // walks a copy of the list, kept per nesting depth so that a back end logging from its call does not
    // overwrite the copy its caller walks.
    private void ForEachLogger<TCall>(TCall call, string operation) where TCall : struct, ILoggerCall
    {
        // Takes the current depth and raises it for calls nested inside this one. If a back end
        // logs during an outermost call, the outer loop holds copy 0 and the inner one uses copy
        // 1.
        var depth = mDepth++;
        try
        {
            // Depth grows by one per nested call, so it can exceed the last index by one at most
            // and a single Add is enough.
            if (depth == mSnapshots.Count) mSnapshots.Add(new List<IEventLogger>());
            var loggers = mSnapshots[depth];
            loggers.Clear();
            loggers.AddRange(EventLoggers);
            foreach (var logger in loggers)
            {
                // The try sits inside the loop so that one failing back end does not end the walk
                // for those after it.
                try { call.Invoke(logger); }
                catch (Exception e) { Log.Exception(e, $"EventLogger: {logger.GetType().Name}.{operation} failed"); }
            }
            // Drops the references, so the kept copy does not hold on to back ends that were
            // removed or reset.
            loggers.Clear();
        }
        finally
        {
            // Must run on every way out; otherwise later calls would start at too high a depth and
            // the list of copies would keep growing.
            mDepth--;
        }
    }

    // One fan-out operation with its arguments, passed by value so that a call makes no closure.
    private interface ILoggerCall
    {
        /// <summary>
        /// Each implementation picks one IEventLogger method. The generic struct constraint on
        /// ForEachLogger lets this be called without boxing the arguments.
        /// </summary>
        void Invoke(IEventLogger logger);
    }

    private readonly record struct LogPair(string EventName, string Key, string Value) : ILoggerCall
    {
        public void Invoke(IEventLogger logger) => logger.LogEvent(EventName, Key, Value);
    }

    /// <summary>
    /// The same dictionary instance goes to each back end in turn, so a change made by one would be
    /// seen by the next.
    /// </summary>
    private readonly record struct LogMapped(string EventName, Dictionary<string, string>? Dict) : ILoggerCall
    {
        public void Invoke(IEventLogger logger) => logger.LogEvent(EventName, Dict);
    }

    private readonly record struct CountPair(string EventName, string Key, string Value, int Number) : ILoggerCall
    {
        public void Invoke(IEventLogger logger) => logger.calEvent(EventName, Key, Value, Number);
    }

    private readonly record struct CountMapped(string EventName, Dictionary<string, string>? Dict, int Number) : ILoggerCall
    {
        public void Invoke(IEventLogger logger) => logger.calEvent(EventName, Dict, Number);
    }

    private readonly record struct UserLevel(int Level) : ILoggerCall
    {
        public void Invoke(IEventLogger logger) => logger.SetUserLevel(Level);
    }

    private readonly record struct StartLevel(string Level) : ILoggerCall
    {
        public void Invoke(IEventLogger logger) => logger.OnStartGameLevel(Level);
    }

    private readonly record struct FinishLevel(string Level) : ILoggerCall
    {
        public void Invoke(IEventLogger logger) => logger.OnFinishGameLevel(Level);
    }

    private readonly record struct FailLevel(string Level) : ILoggerCall
    {
        public void Invoke(IEventLogger logger) => logger.OnFailGameLevel(Level);
    }

    private readonly record struct Buy(string Item, int Number, double Price) : ILoggerCall
    {
        public void Invoke(IEventLogger logger) => logger.OnGameBuy(Item, Number, Price);
    }

    private readonly record struct Use(string Item, int Number, double Price) : ILoggerCall
    {
        public void Invoke(IEventLogger logger) => logger.OnGameUse(Item, Number, Price);
    }

    private readonly record struct GamePay(double Money, double Coin, int Source) : ILoggerCall
    {
        public void Invoke(IEventLogger logger) => logger.OnGamePay(Money, Coin, Source);
    }

    private readonly record struct GameBonus(double Price, int Trigger, int Num, string Item) : ILoggerCall
    {
        public void Invoke(IEventLogger logger) => logger.OnGameBonus(Price, Trigger, Num, Item);
    }

    /// <summary>The once-only rule: false when the key was used before; otherwise marks it used (written at once).</summary>
    internal static bool PassOnce(string? onceKey)
    {
        // No key means no restriction, and nothing is stored.
        if (string.IsNullOrEmpty(onceKey)) return true;
        // The key is used unprefixed as a preference name, so it must differ from other preference
        // names, including the campaign counters. FacebookEventLogger uses the same test, so a key
        // given to both is spent by whichever comes first.
        if (PreferenceStore.GetInt(onceKey, 0) == 1) return false;
        PreferenceStore.SetInt(onceKey, 1);
        PreferenceStore.Save();
        return true;
    }

    private void ResetRun()
    {
        // Clears only what is held in memory, and allows the reporter lookup again for the next
        // run.
        EventLoggers.Clear();
        (mFBEventObject, mFBEventMethod, mCanOrvelFacebook) = (null, null, true);
    }

    /// <summary>
    /// The invariant culture keeps a price such as 1.5 written with a point, whatever the device's
    /// language.
    /// </summary>
    private static string Format(string format, params object?[] args) => string.Format(CultureInfo.InvariantCulture, format, args);
}

/// <summary>
/// The log lines of recent (event, key, value) triples, so an event the game logs again with the same
/// strings (its own constants) reuses its line instead of formatting a new one.
/// </summary>
internal sealed class EventLineCache
{
    private const int Size = 16;
    /// <summary>
    /// A null Line marks a slot not filled yet, which the search must skip.
    /// </summary>
    private readonly (string EventName, string Key, string Value, string Line)[] mLines = new (string, string, string, string)[Size];
    /// <summary>
    /// The slot the next new line overwrites, so the oldest entry goes first.
    /// </summary>
    private int mNext;

    public string Line(string eventName, string key, string value)
    {
        // Compares references, not text, which is quick but matches just the same string objects.
        // Equal text built at run time misses and takes a slot of its own; the resulting line is
        // the same, so a miss costs only the formatting.
        foreach (var entry in mLines)
            if (entry.Line is not null && ReferenceEquals(entry.EventName, eventName) && ReferenceEquals(entry.Key, key) && ReferenceEquals(entry.Value, value))
                return entry.Line;
        var line = string.Format(CultureInfo.InvariantCulture, "EventLogger: {0}, key:{1}, value:{2}", eventName, key, value);
        mLines[mNext] = (eventName, key, value, line);
        // Wraps from 15 to 0, so the seventeenth new triple replaces the first.
        mNext = (mNext + 1) % Size;
        return line;
    }
}
