namespace IdleGame;

/// <summary>
/// Keeps a boost's saved end time honest when the wall clock is set back: the time left never grows
/// by such a move (the end moves back with the clock), and never exceeds the longest the boost can be
/// bought for.
/// </summary>
public struct BoostClockGuard(long lastSeen)
{
    private long _lastSeen = lastSeen;

    /// <summary>A guard from the last save's time: a clock now behind it was set back while the game was away.</summary>
    public static BoostClockGuard SinceLastSave() => new(IdleUserDataController.Instance.GetOfflineData().GetLastOfflineData());

    /// <summary>
    /// The end to keep for a boost ending at <paramref name="end"/>, looked at <paramref name="now"/>:
    /// moved back by as much as the clock went back since the last look (or since the time given at
    /// construction, the last known time), and at most <paramref name="maxSpan"/> seconds ahead.
    /// </summary>
    public long Adjust(long end, long now, long maxSpan)
    {
        if (_lastSeen > now) end -= _lastSeen - now;
        _lastSeen = now;
        return Math.Min(end, now + maxSpan);
    }

    /// <summary>Notes the clock at <paramref name="now"/>, when a boost starts: an end just bought is not moved for an earlier set-back.</summary>
    public void Seen(long now) => _lastSeen = now;

    /// <summary><see cref="Adjust"/> for a saved end (0 or less: no boost, left alone); a moved end is saved through <paramref name="save"/>.</summary>
    public long Keep(long saved, long now, long maxSpan, Action<long> save)
    {
        if (saved <= 0) return saved;
        var end = Adjust(saved, now, maxSpan);
        if (end != saved) save(end);
        return end;
    }
}
