using IdleGame;
using Simmer.Engine;
using Simmer.Engine.UI;
using Simmer.Foundation;
using Simmer.Tracking;

namespace IdleView;

/// <summary>
/// The HUD's manager speed entrance: it resumes a saved manager boost when it starts (or stops one
/// that ended meanwhile) and counts it down each second of real time; while the boost runs the button
/// shows the time left and cannot be pressed, otherwise it opens the speed popup.
/// </summary>
public sealed class IdleSpeedManagerEntrance : Behaviour
{
    public const string Atlas = "GameScene";
    public const string NormalMaterial = "502a14";
    public const string UnableMaterial = "666060";

    public Button? m_ShowBtn;
    public Image? m_ShowBtnImg;
    public Text? m_BtnText;

    public Timer? mSpeedManagerTimer;
    private long mEndTime;
    private BoostClockGuard _clock;
    private bool _subscribed;

    private static IdleManagerController Manager => IdleManagerController.Instance;
    private static IdleUserManagerData Record => IdleUserDataController.Instance.GetManagerData();

    protected override void Start()
    {
        _subscribed = true;
        Manager.OnSpeedManagerStart += SpeedManagerStart;
        m_ShowBtn?.OnClick.AddListener(OnShowBtn);
        _clock = BoostClockGuard.SinceLastSave();
        CheckSpeedManager();
    }

    protected override void OnDestroy()
    {
        Timer.Cancel(mSpeedManagerTimer);
        if (_subscribed) Manager.OnSpeedManagerStart -= SpeedManagerStart;
    }

    /// <summary>Resumes a saved manager boost that still runs, or stops one whose end has passed.</summary>
    public void CheckSpeedManager()
    {
        var now = TimeUtils.GetCurrentUTSeconds();
        var end = HonestEnd(Record.GetSpeedManagerEndTime(), now);
        if (end > 0 && now < end)
        {
            Manager.StartSpeedManager(end);
            return;
        }
        // A boost whose saved end a resetting prestige deleted stops too.
        if (end > 0 || Manager.IsSpeedManager) Manager.StopSpeedManager();
        SetNormalUi();
    }

    public void SetNormalUi()
    {
        SetLook(IdleWorkDeskItem.NormalBtnSprite, NormalMaterial, interactable: true);
        if (m_BtnText is not null) m_BtnText.Content = IdleLocalizationController.Instance.GetLocalizationText("View_Static_Manager_Tip2");
    }

    private void SetLook(string sprite, string material, bool interactable)
    {
        if (m_BtnText is not null) m_BtnText.FontMaterial = IdleLocalizationController.Instance.GetTextMaterial(material);
        if (m_ShowBtnImg is not null) m_ShowBtnImg.Sprite = SpriteLoadHelper.LoadSprite(Atlas, sprite);
        if (m_ShowBtn is not null) m_ShowBtn.Interactable = interactable;
    }

    // A second start (a new video, a rebuilt HUD) replaces the running count-down instead of adding one.
    private void SpeedManagerStart()
    {
        Timer.Cancel(mSpeedManagerTimer);
        mSpeedManagerTimer = null;
        _clock.Seen(TimeUtils.GetCurrentUTSeconds());
        mEndTime = Record.GetSpeedManagerEndTime();
        SetLook(IdleWorkDeskItem.UnableBtnSprite, UnableMaterial, interactable: false);
        // The first tick at once; the loop only while the boost still runs after it.
        if (Tick()) mSpeedManagerTimer = this.LoopAction(1f, () => Tick(), useRealTime: true);
    }

    // Shows the time left, or ends the boost; false once it has ended.
    private bool Tick()
    {
        var now = TimeUtils.GetCurrentUTSeconds();
        var end = HonestEnd(mEndTime, now);
        if (end > 0 && now < end)
        {
            if (m_BtnText is not null) m_BtnText.Content = NumberUnit.TimeFormat(end - now, false).Trim();
            return true;
        }
        Timer.Cancel(mSpeedManagerTimer);
        mSpeedManagerTimer = null;
        Manager.StopSpeedManager();
        SetNormalUi();
        return false;
    }

    // The end moved back with a clock that was set back and kept within one boost's length; saved when it moves.
    private long HonestEnd(long saved, long now) =>
        mEndTime = _clock.Keep(saved, now, IdleManagerController.SpeedManagerTime, Record.ChangeSpeedManagerEndTime);

    private static void OnShowBtn()
    {
        IdleSoundsController.PlayButtonSound();
        EventLogger.Instance.LogEvent("game_main_scene", "click", "boost_manager");
        IdleWindowManager.ShowPopupView(IdleViewNameConst.SPEED_MANAGER_VIEW, true);
    }
}
