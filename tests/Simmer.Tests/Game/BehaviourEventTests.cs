/*
 * Puts a booted game into a known state, sends behaviour events through the tracking helper and
 * reads them back from the tracker's pending queue. The fields given by the caller are checked
 * apart from those the helper fills in from the game's controllers.
 */
using IdleGame;
using Simmer.Foundation;
using Simmer.Tests.Screens;

namespace Simmer.Tests.Game;

/// <summary>The behaviour events reach the tracker's behaviour stream with the snapshot of the game.</summary>
public class BehaviourEventTests
{
    /// <summary>
    /// Play time is cut down to whole units of 120 s: 239 / 120 gives 1 and 240 / 120 gives 2.
    /// </summary>
    [Theory]
    [InlineData(239, 1)]
    [InlineData(240, 2)]
    public void An_upgrade_event_carries_the_object_and_the_state_of_the_game_with_play_time_in_two_minute_units(int secondsPlayed, int units)
    {
        using var rig = new ScreenRig();
        var works = IdleWorkController.Instance;
        works.UnlockNewWork();
        ScreenRig.Cash.ChangeCoin(true, 1_234_567);
        ScreenRig.Cash.ChangeDiamond(true, 42);
        var days = IdleUserDataController.Instance.GetGameDayData();
        // The play time has two parts, the saved total and the seconds since the last calculation.
        // Saving 100 s less and moving that moment back 100 s shows that the event adds both.
        days.TotalPlayGameTime = secondsPlayed - 100;
        IdleGameDayController.Instance.LastCalculateGameTime = TimeUtils.GetCurrentUTSeconds() - 100;

        IdleTarnBehaviorTrackHelper.TrackUpgrade("station_2", "station", 2, 7);
        // Booting and unlocking may have queued events too, so the newest one is taken.
        var e = OfflineEarningsTests.BehaviourEvents("upgrade").Last();
        Assert.Equal(("station_2", "station", 2, 7, ""), (e.upgrade_object, e.object_type, e.object_index, e.upgrade_level, e.position));
        Assert.Equal((2, 1, 0, 0, 0), (e.station_count, e.dish_count, e.cooker_count, e.chef_count, e.prestige));
        Assert.Equal(NumberUnit.MinifyFormat(ScreenRig.Cash.GetCoin()), e.user_cash);
        Assert.Equal("42", e.user_ingot);
        Assert.Equal(IdleIncomeController.Instance.GetLogIncomeSpeed(), e.user_speed);
        Assert.EndsWith("/s", e.user_speed);
        Assert.Equal("Corner Bistro", e.rest_type);
        Assert.Equal((days.RealPlayGameDays, units), (e.play_day, e.play_time));
        Assert.True(e.play_day >= 1);

        IdleTarnBehaviorTrackHelper.TrackPlayAd("research_dish_boost");
        var ad = OfflineEarningsTests.BehaviourEvents("play_ad").Last();
        // An ad event fills the position and leaves the upgrade fields empty, but carries the same
        // game snapshot.
        Assert.Equal(("research_dish_boost", "", 2), (ad.position, ad.upgrade_object, ad.station_count));
    }
}
