/*
 * Checks two count-downs against simulated time: CountDownController, which writes into a Text and
 * follows game time, and CountDownUtil, which raises events and follows real time. Each test makes
 * a HeadlessPlayer first, because the clock moves as that player runs frames, and most then
 * compare a log of timestamped entries with the expected one. Label ties player, text and
 * controller together for the labelled count-down. The last two tests cover delayed
 * self-destruction and the forwarding of engine callbacks.
 */
using System.Globalization;
using Simmer.Engine;
using Simmer.Engine.UI;
using Simmer.Foundation;

namespace Simmer.Tests.Foundation;

public class CountDownTests
{
    /// <summary>
    /// Four frames make one second. 0.25 is exact in binary, so summed frame times hit whole
    /// seconds without rounding error and can be compared as text.
    /// </summary>
    private const float Frame = 0.25f;

    private static string Now => Time.TimeAsDouble.ToString("0.##", CultureInfo.InvariantCulture);

    /// <summary>A count-down label that notes each text it shows and its end, with the game time.</summary>
    private sealed class Label
    {
        private readonly HeadlessPlayer _player;
        private string _shown = "";

        /// <summary>
        /// The default format picks the third argument, the seconds, so logs stay short. Without a
        /// listener the controller behaves differently at its end, hence the switch.
        /// </summary>
        public Label(HeadlessPlayer player, string format = "{2}", bool withListener = true)
        {
            _player = player;
            var go = new SceneObject("Label", rect: true);
            Text = go.AddComponent<Text>();
            CountDown = go.AddComponent<CountDownController>();
            CountDown._TimeFormat = format;
            if (withListener) CountDown.OnCountDownFinish = () => Log.Add($"{Now} end");
            // Moves the clock to 0.25 before counting starts, which is why the expected logs begin
            // at 0.25 and not at 0.
            player.RunFrame();
        }

        public CountDownController CountDown { get; }
        public Text Text { get; }
        public List<string> Log { get; } = new();

        /// <summary>Notes the text when it changed since it was last noted.</summary>
        public void Note()
        {
            // Notes are taken once per frame, four times a second, so without this check each
            // number would be logged four times.
            if (Text.Content == _shown) return;
            _shown = Text.Content;
            Log.Add($"{Now} {_shown}");
        }

        public void Start(long seconds)
        {
            CountDown.StartCountDown(seconds);
            // The first number is shown by the start call itself, so it is noted here before
            // another frame passes.
            Note();
        }

        public void Watch(int frames)
        {
            for (var i = 0; i < frames; i++)
            {
                _player.RunFrame();
                Note();
            }
        }
    }

    /// <summary>
    /// Hours are not carried over into days: 360000 s is 100 hours and takes three digits, while
    /// 3725 s = 1 h + 2 min + 5 s is padded to two digits each.
    /// </summary>
    [Theory]
    [InlineData(3725L, "Ends in 01:02:05")]
    [InlineData(5L, "Ends in 00:00:05")]
    [InlineData(0L, "Ends in 00:00:00")]
    [InlineData(360_000L, "Ends in 100:00:00")]
    public void Time_text_gives_hours_minutes_and_seconds_of_two_digits_at_least(long seconds, string expected)
    {
        using var player = new HeadlessPlayer(Frame);
        var label = new Label(player, "Ends in {0}:{1}:{2}");
        label.CountDown.ShowTimeText(seconds);
        Assert.Equal(expected, label.Text.Content);
    }

    [Fact]
    public void A_count_down_of_n_shows_n_to_0_each_second_of_game_time_and_ends_a_second_after_0()
    {
        using var player = new HeadlessPlayer(Frame);
        var label = new Label(player, "{1}:{2}");
        Assert.Equal(SecondsCountDown.Idle, label.CountDown.lastSecond);

        label.Start(2);
        // 16 frames are 4 s, one more than the 3 s from showing 2 to the end, so a second end or a
        // late text would appear in the log.
        label.Watch(16);

        Assert.Equal(new[] { "0.25 00:02", "1.25 00:01", "2.25 00:00", "3.25 end" }, label.Log);
        Assert.Equal(SecondsCountDown.Idle, label.CountDown.lastSecond);
    }

    [Fact]
    public void Restarting_replaces_the_running_count_down_and_reports_one_end()
    {
        using var player = new HeadlessPlayer(Frame);
        var label = new Label(player);
        label.Start(5);
        label.Watch(4);
        // Starts at 1.25, in the same frame in which the first count-down showed 04. Were the old
        // one still running, 03 would follow at 2.25 and a second end later; 40 frames leave room
        // for both.
        label.Start(1);
        label.Watch(40);

        Assert.Equal(new[] { "0.25 05", "1.25 04", "1.25 01", "2.25 00", "3.25 end" }, label.Log);
    }

    [Fact]
    public void Disabling_pauses_the_count_down_and_enabling_goes_on_from_the_second_left()
    {
        using var player = new HeadlessPlayer(Frame);
        var label = new Label(player);
        label.Start(3);
        label.Watch(4);
        label.CountDown.Enabled = false;
        label.Watch(20);
        // Enabling moves on at once: 02 was shown before the pause, and 01 appears at 6.25 without
        // a frame or a further second of waiting. The 20 disabled frames account for the 5 s gap
        // in the log.
        label.CountDown.Enabled = true;
        label.Note();
        label.Watch(20);

        Assert.Equal(new[] { "0.25 03", "1.25 02", "6.25 01", "7.25 00", "8.25 end" }, label.Log);
    }

    [Fact]
    public void Without_a_finish_listener_the_end_waits_at_minus_one_and_is_reported_when_the_count_down_restarts()
    {
        using var player = new HeadlessPlayer(Frame);
        var countDown = new Label(player, withListener: false).CountDown;
        // Counting from 0 is over after one second; with nobody to tell, lastSecond stays at -1
        // for the rest of the 3 s.
        countDown.StartCountDown(0);
        player.RunFor(3);
        Assert.Equal(-1, countDown.lastSecond);

        var ended = 0;
        countDown.OnCountDownFinish = () => ended++;
        // Switching off and on restarts the controller, which then finds the listener, reports the
        // pending end once and returns to Idle, all without a frame.
        countDown.Enabled = false;
        countDown.Enabled = true;
        Assert.Equal((1, SecondsCountDown.Idle), (ended, countDown.lastSecond));
    }

    [Fact]
    public void Stopped_game_time_stops_the_labelled_count_down_but_not_the_real_time_one()
    {
        using var player = new HeadlessPlayer(Frame);
        var label = new Label(player);
        var util = label.CountDown.SceneObject.AddComponent<CountDownUtil>();
        label.Start(10);
        util.StartCountDown(10);
        Time.TimeScale = 0;
        label.Watch(12);

        Assert.Equal(new[] { "0.25 10" }, label.Log);
        // Twelve frames are 3 s of real time. Starting at 10 reports 10 at once and leaves 9, and
        // three more reports leave 6.
        Assert.Equal(6, util.GetRemainTime());
    }

    [Fact]
    public void Count_down_without_display_reports_every_second_and_the_end_on_real_time()
    {
        using var player = new HeadlessPlayer(Frame);
        var log = new List<string>();
        var util = new SceneObject("Timer").AddComponent<CountDownUtil>();
        util.OnCountDown += s => log.Add($"{Time.UnscaledTimeAsDouble} {s}");
        util.OnCountDownFinish += () => log.Add($"{Time.UnscaledTimeAsDouble} end");
        // 0 is a valid start: it is reported immediately and the end follows one second later.
        util.StartCountDown(0);
        player.RunFor(3);
        Assert.Equal(new[] { "0 0", "1 end" }, log);

        log.Clear();
        util.StartCountDown(5);
        player.RunFor(0.5);
        // Replaces the number to be reported next but not the rhythm: 5 was reported at 3, so 1
        // comes at 4, not a second after this call at 3.5.
        util.SetRemainTime(1);
        player.RunFor(1);
        // Stops at 4.5, before the end due at 5, so no end is logged; the remaining time drops to
        // 0.
        util.StopCountDown();
        Assert.Equal(0, util.GetRemainTime());
        player.RunFor(3);
        util.StartCountDown(-1);
        Assert.Equal(new[] { "3 5", "4 1" }, log);
        Assert.Equal(0, util.GetRemainTime());
    }

    [Fact]
    public void A_negative_start_stops_the_running_count_down()
    {
        using var player = new HeadlessPlayer(Frame);
        var ended = 0;
        var util = new SceneObject("Timer").AddComponent<CountDownUtil>();
        util.OnCountDownFinish += () => ended++;
        util.StartCountDown(2);
        player.RunFor(0.5);
        // A negative start reports nothing and raises no end. The remaining time keeps its value
        // of 1, which was left after 2 had been reported at the start.
        util.StartCountDown(-5);
        player.RunFor(5);
        Assert.Equal((0, 1L), (ended, util.GetRemainTime()));
    }

    [Fact]
    public void Destroy_self_removes_its_object_the_delay_after_its_first_frame()
    {
        using var player = new HeadlessPlayer(Frame);
        var go = new SceneObject("Spark");
        go.AddComponent<ObjectDestroySelf>();
        var slow = new SceneObject("Slow");
        slow.AddComponent<ObjectDestroySelf>().delay = 2f;
        // The delay counts from the first frame at 0.25, not from creation. With the default delay
        // the object outlives the fourth frame at 1.0 and is gone in the fifth at 1.25; a delay of
        // 2 ends at 2.25.
        player.RunFrames(4);
        Assert.True(go.IsAlive());
        player.RunFrame();
        Assert.False(go.IsAlive());
        Assert.True(slow.IsAlive());
        player.RunFor(1);
        Assert.False(slow.IsAlive());
    }

    [Fact]
    public void Event_centre_re_raises_frame_and_application_callbacks()
    {
        using var player = new HeadlessPlayer(Frame);
        var log = new List<string>();
        var centre = KeelBehaviourEventCenter.Instance;
        Assert.Equal("KeelBehaviourEventCenter", centre.Name);
        centre.UpdateEvent += () => log.Add("update");
        centre.LateUpdateEvent += () => log.Add("late");
        centre.FixedUpdateEvent += () => log.Add("fixed");
        centre.OnApplicationPauseEvent += p => log.Add($"pause {p}");
        centre.OnApplicationFocusEvent += f => log.Add($"focus {f}");
        centre.OnApplicationQuitEvent += () => log.Add("quit");
        player.RunFrames(2);
        Assert.Contains("fixed", log);
        // The number of fixed steps per frame depends on the step length, so they are filtered out
        // and only the order of update before late update is compared.
        Assert.Equal(new[] { "update", "late", "update", "late" }, log.Where(l => l != "fixed"));

        log.Clear();
        player.Pause();
        player.Resume();
        player.Quit();
        // Pausing loses focus before it pauses, and resuming undoes this in reverse. Quitting goes
        // through focus loss and pause again before the quit callback.
        Assert.Equal(new[] { "focus False", "pause True", "pause False", "focus True", "focus False", "pause True", "quit" }, log);
    }
}
