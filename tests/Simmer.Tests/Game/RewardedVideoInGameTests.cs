/*
 * Plays one rewarded video inside the loaded game on a headless player and follows it from
 * readiness to payout. The game scene is loaded first, the simulated ad networks are then given a
 * long ad with worker-thread callbacks, and the video is shown once one is ready. From there the
 * test advances real time in steps and compares the game's clock with the player's manual clock.
 * The order matters, because the steps act on shared controller singletons.
 */
using IdleGame;
using IdleView;
using Simmer.Ads;
using Simmer.Engine;
using Simmer.Sdk.Ads;
using Simmer.Tests.Ads;
using Simmer.Tests.Foundation;

namespace Simmer.Tests.Game;

public class RewardedVideoInGameTests
{
    [Fact]
    public void A_rewarded_video_pauses_the_restaurant_opens_no_offline_popup_on_return_and_pays_after_its_close()
    {
        using var folder = new TempFolder();
        using var player = new HeadlessPlayer(clock: new ManualClock(new DateTime(2026, 5, 1, 9, 0, 0)));
        folder.Configure();
        IdleOfflineController.Instance.mOfflineRewardTime = 0;
        IdleGameScene.Load();
        var loading = IdleLoadingGame.Instance;
        Assert.True(player.RunUntil(() => loading.LoadingStep == 13 && !loading.mLoadingObj!.ActiveSelf, 2000));

        // The launch started the rewarded videos of the built-in configuration; each network's are long
        // ones delivered on a worker thread.
        AdsFixture.ShapeNetworks(p =>
        {
            p.Delivery = CallbackDelivery.WorkerThread;
            p.Rewarded.FillRate = 1;
            p.Rewarded.AdLength = 50;
        });
        Assert.True(player.RunUntil(() => IdleAdsShowController.Instance.IsVideoReady(), 600));

        var answers = new List<string>();
        IdleAdsShowController.Instance.ShowVideo("boost", (rewarded, closed) => answers.Add($"{rewarded} {closed}"), null);
        // One second lets the ad cover the game before the two clocks are read, so game time
        // should stand still from here on.
        player.RunForReal(1);
        var gameTime = Time.TimeAsDouble;
        var wallClock = player.Clock.UtcNow;
        player.RunForReal(45);
        Assert.True(player.Covered);
        Assert.Equal(gameTime, Time.TimeAsDouble);
        Assert.True(IdleApplicationController.Instance.mIsShowVideo);

        // The ad closes at 50 s; its worker thread delivers the close, the game resumes and the queue pays.
        var cover = Assert.IsType<FullScreenAdSession>(ApplicationCover.Current);
        // 1 + 45 + 5 = 51 seconds, just past the ad's length of 50.
        player.RunForReal(5);
        // The worker thread runs in machine time, which the manual clock does not drive, so the
        // test waits up to ten seconds for it.
        Assert.True(SpinWait.SpinUntil(() => cover.Finished, TimeSpan.FromSeconds(10)));
        player.RunFrames(2);
        Assert.Equal(["True True"], answers);
        Assert.False(IdleAdsShowController.Instance.IsVideoShow);
        Assert.Equal(0, IdleOfflineController.Instance.mOfflineRewardTime);
        Assert.Null(IdleWindowManager.GetView(IdleViewNameConst.OFFLINE_REWARD_VIEW));
        Assert.True(player.Clock.UtcNow - wallClock >= TimeSpan.FromSeconds(45));
        player.RunFor(1);
        Assert.True(Time.TimeAsDouble > gameTime);
    }
}
