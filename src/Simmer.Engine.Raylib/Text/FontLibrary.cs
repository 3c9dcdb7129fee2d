namespace Simmer.Engine.Raylib;

/// <summary>
/// The SDF fonts by font file. Every font falls back to the bundled Latin and CJK faces for the
/// codepoints its own file lacks, so any text shows. Fonts load on first use.
/// </summary>
public sealed class FontLibrary : IDisposable
{
    private readonly Dictionary<string, SdfFont> _fonts = new(StringComparer.Ordinal);
    private readonly HashSet<int> _wanted = new();
    private SdfFont? _default;

    /// <summary>The font of bundled faces only.</summary>
    public SdfFont Default => _default ??= Create("Default", null);

    /// <summary>
    /// The font for a font file (a resource path or a full path); null or unreadable gives the default,
    /// and so does a bundled face, so its Latin comes from the Latin face and its glyphs are made once.
    /// </summary>
    public SdfFont Get(string? sourcePath)
    {
        if (UI.FontMeasurer.UsesBundledFaces(sourcePath)) return Default;
        if (_fonts.TryGetValue(sourcePath, out var f)) return f;
        f = Create(sourcePath, sourcePath);
        _fonts[sourcePath] = f;
        return f;
    }

    /// <summary>Adds the codepoints of a text to every font (now and to fonts loaded later).</summary>
    public void AddText(string text)
    {
        if (string.IsNullOrEmpty(text)) return;
        foreach (var r in text.EnumerateRunes()) _wanted.Add(r.Value);
        _default?.AddText(text);
        foreach (var f in _fonts.Values) f.AddText(text);
    }

    /// <summary>Adds codepoints to every font.</summary>
    public void AddCodepoints(IEnumerable<int> codepoints)
    {
        var sb = new System.Text.StringBuilder();
        foreach (var cp in codepoints)
            if (cp is >= 32 and <= 0x10FFFF && (cp < 0xD800 || cp > 0xDFFF)) sb.Append(char.ConvertFromUtf32(cp));
        AddText(sb.ToString());
    }

    /// <summary>Adds every character of the text assets under a resource folder (the language tables at load).</summary>
    public int AddTextsUnder(string resourceFolder)
    {
        var dir = Path.Combine(Resources.AssetRoot, resourceFolder);
        if (!Directory.Exists(dir)) return 0;
        var n = 0;
        foreach (var file in Directory.EnumerateFiles(dir, "*.*", SearchOption.AllDirectories))
        {
            var ext = Path.GetExtension(file).ToLowerInvariant();
            if (ext is not (".json" or ".txt" or ".csv" or ".tsv")) continue;
            AddText(File.ReadAllText(file));
            n++;
        }
        return n;
    }

    private SdfFont Create(string name, string? sourcePath)
    {
        var faces = new List<byte[]>();
        if (sourcePath is not null)
        {
            var full = UI.FontMeasurer.FindFontFile(sourcePath);
            var ext = full is null ? "" : Path.GetExtension(full).ToLowerInvariant();
            if (full is not null && ext is ".ttf" or ".otf") faces.Add(File.ReadAllBytes(full));
            else Log.Warning($"Font '{sourcePath}' has no TTF file; using the bundled faces.");
        }
        foreach (var face in UI.FontMeasurer.FallbackFaces)
        {
            var full = Resources.FindFile(face);
            if (full is not null) faces.Add(File.ReadAllBytes(full));
        }
        if (faces.Count == 0) throw new FileNotFoundException($"No font faces found under {Resources.AssetRoot}/Font.");
        var font = new SdfFont(name, faces);
        font.AddCodepoints(_wanted);
        return font;
    }

    public void Dispose()
    {
        _default?.Dispose();
        foreach (var f in _fonts.Values) f.Dispose();
        _fonts.Clear();
        _default = null;
    }
}
