using Raylib_cs;

[assembly: CollectionBehavior(DisableTestParallelization = true)]

namespace Simmer.Engine.Raylib.Tests;

/// <summary>
/// One real window for all window tests (raylib has one per process), on a <see cref="VirtualDisplay"/>.
/// </summary>
public sealed class WindowFixture : IDisposable
{
    private readonly VirtualDisplay _display = new();
    private readonly TempFolder _folder = new("simmer-window-tests-");

    public WindowFixture()
    {
        Log.ToConsole = false;
        UseSilentSoundCardWhenThereIsNone(_folder);
        Host = new RaylibHost(new HostOptions { WindowSize = (360, 640), LimitFrameRate = false });
        if (!Host.TryOpen(out var error))
        {
            Dispose(); // a fixture that fails to start is never disposed by the runner
            throw new InvalidOperationException(error);
        }
        Output = _folder.PathOf("shots");
        Directory.CreateDirectory(Output);
    }

    public RaylibHost Host { get; }

    /// <summary>Where the tests write their screenshots: this run's own folder, removed at the end.</summary>
    public string Output { get; }

    /// <summary>Runs a few frames of the current scene and returns the last one as read back from its PNG.</summary>
    public Shot Capture(string name, int frames = 3)
    {
        Host.RunFrames(frames);
        var path = Path.Combine(Output, name + ".png");
        if (File.Exists(path)) File.Delete(path);
        Host.CaptureScreenshot(path);
        Assert.True(File.Exists(path), $"no screenshot at {path}");
        return new Shot(path);
    }

    // Without a sound card the sound library can still open its null device, so playback runs for real.
    private static void UseSilentSoundCardWhenThereIsNone(TempFolder folder)
    {
        if (!OperatingSystem.IsLinux() || File.Exists("/proc/asound/cards") || Environment.GetEnvironmentVariable("ALSA_CONFIG_PATH") is not null) return;
        var conf = folder.PathOf("alsa-null.conf");
        File.WriteAllText(conf, "pcm.!default { type null }\nctl.!default { type hw card 0 }\n");
        Posix.SetEnvironment("ALSA_CONFIG_PATH", conf);
    }

    public void Dispose()
    {
        Host.Dispose();
        _display.Dispose();
        _folder.Dispose();
    }
}

[CollectionDefinition(Name)]
public sealed class WindowCollection : ICollectionFixture<WindowFixture>
{
    public const string Name = "window";
}

/// <summary>A screenshot read back from its PNG, with pixel helpers in window coordinates (top-left origin).</summary>
public sealed class Shot : IDisposable
{
    private Image _image;

    public Shot(string path)
    {
        Path = path;
        _image = Raylib_cs.Raylib.LoadImage(path);
        Assert.True(_image.Width > 0, $"unreadable screenshot {path}");
    }

    public string Path { get; }
    public int Width => _image.Width;
    public int Height => _image.Height;

    public Raylib_cs.Color At(int x, int y) => Raylib_cs.Raylib.GetImageColor(_image, x, y);

    /// <summary>True when the pixel is within <paramref name="tolerance"/> of the colour on every channel.</summary>
    public bool Near(int x, int y, byte r, byte g, byte b, int tolerance = 24)
    {
        var c = At(x, y);
        return Math.Abs(c.R - r) <= tolerance && Math.Abs(c.G - g) <= tolerance && Math.Abs(c.B - b) <= tolerance;
    }

    public string Describe(int x, int y)
    {
        var c = At(x, y);
        return $"({x},{y}) = {c.R},{c.G},{c.B} in {Path}";
    }

    /// <summary>Distinct colours in a rectangle (to tell drawn text from a blank box).</summary>
    public int DistinctColours(int x0, int y0, int x1, int y1)
    {
        var set = new HashSet<int>();
        for (var y = y0; y < y1; y++)
            for (var x = x0; x < x1; x++)
            {
                var c = At(x, y);
                set.Add(c.R << 16 | c.G << 8 | c.B);
            }
        return set.Count;
    }

    public void Dispose()
    {
        if (_image.Width > 0) Raylib_cs.Raylib.UnloadImage(_image);
        _image = default;
    }
}
