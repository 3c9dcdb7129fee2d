using System.Globalization;

namespace Simmer.Engine.Raylib;

/// <summary>Command-line options of the desktop program.</summary>
public sealed class HostOptions
{
    /// <summary>Quit after this many frames; null runs until the window closes.</summary>
    public int? Frames { get; set; }

    /// <summary>Writes the last frame drawn to this PNG file.</summary>
    public string? ScreenshotPath { get; set; }

    public string? DataDir { get; set; }
    public bool Debug { get; set; }

    /// <summary>The window's size before it is fitted to the monitor, and the headless screen's without <c>--window</c>.</summary>
    public static readonly (int Width, int Height) DefaultWindowSize = (540, 960);

    /// <summary>Window size in pixels (also the headless screen's); null fits a 9:16 portrait window to the screen.</summary>
    public (int Width, int Height)? WindowSize { get; set; }

    /// <summary>No window: the same frames run in the headless player.</summary>
    public bool Headless { get; set; }

    /// <summary>Uses vsync and the engine's target frame rate; off only for benchmarks.</summary>
    public bool LimitFrameRate { get; set; } = true;

    public const string Usage =
        "Options: --frames N  --screenshot FILE  --data-dir DIR  --debug  --window WxH  --headless";

    /// <summary>Parses the options; throws <see cref="ArgumentException"/> with a readable message on bad input.</summary>
    public static HostOptions Parse(IReadOnlyList<string> args)
    {
        var o = new HostOptions();
        for (var i = 0; i < args.Count; i++)
        {
            var a = args[i];
            switch (a)
            {
                case "--frames":
                    var n = Value(args, ref i, a);
                    if (!int.TryParse(n, NumberStyles.None, CultureInfo.InvariantCulture, out var frames) || frames < 1)
                        throw new ArgumentException($"--frames needs a whole number of at least 1, not '{n}'.");
                    o.Frames = frames;
                    break;
                case "--screenshot": o.ScreenshotPath = Value(args, ref i, a); break;
                case "--data-dir": o.DataDir = Value(args, ref i, a); break;
                case "--debug": o.Debug = true; break;
                case "--headless": o.Headless = true; break;
                case "--window": o.WindowSize = ParseSize(Value(args, ref i, a)); break;
                default: throw new ArgumentException($"Unknown option '{a}'. {Usage}");
            }
        }
        return o;
    }

    private static string Value(IReadOnlyList<string> args, ref int i, string name)
    {
        if (i + 1 >= args.Count || args[i + 1].StartsWith("--", StringComparison.Ordinal))
            throw new ArgumentException($"{name} needs a value.");
        return args[++i];
    }

    private static (int, int) ParseSize(string text)
    {
        var parts = text.ToLowerInvariant().Split('x');
        if (parts.Length == 2
            && int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out var w)
            && int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out var h)
            && w is >= 64 and <= 16384 && h is >= 64 and <= 16384)
            return (w, h);
        throw new ArgumentException($"--window needs WIDTHxHEIGHT between 64 and 16384 pixels, for example 540x960, not '{text}'.");
    }

    /// <summary>The default window: 9:16 portrait, 85% of the screen height, within the screen width.</summary>
    public static (int Width, int Height) FitPortrait(int screenWidth, int screenHeight)
    {
        if (screenWidth <= 0 || screenHeight <= 0) return (540, 960);
        var h = (int)(screenHeight * 0.85f);
        var w = h * 9 / 16;
        if (w > screenWidth * 0.95f) { w = (int)(screenWidth * 0.95f); h = w * 16 / 9; }
        return (Math.Max(w, 64), Math.Max(h, 64));
    }
}
