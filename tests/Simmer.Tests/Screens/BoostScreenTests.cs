/*
 * Runs both boosts on a headless ScreenRig whose clock the tests can move. A boost is saved as an
 * absolute end time in seconds, with 0 for none, and its entrance on the HUD counts down to that
 * end with one tick a second. A tick is what notices a passed end or a moved clock during play, so
 * a test changes the clock and then runs about a second before it checks. Tests of quitting and
 * returning open two rigs one after the other over the same folder, the second with another start
 * time.
 */
using IdleGame;
using IdleView;
using Simmer.Foundation;
using Simmer.Tests.Foundation;
using Simmer.Tests.Game;

namespace Simmer.Tests.Screens;

/// <summary>The double-profit and manager speed offers: their entrances' count-downs on a moved clock, their popups and videos.</summary>
public class BoostScreenTests
{
    private const long Hour = 3600;
    /// <summary>
    /// Read from the player's clock at each use, so it follows Clock.Advance and Clock.Set.
    /// </summary>
    private static long Now => TimeUtils.GetCurrentUTSeconds();
    private static IdleBoostController Boost => IdleBoostController.Instance;
    private static IdleManagerController Manager => IdleManagerController.Instance;
    private static long BoostEnd => IdleUserDataController.Instance.GetBoostData().GetAdBoostEndTime();
    private static long SpeedEnd => IdleUserDataController.Instance.GetManagerData().GetSpeedManagerEndTime();

    /// <summary>
    /// Looked up afresh on each call, since a language change rebuilds the HUD and an entrance
    /// found earlier would be out of date. The HUD must be open.
    /// </summary>
    private static T Entrance<T>() where T : Engine.Component =>
        IdleWindowManager.GetView(IdleViewNameConst.UI_ENTRANCE_VIEW)!.GetComponentInChildren<T>()!;

    /// <summary>
    /// Null when the view is not open, which is how a test checks that a popup has closed.
    /// </summary>
    private static T? Popup<T>(string name) where T : Engine.Component => IdleWindowManager.GetView(name)?.GetComponent<T>();

    /// <summary>
    /// Counts the matching events recorded so far, so a test takes the number before the video and
    /// expects one more after it.
    /// </summary>
    private static int Played(string position) => OfflineEarningsTests.BehaviourEvents("play_ad").Count(e => e.position == position);

    private static string Left(long seconds) => NumberUnit.TimeFormat(seconds, false).Trim();

    /// <summary>
    /// The third value is the number in the logged click_boost_ event. In these cases it equals the
    /// time left after the reward in steps of four hours, rounded up: 4 h gives 1, 7 h 10 min gives
    /// 2, 24 h gives 6. The last case would reach 26 h but is cut to a day.
    /// </summary>
    [Theory]
    [InlineData(0, 4 * Hour, 1)]
    [InlineData(3 * Hour + 600, 7 * Hour + 600, 2)]
    [InlineData(22 * Hour, 24 * Hour, 6)]
    public void A_video_in_the_profit_popup_starts_four_hours_or_adds_them_up_to_a_day_ahead(long leftBefore, long leftAfter, int click)
    {
        using var rig = new ScreenRig();
        rig.ReadyVideos();
        // StartAdBoost takes the moment the boost ends, not its length, hence Now plus the time
        // left.
        if (leftBefore > 0) Boost.StartAdBoost(Now + leftBefore);
        var end = BoostEnd;
        var played = Played("profit_double_boost");
        rig.Tap(Entrance<IdleAdBoostEntrance>().m_ShowBtn!);
        var popup = Popup<IdleAdBoostView>(IdleViewNameConst.AD_BOOST_VIEW)!;
        rig.Player.RunFrames(2);
        Assert.Equal(1, rig.Logged("video_ad_boost"));
        Assert.Equal(leftBefore > 0, popup.m_ProgressObj!.ActiveSelf);
        // The bar shows the share of a whole day: 22 h fills about 0.917 of it. The tolerance of
        // 0.001 is some 86 s, room for the frames run since the start.
        if (leftBefore > 0) Assert.Equal(leftBefore / 86400f, popup.m_ProgressImg!.FillAmount, 0.001f);

        rig.WatchVideo(popup.m_VideoBtn!);
        Assert.Equal(1, rig.Logged("click_boost_" + click));
        Assert.True(Boost.IsAdBoost);
        // A running boost grows from its own end; a new one, and the cap, count from the clock at the reward.
        if (leftBefore > 0 && leftAfter < 24 * Hour) Assert.Equal(end + 4 * Hour, BoostEnd);
        else Assert.InRange(BoostEnd - Now, leftAfter - 5, leftAfter);
        // Unlike the speed popup, this one stays open after the video and shows the bar of the
        // running boost.
        Assert.Same(popup, Popup<IdleAdBoostView>(IdleViewNameConst.AD_BOOST_VIEW));
        Assert.True(popup.m_ProgressObj.ActiveSelf);
        Assert.Equal(played + 1, Played("profit_double_boost"));
    }

    [Fact]
    public void The_entrance_counts_the_boost_down_each_second_and_ends_it_when_the_clock_passes_its_end()
    {
        using var rig = new ScreenRig();
        var entrance = Entrance<IdleAdBoostEntrance>();
        Assert.Equal("Income x2", entrance.m_BtnText!.Content);
        Boost.StartAdBoost(Now + 2 * Hour);
        // The first tick comes a second after the start.
        rig.Player.RunForReal(0.9);
        Assert.Equal("Income x2", entrance.m_BtnText.Content);
        // The tick falls between 0.9 s and 1.1 s. One second off two hours already reads 1h 59m,
        // as the text drops the seconds at this size.
        rig.Player.RunForReal(0.2);
        Assert.Equal("1h 59m", entrance.m_BtnText.Content);
        rig.Player.Clock.Advance(TimeSpan.FromMinutes(61));
        rig.Player.RunForReal(1);
        // About 61 minutes and 2 seconds are gone by now, which leaves a little under 59 minutes.
        Assert.Equal(Left(BoostEnd - Now), entrance.m_BtnText.Content);
        Assert.StartsWith("58m", entrance.m_BtnText.Content);

        IdleWindowManager.ShowPopupView(IdleViewNameConst.AD_BOOST_VIEW, true);
        rig.Player.RunFrames(2);
        var popup = Popup<IdleAdBoostView>(IdleViewNameConst.AD_BOOST_VIEW)!;
        // With less than 59 minutes left, another hour passes the end. The next tick clears the
        // saved end to 0 and resets both the entrance and the open popup.
        rig.Player.Clock.Advance(TimeSpan.FromHours(1));
        rig.Player.RunForReal(1);
        Assert.False(Boost.IsAdBoost);
        Assert.Equal(0, BoostEnd);
        Assert.Equal("Income x2", entrance.m_BtnText.Content);
        Assert.False(popup.m_ProgressObj!.ActiveSelf);
        Assert.Equal("Watch Video", popup.m_BtnText!.Content);
    }

    /// <summary>
    /// The profit boost has 1 h to run and the manager boost 300 s. After 1800 s away the first
    /// still has half an hour and the second is over; after 7200 s both are over.
    /// </summary>
    [Theory]
    [InlineData(1800, true)]
    [InlineData(7200, false)]
    public void Boosts_saved_at_quit_resume_at_the_next_start_or_are_cleared_when_their_end_passed(int secondsAway, bool adBoostResumes)
    {
        using var folder = new TempFolder();
        var start = new DateTime(2026, 5, 1, 9, 0, 0);
        long adEnd;
        // The first rig has to quit and be disposed before the second opens the same folder. What
        // is needed later, here adEnd, is copied out first, because BoostEnd then speaks for the
        // second rig.
        using (var first = new ScreenRig(folder: folder, start: start))
        {
            Boost.StartAdBoost(Now + Hour);
            Manager.StartSpeedManager(Now + IdleManagerController.SpeedManagerTime);
            adEnd = BoostEnd;
            first.Player.Quit();
        }
        using var rig = new ScreenRig(folder: folder, start: start.AddSeconds(secondsAway));
        var ad = Entrance<IdleAdBoostEntrance>();
        var speed = Entrance<IdleSpeedManagerEntrance>();
        Assert.Equal(adBoostResumes, Boost.IsAdBoost);
        // Time away counts against the boost: the saved end comes back unchanged instead of being
        // moved on by the absence.
        Assert.Equal(adBoostResumes ? adEnd : 0, BoostEnd);
        // The manager boost ended while the game was closed: stopped, and the normal look at once.
        Assert.False(Manager.IsSpeedManager);
        Assert.Equal(0, SpeedEnd);
        Assert.True(speed.m_ShowBtn!.Interactable);
        Assert.Equal("Speed Up", speed.m_BtnText!.Content);
        rig.Player.RunForReal(1.05);
        Assert.Equal(adBoostResumes ? Left(adEnd - Now) : "Income x2", ad.m_BtnText!.Content);
    }

    [Fact]
    public void The_speed_popup_boosts_the_manager_for_300_s_and_a_second_start_replaces_the_running_count_down()
    {
        using var rig = new ScreenRig();
        rig.ReadyVideos();
        var entrance = Entrance<IdleSpeedManagerEntrance>();
        // Read before the boost starts, as the base for the factor of 3 checked below.
        var normalSpeed = Manager.GetRealMoveSpeed();
        rig.Tap(entrance.m_ShowBtn!);
        var popup = Popup<IdleSpeedManagerView>(IdleViewNameConst.SPEED_MANAGER_VIEW)!;
        rig.Player.RunFrames(2);
        Assert.Equal("Watch a video: the manager drives at 300% speed for 5 minutes.", popup.m_DescriptionText!.Content);
        rig.WatchVideo(popup.m_VideoBtn!);
        rig.Player.RunForReal(1);
        Assert.Null(Popup<IdleSpeedManagerView>(IdleViewNameConst.SPEED_MANAGER_VIEW));
        Assert.True(Manager.IsSpeedManager);
        // The range leaves up to 10 s for what has run since the reward.
        Assert.InRange(SpeedEnd - Now, 290, 300);
        Assert.Equal(3 * normalSpeed, Manager.GetRealMoveSpeed(), 1e-4f);
        Assert.False(entrance.m_ShowBtn!.Interactable);
        Assert.Equal(Left(SpeedEnd - Now), entrance.m_BtnText!.Content);
        Assert.Equal(1, rig.Logged("click_boost"));
        Assert.Equal(1, rig.Logged("close"));

        // A new boost 200 s in: the first count-down must not end it at the first end.
        rig.Player.Clock.Advance(TimeSpan.FromSeconds(200));
        Manager.StartSpeedManager(Now + IdleManagerController.SpeedManagerTime);
        var end = SpeedEnd;
        var stops = 0;
        // A named local function, so that the same handler can be taken off the controller at the
        // end.
        void Stopped() => stops++;
        Manager.OnSpeedManagerStop += Stopped;
        // The first boost had at most 100 s left when the new one of 300 s began, so 10 s before
        // the new end is some 190 s past the first. A count-down still holding the old end would
        // stop the boost here.
        rig.Player.Clock.Set(DateTimeOffset.FromUnixTimeSeconds(end - 10).UtcDateTime);
        rig.Player.RunForReal(1.05);
        Assert.True(Manager.IsSpeedManager);
        Assert.Equal("10s", entrance.m_BtnText.Content);
        rig.Player.Clock.Set(DateTimeOffset.FromUnixTimeSeconds(end).UtcDateTime);
        rig.Player.RunForReal(1.05);
        Assert.False(Manager.IsSpeedManager);
        Assert.Equal(0, SpeedEnd);
        Assert.True(entrance.m_ShowBtn.Interactable);
        Assert.Equal("Speed Up", entrance.m_BtnText.Content);
        // One count-down ran, and it stopped with the boost.
        rig.Player.RunForReal(3);
        Manager.OnSpeedManagerStop -= Stopped;
        // Two live count-downs could raise the stop event twice; the extra 3 s give a leftover one
        // time to show.
        Assert.Equal(1, stops);
    }

    /// <summary>
    /// Only the saved end goes to 0, while the controller still holds the boost as running. The
    /// rebuild has to stop it, or the manager would stay fast and the button locked with no end to
    /// count down to.
    /// </summary>
    [Fact]
    public void A_manager_boost_whose_saved_end_was_deleted_stops_when_the_hud_is_rebuilt()
    {
        using var rig = new ScreenRig();
        Manager.StartSpeedManager(Now + IdleManagerController.SpeedManagerTime);
        // What a resetting prestige deletes; the language change rebuilds the HUD.
        IdleUserDataController.Instance.GetManagerData().ChangeSpeedManagerEndTime(0);
        IdleLocalizationController.Instance.ChangeLanguageType(LanguageType.CN);
        rig.Player.RunForReal(1);
        Assert.False(Manager.IsSpeedManager);
        Assert.True(Entrance<IdleSpeedManagerEntrance>().m_ShowBtn!.Interactable);
    }

    /// <summary>
    /// A saved end is an absolute time, so a clock set back would stretch the boost. With 1 h left,
    /// going back 2 h during play would leave 3 h, and going back 3 h more while away would leave 4
    /// h. The end has to move back with the clock, and the ranges allow only for the seconds that
    /// ran.
    /// </summary>
    [Fact]
    public void A_clock_set_back_never_lengthens_a_boost_while_playing_or_while_away()
    {
        using var folder = new TempFolder();
        var start = new DateTime(2026, 5, 1, 9, 0, 0);
        using (var first = new ScreenRig(folder: folder, start: start))
        {
            Boost.StartAdBoost(Now + Hour);
            Manager.StartSpeedManager(Now + 200);
            first.Player.RunForReal(1.05);
            first.Player.Clock.Advance(TimeSpan.FromHours(-2));
            first.Player.RunForReal(1.05);
            Assert.InRange(BoostEnd - Now, Hour - 4, Hour);
            Assert.InRange(SpeedEnd - Now, 196, 200);
            first.Player.Quit();
        }
        // Three hours back while the game was closed: the boosts go on from where the quit left them.
        using var rig = new ScreenRig(folder: folder, start: start.AddHours(-5));
        rig.Player.RunForReal(1.05);
        Assert.True(Boost.IsAdBoost);
        Assert.InRange(BoostEnd - Now, Hour - 10, Hour);
        Assert.InRange(SpeedEnd - Now, 190, 200);

        // A saved end further ahead than any boost lasts is cut to the longest one.
        Manager.StartSpeedManager(Now + 5000);
        Boost.StartAdBoost(Now + 5 * 86400);
        rig.Player.RunForReal(1.05);
        Assert.InRange(SpeedEnd - Now, 295, IdleManagerController.SpeedManagerTime);
        Assert.InRange(BoostEnd - Now, 86395, IdleBoostController.AdBoostMaxTime);
    }

    /// <summary>
    /// The clock goes back 3 h with no boost running. If that correction were applied to the boosts
    /// bought afterwards, 4 h would shrink to 1 h and the 300 s boost would be over at once.
    /// </summary>
    [Fact]
    public void A_boost_bought_after_the_clock_was_set_back_while_away_lasts_its_whole_length()
    {
        using var folder = new TempFolder();
        var start = new DateTime(2026, 5, 1, 9, 0, 0);
        using (var first = new ScreenRig(folder: folder, start: start)) first.Player.Quit();
        using var rig = new ScreenRig(folder: folder, start: start.AddHours(-3));
        rig.Player.RunForReal(1.05);
        Boost.StartAdBoost(Now + 4 * Hour);
        Manager.StartSpeedManager(Now + IdleManagerController.SpeedManagerTime);
        // Two ticks pass, so a correction that came late would show; the ranges allow 3 s for
        // them.
        rig.Player.RunForReal(2.05);
        Assert.InRange(BoostEnd - Now, 4 * Hour - 3, 4 * Hour);
        Assert.InRange(SpeedEnd - Now, IdleManagerController.SpeedManagerTime - 3, IdleManagerController.SpeedManagerTime);
    }
}
