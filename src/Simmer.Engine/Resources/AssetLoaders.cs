/*
 * Turns resource paths into textures, sprites, audio clips, materials and sprite atlases. The
 * static constructor of Resources calls RegisterDefaults, which hands it one loader per asset
 * type. A loader asks Resources.FindFile for the file, then goes through Cached, which runs the
 * matching reader only when no object is stored yet. The PNG, WAV and OGG readers take just the
 * size or length from the file and pass the file name on to the new object. The JSON parsers throw
 * on bad content, and their loaders turn the expected exceptions into a warning and null.
 */
using System.Buffers.Binary;
using System.Globalization;
using System.Numerics;
using System.Text.Json;

namespace Simmer.Engine;

/// <summary>
/// File loaders for textures and sprites (PNG), audio clips (WAV, OGG Vorbis) and materials (JSON).
/// Loaded assets are kept by file, so every load of a path gives the same object, as renderers that
/// compare shared materials expect.
/// </summary>
internal static class AssetLoaders
{
    /// <summary>
    /// Guards s_cache only. It is not held while an asset is being made.
    /// </summary>
    private static readonly object s_lock = new();
    /// <summary>
    /// The type is part of the key, so assets of different types stored under the same string do
    /// not collide.
    /// </summary>
    private static readonly Dictionary<(string, Type), object> s_cache = new();

    /// <summary>
    /// The compiler infers T from each loader's return type, and Resources looks loaders up by
    /// exactly that type. Changing a return type therefore changes which Load&lt;T&gt; call reaches
    /// the loader.
    /// </summary>
    internal static void RegisterDefaults()
    {
        Resources.RegisterLoader(LoadTexture);
        // The texture is loaded first, so a missing or unreadable PNG gives null before a sprite
        // is made. The sprite entry is keyed by the resource path, the texture entry by its file.
        Resources.RegisterLoader(path => LoadTexture(path) is { } t ? Cached(path, () => Sprite.Create(t, t.Name)) : null);
        Resources.RegisterLoader(LoadAudio);
        Resources.RegisterLoader(LoadMaterial);
        Resources.RegisterLoader(LoadSpriteAtlas);
        Resources.RegisterLoader(UI.FontLoader.Load);
    }

    /// <summary>
    /// Objects handed out earlier stay in use by their holders. The next load of the same path
    /// makes a new object, which no longer compares equal by reference to the old one.
    /// </summary>
    internal static void ClearCache()
    {
        lock (s_lock) s_cache.Clear();
    }

    /// <summary>
    /// Runs make outside the lock, so slow file reading does not block other threads. A null result
    /// is not stored, so a file that failed is tried again on the next load.
    /// </summary>
    private static T? Cached<T>(string file, Func<T?> make) where T : class
    {
        lock (s_lock)
        {
            if (s_cache.TryGetValue((file, typeof(T)), out var hit)) return (T)hit;
        }
        var made = make();
        if (made is null) return null;
        // Set before the object enters the cache, so no other thread can get it from there
        // unmarked.
        if (made is EngineObject e) e.IsAsset = true;
        lock (s_lock)
        {
            // Another thread may have stored the same asset while make ran. The first one stored
            // wins and this one is dropped, which keeps one shared object per key.
            if (s_cache.TryGetValue((file, typeof(T)), out var raced)) return (T)raced;
            s_cache[(file, typeof(T))] = made;
        }
        return made;
    }

    private static Texture2D? LoadTexture(string path)
    {
        var file = Resources.FindFile(path, ".png");
        return file is null ? null : Cached(file, () => ReadPng(file, Path.GetFileNameWithoutExtension(file)));
    }

    private static AudioClip? LoadAudio(string path)
    {
        // Extensions are tried in this order, so for "Sounds/pop" with both files present the .wav
        // is taken.
        var file = Resources.FindFile(path, ".wav", ".ogg");
        if (file is null) return null;
        return Cached(file, () =>
        {
            var name = Path.GetFileNameWithoutExtension(file);
            var clip = file.EndsWith(".wav", StringComparison.OrdinalIgnoreCase) ? ReadWav(file, name) : ReadOgg(file, name);
            if (clip is null) Log.Warning($"Resources: '{path}' is not a sound this engine reads.");
            return clip;
        });
    }

    private static Material? LoadMaterial(string path)
    {
        var file = Resources.FindFile(path, ".json", ".mat");
        if (file is null) return null;
        return Cached(file, () =>
        {
            // The filter covers malformed JSON, values of the wrong kind and the parser's own
            // FormatException. File access errors are not in it and reach the caller.
            try { return ParseMaterial(File.ReadAllText(file), Path.GetFileNameWithoutExtension(file)); }
            catch (Exception e) when (e is JsonException or FormatException or InvalidOperationException or KeyNotFoundException)
            {
                Log.Warning($"Resources: material '{path}' cannot be read: {e.Message}");
                return null;
            }
        });
    }

    private static SpriteAtlas? LoadSpriteAtlas(string path)
    {
        var file = Resources.FindFile(path, ".atlas.json");
        if (file is null) return null;
        return Cached(file, () =>
        {
            // ArgumentException is in the filter because a page index outside the list throws
            // ArgumentOutOfRangeException, and KeyNotFoundException because GetProperty throws it
            // for a missing key.
            try { return ParseSpriteAtlas(File.ReadAllText(file), file); }
            catch (Exception e) when (e is JsonException or FormatException or InvalidOperationException or ArgumentException or KeyNotFoundException or IndexOutOfRangeException)
            {
                Log.Warning($"Resources: sprite atlas '{path}' cannot be read: {e.Message}");
                return null;
            }
        });
    }

    /// <summary>A sprite atlas from its sprite list; the pages are PNG files beside the list.</summary>
    internal static SpriteAtlas ParseSpriteAtlas(string json, string file)
    {
        var dir = Path.GetDirectoryName(file) ?? ".";
        var name = Path.GetFileName(file);
        // The double extension is cut as a whole: "food.atlas.json" gives "food", where
        // GetFileNameWithoutExtension alone would give "food.atlas".
        name = name.EndsWith(".atlas.json", StringComparison.OrdinalIgnoreCase) ? name[..^".atlas.json".Length] : Path.GetFileNameWithoutExtension(name);
        using var doc = JsonDocument.Parse(json);
        var root = doc.RootElement;
        var pages = new List<Texture2D>();
        foreach (var page in root.GetProperty("pages").EnumerateArray())
        {
            var pageName = page.GetString() ?? throw new FormatException("A page without a name.");
            // Only plain names pass, which keeps pages in the list's own folder. A name such as
            // "a..b" is refused too.
            if (pageName.Contains('/') || pageName.Contains('\\') || pageName.Contains("..", StringComparison.Ordinal)) throw new FormatException($"Page '{pageName}' is not a file beside the list.");
            var png = Path.Combine(dir, pageName + ".png");
            // The existence check comes first because ReadPng would throw on a missing file. Going
            // through Cached lets atlases in one folder share a page.
            var texture = File.Exists(png) ? Cached(png, () => ReadPng(png, pageName)) : null;
            pages.Add(texture ?? throw new FormatException($"Page '{pageName}' is missing or not a PNG image."));
        }
        var sprites = new List<Sprite>();
        foreach (var s in root.GetProperty("sprites").EnumerateArray())
        {
            var spriteName = s.GetProperty("name").GetString() ?? throw new FormatException("A sprite without a name.");
            // Pages are numbered from 0 in list order, and a sprite without "page" uses the first.
            var page = s.TryGetProperty("page", out var pg) ? pg.GetInt32() : 0;
            var r = Floats(s, "rect", 4) ?? throw new FormatException($"Sprite '{spriteName}' has no rect.");
            var b = Floats(s, "border", 4) ?? new float[4];
            var pivot = Floats(s, "pivot", 2) ?? [0.5f, 0.5f];
            sprites.Add(new Sprite(pages[page], new Rect(r[0], r[1], r[2], r[3]), new Vector2(pivot[0], pivot[1]), 100f, new Vector4(b[0], b[1], b[2], b[3]), spriteName));
        }
        return new SpriteAtlas(name, sprites);

        // Gives null for a missing key, so the caller can choose a default or fail. Too few
        // numbers throw, as with [1, 2, 3] for a count of 4; extra ones are ignored.
        static float[]? Floats(JsonElement e, string key, int count)
        {
            if (!e.TryGetProperty(key, out var a)) return null;
            var v = new float[count];
            var i = 0;
            foreach (var x in a.EnumerateArray()) if (i < count) v[i++] = x.GetSingle();
            return i == count ? v : throw new FormatException($"'{key}' needs {count} numbers.");
        }
    }

    /// <summary>Size from the IHDR chunk; the backend decodes the pixels from the file.</summary>
    internal static Texture2D? ReadPng(string file, string name)
    {
        // 24 bytes reach just past the height: 8 of signature, 4 of chunk length, 4 of chunk type
        // at offset 12, then width at 16 and height at 20.
        Span<byte> head = stackalloc byte[24];
        using (var fs = File.OpenRead(file))
            if (fs.ReadAtLeast(head, head.Length, throwOnEndOfStream: false) < head.Length) return Bad(file);
        ReadOnlySpan<byte> signature = [0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A];
        if (!head[..8].SequenceEqual(signature) || !head.Slice(12, 4).SequenceEqual("IHDR"u8)) return Bad(file);
        var w = BinaryPrimitives.ReadInt32BigEndian(head.Slice(16, 4));
        var h = BinaryPrimitives.ReadInt32BigEndian(head.Slice(20, 4));
        // The sizes are read as signed, so a stored value of 2^31 or more turns negative and is
        // refused along with zero.
        return w <= 0 || h <= 0 ? Bad(file) : new Texture2D(file, w, h, name);

        static Texture2D? Bad(string file)
        {
            Log.Warning($"Resources: '{file}' is not a PNG image.");
            return null;
        }
    }

    /// <summary>Channels, rate and length from the RIFF chunks of a PCM or float WAV file.</summary>
    internal static AudioClip? ReadWav(string file, string name)
    {
        var bytes = File.ReadAllBytes(file);
        var span = bytes.AsSpan();
        if (span.Length < 12 || !span[..4].SequenceEqual("RIFF"u8) || !span.Slice(8, 4).SequenceEqual("WAVE"u8)) return null;
        int channels = 0, rate = 0, blockAlign = 0;
        long dataBytes = -1;
        var pos = 12;
        while (pos + 8 <= span.Length)
        {
            var id = span.Slice(pos, 4);
            var size = BinaryPrimitives.ReadUInt32LittleEndian(span.Slice(pos + 4, 4));
            var body = pos + 8;
            // Offsets within the chunk body are 2 for channels, 4 for the sample rate and 12 for
            // the bytes per frame over all channels. The search stops at "data", so a "fmt " chunk
            // after it is not seen and the file is refused.
            if (id.SequenceEqual("fmt "u8) && size >= 16 && body + 16 <= span.Length)
            {
                channels = BinaryPrimitives.ReadUInt16LittleEndian(span.Slice(body + 2, 2));
                rate = BinaryPrimitives.ReadInt32LittleEndian(span.Slice(body + 4, 4));
                blockAlign = BinaryPrimitives.ReadUInt16LittleEndian(span.Slice(body + 12, 2));
            }
            else if (id.SequenceEqual("data"u8))
            {
                dataBytes = Math.Min(size, span.Length - body); // a truncated file plays what it has
                break;
            }
            // RIFF chunks are padded to an even length, so a chunk of size 5 is followed by one
            // filler byte and takes 6.
            pos = body + (int)Math.Min(size + (size & 1), int.MaxValue - body);
        }
        if (channels <= 0 || rate <= 0 || blockAlign <= 0 || dataBytes < 0) return null;
        // The length is in frames, not bytes: 176400 bytes of 16-bit stereo with a block of 4 make
        // 44100 frames, one second at 44100 Hz.
        return AudioClip.FromFile(name, file, (int)(dataBytes / blockAlign), channels, rate);
    }

    /// <summary>Channels and rate from the Vorbis identification header, length from the last page's granule position.</summary>
    internal static AudioClip? ReadOgg(string file, string name)
    {
        using var fs = File.OpenRead(file);
        var head = new byte[Math.Min(fs.Length, 4096)];
        fs.ReadExactly(head);
        // 58 bytes is the smallest first page: a 27-byte page header, one segment table entry and
        // the 30-byte identification packet.
        if (head.Length < 58 || !head.AsSpan(0, 4).SequenceEqual("OggS"u8)) return null;
        var segments = head[26];
        // The packet follows the segment table, whose length is in byte 26. With one segment it
        // starts at 28, so channels are at 39 and the rate at 40.
        var packet = 27 + segments;
        if (packet + 16 > head.Length || head[packet] != 1 || !head.AsSpan(packet + 1, 6).SequenceEqual("vorbis"u8)) return null;
        var channels = head[packet + 11];
        var rate = BinaryPrimitives.ReadInt32LittleEndian(head.AsSpan(packet + 12, 4));
        if (channels == 0 || rate <= 0) return null;

        // An Ogg page is at most 27 + 255 + 255 * 255 = 65307 bytes, so this tail can hold a whole
        // last page.
        var tailLength = (int)Math.Min(fs.Length, 65536);
        var tail = new byte[tailLength];
        fs.Seek(-tailLength, SeekOrigin.End);
        fs.ReadExactly(tail);
        long granule = -1;
        // Scans backwards for the last page header. A granule of -1 marks a page on which no
        // packet ends, so the search goes on to an earlier page.
        for (var i = tail.Length - 27; i >= 0; i--)
        {
            if (!tail.AsSpan(i, 4).SequenceEqual("OggS"u8)) continue;
            granule = BinaryPrimitives.ReadInt64LittleEndian(tail.AsSpan(i + 6, 8));
            if (granule >= 0) break;
        }
        // In Vorbis the granule position counts samples per channel, so it is the clip length
        // directly; the upper check keeps the cast to int exact.
        if (granule < 0 || granule > int.MaxValue) return null;
        return AudioClip.FromFile(name, file, (int)granule, channels, rate);
    }

    /// <summary>
    /// A material from JSON: {"shader": "Toon", "color": "#rrggbbaa", "colors": {"_Emission": "#000000"},
    /// "floats": {"_MoveValue": 0.5}, "vectors": {"_Offset": [1, 2, 3, 4]}, "textures": {"_MainTex": "Textures/x"},
    /// "renderQueue": 2000, "blend": "transparent"} (blend: opaque, transparent, additive, grey or silhouette).
    /// </summary>
    internal static Material ParseMaterial(string json, string name)
    {
        using var doc = JsonDocument.Parse(json);
        var root = doc.RootElement;
        var shader = root.TryGetProperty("shader", out var s) ? s.GetString() : null;
        var m = new Material(shader ?? Shader.DefaultName) { Name = name };
        if (root.TryGetProperty("color", out var main)) m.Color = ParseColor(main);
        if (root.TryGetProperty("renderQueue", out var q)) m.RenderQueue = q.GetInt32();
        // Case does not matter, so "Additive" works. A JSON null falls to the last arm and throws,
        // while a missing key leaves the material's initial blend.
        if (root.TryGetProperty("blend", out var blend))
            m.Blend = blend.GetString()?.ToLowerInvariant() switch
            {
                "opaque" => BlendMode.Opaque,
                "transparent" => BlendMode.Transparent,
                "additive" => BlendMode.Additive,
                "grey" => BlendMode.Grey,
                "silhouette" => BlendMode.Silhouette,
                _ => throw new FormatException($"'{blend}' is not a blend mode (opaque, transparent, additive, grey or silhouette)."),
            };
        if (root.TryGetProperty("colors", out var colors))
            foreach (var p in colors.EnumerateObject()) m.SetColor(p.Name, ParseColor(p.Value));
        if (root.TryGetProperty("floats", out var floats))
            foreach (var p in floats.EnumerateObject()) m.SetFloat(p.Name, p.Value.GetSingle());
        if (root.TryGetProperty("vectors", out var vectors))
            foreach (var p in vectors.EnumerateObject())
            {
                var v = new float[4];
                var i = 0;
                // Unlike an atlas rect, a short list is accepted: [1, 2] becomes (1, 2, 0, 0), and
                // numbers after the fourth are ignored.
                foreach (var e in p.Value.EnumerateArray()) if (i < 4) v[i++] = e.GetSingle();
                m.SetVector(p.Name, new Vector4(v[0], v[1], v[2], v[3]));
            }
        // Textures go through Resources.Load, so objects registered at the path come before files.
        // One that cannot be found logs a warning and is set as null; the material still loads.
        if (root.TryGetProperty("textures", out var textures))
            foreach (var p in textures.EnumerateObject())
                m.SetTexture(p.Name, p.Value.GetString() is { } tp ? Resources.Load<Texture2D>(tp) : null);
        return m;
    }

    /// <summary>
    /// Throws instead of falling back to some colour, so one bad entry makes LoadMaterial refuse
    /// the whole file.
    /// </summary>
    private static Color ParseColor(JsonElement e) =>
        Color.TryParseHtml(e.GetString(), out var c) ? c : throw new FormatException(string.Create(CultureInfo.InvariantCulture, $"'{e}' is not a colour."));
}
