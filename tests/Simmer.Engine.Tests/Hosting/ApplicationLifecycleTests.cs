/*
 * Checks how window states, player controls and full-screen covers turn into focus, pause and quit
 * callbacks, and what time does meanwhile. Recording behaviours collect the callbacks in order and
 * the tests compare them as one joined string. The sequences nest: blur comes before pause and
 * resume before focus, with repeated states sending nothing. Other tests follow real time through
 * a pause or a cover, during which game time, updates and routines stand still.
 */
namespace Simmer.Engine.Tests.Hosting;

public class ApplicationLifecycleTests
{
    /// <summary>
    /// Turns each callback into a word in the order received, so a whole sequence can be compared
    /// as text.
    /// </summary>
    private sealed class Recorder : Behaviour
    {
        public readonly List<string> Calls = new();
        protected internal override void OnApplicationPause(bool paused) => Calls.Add(paused ? "pause" : "resume");
        protected internal override void OnApplicationFocus(bool focused) => Calls.Add(focused ? "focus" : "blur");
        protected internal override void OnApplicationQuit() => Calls.Add("quit");
    }

    // Steps are "m" (minimised), "f" (visible and focused), "u" (visible, unfocused), "q" (quit).
    [Theory]
    [InlineData("u", "blur")]
    [InlineData("u f", "blur focus")]
    [InlineData("m f", "blur pause resume focus")]
    [InlineData("m m m", "blur pause")]
    [InlineData("u m u", "blur pause resume")]
    [InlineData("m q", "blur pause quit")]
    [InlineData("q", "blur pause quit")]
    [InlineData("f f", "")]
    public void Window_states_become_the_events_a_phone_sends(string steps, string expected)
    {
        using var player = new HeadlessPlayer();
        var rec = new SceneObject("Recorder").AddComponent<Recorder>();
        var background = new List<bool>();
        // Starts out focused, so a first step of "f" changes nothing and sends nothing. The
        // callback receives each change of the background state.
        var life = new ApplicationLifecycle(focused: true, background.Add);
        foreach (var step in steps.Split(' '))
        {
            // Both "m" and "u" pass focused as false; only the minimised flag tells them apart.
            // That is why "u m u" ends with resume and no focus.
            if (step == "q") life.Quit();
            else life.Observe(minimised: step == "m", focused: step == "f");
        }
        Assert.Equal(expected, string.Join(' ', rec.Calls));
        // LastOrDefault gives false when no change was reported, so the cases that never minimise
        // must also end with InBackground false.
        Assert.Equal(life.InBackground, background.LastOrDefault());
    }

    // The headless player's pause, resume, focus and quit are the window's sequence.
    [Theory]
    [InlineData("p r", "blur pause resume focus")]
    [InlineData("p p r r", "blur pause resume focus")]
    [InlineData("b p r", "blur pause resume focus")]
    [InlineData("b f", "blur focus")]
    [InlineData("p b f r", "blur pause resume focus")]
    [InlineData("q", "blur pause quit")]
    [InlineData("p q", "blur pause quit")]
    public void The_headless_player_sends_the_same_sequence(string steps, string expected)
    {
        using var player = new HeadlessPlayer();
        var rec = new SceneObject("Recorder").AddComponent<Recorder>();
        // In "p b f r" the focus changes arrive while paused and send nothing of their own; the
        // focus word comes only after the resume.
        foreach (var step in steps.Split(' '))
        {
            switch (step)
            {
                case "p": player.Pause(); break;
                case "r": player.Resume(); break;
                case "b": player.SetFocus(false); break;
                case "f": player.SetFocus(true); break;
                default: player.Quit(); break;
            }
        }
        Assert.Equal(expected, string.Join(' ', rec.Calls));
    }

    [Fact]
    public void Real_time_away_in_the_background_passes_with_the_next_frame()
    {
        using var player = new HeadlessPlayer();
        var fired = false;
        var rec = new SceneObject("Recorder").AddComponent<Recorder>();
        rec.StartRoutine(Wait());
        // Lets the routine start and reach its wait before the pause, so the time away counts
        // towards the 30 s.
        player.RunFrames(2);
        var before = Time.RealtimeSinceStartup;
        // 31 s is just longer than the routine's wait of 30 s, so a single frame after the resume
        // is enough to end it.
        player.Pause(TimeSpan.FromSeconds(31));
        player.Resume();
        player.RunFrame();
        Assert.True(fired);
        // The real time that passed is the 31 s away plus the length of the one frame.
        Assert.Equal(31 + player.FrameSeconds, Time.RealtimeSinceStartup - before, 3);
        // Game time is clamped as after any long frame.
        Assert.Equal(Time.MaximumDeltaTime, Time.DeltaTime, 5);

        // Sets the flag only after the real-time wait has ended, so the flag shows that the wait
        // saw the time in the background.
        System.Collections.IEnumerator Wait()
        {
            yield return new WaitForSecondsRealtime(30);
            fired = true;
        }
    }

    [Fact]
    public void The_headless_player_keeps_the_screen_at_its_size_like_a_window()
    {
        using var player = new HeadlessPlayer(screenSize: (540, 960));
        Assert.Equal((540, 960), (Screen.Width, Screen.Height));
        // A size set from elsewhere lasts only until the next frame, when the player puts its own
        // size back.
        Screen.SetSize(10, 10);
        player.RunFrame();
        Assert.Equal((540, 960), (Screen.Width, Screen.Height));
        player.ScreenSize = (720, 1280);
        // No frame runs in between: setting the player's size reaches the screen at once.
        Assert.Equal((720, 1280), (Screen.Width, Screen.Height));
        Assert.Throws<ArgumentOutOfRangeException>(() => player.ScreenSize = (0, 100));
    }
    /// <summary>
    /// A cover that ends itself after a given real time. It sums the deltas it is ticked with, so
    /// it finishes only while something keeps ticking it.
    /// </summary>
    private sealed class Cover(float length) : IApplicationCover
    {
        public float Elapsed;
        public int Ticks;
        public void Tick(float realDelta)
        {
            Ticks++;
            Elapsed += realDelta;
        }
        public bool Finished => Elapsed >= length;
    }

    /// <summary>
    /// Counts frames twice, once in Update and once in a routine, so a test can show that both
    /// kinds of work stop under a cover.
    /// </summary>
    private sealed class Counter : Behaviour
    {
        public int Updates, RoutineSteps;
        protected override void Start() => StartRoutine(Count());
        protected override void Update() => Updates++;
        /// <summary>
        /// Never ends: it takes one step when started and one more each time it is resumed after a
        /// yield of null.
        /// </summary>
        private System.Collections.IEnumerator Count()
        {
            while (true)
            {
                RoutineSteps++;
                yield return null;
            }
        }
    }

    [Fact]
    public void Under_a_cover_the_application_is_paused_and_only_the_cover_runs_until_it_finishes()
    {
        using var player = new HeadlessPlayer(frameSeconds: 0.1f);
        var rec = new SceneObject("Recorder").AddComponent<Recorder>();
        var counter = new SceneObject("Counter").AddComponent<Counter>();
        player.RunFrames(2);
        // A snapshot of everything that must stand still under the cover; it is compared as a
        // whole five frames later.
        var (updates, steps, gameTime, frames) = (counter.Updates, counter.RoutineSteps, Time.TimeAsDouble, Time.FrameCount);
        var real = Time.RealtimeSinceStartupAsDouble;

        var cover = new Cover(length: 1f);
        Assert.True(ApplicationCover.Show(cover));
        // Only one cover can be up at a time; a second is refused with false and the first stays.
        Assert.False(ApplicationCover.Show(new Cover(1f)));
        player.RunFrames(5);
        Assert.True(player.Covered);
        Assert.Equal("blur pause", string.Join(' ', rec.Calls));
        Assert.Equal((updates, steps, gameTime, frames), (counter.Updates, counter.RoutineSteps, Time.TimeAsDouble, Time.FrameCount));
        Assert.Equal(5, cover.Ticks);
        // Real time goes on under the cover: 5 frames of 0.1 s add 0.5 s.
        Assert.Equal(real + 0.5, Time.RealtimeSinceStartupAsDouble, 4);

        // Five of these frames bring the cover to 10 ticks and its full 1 s; the sixth is an
        // ordinary frame, which accounts for the single extra update below.
        player.RunFrames(6);
        Assert.False(player.Covered);
        Assert.Null(ApplicationCover.Current);
        Assert.Equal("blur pause resume focus", string.Join(' ', rec.Calls));
        Assert.Equal(10, cover.Ticks);
        // The first frame after the cover carries the ten covered frames' real time, clamped for game time.
        Assert.Equal(updates + 1, counter.Updates);
        // Ten covered frames of 0.1 s plus this frame's own 0.1 s make 1.1 s.
        Assert.Equal(1.1, Time.UnscaledDeltaTime, 4);
        Assert.Equal(Time.MaximumDeltaTime, Time.DeltaTime, 4);
    }

    [Fact]
    public void A_cover_over_a_minimised_application_keeps_it_paused_until_both_have_ended()
    {
        using var player = new HeadlessPlayer(frameSeconds: 0.1f);
        var rec = new SceneObject("Recorder").AddComponent<Recorder>();
        // Needs three ticks of 0.1 s: one comes before the pause and the rest during it.
        var cover = new Cover(length: 0.3f);
        ApplicationCover.Show(cover);
        player.RunFrame();
        player.Pause();
        player.RunFrames(4);
        // The cover goes on being ticked while the application is paused, yet its end alone does
        // not bring the application back.
        Assert.True(cover.Finished);
        Assert.True(player.InBackground);
        player.Resume();
        player.RunFrame();
        // Two overlapping reasons to be paused give a single blur and pause, and a single resume
        // and focus once both are gone.
        Assert.Equal("blur pause resume focus", string.Join(' ', rec.Calls));
    }
}
