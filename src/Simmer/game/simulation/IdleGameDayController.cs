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

    /// <summary>Adds the play time since the last count to the saved total (pause and quit).</summary>
    public void Offline()
    {
        var now = TimeUtils.GetCurrentUTSeconds();
        if (LastCalculateGameTime == 0) LastCalculateGameTime = now;
        Record.TotalPlayGameTime += now - LastCalculateGameTime;
        LastCalculateGameTime = now;
    }

    /// <summary>Restarts the play-time count (resume).</summary>
    public void BackToGame() => LastCalculateGameTime = TimeUtils.GetCurrentUTSeconds();
}
