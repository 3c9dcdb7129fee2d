using Simmer.Foundation;

namespace IdleGame;

/// <summary>Counts the UTC calendar days on which the game was started and the total time played.</summary>
public sealed class IdleGameDayController : Singleton<IdleGameDayController>
{
    /// <summary>When the running play-time count started (UTC seconds).</summary>
    public long LastCalculateGameTime;

    private static IdleUserGameDayData Record => IdleUserDataController.Instance.GetGameDayData();

    /// <summary>The play-day bookkeeping at start: a first start, or the first start of a later UTC date, counts a day.</summary>
    public void Init()
    {
        var record = Record;
        var last = record.LastLogInTime;
        var now = TimeUtils.GetCurrentUTSeconds();
        LastCalculateGameTime = now;
        if (last == 0 || (!TimeUtils.isSameNaturalDay(last, now) && last < now))
        {
            record.LastLogInTime = now;
            record.RealPlayGameDays++;
        }
    }

    /// <summary>Adds the play time since the last count to the saved total (pause and quit); a clock set back adds nothing.</summary>
    public void Offline()
    {
        Record.TotalPlayGameTime += RunningSeconds();
        LastCalculateGameTime = TimeUtils.GetCurrentUTSeconds();
    }

    /// <summary>Seconds played since the last count, never below 0.</summary>
    public long RunningSeconds()
    {
        var now = TimeUtils.GetCurrentUTSeconds();
        if (LastCalculateGameTime == 0) LastCalculateGameTime = now;
        return Math.Max(0, now - LastCalculateGameTime);
    }

    /// <summary>The whole play time including the running count, in seconds.</summary>
    public long TotalPlaySeconds() => Record.TotalPlayGameTime + RunningSeconds();

    /// <summary>Restarts the play-time count (resume).</summary>
    public void BackToGame() => LastCalculateGameTime = TimeUtils.GetCurrentUTSeconds();
}
