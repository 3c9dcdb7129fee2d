/*
 * Checks that assets load by path from a folder on disk, are shared between loads, and that bad
 * files or paths give null. The constructor points the static asset root at a temporary folder and
 * Dispose puts the old root back. Tests write small image, sound, material and atlas files, built
 * in memory by the helpers, then load them without their extensions. A log capture shows that a
 * failed load also leaves a line in the log.
 */
using System.Buffers.Binary;
using System.Text;

namespace Simmer.Engine.Tests.Resources;

public sealed class AssetLoaderTests : IDisposable
{
    /// <summary>
    /// The asset root is a subfolder of this one, so a test can place a real file beside it that
    /// lies outside the root.
    /// </summary>
    private readonly TempFolder _folder = new();
    private readonly string _root;
    /// <summary>
    /// Field initialisers run before the constructor body, so this holds the root as it was before
    /// the constructor replaces it.
    /// </summary>
    private readonly string _oldRoot = Engine.Resources.AssetRoot;

    public AssetLoaderTests()
    {
        _root = _folder.PathOf("assets");
        Directory.CreateDirectory(Path.Combine(_root, "Sounds"));
        Directory.CreateDirectory(Path.Combine(_root, "Materials"));
        Directory.CreateDirectory(Path.Combine(_root, "Textures"));
        Engine.Resources.AssetRoot = _root;
        Log.ToConsole = false;
    }

    /// <summary>
    /// xUnit builds a new instance for each test and disposes it afterwards. Without the restore,
    /// later tests would look for assets in a deleted folder.
    /// </summary>
    public void Dispose()
    {
        Engine.Resources.AssetRoot = _oldRoot;
        _folder.Dispose();
    }

    /// <summary>
    /// The folder must already exist. The constructor makes Sounds, Materials and Textures; tests
    /// that use Atlas create it themselves.
    /// </summary>
    private void Write(string rel, byte[] bytes) => File.WriteAllBytes(Path.Combine(_root, rel), bytes);

    /// <summary>
    /// Builds only the start of a PNG: 8 signature bytes, then one IHDR chunk of 4 length, 4 type,
    /// 13 data and 4 checksum bytes, 33 in all. Only the width and height are filled in; the other
    /// header fields and the checksum stay zero, and there is no pixel data.
    /// </summary>
    private static byte[] Png(int w, int h)
    {
        var b = new byte[33];
        new byte[] { 0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A }.CopyTo(b, 0);
        BinaryPrimitives.WriteInt32BigEndian(b.AsSpan(8), 13);
        "IHDR"u8.CopyTo(b.AsSpan(12));
        // PNG stores numbers with the high byte first, unlike the WAV and Ogg helpers below.
        BinaryPrimitives.WriteInt32BigEndian(b.AsSpan(16), w);
        BinaryPrimitives.WriteInt32BigEndian(b.AsSpan(20), h);
        return b;
    }

    /// <summary>
    /// Builds a silent PCM WAV. The block is the bytes of one frame over all channels, for example
    /// 2 × 16 / 8 = 4. The overall RIFF size is left at 0, so a reader has to go by the chunks.
    /// </summary>
    private static byte[] Wav(int channels, int rate, int bits, int frames, bool extraChunk)
    {
        var ms = new MemoryStream();
        var w = new BinaryWriter(ms);
        var block = channels * bits / 8;
        w.Write("RIFF"u8); w.Write(0); w.Write("WAVE"u8);
        // RIFF chunks start at even offsets, so a chunk of length 3 takes 4 bytes. A reader that
        // skips only 3 would miss the format chunk after it.
        if (extraChunk) { w.Write("LIST"u8); w.Write(3); w.Write(new byte[4]); } // odd size: padded
        // 16 is the length of the format data and the 1 after it means plain PCM.
        w.Write("fmt "u8); w.Write(16); w.Write((short)1); w.Write((short)channels); w.Write(rate);
        w.Write(rate * block); w.Write((short)block); w.Write((short)bits);
        w.Write("data"u8); w.Write(frames * block); w.Write(new byte[frames * block]);
        return ms.ToArray();
    }

    /// <summary>
    /// Builds one Ogg page: a 27-byte header, a one-entry segment table and the packet. The packet
    /// has to be shorter than 255 bytes, because its length goes into a single table byte and 255
    /// would mean that it continues.
    /// </summary>
    private static byte[] OggPage(long granule, byte[] packet)
    {
        var page = new byte[27 + 1 + packet.Length];
        "OggS"u8.CopyTo(page);
        // The granule position, at offset 6, is how many samples have been completed by the end of
        // this page.
        BinaryPrimitives.WriteInt64LittleEndian(page.AsSpan(6), granule);
        page[26] = 1;
        page[27] = (byte)packet.Length;
        packet.CopyTo(page, 28);
        return page;
    }

    /// <summary>
    /// Builds a Vorbis identification packet followed by two dummy pages. The total length stands
    /// only in the last page; the middle one holds half of it, so a reader that stops there would
    /// report 5 s instead of 10 s for the sound used below.
    /// </summary>
    private static byte[] Ogg(int channels, int rate, long totalFrames)
    {
        var id = new byte[30];
        id[0] = 1;
        "vorbis"u8.CopyTo(id.AsSpan(1));
        id[11] = (byte)channels;
        BinaryPrimitives.WriteInt32LittleEndian(id.AsSpan(12), rate);
        return [.. OggPage(0, id), .. OggPage(totalFrames / 2, new byte[40]), .. OggPage(totalFrames, new byte[40])];
    }

    [Fact]
    public void Textures_sprites_sounds_and_materials_load_from_files_once_per_path()
    {
        using var player = new HeadlessPlayer();
        Write("Textures/coin.png", Png(64, 32));
        // 11025 frames at 22050 a second last 0.5 s. The extra chunk makes the loader step over
        // data it does not need before the format.
        Write("Sounds/pop.wav", Wav(2, 22050, 16, 11025, extraChunk: true));
        Write("Sounds/bgm.ogg", Ogg(2, 44100, 441000));
        Write("Materials/car_mega_1.json", Encoding.UTF8.GetBytes("""
            { "shader": "Toon", "color": "#FF000080", "blend": "Transparent", "colors": { "_OutlineColor": "#000000" },
              "floats": { "_MoveValue": 0.5 }, "vectors": { "_Offset": [1, 2] }, "textures": { "_MainTex": "Textures/coin" } }
            """));

        Assert.True(Engine.Resources.Exists("Textures/coin"));
        Assert.True(Engine.Resources.Exists("Textures/coin.png"));
        Assert.False(Engine.Resources.Exists("Textures/none"));
        Assert.False(Engine.Resources.Exists("../Textures/coin"));
        var tex = Engine.Resources.Load<Texture2D>("Textures/coin")!;
        Assert.Equal((64, 32, "coin"), (tex.Width, tex.Height, tex.Name));
        Assert.EndsWith("coin.png", tex.SourcePath);
        var sprite = Engine.Resources.Load<Sprite>("Textures/coin")!;
        // The sprite is built on the texture already loaded for the same path, and its rectangle
        // covers the whole image.
        Assert.Same(tex, sprite.Texture);
        Assert.Equal(new Rect(0, 0, 64, 32), sprite.Rect);

        var pop = Engine.Resources.Load<AudioClip>("Sounds/pop")!;
        Assert.Equal((2, 22050, 11025), (pop.Channels, pop.Frequency, pop.Samples));
        Assert.Equal(0.5f, pop.Length, 4);
        var bgm = Engine.Resources.Load<AudioClip>("Sounds/bgm")!;
        Assert.Equal((2, 44100), (bgm.Channels, bgm.Frequency));
        Assert.Equal(10f, bgm.Length, 4);

        var mat = Engine.Resources.Load<Material>("Materials/car_mega_1")!;
        Assert.Equal("Toon", mat.ShaderName);
        Assert.Equal("car_mega_1", mat.Name);
        // The last two hex digits are alpha: 80 is 128, so 128 / 255.
        Assert.Equal(new Color(1, 0, 0, 128 / 255f), mat.Color);
        Assert.Equal(BlendMode.Transparent, mat.Blend);
        Assert.Equal(Color.Black, mat.GetColor("_OutlineColor"));
        Assert.Equal(0.5f, mat.GetFloat("_MoveValue"));
        // The file gives two numbers; the missing ones become zero.
        Assert.Equal(new System.Numerics.Vector4(1, 2, 0, 0), mat.GetVector("_Offset"));
        Assert.Same(tex, mat.MainTexture);
        Assert.Same(mat, Engine.Resources.Load<Material>("Materials/car_mega_1"));
        Assert.Same(pop, Engine.Resources.Load<AudioClip>("Sounds/pop"));

        // The shared asset cannot be destroyed; an own copy can.
        using var capture = new LogCapture();
        // Copying makes a separate material that did not come from the loader, so it may be
        // destroyed.
        var copy = new Material(mat);
        SceneObject.Destroy(mat);
        SceneObject.DestroyImmediate(tex);
        SceneObject.Destroy(copy);
        // Destroy takes effect at the end of a frame, so the checks below would prove nothing
        // without running one.
        player.RunFrame();
        Assert.True(mat.IsAlive());
        Assert.True(tex.IsAlive());
        Assert.False(copy.IsAlive());
        Assert.Equal(2, capture.Lines.Count(l => l.Contains("refused")));
    }

    /// <summary>
    /// The sound cases have correct opening marks but no usable content. In the last two a blend
    /// must be a known name: a number in quotes is refused too, although Enum.TryParse alone would
    /// accept it.
    /// </summary>
    [Theory]
    [InlineData("Textures/bad.png", "not an image")]
    [InlineData("Sounds/bad.wav", "RIFF....WAVEjunk")]
    [InlineData("Sounds/bad.ogg", "OggS but nothing else")]
    [InlineData("Materials/bad.json", "{ \"colors\": { \"_Color\": \"red\" } }")]
    [InlineData("Materials/broken.json", "{ not json")]
    [InlineData("Materials/glow.json", "{ \"blend\": \"glowing\" }")]
    [InlineData("Materials/numbered.json", "{ \"blend\": \"2\" }")]
    public void Unreadable_files_log_a_line_and_load_nothing(string file, string content)
    {
        using var player = new HeadlessPlayer();
        Write(file, Encoding.UTF8.GetBytes(content));
        using var capture = new LogCapture();
        // Strips the extension, since the loader finds the file from the bare path and the
        // requested type.
        var path = Path.ChangeExtension(file, null);
        // Asks for the type that fits the extension; both sound formats take the default arm.
        object? loaded = Path.GetExtension(file) switch
        {
            ".png" => Engine.Resources.Load<Texture2D>(path),
            ".json" => Engine.Resources.Load<Material>(path),
            _ => Engine.Resources.Load<AudioClip>(path),
        };
        Assert.Null(loaded);
        Assert.NotEmpty(capture.Lines);
    }

    [Fact]
    public void A_sprite_atlas_loads_its_sprites_with_borders_and_pivots_from_its_page()
    {
        using var player = new HeadlessPlayer();
        Directory.CreateDirectory(Path.Combine(_root, "Atlas"));
        Write("Atlas/Ui.png", Png(64, 32));
        Write("Atlas/Ui.atlas.json", Encoding.UTF8.GetBytes("""
            {"pages": ["Ui"], "sprites": [
              {"name": "Panel", "page": 0, "rect": [0, 0, 32, 32], "border": [8, 6, 8, 10], "pivot": [0.5, 0.5]},
              {"name": "Needle", "rect": [40, 2, 8, 28], "pivot": [0.5, 0.1]}]}
            """));
        var atlas = Engine.Resources.Load<SpriteAtlas>("Atlas/Ui")!;
        Assert.Equal(2, atlas.SpriteCount);
        var panel = atlas.GetSprite("Panel")!;
        Assert.Equal(new System.Numerics.Vector4(8, 6, 8, 10), panel.Border);
        Assert.Equal(64, panel.Texture.Width);
        // Needle names no page and still gets the texture of Panel, so the page defaults to the
        // first.
        Assert.Same(panel.Texture, atlas.GetSprite("Needle")!.Texture);
        Assert.Equal(0.1f, atlas.GetSprite("Needle")!.Pivot.Y);
        // An unknown sprite name gives null, not an exception.
        Assert.Null(atlas.GetSprite("Nothing"));
        Assert.Same(atlas, Engine.Resources.Load<SpriteAtlas>("Atlas/Ui"));
    }

    /// <summary>
    /// Each case breaks one rule: a page outside the folder, a page with no file, borders of 6 + 6
    /// across a sprite only 8 wide, and a rectangle of two numbers instead of four.
    /// </summary>
    [Theory]
    [InlineData("""{"pages": ["../outside"], "sprites": []}""")]
    [InlineData("""{"pages": ["Missing"], "sprites": []}""")]
    [InlineData("""{"pages": ["Ui"], "sprites": [{"name": "Big", "rect": [0, 0, 8, 8], "border": [6, 0, 6, 0]}]}""")]
    [InlineData("""{"pages": ["Ui"], "sprites": [{"name": "Short", "rect": [0, 0]}]}""")]
    public void A_sprite_atlas_that_leaves_its_folder_or_does_not_add_up_loads_nothing(string json)
    {
        using var player = new HeadlessPlayer();
        Directory.CreateDirectory(Path.Combine(_root, "Atlas"));
        // The outside page really exists, so the first case has to fail for its path and not for a
        // missing file.
        File.WriteAllBytes(_folder.PathOf("outside.png"), Png(8, 8));
        Write("Atlas/Ui.png", Png(8, 8));
        Write("Atlas/Bad.atlas.json", Encoding.UTF8.GetBytes(json));
        using var capture = new LogCapture();
        Assert.Null(Engine.Resources.Load<SpriteAtlas>("Atlas/Bad"));
        Assert.NotEmpty(capture.Lines);
    }

    [Fact]
    public void Paths_that_leave_the_assets_folder_are_refused()
    {
        using var player = new HeadlessPlayer();
        File.WriteAllBytes(_folder.PathOf("outside.png"), Png(1, 1));
        Assert.Null(Engine.Resources.Load<Texture2D>("../outside"));
        // Path.Combine returns a rooted second path as it is, so an absolute path needs refusing
        // as much as one that climbs with "..".
        Assert.Null(Engine.Resources.Load<Texture2D>(_folder.PathOf("outside")));
    }
}
