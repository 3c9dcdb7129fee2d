/*
 * Checks the host's life cycle on the shared window: the callbacks sent on quitting and coming
 * back, the screen following a resize, and the clock behind real-time waits. The tests drive
 * window.Host a few frames at a time and compare what behaviours recorded or the screen shows. The
 * host outlives a test, so a changed window size or clock is put back in a finally block.
 */
namespace Simmer.Engine.Raylib.Tests;

[Collection(WindowCollection.Name)]
public sealed class LifecycleTests(WindowFixture window)
{
    private sealed class Recorder : Behaviour
    {
        public readonly List<string> Calls = new();
        protected override void OnApplicationPause(bool paused) => Calls.Add(paused ? "pause" : "resume");
        protected override void OnApplicationFocus(bool focused) => Calls.Add(focused ? "focus" : "blur");
        protected override void OnApplicationQuit() => Calls.Add("quit");
    }

    [Fact]
    public void Closing_sends_the_app_to_the_background_before_quitting_and_the_window_comes_back()
    {
        using var player = new HeadlessPlayer();
        var rec = new SceneObject("Recorder").AddComponent<Recorder>();
        window.Host.RunFrames(2);
        var framesBefore = window.Host.FramesRun;
        // Drops the calls made during the first frames, so the list holds just what Quit sends.
        rec.Calls.Clear();
        window.Host.Quit();
        // A focused window loses focus first, as a phone app does on its way to the background.
        var expected = rec.Calls.FirstOrDefault() == "blur" ? new[] { "blur", "pause", "quit" } : new[] { "pause", "quit" };
        Assert.Equal(expected, rec.Calls);
        // The window was not closed by the test, so the next frame brings the application back.
        rec.Calls.Clear();
        window.Host.RunFrames(1);
        Assert.Equal("resume", rec.Calls.FirstOrDefault());
        // Quit itself adds no counted frame, so the one run since is the whole difference.
        Assert.Equal(framesBefore + 1, window.Host.FramesRun);
    }

    [Fact]
    public void Resizing_the_window_resizes_the_screen_and_the_canvases_fill_it()
    {
        using var player = new HeadlessPlayer();
        UI.UiBuilder.Canvas("Overlay").Image("Fill", new Color(1, 0, 0), build: b => b.Stretch());
        try
        {
            Raylib_cs.Raylib.SetWindowSize(300, 500);
            // Four frames give the new size time to reach the screen and the canvas layout before
            // the pixels are read.
            using var shot = window.Capture("resized", frames: 4);
            Assert.Equal((300, 500), (Screen.Width, Screen.Height));
            Assert.Equal((300, 500), (shot.Width, shot.Height));
            Assert.True(shot.Near(295, 495, 255, 0, 0) && shot.Near(2, 2, 255, 0, 0), shot.Describe(295, 495));
        }
        finally
        {
            // Tests sharing this window probe fixed positions at 360x640, so the size must return
            // even after a failed check.
            Raylib_cs.Raylib.SetWindowSize(360, 640);
            window.Host.RunFrames(2);
        }
    }

    private sealed class RealTimeReader : Behaviour
    {
        public Func<double>? Advance;
        public double Before, After;
        protected override void Update()
        {
            Before = Time.RealtimeSinceStartup;
            // Runs between the two readings, so a clock change made here falls within a single
            // frame. It does nothing until the test sets it, and the returned value is ignored.
            Advance?.Invoke();
            After = Time.RealtimeSinceStartup;
        }
    }

    [Fact]
    public void Real_time_is_the_hosts_monotonic_clock_between_frames_and_within_one()
    {
        using var player = new HeadlessPlayer();
        var host = window.Host;
        var saved = host.MonotonicSeconds;
        // Starting from the host's current reading avoids a jump when the controlled clock takes
        // over.
        var now = saved();
        host.MonotonicSeconds = () => now;
        try
        {
            var fired = false;
            var reader = new SceneObject("Reader").AddComponent<RealTimeReader>();
            reader.StartRoutine(Wait());
            host.RunFrames(2);
            // A long stretch between two frames (a minimised window runs no frames) counts in full.
            now += 31;
            host.RunFrames(1);
            Assert.True(fired, "a 30 s real-time wait ends in the first frame after 31 s away");
            // The clock moves only when the test moves it, so this frame's delta is the 31 seconds
            // added, give or take rounding.
            Assert.InRange(Time.UnscaledDeltaTime, 30.9f, 31.1f);
            // And it moves while a frame runs.
            reader.Advance = () => now += 0.5;
            host.RunFrames(1);
            Assert.Equal(0.5, reader.After - reader.Before, 3);

            System.Collections.IEnumerator Wait()
            {
                yield return new WaitForSecondsRealtime(30);
                fired = true;
            }
        }
        finally
        {
            host.MonotonicSeconds = saved;
        }
    }
}
