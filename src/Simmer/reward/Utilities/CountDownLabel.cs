using System.Globalization;
using Simmer.Engine;
using Simmer.Engine.UI;

namespace Simmer.Reward;

/// <summary>
/// A text label that counts down to an end time on the wall clock: it refreshes at most once per
/// second and runs <see cref="DoWhenCountFinish"/> once, on the frame after the count reached zero.
/// </summary>
public sealed class CountDownLabel : Behaviour
{
    private DateTime _endTime;
    public Text? _cooldownLabel;
    private TimeSpan _coolDownRemainTime;
    private DateTime _lastTime = DateTime.MinValue;
    private bool _countFinish;
    public Action? DoWhenCountFinish;

    /// <summary>While true nothing happens each frame.</summary>
    public bool Paused { get; set; }

    /// <summary>The remaining time at the last refresh.</summary>
    public TimeSpan CoolDownRemainTime => _coolDownRemainTime;

    /// <summary>Starts a count of that many seconds from now.</summary>
    public long LastTimeInSeconds
    {
        set
        {
            _countFinish = false;
            _endTime = Time.Clock.UtcNow.AddSeconds(value);
            _coolDownRemainTime = TimeSpan.FromSeconds(value);
            RefreshLabel();
        }
    }

    protected override void Start() => RefreshLabel();

    protected override void Update()
    {
        if (Paused) return;
        var now = Time.Clock.UtcNow;
        if (_coolDownRemainTime > TimeSpan.Zero)
        {
            if (now - _lastTime < TimeSpan.FromSeconds(1)) return;
            _coolDownRemainTime = _endTime - now;
            RefreshLabel();
            _lastTime = now;
        }
        else if (!_countFinish)
        {
            _countFinish = true;
            DoWhenCountFinish?.Invoke();
        }
    }

    private void RefreshLabel()
    {
        if (!_cooldownLabel.IsAlive()) return;
        _cooldownLabel.Content = GetRemainTimeString(_coolDownRemainTime < TimeSpan.Zero ? TimeSpan.Zero : _coolDownRemainTime);
    }

    /// <summary>"mm:ss" under an hour, else "hh:mm:ss" with the days counted into the hours.</summary>
    public static string GetRemainTimeString(TimeSpan span)
    {
        if (span.Days == 0 && span.Hours == 0)
            return string.Format(CultureInfo.InvariantCulture, "{0:D2}:{1:D2}", span.Minutes, span.Seconds);
        return string.Format(CultureInfo.InvariantCulture, "{0:D2}:{1:D2}:{2:D2}", span.Days * 24 + span.Hours, span.Minutes, span.Seconds);
    }
}
