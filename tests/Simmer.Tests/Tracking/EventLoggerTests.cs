/*
 * Checks the analytics fan-out: a call on EventLogger.Instance writes its own log line and is then
 * passed to the back ends in the EventLoggers list. RecordingEventLogger joins that list and
 * flattens a received call to one string, so the tests compare content and order as plain lists.
 * The list belongs to a shared instance, which is why FailingFirst takes its pair out again on
 * dispose. The tests cover a throwing back end, one that calls back into the logger, and keys that
 * let an event out once.
 */
using Simmer.Engine;
using Simmer.Tests.Foundation;
using Simmer.Tracking;

namespace Simmer.Tests.Tracking;

/// <summary>An analytics back end that records the calls it receives, or fails on every one.</summary>
public sealed class RecordingEventLogger : IEventLogger
{
    public bool Fail;
    public readonly List<string> Calls = new();

    /// <summary>Runs once, after the next call is recorded.</summary>
    public Action? AfterNextCall;

    /// <summary>
    /// The interface methods all come through here, so failing, recording and the callback work the
    /// same for each kind of call. A failing recorder throws before it records and leaves Calls
    /// empty.
    /// </summary>
    private void Take(string call)
    {
        if (Fail) throw new InvalidOperationException("back end down");
        Calls.Add(call);
        // The callback is taken out before it runs: if it logs again, the logger re-enters this
        // method on the same recorder, and a callback still in place would start itself over and
        // over.
        var after = AfterNextCall;
        AfterNextCall = null;
        after?.Invoke();
    }

    public void LogEvent(string eventName, string key, string value) => Take($"event {eventName} {key} {value}");
    public void LogEvent(string eventName, Dictionary<string, string>? dict) => Take($"event {eventName} {Pairs(dict)}");
    public void calEvent(string eventName, string key, string value, int number) => Take($"cal {eventName} {key} {value} {number}");
    public void calEvent(string eventName, Dictionary<string, string>? dict, int number) => Take($"cal {eventName} {Pairs(dict)} {number}");
    public void SetUserLevel(int level) => Take($"user {level}");
    public void OnStartGameLevel(string level) => Take($"start {level}");
    public void OnFinishGameLevel(string level) => Take($"finish {level}");
    public void OnFailGameLevel(string level) => Take($"fail {level}");
    public void OnGameBuy(string item, int number, double price) => Take($"buy {item} {number} {price}");
    public void OnGameUse(string item, int number, double price) => Take($"use {item} {number} {price}");
    public void OnGamePay(double money, double coin, int source) => Take($"pay {money} {coin} {source}");
    public void OnGameBonus(double price, int trigger, int num, string item) => Take($"bonus {price} {trigger} {num} {item}");

    /// <summary>
    /// A null dictionary becomes the word null and an empty one an empty text, so the two stay
    /// distinguishable.
    /// </summary>
    private static string Pairs(Dictionary<string, string>? dict) => dict is null ? "null" : string.Join(",", dict.Select(p => p.Key + "=" + p.Value));

    /// <summary>Registers a failing back end before a recording one; removed again on dispose.</summary>
    public sealed class FailingFirst : IDisposable
    {
        public readonly RecordingEventLogger Broken = new() { Fail = true };
        public readonly RecordingEventLogger Working = new();

        /// <summary>
        /// The order of the two additions matters: Working sits behind Broken, so it receives a
        /// call only if the fan-out carries on after the exception.
        /// </summary>
        public FailingFirst()
        {
            EventLogger.Instance.EventLoggers.Add(Broken);
            EventLogger.Instance.EventLoggers.Add(Working);
        }

        /// <summary>
        /// Without the removal, the shared logger would keep calling the failing back end in
        /// whatever runs next.
        /// </summary>
        public void Dispose()
        {
            EventLogger.Instance.EventLoggers.Remove(Broken);
            EventLogger.Instance.EventLoggers.Remove(Working);
        }
    }
}

public class EventLoggerTests
{
    [Fact]
    public void A_failing_back_end_is_logged_and_skipped_and_the_next_one_still_receives_every_call()
    {
        using var log = new LogCapture(LogLevel.Info);
        using var backEnds = new RecordingEventLogger.FailingFirst();
        var logger = EventLogger.Instance;

        logger.LogEvent("play_game", "action", "start");
        logger.OnStartGameLevel("ku_station_1");
        logger.OnFinishGameLevel("ku_station_1");

        Assert.Equal(new[] { "event play_game action start", "start ku_station_1", "finish ku_station_1" }, backEnds.Working.Calls);
        // The fan-out's own lines keep their text and order; each failure adds one error line after its call's line.
        Assert.Equal(
            new[]
            {
                "EventLogger: play_game, key:action, value:start",
                "[EventLogger_GameTrack]-OnStartGameLevel: level->ku_station_1",
                "[EventLogger_GameTrack]-OnFinishGameLevel: level->ku_station_1",
            },
            log.Lines.Where(l => !l.Contains("failed", StringComparison.Ordinal)));
        Assert.Equal(3, log.Lines.Count(l => l.StartsWith("EventLogger: RecordingEventLogger.", StringComparison.Ordinal) && l.Contains("back end down", StringComparison.Ordinal)));
        // Entries 0 and 1 are the first call and its failure, entry 2 is the OnStartGameLevel
        // call, so its failure is entry 3.
        Assert.Contains("RecordingEventLogger.OnStartGameLevel failed", log.Lines[3]);
    }
}

public class FanOutTests
{
    private static readonly Dictionary<string, string> Pair = new() { ["a"] = "1", ["b"] = "2" };

    /// <summary>
    /// Each row holds a call, the log line it should write and the text a recorder should receive.
    /// A null line means that nothing is logged: a null dictionary is still forwarded, just without
    /// a line. The dictionary form of calEvent forwards its number but leaves it out of the line.
    /// </summary>
    public static TheoryData<Action<EventLogger>, string?, string> Calls => new()
    {
        { l => l.LogEvent("play_game", "action", "start"), "EventLogger: play_game, key:action, value:start", "event play_game action start" },
        { l => l.LogEvent("shop", Pair), "EventLogger: shop, keys:a_b, values:1_2", "event shop a=1,b=2" },
        { l => l.LogEvent("shop", (Dictionary<string, string>?)null), null, "event shop null" },
        { l => l.calEvent("coins", "source", "video", 30), "EventLogger: coins, key:source, value:video, number:30", "cal coins source video 30" },
        { l => l.calEvent("coins", Pair, 7), "EventLogger: coins, keys:a_b, values:1_2", "cal coins a=1,b=2 7" },
        { l => l.SetUserLevel(12), "[EventLogger_GameTrack]-SetUserLevel: level->12", "user 12" },
        { l => l.OnStartGameLevel("ku_station_2"), "[EventLogger_GameTrack]-OnStartGameLevel: level->ku_station_2", "start ku_station_2" },
        { l => l.OnFinishGameLevel("ku_station_2"), "[EventLogger_GameTrack]-OnFinishGameLevel: level->ku_station_2", "finish ku_station_2" },
        { l => l.OnFailGameLevel("ku_station_2"), "[EventLogger_GameTrack]-OnFailGameLevel: level->ku_station_2", "fail ku_station_2" },
        { l => l.OnGameBuy("chest", 2, 1.5), "[EventLogger_GameTrack]-OnGameBuy: item->chest, number->2, price->1.5", "buy chest 2 1.5" },
        { l => l.OnGameUse("chest", 1, 0.25), "[EventLogger_GameTrack]-OnGameUse: item->chest, number->1, price->0.25", "use chest 1 0.25" },
        { l => l.OnGamePay(4.99, 500, 3), "[EventLogger_GameTrack]-OnGamePay: money->4.99, coin->500, source->3", "pay 4.99 500 3" },
        { l => l.OnGameBonus(2.5, 1, 3, "gem"), "[EventLogger_GameTrack]-OnGameBonus: price->2.5, trigger->1, num->3, item->gem", "bonus 2.5 1 3 gem" },
    };

    [Theory]
    [MemberData(nameof(Calls))]
    public void Each_call_is_logged_and_reaches_every_back_end_in_order_past_a_failing_one(Action<EventLogger> call, string? line, string received)
    {
        using var run = new Simmer.Tests.Reward.KitRun();
        var logger = EventLogger.Instance;

        call(logger);
        Assert.Equal(line is null ? [] : [line], run.Lines);

        var before = new RecordingEventLogger();
        var after = new RecordingEventLogger();
        logger.EventLoggers.Add(before);
        // The constructor adds its pair at this point, which makes the order before, Broken,
        // Working, after.
        using var backEnds = new RecordingEventLogger.FailingFirst();
        logger.EventLoggers.Add(after);
        call(logger);

        Assert.Equal([received], before.Calls);
        Assert.Equal([received], backEnds.Working.Calls);
        Assert.Equal([received], after.Calls);
        // Broken was present for the second call only, so one error is expected although the call
        // was made twice.
        Assert.Single(run.Errors, e => e.StartsWith("EventLogger: RecordingEventLogger.", StringComparison.Ordinal) && e.Contains("back end down", StringComparison.Ordinal));
    }

    [Fact]
    public void A_back_end_that_logs_and_adds_a_back_end_from_its_call_leaves_the_call_it_is_in_unchanged()
    {
        using var run = new Simmer.Tests.Reward.KitRun();
        var logger = EventLogger.Instance;
        var first = logger.AddEventLogger<RecordingEventLogger>();
        var second = logger.AddEventLogger<RecordingEventLogger>();
        var added = new RecordingEventLogger();
        // Runs while first is handling outer and second has not had it yet, so both the list
        // change and the nested event fall in the middle of a running fan-out.
        first.AfterNextCall = () =>
        {
            logger.EventLoggers.Add(added);
            logger.LogEvent("inner", "k", "v");
        };

        logger.LogEvent("outer", "k", "v");
        logger.LogEvent("next", "k", "v");

        Assert.Equal(["event outer k v", "event inner k v", "event next k v"], first.Calls);
        // The nested event finishes before the outer one moves on, so second sees inner ahead of
        // outer.
        Assert.Equal(["event inner k v", "event outer k v", "event next k v"], second.Calls);
        // Added while outer was going round, this recorder misses outer but gets inner and next: a
        // fan-out keeps to the back ends it started with.
        Assert.Equal(["event inner k v", "event next k v"], added.Calls);
    }

    /// <summary>
    /// The last argument of these overloads is the once-only key; the rows take it as k so that one
    /// test can repeat and vary it.
    /// </summary>
    public static TheoryData<Action<EventLogger, string>, string> OnceOnlyCalls => new()
    {
        { (l, k) => l.LogEvent("first_open", "action", "show", k), "event first_open action show" },
        { (l, k) => l.LogEvent("first_open", Pair, k), "event first_open a=1,b=2" },
        { (l, k) => l.calEvent("first_open", "action", "show", 1, k), "cal first_open action show 1" },
        { (l, k) => l.calEvent("first_open", Pair, 1, k), "cal first_open a=1,b=2 1" },
    };

    [Theory]
    [MemberData(nameof(OnceOnlyCalls))]
    public void An_event_with_a_once_only_key_goes_out_once_on_a_device_also_across_restarts(Action<EventLogger, string> call, string received)
    {
        using var run = new Simmer.Tests.Reward.KitRun();
        var backEnd = EventLogger.Instance.AddEventLogger<RecordingEventLogger>();
        call(EventLogger.Instance, "first_open_once");
        call(EventLogger.Instance, "first_open_once");
        call(EventLogger.Instance, "another_key");
        // Of three calls the second is dropped because its key was used. The third goes out, so it
        // is the key and not the event name that counts.
        Assert.Equal([received, received], backEnd.Calls);
        Assert.Equal(2, run.LinesStarting("EventLogger: first_open").Count);

        run.Restart();
        // The recorder is registered anew for the new run, so an empty list below means that the
        // key was remembered and not that nobody was listening.
        backEnd = EventLogger.Instance.AddEventLogger<RecordingEventLogger>();
        call(EventLogger.Instance, "first_open_once");
        Assert.Empty(backEnd.Calls);
        Assert.Empty(run.Lines);
    }
}
