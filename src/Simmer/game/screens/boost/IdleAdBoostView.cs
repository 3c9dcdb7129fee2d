using System.Numerics;
using IdleGame;
using Simmer.Ads;
using Simmer.Engine;
using Simmer.Engine.UI;
using Simmer.Foundation;
using Simmer.Tracking;

namespace IdleView;

/// <summary>
/// The double-profit popup: a rewarded video starts 4 h of doubled income, or adds 4 h to a running
/// boost (never beyond 24 h ahead); while the boost runs it shows the time left as a bar and a count-down.
/// The popup stays open after a reward.
/// </summary>
public sealed class IdleAdBoostView : IdlePopupViewBase
{
    public const string VideoPlace = "ad_boost";
    public const string Event = "ui_ad_campaign";
    public const long FourHoursSec = 14400;

    public Button? m_VideoBtn;
    public SceneObject? m_ProgressObj;
    public Image? m_ProgressImg;
    public Text? m_CountDownText;
    public Text? m_BtnText;
    public RectTransform? m_IconTra;
    public RectTransform? m_DescriptionTra;

    public Vector2 IconNormalPos = new(0, 113);
    public Vector2 IconBoostPos = new(0, 147);
    public Vector2 DescriptionNormalPos = new(0, -113);
    public Vector2 DescriptionBoostPos = new(0, -139);

    private bool _subscribed;

    private static IdleBoostController Boost => IdleBoostController.Instance;
    private static long EndTime => IdleUserDataController.Instance.GetBoostData().GetAdBoostEndTime();
    private static IdleLocalizationController Texts => IdleLocalizationController.Instance;

    protected override void Start()
    {
        EventLogger.Instance.LogEvent(Event, "action", "show");
        SetUIName(IdleViewNameConst.AD_BOOST_VIEW);
        m_VideoBtn?.OnClick.AddListener(OnVideoBtn);
        RefreshUi();
        _subscribed = true;
        Boost.OnAdBoostEnd += AdBoostEnd;
        Boost.OnAdBoostCountDown += AdBoostCountDown;
    }

    protected override void OnDestroy()
    {
        if (!_subscribed) return;
        EventLogger.Instance.LogEvent(Event, "action", "close");
        Boost.OnAdBoostEnd -= AdBoostEnd;
        Boost.OnAdBoostCountDown -= AdBoostCountDown;
    }

    /// <summary>The running look (icon and description moved apart, the bar, "add time") or the idle look.</summary>
    public void RefreshUi()
    {
        var left = EndTime - TimeUtils.GetCurrentUTSeconds();
        var running = left > 0;
        if (m_IconTra is not null) m_IconTra.AnchoredPosition = running ? IconBoostPos : IconNormalPos;
        if (m_DescriptionTra is not null) m_DescriptionTra.AnchoredPosition = running ? DescriptionBoostPos : DescriptionNormalPos;
        m_ProgressObj?.SetActive(running);
        if (running) AdBoostCountDown(left);
        if (m_BtnText is not null) m_BtnText.Content = Texts.GetLocalizationText(running ? "View_Static_Boost_Tip5" : "View_Static_Boost_Tip3");
    }

    /// <summary>The bar's fill (the time left of the 24 h at most) and the time left.</summary>
    public void AdBoostCountDown(long time)
    {
        if (m_ProgressImg is not null) m_ProgressImg.FillAmount = (float)time / IdleBoostController.AdBoostMaxTime;
        if (m_CountDownText is not null) m_CountDownText.Content = NumberUnit.TimeFormat(time, false).Trim();
    }

    private void AdBoostEnd() => RefreshUi();

    /// <summary>The click's analytics value: 1 without a boost, else 2 plus the whole 4 h left, at most 6.</summary>
    public static int BoostClickIndex(long left) => left <= 0 ? 1 : (int)Math.Min(2 + left / FourHoursSec, 6);

    private void OnVideoBtn()
    {
        IdleSoundsController.PlayButtonSound();
        var left = EndTime - TimeUtils.GetCurrentUTSeconds();
        EventLogger.Instance.LogEvent(Event, "action", "click_boost_" + BoostClickIndex(left));
        IdleAdsShowController.Instance.ShowVideo(VideoPlace, (rewarded, _) =>
        {
            if (rewarded) Reward();
        }, Transform);
    }

    private void Reward()
    {
        IdleTarnBehaviorTrackHelper.TrackPlayAd("profit_double_boost");
        var now = TimeUtils.GetCurrentUTSeconds();
        if (now < EndTime)
        {
            Boost.AddAdBoostTime();
            if (SceneObject.IsAlive()) AdBoostCountDown(EndTime - now);
            return;
        }
        Boost.StartAdBoost(now + FourHoursSec);
        if (SceneObject.IsAlive()) RefreshUi();
    }
}
