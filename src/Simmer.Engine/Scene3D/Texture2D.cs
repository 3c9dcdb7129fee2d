namespace Simmer.Engine;

public enum FilterMode
{
    Point,
    Bilinear,
    Trilinear,
}

public enum TextureWrapMode
{
    Repeat,
    Clamp,
    Mirror,
}

/// <summary>
/// A 2D image: its size, and RGBA32 pixels (rows from the top, 4 bytes per pixel) and/or the file it
/// comes from. Headless only the size matters; the backend uploads the pixels or decodes the file, and
/// re-uploads when <see cref="Version"/> changes.
/// </summary>
public sealed class Texture2D : EngineObject
{
    private byte[]? _pixels;

    /// <summary>A texture with its own pixel buffer, all transparent black.</summary>
    public Texture2D(int width, int height, string name = "")
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), "A texture needs a positive size.");
        Width = width;
        Height = height;
        Name = name;
        _pixels = new byte[width * height * 4];
    }

    /// <summary>A texture whose pixels the backend reads from <paramref name="sourcePath"/>.</summary>
    public Texture2D(string sourcePath, int width, int height, string name = "")
    {
        ArgumentException.ThrowIfNullOrEmpty(sourcePath);
        if (width < 0 || height < 0) throw new ArgumentOutOfRangeException(nameof(width));
        SourcePath = sourcePath;
        Width = width;
        Height = height;
        Name = name;
    }

    public int Width { get; private set; }
    public int Height { get; private set; }

    /// <summary>The image file (PNG) the backend decodes when there are no pixels in memory.</summary>
    public string? SourcePath { get; }

    public FilterMode FilterMode { get; set; } = FilterMode.Bilinear;
    public TextureWrapMode WrapMode { get; set; } = TextureWrapMode.Clamp;

    /// <summary>Bumped by <see cref="Apply"/> and by a pixel replacement; the backend re-uploads on change.</summary>
    public int Version { get; private set; }

    /// <summary>True when the pixels are in memory (otherwise only <see cref="SourcePath"/>).</summary>
    public bool HasPixels => _pixels is not null;

    /// <summary>The RGBA32 pixels, rows from the top; empty when only the file is known.</summary>
    public ReadOnlySpan<byte> Pixels => _pixels;

    /// <summary>Replaces the pixels (RGBA32, rows from the top) and the size.</summary>
    public void SetPixelData(int width, int height, byte[] rgba)
    {
        ArgumentNullException.ThrowIfNull(rgba);
        if (width <= 0 || height <= 0 || rgba.Length != width * height * 4)
            throw new ArgumentException($"Pixel data of {rgba.Length} bytes does not fit {width}x{height} RGBA32.", nameof(rgba));
        Width = width;
        Height = height;
        _pixels = rgba;
        Version++;
    }

    /// <summary>Pixel at column x, row y counted from the top.</summary>
    public Color GetPixel(int x, int y)
    {
        if (_pixels is null || (uint)x >= (uint)Width || (uint)y >= (uint)Height) return Color.Clear;
        var i = (y * Width + x) * 4;
        return Color.FromBytes(_pixels[i], _pixels[i + 1], _pixels[i + 2], _pixels[i + 3]);
    }

    public void SetPixel(int x, int y, Color c)
    {
        if ((uint)x >= (uint)Width || (uint)y >= (uint)Height) return;
        _pixels ??= new byte[Width * Height * 4];
        var i = (y * Width + x) * 4;
        _pixels[i] = ToByte(c.R);
        _pixels[i + 1] = ToByte(c.G);
        _pixels[i + 2] = ToByte(c.B);
        _pixels[i + 3] = ToByte(c.A);
    }

    /// <summary>Publishes pixel changes made with <see cref="SetPixel"/> to the backend.</summary>
    public void Apply() => Version++;

    private static byte ToByte(float v) => (byte)MathF.Round(MathUtil.Clamp01(v) * 255f);
}
