using System.Globalization;
using IdleGame;
using Simmer.Engine;
using Simmer.Foundation;

namespace Simmer.Tests.Simulation;

/// <summary>The play-day count and the play time on a moved clock; the play-day record is set by hand.</summary>
public class PlayDaysTests
{
    private static IdleUserGameDayData Record => IdleUserDataController.Instance.GetGameDayData();
    private static IdleGameDayController Days => IdleGameDayController.Instance;

    private static long Seconds(string utc) =>
        TimeUtils.ConvertDateTimeToUTC(DateTime.Parse(utc, CultureInfo.InvariantCulture, DateTimeStyles.AdjustToUniversal | DateTimeStyles.AssumeUniversal));

    [Theory]
    [InlineData(null, "2026-05-01 09:00:00", 1, true)] // the first start ever
    [InlineData("2026-05-01 00:00:01", "2026-05-01 23:59:59", 4, false)] // the same UTC date
    [InlineData("2026-05-01 23:59:00", "2026-05-02 00:01:00", 5, true)] // two minutes apart, two dates
    [InlineData("2026-05-01 09:00:00", "2026-05-04 08:00:00", 5, true)] // days skipped count once
    [InlineData("2026-05-03 09:00:00", "2026-05-01 09:00:00", 4, false)] // the clock set back before the last start
    public void A_start_counts_a_play_day_on_a_new_utc_date_only(string? lastLogIn, string now, int days, bool logInMoves)
    {
        using var player = new HeadlessPlayer(clock: new ManualClock(DateTime.Parse(now, CultureInfo.InvariantCulture)));
        var last = lastLogIn is null ? 0 : Seconds(lastLogIn);
        (Record.LastLogInTime, Record.RealPlayGameDays) = (last, lastLogIn is null ? 0 : 4);
        Days.Init();
        Assert.Equal(days, Record.RealPlayGameDays);
        Assert.Equal(logInMoves ? Seconds(now) : last, Record.LastLogInTime);
        Assert.Equal(Seconds(now), Days.LastCalculateGameTime);
    }

    [Fact]
    public void Play_time_adds_the_foreground_intervals_and_a_clock_set_back_adds_nothing()
    {
        using var player = new HeadlessPlayer(clock: new ManualClock(new DateTime(2026, 5, 1, 9, 0, 0)));
        var clock = player.Clock;
        (Record.LastLogInTime, Record.RealPlayGameDays, Record.TotalPlayGameTime) = (0, 0, 1000);
        Days.Init();
        clock.Advance(TimeSpan.FromSeconds(100));
        Days.Offline(); // a pause
        clock.Advance(TimeSpan.FromHours(2));
        Days.BackToGame();
        clock.Advance(TimeSpan.FromSeconds(50));
        Days.Offline(); // a focus-loss save during play
        clock.Advance(TimeSpan.FromSeconds(30));
        Assert.Equal(1180, Days.TotalPlaySeconds());
        Days.Offline(); // a quit
        Assert.Equal(1180, Record.TotalPlayGameTime);

        // The player sets the clock an hour back while playing: that stretch counts nothing.
        Days.BackToGame();
        clock.Advance(TimeSpan.FromHours(-1));
        Assert.Equal(1180, Days.TotalPlaySeconds());
        Days.Offline();
        Assert.Equal(1180, Record.TotalPlayGameTime);
        clock.Advance(TimeSpan.FromSeconds(20));
        Days.Offline();
        Assert.Equal(1200, Record.TotalPlayGameTime);
    }
}
