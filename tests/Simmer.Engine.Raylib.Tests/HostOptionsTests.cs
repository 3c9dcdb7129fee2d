/*
 * Checks how command-line arguments become HostOptions and what the host then does with them.
 * Parsing is covered for good and refused input, and window fitting as plain arithmetic. One path
 * runs end to end: Parse feeds RaylibHost.Run, whose scene holds a probe that copies the screen
 * size into a static field, which the test reads once the run is over.
 */
namespace Simmer.Engine.Raylib.Tests;

public sealed class HostOptionsTests
{
    [Fact]
    public void Every_option_is_read()
    {
        var o = HostOptions.Parse(new[] { "--frames", "12", "--screenshot", "out/last.png", "--data-dir", "/tmp/d", "--debug", "--window", "540x960", "--headless" });
        Assert.Equal(12, o.Frames);
        Assert.Equal("out/last.png", o.ScreenshotPath);
        Assert.Equal("/tmp/d", o.DataDir);
        Assert.True(o.Debug);
        Assert.Equal((540, 960), o.WindowSize);
        Assert.True(o.Headless);
        var app = RaylibHost.ApplicationOptionsFrom(o);
        Assert.Equal(("/tmp/d", true, true), (app.DataPath, app.IsDebugBuild, app.IsHeadless));
    }

    [Theory]
    [InlineData("--frames", "0")]
    [InlineData("--frames", "-3")]
    [InlineData("--frames", "ten")]
    [InlineData("--window", "540")]
    [InlineData("--window", "10x10")]
    [InlineData("--window", "540x960x2")]
    [InlineData("--screenshot", "--debug")]
    [InlineData("--bogus", "")]
    public void Bad_input_is_refused_with_a_message_naming_the_option(string name, string value)
    {
        // An empty value stands for an option given alone, so --bogus arrives as a single
        // argument.
        var args = value.Length == 0 ? new[] { name } : new[] { name, value };
        var e = Assert.Throws<ArgumentException>(() => HostOptions.Parse(args));
        Assert.Contains(name, e.Message);
    }

    [Theory]
    [InlineData(1280, 1024, 489, 870)]
    [InlineData(1920, 1080, 516, 918)]
    [InlineData(400, 1200, 380, 675)]
    public void The_default_window_is_portrait_nine_by_sixteen_inside_the_screen(int sw, int sh, int w, int h)
    {
        // The tighter side of the screen decides. For 1280x1024, 870 is 85% of 1024 and 489 is 870
        // * 9 / 16, both rounded down; for 400x1200 the width binds, 380 being 95% of 400.
        var (fw, fh) = HostOptions.FitPortrait(sw, sh);
        Assert.Equal((w, h), (fw, fh));
        Assert.True(fw <= sw && fh <= sh);
    }

    private sealed class ScreenProbe : Behaviour
    {
        public static (int, int) Seen;
        protected override void Update() => Seen = (Screen.Width, Screen.Height);
    }

    [Theory]
    [InlineData("400x700", 400, 700)]
    [InlineData(null, 540, 960)]
    public void A_headless_run_has_the_screen_of_the_window_option(string? window, int width, int height)
    {
        using var folder = new TempFolder();
        var args = new List<string> { "--headless", "--frames", "3", "--data-dir", folder.Path };
        if (window is not null) args.AddRange(new[] { "--window", window });
        // The static field outlives a case, so without this a stale size could pass although
        // Update never ran.
        ScreenProbe.Seen = default;
        var code = RaylibHost.Run(HostOptions.Parse(args), () => new SceneObject("probe").AddComponent<ScreenProbe>());
        Assert.Equal(0, code);
        Assert.Equal((width, height), ScreenProbe.Seen);
    }
}
