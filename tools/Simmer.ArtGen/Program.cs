/*
 * Runs as one pass from top to bottom: find the repository root, fetch the packages, paint, then
 * write the licence and the font. Atlas and particle painting draw on one shared Emoji instance,
 * whose Used list later feeds the licence text. WriteAtlas puts many sprites on a packed page with
 * a JSON index, while WriteSingles gives each sprite its own PNG. An exception at any step ends
 * the run and leaves the files written so far in place.
 */
using System.Text.Json;
using Simmer.ArtGen;
using SkiaSharp;

// Paints the interface atlases, the card backgrounds and the particle textures into assets/, and
// unpacks the display font. Run from anywhere inside the repository:
//   dotnet run --project tools/Simmer.ArtGen
var repo = FindRepo();
// Must come before the Emoji instance is made, because on a fresh checkout the folder it is given
// does not exist yet.
Sources.Ensure(repo);
var assets = Path.Combine(repo, "assets");
using var emoji = new Emoji(Sources.EmojiFolder(repo));
var atlases = new Atlases(emoji);

var atlasDir = Path.Combine(assets, "Atlas");
Directory.CreateDirectory(atlasDir);
foreach (var atlas in atlases.All()) WriteAtlas(atlas, atlasDir);
WriteSingles(Atlases.CardBackgrounds(), Path.Combine(assets, "Sprites", "ChestCardView"));
WriteSingles(atlases.Particles(), Path.Combine(assets, "Textures", "Particles"));
// Used is read after the painting steps, so that whatever they add to it reaches the licence file.
WriteEmojiLicence(Path.Combine(atlasDir, "FluentEmoji3D.LICENSE.txt"), emoji.Used);
WriteFont(repo, Path.Combine(assets, "Font"));
return 0;

// Sprites and places are matched by index throughout, so Packer.Pack has to return the places in
// the order of the sizes it was given.
static void WriteAtlas(AtlasDef atlas, string dir)
{
    var names = new HashSet<string>(StringComparer.Ordinal);
    // Names are checked before anything is written, so a duplicate leaves the old page and index
    // untouched. The comparison is ordinal: names differing in case count as different.
    foreach (var s in atlas.Sprites)
        if (!names.Add(s.Name)) throw new InvalidOperationException($"Sprite '{s.Name}' twice in atlas {atlas.Name}.");
    const int padding = 4;
    var (w, h, places) = Packer.Pack(atlas.Sprites.Select(s => (s.W, s.H)).ToList(), padding);
    using var page = new SKBitmap(new SKImageInfo(w, h, SKColorType.Rgba8888, SKAlphaType.Unpremul));
    // The inner block disposes the canvas before the page is encoded, so the drawing is finished
    // by then.
    using (var canvas = new SKCanvas(page))
    {
        canvas.Clear(SKColors.Transparent);
        for (var i = 0; i < atlas.Sprites.Count; i++)
        {
            var s = atlas.Sprites[i];
            canvas.Save();
            // The clip is set in page coordinates, before the translate, and keeps a painter from
            // spilling onto its neighbours. A 64x32 sprite placed at (100, 8) may touch x 100 to
            // 164 and y 8 to 40, yet paints as if its corner were (0, 0).
            canvas.ClipRect(new SKRect(places[i].X, places[i].Y, places[i].X + s.W, places[i].Y + s.H));
            canvas.Translate(places[i].X, places[i].Y);
            s.Paint(canvas);
            canvas.Restore();
        }
    }
    Save(page, Path.Combine(dir, atlas.Name + ".png"));
    // The property names become the JSON keys, so renaming one changes the file format. The rect
    // is in page pixels measured from the top left, and the border runs left, bottom, right, top.
    var list = new
    {
        pages = new[] { atlas.Name },
        sprites = atlas.Sprites.Select((s, i) => new
        {
            name = s.Name,
            page = 0,
            rect = new[] { places[i].X, places[i].Y, s.W, s.H },
            border = new[] { s.Border.L, s.Border.B, s.Border.R, s.Border.T },
            pivot = new[] { s.Pivot.X, s.Pivot.Y },
        }),
    };
    File.WriteAllText(Path.Combine(dir, atlas.Name + ".atlas.json"), JsonSerializer.Serialize(list, new JsonSerializerOptions { WriteIndented = true }) + "\n");
    Console.WriteLine($"{atlas.Name}: {atlas.Sprites.Count} sprites on {w}x{h}");
}

// No clip or offset is needed here, since the bitmap is exactly the sprite's size and cuts off
// whatever falls outside.
static void WriteSingles(IEnumerable<SpriteDef> sprites, string dir)
{
    Directory.CreateDirectory(dir);
    foreach (var s in sprites)
    {
        using var bmp = new SKBitmap(new SKImageInfo(s.W, s.H, SKColorType.Rgba8888, SKAlphaType.Unpremul));
        using (var canvas = new SKCanvas(bmp))
        {
            canvas.Clear(SKColors.Transparent);
            s.Paint(canvas);
        }
        Save(bmp, Path.Combine(dir, s.Name + ".png"));
    }
}

static void Save(SKBitmap bmp, string file)
{
    using var data = bmp.Encode(SKEncodedImageFormat.Png, 100);
    using var fs = File.Create(file);
    data.SaveTo(fs);
}

static void WriteEmojiLicence(string file, IEnumerable<string> used)
{
    // The picture names are sorted ordinally, so the text does not depend on the order in which
    // they were drawn.
    var text = $"""
        Pictures packed into these atlases (and the particle coin) come from the npm package
        {Sources.EmojiPackage} (Fluent Emoji 3D), licensed under the MIT License:

        MIT License

        Copyright (c) Microsoft Corporation.
        Copyright (c) 2023 LobeHub.

        Permission is hereby granted, free of charge, to any person obtaining a copy
        of this software and associated documentation files (the "Software"), to deal
        in the Software without restriction, including without limitation the rights
        to use, copy, modify, merge, publish, distribute, sublicense, and/or sell
        copies of the Software, and to permit persons to whom the Software is
        furnished to do so, subject to the following conditions:

        The above copyright notice and this permission notice shall be included in all
        copies or substantial portions of the Software.

        THE SOFTWARE IS PROVIDED "AS IS", WITHOUT WARRANTY OF ANY KIND, EXPRESS OR
        IMPLIED, INCLUDING BUT NOT LIMITED TO THE WARRANTIES OF MERCHANTABILITY,
        FITNESS FOR A PARTICULAR PURPOSE AND NONINFRINGEMENT. IN NO EVENT SHALL THE
        AUTHORS OR COPYRIGHT HOLDERS BE LIABLE FOR ANY CLAIM, DAMAGES OR OTHER
        LIABILITY, WHETHER IN AN ACTION OF CONTRACT, TORT OR OTHERWISE, ARISING FROM,
        OUT OF OR IN CONNECTION WITH THE SOFTWARE OR THE USE OR OTHER DEALINGS IN THE
        SOFTWARE.

        Pictures used (file names by code point): {string.Join(", ", used.Order(StringComparer.Ordinal))}.
        Everything else in the atlases is drawn by tools/Simmer.ArtGen.

        """;
    File.WriteAllText(file, text);
}

// Reads from the npm cache, so Sources.Ensure must have run, and fontDir must already exist
// because it is not created here.
static void WriteFont(string repo, string fontDir)
{
    var folder = Sources.FontFolder(repo);
    var woff = File.ReadAllBytes(Path.Combine(folder, "files", "fredoka-latin-600-normal.woff"));
    File.WriteAllBytes(Path.Combine(fontDir, "Fredoka-SemiBold.ttf"), Woff.ToTtf(woff));
    var licence = File.ReadAllText(Path.Combine(folder, "LICENSE"));
    File.WriteAllText(Path.Combine(fontDir, "Fredoka-SemiBold.LICENSE.txt"),
        $"Fredoka SemiBold (latin subset), unpacked from the npm package {Sources.FontPackage}.\n\n{licence}");
}

static string FindRepo()
{
    // Climbs from the current directory until a folder holds Simmer.sln. Parent is null at the
    // drive root, which ends the loop and leads to the exception.
    for (var d = new DirectoryInfo(Directory.GetCurrentDirectory()); d is not null; d = d.Parent)
        if (File.Exists(Path.Combine(d.FullName, "Simmer.sln"))) return d.FullName;
    throw new InvalidOperationException("Run inside the repository.");
}
