using System.Collections;
using System.Globalization;
using Simmer.Engine;
using Simmer.Engine.UI;

namespace Simmer.Foundation;

/// <summary>
/// The step both count-downs share: while seconds are left it reports the second, lowers it and
/// waits one second; then it reports the end once, and only to a listener that exists by then.
/// </summary>
public abstract class SecondsCountDown : Behaviour
{
    /// <summary>No count-down runs, or its end was already reported.</summary>
    public const long Idle = -2;

    /// <summary>The seconds still to report; -1 once run out without a finish listener, <see cref="Idle"/> when idle.</summary>
    public long lastSecond = Idle;

    private Routine? _countDown;

    private protected SecondsCountDown() { }

    private protected abstract void Report(long second);
    private protected abstract YieldInstruction OneSecond();
    private protected abstract bool HasFinishListener { get; }
    private protected abstract void ReportFinish();

    private protected void RunCountDown() => _countDown = StartRoutine(CountDown());

    private protected void StopCountDownRoutine()
    {
        StopRoutine(_countDown);
        _countDown = null;
    }

    private IEnumerator CountDown()
    {
        while (lastSecond >= 0)
        {
            Report(lastSecond);
            lastSecond--;
            yield return OneSecond();
        }
        if (!HasFinishListener || lastSecond == Idle) yield break;
        lastSecond = Idle;
        ReportFinish();
    }
}

/// <summary>
/// Counts whole seconds down on the text of its own object, on game time, and calls
/// <see cref="OnCountDownFinish"/> one second after showing 0. Disabling pauses the count-down;
/// enabling again goes on from the seconds still left.
/// </summary>
public class CountDownController : SecondsCountDown
{
    public delegate void VoidDelegate();

    public Text? text;

    /// <summary>Display format: {0} hours, {1} minutes, {2} seconds, each of two digits at least.</summary>
    public string _TimeFormat = "Ends in {0}:{1}:{2}";

    public VoidDelegate? OnCountDownFinish;

    protected override void Start()
    {
        text = GetComponent<Text>();
        StopCountDownRoutine();
        RunCountDown();
    }

    // A routine that is running is replaced without being stopped, as the count-down resumes.
    protected override void OnEnable() => RunCountDown();

    protected override void OnDisable() => StopCountDownRoutine();

    /// <summary>Replaces a running count-down; it runs only while the text control is there and active.</summary>
    public void StartCountDown(long countdown)
    {
        StopCountDownRoutine();
        lastSecond = countdown;
        if (text.IsAlive() && text.IsActiveAndEnabled) RunCountDown();
    }

    public void ShowTimeText(long second)
    {
        if (!text.IsAlive()) return;
        var hours = (int)(second / 3600);
        var minutes = (second - hours * 3600L) / 60;
        var seconds = second - hours * 3600L - minutes * 60;
        var c = CultureInfo.InvariantCulture;
        text.Content = string.Format(c, _TimeFormat, hours.ToString("D2", c), minutes.ToString("D2", c), seconds.ToString("D2", c));
    }

    private protected override void Report(long second) => ShowTimeText(second);
    private protected override YieldInstruction OneSecond() => new WaitForSeconds(1f);
    private protected override bool HasFinishListener => OnCountDownFinish is not null;
    private protected override void ReportFinish() => OnCountDownFinish!();
}

/// <summary>
/// A count-down without display on real time: raises <see cref="OnCountDown"/> with each second
/// still left and <see cref="OnCountDownFinish"/> one second after 0.
/// </summary>
public class CountDownUtil : SecondsCountDown
{
    public event Action? OnCountDownFinish;
    public event Action<long>? OnCountDown;

    /// <summary>Replaces a running count-down; a negative value only stops it.</summary>
    public void StartCountDown(long countdown)
    {
        StopCountDownRoutine();
        if (countdown < 0) return;
        lastSecond = countdown;
        RunCountDown();
    }

    /// <summary>Stops the count-down; the seconds left stay readable.</summary>
    public void StopCountDown() => StopCountDownRoutine();

    public long GetRemainTime() => lastSecond;

    /// <summary>Takes effect at the next step of a running count-down.</summary>
    public void SetRemainTime(long time) => lastSecond = time;

    private protected override void Report(long second) => OnCountDown?.Invoke(second);
    private protected override YieldInstruction OneSecond() => new WaitForSecondsRealtime(1f);
    private protected override bool HasFinishListener => OnCountDownFinish is not null;
    private protected override void ReportFinish() => OnCountDownFinish!();
}
