using System.Runtime.InteropServices;
using Raylib_cs;
using static Raylib_cs.Raylib;
using RlTexture = Raylib_cs.Texture2D;

namespace Simmer.Engine.Raylib;

/// <summary>Where a glyph sits in an atlas page and how it is placed on the line (in base-size pixels).</summary>
public readonly record struct SdfGlyph(int Page, int X, int Y, int Width, int Height, float OffsetX, float OffsetY, float Advance)
{
    public bool HasImage => Width > 0 && Height > 0;
}

/// <summary>
/// A text face as signed-distance-field glyphs generated from TTF files at one base size; glyphs are
/// added on demand (from the texts at load, or as texts ask for them) into growing atlas pages. Later
/// faces in the list fill the codepoints that earlier ones lack (Latin first, then CJK).
/// </summary>
public sealed class SdfFont : IDisposable
{
    /// <summary>Pixel height at which glyph fields are generated.</summary>
    public const int BaseSize = UI.FontMeasurer.BaseSize;

    /// <summary>Field value of the glyph edge (0..1) and field units per base pixel.</summary>
    public const float EdgeValue = 128f / 255f;
    public const float UnitsPerPixel = 64f / 255f;

    private const int PageWidth = 2048;
    private const int MaxPageHeight = 4096;
    private const int Gap = 1;

    private readonly List<byte[]> _faces;
    private readonly Dictionary<int, SdfGlyph> _glyphs = new();
    private readonly HashSet<int> _missing = new();
    private readonly List<Page> _pages = new();
    private readonly List<int> _request = new();
    private readonly HashSet<int> _requestSet = new();
    private readonly UI.TrueTypeFace?[] _maps;

    private sealed class Page
    {
        public byte[] Pixels = new byte[PageWidth * 256];
        public int Height = 256;
        public int ShelfX, ShelfY, ShelfHeight;
        public RlTexture Texture;
        public bool Dirty = true;
    }

    public SdfFont(string name, IReadOnlyList<byte[]> faces)
    {
        if (faces is null || faces.Count == 0) throw new ArgumentException("A font needs at least one TTF face.", nameof(faces));
        Name = name;
        _faces = new List<byte[]>(faces);
        _maps = new UI.TrueTypeFace?[_faces.Count];
        AddCodepoints(Enumerable.Range(32, 95));
    }

    /// <summary>Loads the faces from files (full paths).</summary>
    public static SdfFont FromFiles(string name, params string[] paths) => new(name, paths.Select(File.ReadAllBytes).ToArray());

    public string Name { get; }
    public int GlyphCount => _glyphs.Count;
    public int PageCount => _pages.Count;

    /// <summary>Line height in base pixels.</summary>
    public float LineHeight => BaseSize * 1.2f;

    /// <summary>Adds every codepoint of a text (for example the whole language table at load).</summary>
    public void AddText(string? text)
    {
        if (string.IsNullOrEmpty(text)) return;
        _request.Clear();
        _requestSet.Clear();
        foreach (var r in text.EnumerateRunes())
            if (r.Value >= 32 && !_glyphs.ContainsKey(r.Value) && !_missing.Contains(r.Value) && _requestSet.Add(r.Value)) _request.Add(r.Value);
        if (_request.Count > 0) Generate(_request);
    }

    /// <summary>Adds codepoints to the glyph set; those no face has are remembered as missing.</summary>
    public void AddCodepoints(IEnumerable<int> codepoints)
    {
        var want = new List<int>();
        var seen = new HashSet<int>();
        foreach (var cp in codepoints)
            if (cp >= 32 && !_glyphs.ContainsKey(cp) && !_missing.Contains(cp) && seen.Add(cp)) want.Add(cp);
        if (want.Count > 0) Generate(want);
    }

    /// <summary>The glyph of a codepoint; a codepoint not yet in the set is generated now.</summary>
    public bool TryGetGlyph(int codepoint, out SdfGlyph glyph)
    {
        if (_glyphs.TryGetValue(codepoint, out glyph)) return true;
        if (codepoint < 32 || _missing.Contains(codepoint)) return false;
        _request.Clear();
        _request.Add(codepoint);
        Generate(_request);
        return _glyphs.TryGetValue(codepoint, out glyph);
    }

    public bool Contains(int codepoint) => _glyphs.ContainsKey(codepoint);

    /// <summary>Advance of a codepoint in base pixels (missing glyphs advance like '?').</summary>
    public float Advance(int codepoint)
    {
        if (TryGetGlyph(codepoint, out var g)) return g.Advance;
        return _glyphs.TryGetValue('?', out g) ? g.Advance : BaseSize * 0.5f;
    }

    /// <summary>The atlas texture of a page, uploading glyphs added since the last call.</summary>
    public RlTexture Texture(int page)
    {
        var p = _pages[page];
        if (p.Dirty) Upload(p);
        return p.Texture;
    }

    public int PageHeight(int page) => _pages[page].Height;
    public static int PageWidthPixels => PageWidth;

    private unsafe void Generate(List<int> codepoints)
    {
        var pending = new List<int>(codepoints);
        for (var f = 0; f < _faces.Count && pending.Count > 0; f++)
        {
            var map = _maps[f] ??= UI.TrueTypeFace.Read(_faces[f]);
            var here = pending.Where(map.Contains).ToArray();
            if (here.Length == 0) continue;
            pending.RemoveAll(map.Contains);
            var face = _faces[f];
            // Fields of large sets are generated in parallel chunks (each call parses the face on its own).
            const int chunk = 96;
            // Tall glyphs (brackets) make raylib warn that they exceed the size; that is expected here.
            SetTraceLogLevel(TraceLogLevel.Error);
            var chunks = (here.Length + chunk - 1) / chunk;
            var results = new nint[chunks];
            Parallel.For(0, chunks, new ParallelOptions { MaxDegreeOfParallelism = chunks == 1 ? 1 : Environment.ProcessorCount }, c =>
            {
                var from = c * chunk;
                var n = Math.Min(chunk, here.Length - from);
                fixed (byte* data = face)
                fixed (int* cpPtr = &here[from])
                    results[c] = (nint)LoadFontData(data, face.Length, BaseSize, cpPtr, n, FontType.Sdf);
            });
            SetTraceLogLevel(TraceLogLevel.Warning);
            for (var c = 0; c < chunks; c++)
            {
                var from = c * chunk;
                var n = Math.Min(chunk, here.Length - from);
                var infos = (GlyphInfo*)results[c];
                if (infos == null) { pending.AddRange(here.AsSpan(from, n).ToArray()); continue; }
                try
                {
                    for (var i = 0; i < n; i++)
                    {
                        ref var gi = ref infos[i];
                        var cp = here[from + i];
                        var blank = gi.Image.Data == null || gi.Image.Width <= 0 || gi.Image.Height <= 0 || char.IsWhiteSpace((char)Math.Min(cp, 0xFFFF));
                        _glyphs[cp] = blank ? new SdfGlyph(0, 0, 0, 0, 0, 0, 0, gi.AdvanceX) : Place(ref gi);
                    }
                }
                finally
                {
                    UnloadFontData(infos, n);
                }
            }
        }
        foreach (var cp in pending) _missing.Add(cp);
    }

    private unsafe SdfGlyph Place(ref GlyphInfo gi)
    {
        var w = gi.Image.Width;
        var h = gi.Image.Height;
        var (pageIndex, x, y) = Allocate(w, h);
        var page = _pages[pageIndex];
        var src = (byte*)gi.Image.Data;
        var bpp = gi.Image.Format switch
        {
            PixelFormat.UncompressedGrayscale => 1,
            PixelFormat.UncompressedGrayAlpha => 2,
            PixelFormat.UncompressedR8G8B8A8 => 4,
            _ => 1,
        };
        for (var row = 0; row < h; row++)
        {
            var dst = (y + row) * PageWidth + x;
            for (var col = 0; col < w; col++) page.Pixels[dst + col] = src[(row * w + col) * bpp + (bpp == 4 ? 3 : 0)];
        }
        page.Dirty = true;
        return new SdfGlyph(pageIndex, x, y, w, h, gi.OffsetX, gi.OffsetY, gi.AdvanceX);
    }

    private (int Page, int X, int Y) Allocate(int w, int h)
    {
        if (_pages.Count == 0) _pages.Add(new Page());
        var p = _pages[^1];
        if (p.ShelfX + w + Gap > PageWidth) { p.ShelfY += p.ShelfHeight + Gap; p.ShelfX = 0; p.ShelfHeight = 0; }
        var need = p.ShelfY + Math.Max(p.ShelfHeight, h) + Gap;
        if (need > p.Height)
        {
            if (need > MaxPageHeight)
            {
                p = new Page();
                _pages.Add(p);
            }
            else
            {
                var height = p.Height;
                while (height < need) height *= 2;
                Array.Resize(ref p.Pixels, PageWidth * height);
                p.Height = height;
                if (p.Texture.Id != 0) { UnloadTexture(p.Texture); p.Texture = default; }
            }
        }
        var at = (_pages.Count - 1, p.ShelfX, p.ShelfY);
        p.ShelfX += w + Gap;
        p.ShelfHeight = Math.Max(p.ShelfHeight, h);
        return at;
    }

    private static unsafe void Upload(Page p)
    {
        p.Dirty = false;
        if (!IsWindowReady()) return;
        fixed (byte* px = p.Pixels)
        {
            if (p.Texture.Id == 0)
            {
                var img = new Image { Data = px, Width = PageWidth, Height = p.Height, Mipmaps = 1, Format = PixelFormat.UncompressedGrayscale };
                p.Texture = LoadTextureFromImage(img);
                SetTextureFilter(p.Texture, TextureFilter.Bilinear);
            }
            else UpdateTexture(p.Texture, px);
        }
    }

    public void Dispose()
    {
        foreach (var p in _pages)
            if (p.Texture.Id != 0 && IsWindowReady()) UnloadTexture(p.Texture);
        _pages.Clear();
        _glyphs.Clear();
    }
}
