/*
 * Checks the UTC day arithmetic and the duration texts of TimeUtils, plus the login-day count that
 * IdleGameDayController keeps. Expected timestamps come from the Utc helper, which does not go
 * through TimeUtils, and a ManualClock supplies the current time where it matters. Two tests
 * change state that outlives them, the process time zone and a singleton's day record, and restore
 * it in a finally block.
 */
using Simmer.Engine;
using Simmer.Foundation;

namespace Simmer.Tests.Foundation;

public class TimeUtilsTests
{
    /// <summary>
    /// Whole seconds since 1970-01-01 00:00 UTC; Utc(1970, 1, 2, 0, 0, 0) gives 86400, and earlier
    /// dates give negative values.
    /// </summary>
    private static long Utc(int y, int mo, int d, int h, int mi, int s) =>
        (long)(new DateTime(y, mo, d, h, mi, s, DateTimeKind.Utc) - DateTime.UnixEpoch).TotalSeconds;

    [Fact]
    public void Current_seconds_come_from_the_engine_clock_with_the_fraction_cut_off()
    {
        // The clock stands at 12:00:01.9, so cutting gives second 1 where rounding would give 2.
        var clock = new ManualClock(new DateTime(2026, 3, 1, 12, 0, 0).AddMilliseconds(1900));
        using var player = new HeadlessPlayer(clock: clock);
        Assert.Equal(Utc(2026, 3, 1, 12, 0, 1), TimeUtils.GetCurrentUTSeconds());
        clock.Advance(TimeSpan.FromDays(2));
        Assert.Equal(Utc(2026, 3, 3, 12, 0, 1), TimeUtils.GetCurrentUTSeconds());
        // The result is midnight of the current UTC day; the 12:00:01 time of day is dropped.
        Assert.Equal(new DateTime(2026, 3, 3, 0, 0, 0, DateTimeKind.Utc), TimeUtils.GetUtcNowDateTime());
    }

    [Fact]
    public void Calendar_days_are_utc_dates()
    {
        var lastSecond = Utc(2026, 5, 9, 23, 59, 59);
        var midnight = Utc(2026, 5, 10, 0, 0, 0);
        Assert.False(TimeUtils.isSameNaturalDay(lastSecond, midnight));
        Assert.True(TimeUtils.isSameNaturalDay(midnight, Utc(2026, 5, 10, 23, 59, 59)));
        // One second apart across midnight: the natural-day functions see two dates, while
        // isSameDay and DiffDay still see one day.
        Assert.True(TimeUtils.isSameDay(lastSecond, midnight));
        Assert.Equal(1, TimeUtils.DiffNaturalDay(midnight, lastSecond));
        Assert.Equal(0, TimeUtils.DiffDay(lastSecond, midnight));
        Assert.Equal(midnight, TimeUtils.Day0(Utc(2026, 5, 10, 13, 1, 2)));
        Assert.Equal(new DateTime(2026, 5, 10, 0, 0, 0, DateTimeKind.Utc), TimeUtils.ConvertUTCSecondToDateTime(midnight));
    }

    /// <summary>
    /// Second -1 is 1969-12-31 23:59:59 and -86400 is that day's midnight, so they share a date and
    /// 0 starts the next. A division rounding towards zero would wrongly join -1 with 0.
    /// </summary>
    public static TheoryData<long, long, bool> NaturalDayPairs => new()
    {
        // Same UTC date, but 23:00 and 01:00 of two dates at UTC+14.
        { Utc(2026, 5, 10, 9, 0, 0), Utc(2026, 5, 10, 11, 0, 0), true },
        // Two UTC dates, but 13:00 and 15:00 of one date at UTC+14.
        { Utc(2026, 5, 9, 23, 0, 0), Utc(2026, 5, 10, 1, 0, 0), false },
        { Utc(2026, 5, 9, 23, 59, 59), Utc(2026, 5, 10, 0, 0, 0), false },
        { -1, 0, false },
        { -86400, -1, true },
        // Stored values beyond the calendar are clamped to its ends, never thrown.
        { long.MaxValue, Utc(2026, 5, 10, 0, 0, 0), false },
        { long.MaxValue, long.MaxValue - 1, true },
        { long.MinValue, long.MinValue + 1, true },
        { long.MinValue, long.MaxValue, false },
    };

    [Theory]
    [MemberData(nameof(NaturalDayPairs))]
    public void Natural_days_are_utc_dates_even_under_a_far_off_time_zone(long day1, long day2, bool same)
    {
        // Null when the variable is unset, and setting null later removes it again.
        var saved = Environment.GetEnvironmentVariable("TZ");
        try
        {
            Environment.SetEnvironmentVariable("TZ", "Pacific/Kiritimati");
            // The runtime caches the local zone, so the new variable has no effect until the cache
            // is cleared.
            TimeZoneInfo.ClearCachedData();
            // Proves the +14 zone is really in force; otherwise the rows could pass without
            // testing anything.
            Assert.Equal(TimeSpan.FromHours(14), TimeZoneInfo.Local.GetUtcOffset(DateTime.UtcNow));
            Assert.Equal(same, TimeUtils.isSameNaturalDay(day1, day2));
            Assert.Equal(same, TimeUtils.isSameNaturalDay(day2, day1));
            Assert.Equal(same, TimeUtils.DiffNaturalDay(day1, day2) == 0);
        }
        finally
        {
            // The variable goes back first, so that the lookup after the cache is cleared finds
            // the old zone.
            Environment.SetEnvironmentVariable("TZ", saved);
            TimeZoneInfo.ClearCachedData();
        }
    }

    [Theory]
    [InlineData(long.MaxValue, 4)]
    [InlineData(long.MinValue, 5)]
    public void Start_up_over_a_saved_login_time_beyond_the_calendar_goes_on(long saved, int days)
    {
        using var player = new HeadlessPlayer(clock: new ManualClock(new DateTime(2026, 5, 10, 12, 0, 0, DateTimeKind.Utc)));
        var record = IdleGame.IdleUserDataController.Instance.GetGameDayData();
        // The record belongs to a singleton, so its values are kept here and put back whatever the
        // outcome.
        var (login, played) = (record.LastLogInTime, record.RealPlayGameDays);
        try
        {
            (record.LastLogInTime, record.RealPlayGameDays) = (saved, 4);
            // Starting from 4 days, a login time in the far past counts as a new day and gives 5;
            // one in the far future leaves 4.
            IdleGame.IdleGameDayController.Instance.Init();
            Assert.Equal(days, record.RealPlayGameDays);
        }
        finally
        {
            (record.LastLogInTime, record.RealPlayGameDays) = (login, played);
        }
    }

    /// <summary>
    /// Negative input shows as zero, and hours do not roll over into days: 90061 = 25 * 3600 + 60 +
    /// 1.
    /// </summary>
    [Theory]
    [InlineData(-5, "00:00:00")]
    [InlineData(59, "00:00:59")]
    [InlineData(90061, "25:01:01")]
    public void Hours_minutes_seconds_text(long seconds, string expected) =>
        Assert.Equal(expected, TimeUtils.GetTimeFormat(seconds));

    /// <summary>
    /// 3725 s is 1 h 2 min 5 s: the second text keeps the two largest units and drops the 5 s, and
    /// the third drops the hour. 93600 s is 26 h, or 1 d 2 h, with no minutes left for the third.
    /// </summary>
    [Theory]
    [InlineData(65, "01:05", "1m 5s", "01:05")]
    [InlineData(3725, "01:02:05", "1h 2m", "02:05")]
    [InlineData(93600, "26:00:00", "1d 2h", "00:00")]
    [InlineData(7, "00:07", "7s", "00:07")]
    public void Remaining_time_texts(long seconds, string remain, string dhm, string minutesSeconds)
    {
        Assert.Equal(remain, TimeUtils.GetRemainTimeString(seconds));
        Assert.Equal(dhm, TimeUtils.GetRemainTimeDHMString(seconds));
        Assert.Equal(minutesSeconds, TimeUtils.getTime(seconds));
    }

    [Fact]
    public void Seconds_with_two_decimals_and_a_quote_sign() =>
        Assert.Equal("3.25\"", TimeUtils.Parse2FloatSecond(TimeSpan.FromMilliseconds(3250)));
}
