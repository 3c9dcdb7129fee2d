/*
 * Offers the manager boost in exchange for a rewarded video. Start fills in the description and
 * wires the button; the video's callback then hands the boost's end time to IdleManagerController
 * and closes the popup.
 */
using System.Globalization;
using IdleGame;
using Simmer.Ads;
using Simmer.Engine;
using Simmer.Engine.UI;
using Simmer.Foundation;
using Simmer.Tracking;

namespace IdleView;

/// <summary>The manager speed popup: a rewarded video makes the collector car three times as fast for 300 s, then the popup closes.</summary>
public sealed class IdleSpeedManagerView : IdlePopupViewBase
{
    public const string VideoPlace = "speed_manager";
    public const string Event = "ui_boost_manager";

    public Text? m_DescriptionText;
    public Button? m_VideoBtn;

    /// <summary>
    /// The added speed as a percentage: an add value of 0.5 reads "50%". The invariant culture
    /// keeps the decimal point the same on every device.
    /// </summary>
    private static string SpeedText => (IdleManagerController.SpeedManagerAddValue * 100).ToString(CultureInfo.InvariantCulture) + "%";

    protected override void Start()
    {
        EventLogger.Instance.LogEvent(Event, "action", "show");
        SetUIName(IdleViewNameConst.SPEED_MANAGER_VIEW);
        m_VideoBtn?.OnClick.AddListener(OnVideoBtn);
        if (m_DescriptionText is not null)
            m_DescriptionText.Content = IdleLocalizationController.Instance.GetLocalizationText("SpeedManager_Tip_1", SpeedText);
    }

    public override void CloseAction() => EventLogger.Instance.LogEvent(Event, "action", "close");

    private void OnVideoBtn()
    {
        EventLogger.Instance.LogEvent(Event, "action", "click_boost");
        IdleSoundsController.PlayButtonSound();
        IdleAdsShowController.Instance.ShowVideo(VideoPlace, (rewarded, _) =>
        {
            if (!rewarded) return;
            IdleTarnBehaviorTrackHelper.TrackPlayAd("speed_manager_boost");
            // The end is an absolute time taken when the callback runs, so the seconds spent
            // watching do not shorten the boost.
            IdleManagerController.Instance.StartSpeedManager(TimeUtils.GetCurrentUTSeconds() + IdleManagerController.SpeedManagerTime);
            // The popup may be gone by the time the video ends; the boost is granted either way,
            // and only a live popup is closed.
            if (SceneObject.IsAlive()) CloseView();
        }, Transform);
    }
}
