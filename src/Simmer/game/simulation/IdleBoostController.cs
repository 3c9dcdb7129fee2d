using Simmer.Foundation;

namespace IdleGame;

/// <summary>The ad profit boost: while it runs every dish value doubles.</summary>
public sealed class IdleBoostController : Singleton<IdleBoostController>
{
    /// <summary>Seconds one rewarded video adds.</summary>
    public const long AdBoostEachTime = 14400;

    /// <summary>The furthest ahead of now the boost may end.</summary>
    public const long AdBoostMaxTime = 86400;

    /// <summary>The dish value factor while the boost runs.</summary>
    public const float AdBoostFactor = 2.0f;

    /// <summary>The boost runs (not saved: the HUD resumes a saved boost).</summary>
    public bool IsAdBoost;

    public event Action? OnAdBoostStart;
    public event Action? OnAdBoostEnd;
    public event Action<long>? OnAdBoostCountDown;

    private static IdleUserBoostData Record => IdleUserDataController.Instance.GetBoostData();

    public void StartAdBoost(long endTime)
    {
        Record.ChangeAdBoostEndTime(endTime);
        IsAdBoost = true;
        OnAdBoostStart?.Invoke();
    }

    /// <summary>Extends a running boost by 4 h, never more than 24 h ahead.</summary>
    public void AddAdBoostTime()
    {
        var now = TimeUtils.GetCurrentUTSeconds();
        Record.ChangeAdBoostEndTime(Math.Min(now + AdBoostMaxTime, Record.GetAdBoostEndTime() + AdBoostEachTime));
    }

    public void StopAdBoost()
    {
        IsAdBoost = false;
        Record.ChangeAdBoostEndTime(0);
        OnAdBoostEnd?.Invoke();
    }

    public void CountDownAdBoost(long time) => OnAdBoostCountDown?.Invoke(time);
}
