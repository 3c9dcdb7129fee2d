using IdleGame;
using Simmer.Engine;
using Simmer.Engine.UI;
using Simmer.Foundation;
using Simmer.Tracking;

namespace IdleView;

/// <summary>
/// The HUD's double-profit entrance: it resumes a saved boost when it starts (or stops one that ended
/// meanwhile), owns the 1 s real-time count-down that drives the boost, shows the time left under the
/// button and opens the boost popup.
/// </summary>
public sealed class IdleAdBoostEntrance : Behaviour
{
    public Button? m_ShowBtn;
    public Text? m_BtnText;

    public Timer? mAdBoostTimer;
    private BoostClockGuard _clock;
    private bool _subscribed;

    private static IdleBoostController Boost => IdleBoostController.Instance;
    private static IdleUserBoostData Record => IdleUserDataController.Instance.GetBoostData();

    protected override void Start()
    {
        _subscribed = true;
        Boost.OnAdBoostStart += AdBoostStart;
        m_ShowBtn?.OnClick.AddListener(OnShowBtn);
        _clock = BoostClockGuard.SinceLastSave();
        CheckAdBoost();
    }

    protected override void OnDestroy()
    {
        Timer.Cancel(mAdBoostTimer);
        if (_subscribed) Boost.OnAdBoostStart -= AdBoostStart;
    }

    /// <summary>Resumes a saved boost that still runs, or stops one whose end has passed.</summary>
    public void CheckAdBoost()
    {
        var now = TimeUtils.GetCurrentUTSeconds();
        var end = HonestEnd(now);
        if (end > 0 && now < end)
        {
            Boost.StartAdBoost(end);
            return;
        }
        if (end > 0) Boost.StopAdBoost();
        SetIdleText();
    }

    private void AdBoostStart()
    {
        _clock.Seen(TimeUtils.GetCurrentUTSeconds());
        Timer.Cancel(mAdBoostTimer);
        mAdBoostTimer = this.LoopAction(1f, Tick, useRealTime: true);
    }

    private void Tick()
    {
        var now = TimeUtils.GetCurrentUTSeconds();
        var end = HonestEnd(now);
        if (now < end)
        {
            if (m_BtnText is not null) m_BtnText.Content = NumberUnit.TimeFormat(end - now, false).Trim();
            Boost.CountDownAdBoost(end - now);
            return;
        }
        Boost.StopAdBoost();
        Timer.Cancel(mAdBoostTimer);
        mAdBoostTimer = null;
        SetIdleText();
    }

    // The saved end, moved back with a clock that was set back and kept within the longest boost.
    private long HonestEnd(long now) => _clock.Keep(Record.GetAdBoostEndTime(), now, IdleBoostController.AdBoostMaxTime, Record.ChangeAdBoostEndTime);

    private void SetIdleText()
    {
        if (m_BtnText is not null) m_BtnText.Content = IdleLocalizationController.Instance.GetLocalizationText("AdBoost_Tip_1", 2);
    }

    private static void OnShowBtn()
    {
        IdleSoundsController.PlayButtonSound();
        EventLogger.Instance.LogEvent("game_main_scene", "click", "video_ad_boost");
        IdleWindowManager.ShowPopupView(IdleViewNameConst.AD_BOOST_VIEW, true);
    }
}
