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
}
