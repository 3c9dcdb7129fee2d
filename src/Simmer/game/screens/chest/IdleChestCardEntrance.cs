using IdleGame;
using Simmer.Engine;
using Simmer.Engine.UI;
using Simmer.Foundation;
using Simmer.Tracking;

namespace IdleView;

/// <summary>
/// The HUD's chests-and-cards button. It opens the popup and runs the free chest's count-down for the
/// whole game: a tick every second of real time while the cool-down lasts, then its end, once.
/// </summary>
public sealed class IdleChestCardEntrance : Behaviour
{
    public Button? m_EnterBtn;
    public SceneObject? m_ObjRedPoint;

    private Timer? mChestAdTimer;
    private IdleRedPoint? mRedPoint;

    private static IdleChestController Chests => IdleChestController.Instance;
    private static long NextFreeChestTime => IdleUserDataController.Instance.GetChestCardData().NextFreeChestTime;

    /// <summary>True while the count-down runs.</summary>
    public bool IsCounting => mChestAdTimer is { isDone: false };

    protected override void Start()
    {
        m_ObjRedPoint?.SetActive(false);
        mRedPoint = IdleRedPointController.Instance.GetRedPoint(IdleViewNameConst.CHEST_CARD_VIEW);
        mRedPoint?.FollowEntrance(OnEntranceStateChanged);
        m_EnterBtn?.OnClick.AddListener(() =>
        {
            IdleSoundsController.PlayButtonSound();
            EventLogger.Instance.LogEvent("ui_main_scene", "click", "legendary_cooker");
            IdleWindowManager.ShowPopupView(IdleViewNameConst.CHEST_CARD_VIEW, true);
        });
        CheckStartTimer();
        Chests.OnNextAdCountDownStart += StartTimer;
    }

    protected override void OnDestroy()
    {
        Chests.OnNextAdCountDownStart -= StartTimer;
        mChestAdTimer?.Cancel();
        mRedPoint?.UnfollowEntrance(OnEntranceStateChanged);
    }

    /// <summary>Shows or hides the red dot.</summary>
    public void OnEntranceStateChanged(bool show) => m_ObjRedPoint?.SetActive(show);

    /// <summary>Starts the count-down when the saved free-chest time is still ahead.</summary>
    public void CheckStartTimer()
    {
        var next = NextFreeChestTime;
        var now = TimeUtils.GetCurrentUTSeconds();
        if (next > 0 && next > now) StartTimer(next - now);
    }

    /// <summary>(Re)starts the one-second count-down towards the saved free-chest time.</summary>
    public void StartTimer(long seconds)
    {
        mChestAdTimer?.Cancel();
        mChestAdTimer = this.LoopAction(1f, Tick, useRealTime: true);
    }

    private void Tick()
    {
        var remaining = NextFreeChestTime - TimeUtils.GetCurrentUTSeconds();
        if (remaining > 0)
        {
            Chests.NextAdCountDown(remaining);
            return;
        }
        mChestAdTimer?.Cancel();
        mChestAdTimer = null;
        Chests.NextAdFinish();
    }
}
