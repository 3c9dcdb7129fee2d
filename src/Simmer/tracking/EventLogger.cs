using Simmer.Engine;
using Simmer.Foundation;

namespace Simmer.Tracking;

/// <summary>An analytics back end that the fan-out forwards to.</summary>
public interface IEventLogger
{
    void LogEvent(string eventName, string key, string value);
    void LogEvent(string eventName, Dictionary<string, string> dict);
    void calEvent(string eventName, string key, string value, int number);
    void calEvent(string eventName, Dictionary<string, string> dict, int number);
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
/// The analytics fan-out: logs each call, then forwards it to every registered back end in order.
/// A back end that fails is logged and skipped for that call: the others still receive it, and no
/// back-end error reaches the caller.
/// </summary>
public sealed class EventLogger : Singleton<EventLogger>
{
    public readonly List<IEventLogger> EventLoggers = new();

    public T AddEventLogger<T>() where T : IEventLogger, new()
    {
        var logger = new T();
        EventLoggers.Add(logger);
        return logger;
    }

    /// <summary>Logs an event; with a once-only key it goes out only the first time on this device.</summary>
    public void LogEvent(string eventName, string key, string value, string? logOnlyOnceKey = null)
    {
        if (!PassOnce(logOnlyOnceKey)) return;
        Log.Info($"EventLogger: {eventName}, key:{key}, value:{value}");
        ForEachLogger(l => l.LogEvent(eventName, key, value), nameof(LogEvent));
    }

    public void OnStartGameLevel(string level)
    {
        Log.Info($"[EventLogger_GameTrack]-OnStartGameLevel: level->{level}");
        ForEachLogger(l => l.OnStartGameLevel(level), nameof(OnStartGameLevel));
    }

    public void OnFinishGameLevel(string level)
    {
        Log.Info($"[EventLogger_GameTrack]-OnFinishGameLevel: level->{level}");
        ForEachLogger(l => l.OnFinishGameLevel(level), nameof(OnFinishGameLevel));
    }

    private void ForEachLogger(Action<IEventLogger> call, string operation)
    {
        // A back end added or removed by another back end's call takes effect from the next call.
        foreach (var logger in EventLoggers.ToArray())
        {
            try { call(logger); }
            catch (Exception e) { Log.Exception(e, $"EventLogger: {logger.GetType().Name}.{operation} failed"); }
        }
    }

    private static bool PassOnce(string? onceKey)
    {
        if (string.IsNullOrEmpty(onceKey)) return true;
        if (PreferenceStore.GetInt(onceKey, 0) == 1) return false;
        PreferenceStore.SetInt(onceKey, 1);
        PreferenceStore.Save();
        return true;
    }
}
