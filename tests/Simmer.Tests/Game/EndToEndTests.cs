/*
 * Plays the game with customers and no input for ten minutes, quits, and boots it again on the
 * same folder to compare the saved figures. The first game must be disposed before the second
 * boots, since both are read through the same static controllers.
 */
using IdleGame;
using Simmer.Foundation;
using Simmer.Tests.Shared;
using Simmer.Tests.Simulation;

namespace Simmer.Tests.Game;

public class EndToEndTests
{
    private static IdleUserDataController Data => IdleUserDataController.Instance;

    [Fact]
    public void Ten_untouched_minutes_from_a_fresh_start_serve_customers_deliver_coins_and_a_second_run_reads_both_back()
    {
        using var folder = new TempFolder();
        double coins, earned;
        int served;
        DateTime end;
        using (var game = new BootedGame(folder, customers: true))
        {
            game.Player.RunFor(600);
            game.Player.Quit();
            // Read after quitting, so the figures include whatever the quit itself changed and can
            // be compared with what the second run loads.
            coins = Data.GetCashData().GetCoin();
            earned = Data.GetCashData().AccumulatedCoinCount;
            served = Data.GetAchievementData().ServeCustomerCount;
            end = game.Player.Clock.UtcNow;
            Assert.Empty(game.Errors);
        }
        Assert.True(served > 0, "no customer was served");
        Assert.True(coins > 0, "no coins reached the balance");
        Assert.Equal(coins, earned); // nobody spent anything: everything earned is on the balance

        // A second run a moment later: nothing offline to pay, the saved balance and count as they were.
        using var again = new BootedGame(folder, end.AddSeconds(1), untilPanelHides: false, customers: true);
        Assert.Equal(coins, Data.GetCashData().GetCoin());
        Assert.Equal(served, Data.GetAchievementData().ServeCustomerCount);
        Assert.Equal(0, IdleOfflineController.Instance.mOfflineRewardTime);
        Assert.Empty(again.Errors);
    }
}
