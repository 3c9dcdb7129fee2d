/*
 * Moves the player's clock across pauses and restarts and checks the reward for the time away.
 * Away pauses and resumes the game, the offline controller holds the seconds still to be paid, and
 * the popup turns them into coins at the current income rate. Each test notes the balance and rate
 * before acting, then checks that the payment arrives once and that the pending time drops to
 * zero. The restart test shares one save folder between several games, each closed before the next
 * starts.
 */
using IdleGame;
using IdleView;
using Simmer.Foundation;
using Simmer.Tests.Foundation;
using Simmer.Tests.Screens;
using TarnEventSystem;

namespace Simmer.Tests.Game;

/// <summary>The offline earnings of the real game on a moved clock: when the popup opens, what it shows and what it pays.</summary>
public class OfflineEarningsTests
{
    private static IdleOfflineController Offline => IdleOfflineController.Instance;
    private static double Coins => ScreenRig.Cash.GetCoin();
    /// <summary>
    /// Read live from the controller, so a test that needs the rate of a certain moment must store
    /// the amount first.
    /// </summary>
    private static double Rate => IdleIncomeController.Instance.GetRealTotalIncome();
    private static long LastOffline => IdleUserDataController.Instance.GetOfflineData().GetLastOfflineData();

    /// <summary>
    /// Null when the popup is not open, which lets tests check for its absence without a separate
    /// query.
    /// </summary>
    private static IdleOfflineRewardView? Popup() =>
        IdleWindowManager.GetView(IdleViewNameConst.OFFLINE_REWARD_VIEW)?.GetComponent<IdleOfflineRewardView>();

    /// <summary>
    /// The pause lasts the given time on the player's clock; the two frames after resuming give the
    /// popup a chance to open.
    /// </summary>
    private static void Away(ScreenRig rig, double seconds)
    {
        rig.Player.Pause(TimeSpan.FromSeconds(seconds));
        rig.Player.Resume();
        rig.Player.RunFrames(2);
    }

    // The most coin icons in flight at once over the next second.
    private static int FlyingCoins(ScreenRig rig)
    {
        // Coins start and land at different times, so the highest count over 60 frames is kept.
        // Inactive icons are left out, as they are not in flight.
        var most = 0;
        for (var i = 0; i < 60; i++)
        {
            rig.Player.RunFrame();
            var n = IdleWindowManager.GetWindow(IdleWindowManager.PopUpWindowSortLayer).Transform.Children
                .Count(t => t.SceneObject.Name.StartsWith(CashAnimController.CoinTemplate, StringComparison.Ordinal) && t.SceneObject.ActiveSelf);
            most = Math.Max(most, n);
        }
        return most;
    }

    /// <summary>
    /// Filters the queue of unsent events by name. The result is lazy and reads the queue when
    /// enumerated, so a count meant as a "before" value must be taken at once.
    /// </summary>
    internal static IEnumerable<TarnBehaviorEventModel> BehaviourEvents(string name) =>
        TarnEventTracker.Instance.BehaviorHandler.mSenderController.PendingEvents.Where(e => e.event_name == name);

    /// <summary>
    /// The limits: 39 s pays nothing, 40 s is the first absence that counts, and three hours (10800
    /// s) are cut to 7200.
    /// </summary>
    [Theory]
    [InlineData(39, 0)]
    [InlineData(40, 40)]
    [InlineData(3 * 3600, 7200)]
    public void A_return_after_40_s_or_more_opens_the_popup_with_at_most_two_hours_of_earnings(int secondsAway, long paidSeconds)
    {
        using var rig = new ScreenRig();
        Away(rig, secondsAway);
        var popup = Popup();
        if (paidSeconds == 0)
        {
            Assert.Null(popup);
            Assert.True(LastOffline > 0, "the saved offline time stays");
            return;
        }
        Assert.NotNull(popup);
        Assert.True(Rate > 0, "the kitchen earns");
        Assert.Equal(paidSeconds, Offline.mOfflineRewardTime);
        Assert.Equal("x " + NumberUnit.MinifyFormat(Rate * paidSeconds), popup.m_RewardCountText!.Content);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_collect_and_the_back_button_pay_the_single_amount_once(bool backButton)
    {
        using var rig = new ScreenRig();
        Away(rig, 600);
        var popup = Popup()!;
        var before = Coins;
        // Worked out before the tap, because paying sets the pending time back to zero.
        var amount = Rate * 600;
        rig.Tap(backButton ? popup.m_BackBtn! : popup.m_NormalBtn!);
        Assert.Equal(before + amount, Coins);
        Assert.Equal(0, Offline.mOfflineRewardTime);
        Assert.Equal(0, LastOffline);
        Assert.False(popup.m_VideoBtn!.Interactable);
        // The popup is still closing and its button can be hit again; the balance check at the end
        // shows that this second tap paid nothing.
        rig.Tap(popup.m_NormalBtn!); // during the close
        Assert.Equal(IdleOfflineRewardView.NormalFlyCount, FlyingCoins(rig));
        Assert.Null(Popup());
        // Asking the controller for the reward directly also gives zero once it has been paid.
        Assert.Equal(0, Offline.GetOfflineReward(1));
        Assert.Equal(before + amount, Coins);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_rewarded_video_pays_double_and_closes_the_popup_and_one_that_does_not_reward_changes_nothing(bool rewards)
    {
        using var rig = new ScreenRig();
        rig.ReadyVideos(fail: !rewards);
        Away(rig, 600);
        var popup = Popup()!;
        var before = Coins;
        var amount = Rate * 600;
        // Counted beforehand so that only the event added by this video is judged.
        var played = BehaviourEvents("play_ad").Count(e => e.position == "offline_video");
        rig.WatchVideo(popup.m_VideoBtn!);
        // Has to follow the video directly, since it watches just the next second. The extra
        // second after it lets the popup finish closing.
        var flying = FlyingCoins(rig);
        rig.Player.RunForReal(1);
        if (!rewards)
        {
            // A failed video leaves popup, balance and the 600 pending seconds as they were, so
            // the player can still collect.
            Assert.Same(popup, Popup());
            Assert.Equal(before, Coins);
            Assert.Equal(600, Offline.mOfflineRewardTime);
            return;
        }
        Assert.Null(Popup());
        Assert.Equal(before + 2 * amount, Coins);
        Assert.Equal(IdleOfflineRewardView.VideoFlyCount, flying);
        Assert.Equal(played + 1, BehaviourEvents("play_ad").Count(e => e.position == "offline_video"));
        // The video's pause opened no second popup, and nothing more is paid.
        Assert.Equal(0, Offline.mOfflineRewardTime);
        Assert.Equal(0, Offline.GetOfflineReward(1));
    }

    [Fact]
    public void A_second_absence_while_the_popup_is_open_adds_its_time_to_it_up_to_the_cap()
    {
        using var rig = new ScreenRig();
        Away(rig, 100);
        var popup = Popup()!;
        Away(rig, 200);
        Assert.Same(popup, Popup());
        // The same popup stays and its text is updated: 100 s and 200 s make 300 s.
        Assert.Equal(300, Offline.mOfflineRewardTime);
        Assert.Equal("x " + NumberUnit.MinifyFormat(Rate * 300), popup.m_RewardCountText!.Content);
        Away(rig, 39); // too short to count
        Assert.Equal(300, Offline.mOfflineRewardTime);
        // 300 s plus 10800 s would be 11100 s, so the cap of 7200 s applies to the sum and not to
        // each absence.
        Away(rig, 3 * 3600);
        Assert.Same(popup, Popup());
        var before = Coins;
        rig.Tap(popup.m_NormalBtn!);
        Assert.Equal(before + Rate * 7200, Coins);
    }

    [Fact]
    public void A_clock_set_back_while_away_opens_nothing_and_pays_nothing()
    {
        using var rig = new ScreenRig();
        var before = Coins;
        rig.Player.Pause();
        // The clock goes back three hours between pause and resume, which makes the time away
        // negative.
        rig.Player.Clock.Advance(TimeSpan.FromHours(-3));
        rig.Player.Resume();
        rig.Player.RunFrames(2);
        Assert.Null(Popup());
        Assert.Equal(0, Offline.mOfflineRewardTime);
        Assert.Equal(before, Coins);
    }

    [Fact]
    public void A_restart_after_an_hour_opens_the_popup_and_earnings_left_in_it_at_quit_or_when_the_screens_clear_are_paid_once()
    {
        using var folder = new TempFolder();
        var start = new DateTime(2026, 5, 1, 9, 0, 0);
        using (var first = new ScreenRig(folder: folder, start: start))
        {
            first.Player.RunForReal(5);
            first.Player.Quit();
        }
        double expected;
        using (var second = new ScreenRig(folder: folder, start: start.AddHours(1)))
        {
            Assert.NotNull(Popup());
            // A little under the full hour, because the first run used up some of it: the clock
            // moved on during its loading and the 5 s played.
            Assert.InRange(Offline.mOfflineRewardTime, 3580, 3600);
            // Quit with the popup still open: the single amount is paid before the save.
            expected = Coins + Rate * Offline.mOfflineRewardTime;
            second.Player.Quit();
        }
        using var third = new ScreenRig(folder: folder, start: start.AddHours(2));
        // The balance has been through the save file, so a tiny relative difference is allowed.
        Assert.Equal(expected, Coins, expected * 1e-9);
        Assert.NotNull(Popup());
        expected = Coins + Rate * Offline.mOfflineRewardTime;
        // The screens cleared under the open popup (a language change): it pays as it goes.
        IdleLocalizationController.Instance.ChangeLanguageType(LanguageType.CN);
        // Checked without running a frame: the payment happens within the language change itself,
        // while the popup's removal is checked a second later.
        Assert.Equal(expected, Coins, expected * 1e-9);
        Assert.Equal(0, Offline.mOfflineRewardTime);
        third.Player.RunForReal(1);
        Assert.Null(Popup());
    }
}
