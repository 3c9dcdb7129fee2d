using System.Globalization;
using Simmer.Engine;

namespace Simmer.Foundation;

/// <summary>
/// The persistent clock: whole UTC seconds since 1970-01-01, read from the engine's wall clock so that
/// tests can move it; calendar-day comparisons and short duration texts.
/// </summary>
public static class TimeUtils
{
    public const long DayInSeconds = 86400;
    public const int SeceondType = 99;
    public const int MinuteType = 12;
    public const int HourType = 44;
    public const int DayType = 22;

    private static readonly DateTime Epoch = new(1970, 1, 1, 0, 0, 0, DateTimeKind.Utc);
    private static readonly DateTime PlainEpoch = new(1970, 1, 1, 0, 0, 0, DateTimeKind.Unspecified);

    private static DateTime UtcNow => Time.Clock.UtcNow;
    private static DateTime LocalNow => TimeZoneInfo.ConvertTimeFromUtc(UtcNow, TimeZoneInfo.Local);

    /// <summary>Whole seconds from 1970-01-01 00:00 UTC to now, the fraction cut off.</summary>
    public static long GetCurrentUTSeconds() => (UtcNow.Ticks - Epoch.Ticks) / TimeSpan.TicksPerSecond;

    private static readonly long MinSeconds = (DateTime.MinValue.Ticks - Epoch.Ticks) / TimeSpan.TicksPerSecond;
    private static readonly long MaxSeconds = (DateTime.MaxValue.Ticks - Epoch.Ticks) / TimeSpan.TicksPerSecond;

    /// <summary>1970-01-01 00:00 UTC plus the seconds; values beyond the calendar give its first or last second.</summary>
    public static DateTime ConvertUTCSecondToDateTime(long utcSeconds) =>
        Epoch.AddSeconds(Math.Clamp(utcSeconds, MinSeconds, MaxSeconds));

    /// <summary>True when both UTC-second times fall on the same UTC calendar date (values beyond the calendar are clamped to it).</summary>
    public static bool isSameNaturalDay(long day1, long day2) => UtcDay(day1) == UtcDay(day2);

    /// <summary>Whole seconds from 1970-01-01 00:00 to the device's local now, both as plain date-times.</summary>
    public static long GetCurrentLocalSeconds() => (LocalNow.Ticks - PlainEpoch.Ticks) / TimeSpan.TicksPerSecond;

    /// <summary>Whole milliseconds from 1970-01-01 00:00 local time (converted to UTC) to now.</summary>
    public static long GetCurrentUTCMilliSeconds()
    {
        var localEpochInUtc = TimeZoneInfo.ConvertTimeToUtc(PlainEpoch, TimeZoneInfo.Local);
        return (UtcNow.Ticks - localEpochInUtc.Ticks) / TimeSpan.TicksPerMillisecond;
    }

    /// <summary>Seconds (<paramref name="bflag"/> true) or milliseconds since 1970-01-01 UTC, rounded.</summary>
    public static long GetTimeStamp(bool bflag)
    {
        var span = UtcNow - Epoch;
        return (long)Math.Round(bflag ? span.TotalSeconds : span.TotalMilliseconds);
    }

    /// <summary>Today's UTC date at 00:00.</summary>
    public static DateTime GetUtcNowDateTime() => UtcNow.Date;

    /// <summary>Whole seconds from 1970-01-01 00:00 to the date-time, taken as a plain date-time.</summary>
    public static long ConvertDateTimeToUTC(DateTime time) => (time.Ticks - PlainEpoch.Ticks) / TimeSpan.TicksPerSecond;

    /// <summary>00:00 UTC of the day that contains the UTC-second time.</summary>
    public static long Day0(long ticks) => ticks - Mod(ticks, DayInSeconds);

    /// <summary>True when the two second counts lie less than one whole day apart.</summary>
    public static bool isSameDay(long day1, long day2) => Math.Abs(day1 - day2) < DayInSeconds;

    /// <summary>Whole days of (day2 minus day1).</summary>
    public static int DiffDay(long day1, long day2) => (int)((day2 - day1) / DayInSeconds);

    /// <summary>Whole days between the UTC calendar dates: day1's date minus day2's.</summary>
    public static int DiffNaturalDay(long day1, long day2) => (int)(UtcDay(day1) - UtcDay(day2));

    /// <summary>True when the local date of now is later than the date of <paramref name="day"/>.</summary>
    public static bool isNewDay(long day) => LocalNow.Date > ConvertUTCSecondToDateTime(day).Date;

    /// <summary>Whole seconds from <paramref name="d1"/> to 00:00 of the first day of the next local month.</summary>
    public static long getNowToMonthEndTimeLimit(long d1)
    {
        var now = LocalNow;
        var nextMonth = new DateTime(now.Year, now.Month, 1, 0, 0, 0, DateTimeKind.Unspecified).AddMonths(1);
        return ConvertDateTimeToUTC(nextMonth) - d1;
    }

    /// <summary>"hh:mm:ss" with the days counted into the hours; negative input counts as 0.</summary>
    public static string GetTimeFormat(long seconds)
    {
        var span = TimeSpan.FromSeconds(Math.Max(0, seconds));
        return HoursMinutesSeconds(span);
    }

    /// <summary>"mm:ss" for a span under one hour, else "hh:mm:ss".</summary>
    public static string GetTimeFormat(TimeSpan span)
    {
        if (span.Days == 0 && span.Hours == 0)
            return string.Format(CultureInfo.InvariantCulture, "{0:D2}:{1:D2}", span.Minutes, span.Seconds);
        return HoursMinutesSeconds(span);
    }

    public static string GetRemainTimeString(long seconds) => GetTimeFormat(TimeSpan.FromSeconds(seconds));

    /// <summary>The two largest units: "1d 2h", "3h 4m", "5m 6s" or "7s".</summary>
    public static string GetRemainTimeDHMString(long seconds)
    {
        var span = TimeSpan.FromSeconds(seconds);
        var c = CultureInfo.InvariantCulture;
        if (span.Days >= 1) return string.Format(c, "{0:D}d {1:D}h", span.Days, span.Hours);
        if (span.Hours >= 1) return string.Format(c, "{0:D}h {1:D}m", span.Hours, span.Minutes);
        if (span.Minutes >= 1) return string.Format(c, "{0:D}m {1:D}s", span.Minutes, span.Seconds);
        return string.Format(c, "{0:D}s", span.Seconds);
    }

    /// <summary>"mm:ss" of the minutes and seconds parts.</summary>
    public static string getTime(long seconds)
    {
        var span = TimeSpan.FromSeconds(seconds);
        return string.Format(CultureInfo.InvariantCulture, "{0:D2}:{1:D2}", span.Minutes, span.Seconds);
    }

    /// <summary>Seconds with two decimals followed by a double-quote sign, for example 1.25".</summary>
    public static string Parse2FloatSecond(TimeSpan span) =>
        (span.Seconds + span.Milliseconds / 1000f).ToString("0.00", CultureInfo.InvariantCulture) + "\"";

    private static string HoursMinutesSeconds(TimeSpan span) =>
        string.Format(CultureInfo.InvariantCulture, "{0:D2}:{1:D2}:{2:D2}", span.Days * 24 + span.Hours, span.Minutes, span.Seconds);

    // Whole UTC days since 1970-01-01 (rounded down), the seconds first clamped to the calendar's range.
    private static long UtcDay(long seconds)
    {
        var clamped = Math.Clamp(seconds, MinSeconds, MaxSeconds);
        return (clamped - Mod(clamped, DayInSeconds)) / DayInSeconds;
    }

    private static long Mod(long value, long m)
    {
        var r = value % m;
        return r < 0 ? r + m : r;
    }
}
