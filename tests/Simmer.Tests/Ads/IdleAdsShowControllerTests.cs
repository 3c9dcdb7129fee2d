/*
 * Checks the controller that plays a rewarded video for one caller and answers with two flags,
 * rewarded and closed. ShowVideo starts the video and sets IsVideoShow; the close, a failed start
 * or the watchdog ends it, clears the flag and calls the caller back once. A request made while a
 * video runs is answered at once, and one made with no video ready is dropped without an answer.
 * Tests use the nested Video class, script the coming show, call ShowVideo and then let the player
 * run.
 */
using Simmer.Ads;
using Simmer.Sdk.Ads;
using Simmer.Tests.Tracking;
using Simmer.Tracking;
using static Simmer.Ads.VrelMonetizationAdsPlatform;

namespace Simmer.Tests.Ads;

public class IdleAdsShowControllerTests
{
    /// <summary>
    /// Holds the fixture, the analytics recorder and the answers. The recorder is added to a shared
    /// list, so a test must dispose this object to take it out again.
    /// </summary>
    private sealed class Video : IDisposable
    {
        public readonly AdsFixture F = new();
        public readonly RecordingEventLogger Analytics = new();
        public readonly List<string> Answers = new();

        /// <summary>
        /// Without loading, the start is requested but no time passes, so no video is ready yet.
        /// </summary>
        public Video(bool load = true)
        {
            EventLogger.Instance.EventLoggers.Add(Analytics);
            F.UseSimulatedAdapters(admob);
            VrelVideoAdHelper.Instance.StartWithConfigure(AdsFixture.Model((admob, "v1", 5)));
            if (load) F.Player.RunForReal(2);
        }

        public static IdleAdsShowController Controller => IdleAdsShowController.Instance;

        /// <summary>
        /// Tags each answer with a name, so that the order and the owner of several callbacks show
        /// in one list.
        /// </summary>
        public Action<bool, bool> Answer(string who) => (rewarded, closed) => Answers.Add($"{who} {rewarded} {closed}");

        public void Script(ScriptedShow show) => F.Core.Script("admob").Show(show);

        public void Dispose()
        {
            EventLogger.Instance.EventLoggers.Remove(Analytics);
            F.Dispose();
        }
    }

    /// <summary>
    /// The first value just labels the case. Closing early loses the reward, but closed is true in
    /// both cases.
    /// </summary>
    [Theory]
    [InlineData("watched to the end", ShowEnd.Complete, "boost True True")]
    [InlineData("closed early", ShowEnd.CloseEarly, "boost False True")]
    public void A_shown_video_answers_its_caller_after_the_close_with_the_reward_and_logs_the_watch(string _, ShowEnd end, string answer)
    {
        using var v = new Video();
        Assert.True(Video.Controller.IsVideoReady());
        v.Script(new ScriptedShow(end));
        Video.Controller.ShowVideo("boost", v.Answer("boost"), null);
        // One second into the ad, the screen is covered and no answer has been given; the answer
        // has to wait for the close.
        v.F.Player.RunForReal(1);
        Assert.True(Video.Controller.IsVideoShow);
        Assert.True(v.F.Player.Covered);
        Assert.Empty(v.Answers);
        v.F.Player.RunForReal(11);
        Assert.Equal([answer], v.Answers);
        Assert.False(Video.Controller.IsVideoShow);
        // Both cases expect the same three events, so a watch is logged even if the video was
        // closed early and earned nothing.
        Assert.Equal(
            ["event watch_video unknown-keyinfo boost_admob_v1", "event watch_video_simple ad_platform admob", "event watch_video_simple placement boost"],
            v.Analytics.Calls);
    }

    [Fact]
    public void Without_a_ready_video_nothing_happens_and_the_callback_is_not_called()
    {
        using var v = new Video(load: false);
        Assert.False(Video.Controller.IsVideoReady());
        Video.Controller.ShowVideo("boost", v.Answer("boost"), null);
        Assert.False(Video.Controller.IsVideoShow);
        // The video loads during these 20 s, which shows that the dropped request is not kept and
        // played later.
        v.F.Player.RunForReal(20);
        Assert.Empty(v.Answers);
    }

    [Fact]
    public void A_video_that_fails_to_start_answers_not_rewarded_and_logs_no_watch()
    {
        using var v = new Video();
        v.Script(ScriptedShow.Fail("player broken"));
        Video.Controller.ShowVideo("boost", v.Answer("boost"), null);
        // Two frames are enough because the failure comes at the start. The caller hears closed as
        // true although nothing was shown, so it can simply continue.
        v.F.Player.RunFrames(2);
        Assert.Equal(["boost False True"], v.Answers);
        Assert.False(Video.Controller.IsVideoShow);
        Assert.False(v.F.Player.Covered);
        Assert.Empty(v.Analytics.Calls);
    }

    [Fact]
    public void A_second_request_during_a_video_is_answered_at_once_and_the_first_keeps_its_own_result()
    {
        using var v = new Video();
        v.Script(ScriptedShow.Complete);
        Video.Controller.ShowVideo("boost", v.Answer("first"), null);
        v.F.Player.RunForReal(1);
        // The answer is expected before the player runs again, so it is given inside this call.
        // The running video and its caller are not disturbed.
        Video.Controller.ShowVideo("offline", v.Answer("second"), null);
        Assert.Equal(["second False True"], v.Answers);
        Assert.True(Video.Controller.IsVideoShow);
        v.F.Player.RunForReal(11);
        Assert.Equal(["second False True", "first True True"], v.Answers);
        // The watch is logged under the first caller's placement, not under "offline" from the
        // refused request.
        Assert.Contains("event watch_video_simple placement boost", v.Analytics.Calls);
    }

    [Fact]
    public void A_video_whose_close_never_arrives_is_ended_by_the_watchdog_and_the_next_one_plays()
    {
        using var v = new Video();
        v.Script(ScriptedShow.NoFinish);
        Video.Controller.ShowVideo("boost", v.Answer("lost"), null);
        // Stops one second before the limit, where the video still counts as showing; the 2 s that
        // follow take it one second past.
        v.F.Player.RunForReal(IdleAdsShowController.WatchdogSeconds - 1);
        Assert.True(Video.Controller.IsVideoShow);
        Assert.Empty(v.Answers);
        v.F.Player.RunForReal(2);
        // The lost video is answered without a reward, and the cleared flag lets the next video
        // play and earn its own.
        Assert.Equal(["lost False True"], v.Answers);
        Assert.False(Video.Controller.IsVideoShow);
        Assert.True(Video.Controller.IsVideoReady());
        v.Script(ScriptedShow.Complete);
        Video.Controller.ShowVideo("boost", v.Answer("next"), null);
        v.F.Player.RunForReal(12);
        Assert.Equal(["lost False True", "next True True"], v.Answers);
    }

    [Fact]
    public void A_callback_may_ask_for_the_next_video_at_once()
    {
        using var v = new Video();
        v.Script(ScriptedShow.Complete);
        // The controller must clear its state before calling back. Otherwise the inner request
        // would be treated as one made during a video, and "again False True" would appear in the
        // answers.
        Video.Controller.ShowVideo("boost", (rewarded, _) =>
        {
            v.Answers.Add($"first {rewarded}");
            Video.Controller.ShowVideo("again", v.Answer("again"), null);
        }, null);
        v.F.Player.RunForReal(12);
        // The second request found the ad layer free; with nothing loaded yet it does nothing.
        Assert.Equal(["first True"], v.Answers);
        Assert.False(Video.Controller.IsVideoShow);
    }
}
