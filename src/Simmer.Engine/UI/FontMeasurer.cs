namespace Simmer.Engine.UI;

/// <summary>
/// Text widths from the glyph advances in the font files, so a layout measured without a window is the
/// one the window draws. A font draws from its own file, then the bundled Latin and Chinese faces for
/// what it lacks; advances are whole pixels at <see cref="BaseSize"/> (as the drawn glyphs are made),
/// scaled to the font size; a codepoint no face has advances like '?'. Without any face file it falls
/// back to <see cref="HeadlessTextMeasurer"/>.
/// </summary>
public sealed class FontMeasurer : ITextMeasurer
{
    /// <summary>Pixel height at which glyph advances are taken (and the window's glyphs are made).</summary>
    public const int BaseSize = 40;

    /// <summary>Distance between baselines as a multiple of the font size.</summary>
    public const float LineHeightFactor = 1.2f;

    /// <summary>The bundled faces under the assets folder: Latin first, then simplified and traditional Chinese.</summary>
    public static readonly IReadOnlyList<string> FallbackFaces = new[] { "Font/Lato-Bold.ttf", "Font/DroidSansFallback.ttf" };

    public static FontMeasurer Shared { get; } = new();

    private sealed class Chain(TrueTypeFace[] faces)
    {
        public readonly TrueTypeFace[] Faces = faces;
        public readonly Dictionary<int, float> Advances = new();
    }

    private readonly object _lock = new();
    // By assets folder, then by font file ("" for the bundled faces).
    private readonly Dictionary<string, Dictionary<string, Chain>> _chains = new(StringComparer.Ordinal);
    private readonly Dictionary<string, TrueTypeFace> _faces = new(StringComparer.Ordinal);

    /// <summary>The file a font path names: a file path as it is, else a resource path below the assets folder.</summary>
    public static string? FindFontFile(string path) => File.Exists(path) ? path : Resources.FindFile(path);

    /// <summary>True for no font file or one of the bundled faces: such a font draws from the bundled faces alone.</summary>
    public static bool UsesBundledFaces([System.Diagnostics.CodeAnalysis.NotNullWhen(false)] string? sourcePath) => string.IsNullOrEmpty(sourcePath) || FallbackFaces.Contains(sourcePath);

    /// <summary>The faces a font draws from, in order (its own file first).</summary>
    public IReadOnlyList<TrueTypeFace> FacesOf(Font? font) => ChainOf(font?.SourcePath).Faces;

    /// <summary>The advance of a codepoint in pixels at <see cref="BaseSize"/>.</summary>
    public float Advance(Font? font, int codepoint) => Advance(ChainOf(font?.SourcePath), codepoint);

    public float MeasureWidth(Font? font, ReadOnlySpan<char> text, float fontSize)
    {
        var chain = ChainOf(font?.SourcePath);
        if (chain.Faces.Length == 0) return HeadlessTextMeasurer.Instance.MeasureWidth(font, text, fontSize);
        var w = 0f;
        for (var i = 0; i < text.Length; i++)
        {
            int cp = text[i];
            if (char.IsHighSurrogate(text[i]) && i + 1 < text.Length) { cp = char.ConvertToUtf32(text[i], text[i + 1]); i++; }
            w += Advance(chain, cp);
        }
        return w * fontSize / BaseSize;
    }

    public float LineHeight(Font? font, float fontSize) => fontSize * LineHeightFactor;

    private float Advance(Chain chain, int codepoint)
    {
        if (chain.Advances.TryGetValue(codepoint, out var a)) return a;
        a = Compute(chain.Faces, codepoint);
        chain.Advances[codepoint] = a;
        return a;
    }

    private static float Compute(TrueTypeFace[] faces, int codepoint)
    {
        if (codepoint >= 32)
            foreach (var face in faces)
            {
                if (!face.Contains(codepoint)) continue;
                // A glyph without an outline has no image to advance by, except the plain space.
                if (codepoint != ' ' && !face.HasOutline(codepoint)) return 0;
                if (face.Height <= 0) return 0;
                // The scale first, in single precision, then truncated: the same steps the glyph maker takes.
                var scale = (float)BaseSize / face.Height;
                return (int)(face.AdvanceWidth(codepoint) * scale);
            }
        return codepoint == '?' ? BaseSize * 0.5f : Compute(faces, '?');
    }

    // Chains are kept per assets folder, so a program (or test) that moves the folder finds its own faces.
    private Chain ChainOf(string? sourcePath)
    {
        var root = Resources.AssetRoot;
        var own = UsesBundledFaces(sourcePath) ? null : sourcePath;
        lock (_lock)
        {
            if (!_chains.TryGetValue(root, out var byFile)) _chains[root] = byFile = new(StringComparer.Ordinal);
            if (byFile.TryGetValue(own ?? "", out var chain)) return chain;
            chain = new Chain(Load(own));
            byFile[own ?? ""] = chain;
            return chain;
        }
    }

    private TrueTypeFace[] Load(string? sourcePath)
    {
        var list = new List<TrueTypeFace>();
        if (sourcePath is not null && Face(sourcePath) is { } own) list.Add(own);
        foreach (var path in FallbackFaces)
            if (Face(path) is { } face) list.Add(face);
        return list.ToArray();
    }

    private TrueTypeFace? Face(string path)
    {
        var file = FindFontFile(path);
        if (file is null || Path.GetExtension(file).ToLowerInvariant() is not (".ttf" or ".otf")) return null;
        file = Path.GetFullPath(file);
        if (_faces.TryGetValue(file, out var face)) return face;
        face = TrueTypeFace.Read(File.ReadAllBytes(file));
        _faces[file] = face;
        return face;
    }
}
