using SkiaSharp;

namespace Simmer.ArtGen;

/// <summary>The 3D emoji pictures of the outside package, by code point file name ("1f354").</summary>
internal sealed class Emoji(string folder) : IDisposable
{
    private readonly Dictionary<string, SKImage> _images = new(StringComparer.Ordinal);

    public HashSet<string> Used { get; } = new(StringComparer.Ordinal);

    public SKImage Get(string code)
    {
        if (_images.TryGetValue(code, out var img)) return img;
        var file = Path.Combine(folder, code + ".webp");
        if (!File.Exists(file)) throw new FileNotFoundException($"No emoji picture '{code}' in the package.", file);
        using var bmp = SKBitmap.Decode(file) ?? throw new InvalidDataException($"'{file}' does not decode.");
        img = SKImage.FromBitmap(bmp);
        _images[code] = img;
        Used.Add(code);
        return img;
    }

    // Pictures recoloured to match the game's dishes, by hue turn in degrees: the blue fish is served cooked.
    private static readonly Dictionary<string, float> s_hueTurn = new(StringComparer.Ordinal) { ["1f41f"] = 175 };

    /// <summary>Draws the picture into a rectangle, smoothly scaled.</summary>
    public void Draw(SKCanvas c, string code, SKRect dest, byte alpha = 255)
    {
        var img = Get(code);
        using var p = new SKPaint { IsAntialias = true, Color = new SKColor(255, 255, 255, alpha) };
        if (s_hueTurn.TryGetValue(code, out var turn)) p.ColorFilter = SKColorFilter.CreateColorMatrix(HueMatrix(turn));
        c.DrawImage(img, dest, new SKSamplingOptions(SKFilterMode.Linear, SKMipmapMode.Linear), p);
    }

    /// <summary>The colour matrix that turns hues by an angle and keeps luminance.</summary>
    private static float[] HueMatrix(float degrees)
    {
        var a = degrees * MathF.PI / 180f;
        float cos = MathF.Cos(a), sin = MathF.Sin(a);
        const float lr = 0.213f, lg = 0.715f, lb = 0.072f;
        return
        [
            lr + cos * (1 - lr) + sin * -lr, lg + cos * -lg + sin * -lg, lb + cos * -lb + sin * (1 - lb), 0, 0,
            lr + cos * -lr + sin * 0.143f, lg + cos * (1 - lg) + sin * 0.14f, lb + cos * -lb + sin * -0.283f, 0, 0,
            lr + cos * -lr + sin * -(1 - lr), lg + cos * -lg + sin * lg, lb + cos * (1 - lb) + sin * lb, 0, 0,
            0, 0, 0, 1, 0,
        ];
    }

    /// <summary>Draws the picture with a soft oval contact shadow under it.</summary>
    public void DrawGrounded(SKCanvas c, string code, SKRect dest)
    {
        using (var sh = Painter.Blurred(Simmer.Art.Palette.Ink, 70, dest.Width * 0.04f))
            c.DrawOval(new SKRect(dest.Left + dest.Width * 0.16f, dest.Bottom - dest.Height * 0.14f, dest.Right - dest.Width * 0.16f, dest.Bottom - dest.Height * 0.02f), sh);
        Draw(c, code, dest);
    }

    public void Dispose()
    {
        foreach (var i in _images.Values) i.Dispose();
        _images.Clear();
    }
}
