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
        rec.Calls.Clear();
        window.Host.Quit();
        // A focused window loses focus first, as a phone app does on its way to the background.
        var expected = rec.Calls.FirstOrDefault() == "blur" ? new[] { "blur", "pause", "quit" } : new[] { "pause", "quit" };
        Assert.Equal(expected, rec.Calls);
        // The window was not closed by the test, so the next frame brings the application back.
        rec.Calls.Clear();
        window.Host.RunFrames(1);
        Assert.Equal("resume", rec.Calls.FirstOrDefault());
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
            using var shot = window.Capture("resized", frames: 4);
            Assert.Equal((300, 500), (Screen.Width, Screen.Height));
            Assert.Equal((300, 500), (shot.Width, shot.Height));
            Assert.True(shot.Near(295, 495, 255, 0, 0) && shot.Near(2, 2, 255, 0, 0), shot.Describe(295, 495));
        }
        finally
        {
            Raylib_cs.Raylib.SetWindowSize(360, 640);
            window.Host.RunFrames(2);
        }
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
        var life = new WindowLifecycle(focused: true, background.Add);
        foreach (var step in steps.Split(' '))
        {
            if (step == "q") { life.EnterBackground(); GameLoop.SendApplicationQuit(); }
            else life.Observe(minimised: step == "m", focused: step == "f");
        }
        Assert.Equal(expected, string.Join(' ', rec.Calls));
        Assert.Equal(life.Paused, background.LastOrDefault());
    }
}
