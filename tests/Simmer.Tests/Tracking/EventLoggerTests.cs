using Simmer.Engine;
using Simmer.Tests.Foundation;
using Simmer.Tracking;

namespace Simmer.Tests.Tracking;

/// <summary>An analytics back end that records the calls it receives, or fails on every one.</summary>
public sealed class RecordingEventLogger : IEventLogger
{
    public bool Fail;
    public readonly List<string> Calls = new();

    private void Take(string call)
    {
        if (Fail) throw new InvalidOperationException("back end down");
        Calls.Add(call);
    }

    public void LogEvent(string eventName, string key, string value) => Take($"event {eventName} {key} {value}");
    public void LogEvent(string eventName, Dictionary<string, string> dict) => Take($"event {eventName}");
    public void calEvent(string eventName, string key, string value, int number) => Take($"cal {eventName}");
    public void calEvent(string eventName, Dictionary<string, string> dict, int number) => Take($"cal {eventName}");
    public void SetUserLevel(int level) => Take($"user {level}");
    public void OnStartGameLevel(string level) => Take($"start {level}");
    public void OnFinishGameLevel(string level) => Take($"finish {level}");
    public void OnFailGameLevel(string level) => Take($"fail {level}");
    public void OnGameBuy(string item, int number, double price) => Take("buy");
    public void OnGameUse(string item, int number, double price) => Take("use");
    public void OnGamePay(double money, double coin, int source) => Take("pay");
    public void OnGameBonus(double price, int trigger, int num, string item) => Take("bonus");

    /// <summary>Registers a failing back end before a recording one; removed again on dispose.</summary>
    public sealed class FailingFirst : IDisposable
    {
        public readonly RecordingEventLogger Broken = new() { Fail = true };
        public readonly RecordingEventLogger Working = new();

        public FailingFirst()
        {
            EventLogger.Instance.EventLoggers.Add(Broken);
            EventLogger.Instance.EventLoggers.Add(Working);
        }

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
        Assert.Contains("RecordingEventLogger.OnStartGameLevel failed", log.Lines[3]);
    }
}
