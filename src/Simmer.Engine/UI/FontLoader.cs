namespace Simmer.Engine.UI;

/// <summary>
/// Fonts by resource path. A TTF or OTF file at the path is the font's face; a language font
/// ("Font/CN/CN SDF", "Font/TC/TC SDF"), found by the font material of that path, draws from the
/// bundled face that covers Chinese (the backend adds Latin from its Latin face). One font per file.
/// </summary>
internal static class FontLoader
{
    /// <summary>The bundled face with the simplified and traditional Chinese glyphs.</summary>
    internal const string ChineseFace = "Font/DroidSansFallback.ttf";

    private static readonly object s_lock = new();
    private static readonly Dictionary<string, Font> s_fonts = new(StringComparer.Ordinal);

    internal static Font? Load(string path)
    {
        string? file, source;
        if ((file = Resources.FindFile(path, ".ttf", ".otf")) is not null) source = Path.GetRelativePath(Resources.AssetRoot, file).Replace('\\', '/');
        else if (path.StartsWith("Font/", StringComparison.Ordinal) && (file = Resources.FindFile(path, ".json", ".mat")) is not null) source = ChineseFace;
        else return null;
        lock (s_lock)
        {
            if (s_fonts.TryGetValue(file, out var font)) return font;
            font = new Font(Path.GetFileNameWithoutExtension(file), source) { IsAsset = true };
            s_fonts[file] = font;
            return font;
        }
    }
}
