/*
 * Checks the font materials, the bundled faces and the text measuring without opening a window.
 * Resources gives Font and Material objects by path, and FontLibrary turns a font's source path
 * into the face that supplies glyphs and advances. The last test ties the two measuring paths
 * together: FontMeasurer, used when headless, must agree with SdfText, used for drawing, or text
 * would wrap differently in the two modes.
 */
using System.Numerics;
using Simmer.Engine.UI;

namespace Simmer.Engine.Raylib.Tests;

public sealed class FontAssetTests
{
    [Theory]
    [InlineData("Font/CN/CN SDF", "SDF", null)]
    [InlineData("Font/TC/TC SDF Outline", "Outline", "#3A1E0EFF")]
    [InlineData("Font/TC/TC SDF 666060", "666060", "#666060FF")]
    [InlineData("Font/CN/CN SDF C8986A", "C8986A", "#C8986AFF")]
    public void Font_materials_load_by_language_and_colour_with_their_outline(string path, string lastWord, string? outline)
    {
        using var player = new HeadlessPlayer();
        var m = Resources.Load<Material>(path);
        Assert.NotNull(m);
        // The last word of the name tells the variants apart: "TC SDF 666060" gives "666060".
        Assert.Equal(lastWord, m.Name.Split(' ')[^1]);
        // A plain material must lack the outline property altogether; having it with a width of
        // zero would fail.
        if (outline is null) Assert.False(m.HasProperty(Text.OutlineColorId));
        else
        {
            Assert.Equal(outline, m.GetColor(Text.OutlineColorId).ToHtml());
            Assert.True(m.GetFloat(Text.OutlineWidthId) > 0);
        }
    }

    [Fact]
    public void The_bundled_faces_cover_latin_and_both_chinese_scripts_and_report_what_they_lack()
    {
        using var lib = new FontLibrary();
        var font = lib.Default;
        foreach (var ch in "Aéz9你好們體餐廳") Assert.True(font.TryGetGlyph(ch, out var g) && g.HasImage, $"no glyph for {ch}");
        Assert.False(font.TryGetGlyph(0x1F600, out _));            // an emoji no face has
        Assert.True(font.Advance(0x1F600) > 0);                    // still advances like '?'
        // These are the characters 餐 and 廳. They are added before the second font is loaded, which
        // lets the end of the test check that the library remembers them for later fonts.
        lib.AddCodepoints(new[] { 0x9910, 0x5EF3 });
        Assert.True(font.Contains(0x9910) && font.Contains(0x5EF3));
        using var folder = new TempFolder();
        // The same face under a new path, so the library has to load it anew instead of returning
        // the one it holds.
        var copy = folder.PathOf("font-copy.ttf");
        File.Copy(Resources.FindFile("Font/Lato-Bold.ttf")!, copy);
        var later = lib.Get(copy);                                 // a font loaded later gets the glyph set too
        Assert.NotSame(font, later);
        Assert.True(later.Contains(0x9910) && later.Contains(0x5EF3));
    }

    [Fact]
    public void Language_fonts_load_by_path_once_each_and_draw_from_the_bundled_faces()
    {
        using var player = new HeadlessPlayer();
        Log.ToConsole = false;
        using var log = new LogCapture(LogLevel.Debug);
        // Fetched once and checked twice, so it must be the live list: empty after the good loads,
        // one line after the missing font.
        var lines = log.Lines;
        var cn = Resources.Load<Font>("Font/CN/CN SDF");
        var tc = Resources.Load<Font>("Font/TC/TC SDF");
        Assert.NotNull(cn);
        Assert.NotNull(tc);
        Assert.Same(cn, Resources.Load<Font>("Font/CN/CN SDF"));
        Assert.NotSame(cn, tc);
        Assert.Equal("CN SDF", cn.Name);
        Assert.NotNull(Resources.Load<Material>("Font/CN/CN SDF"));   // the font material of the same path still loads
        Assert.Equal("Font/Lato-Bold.ttf", Resources.Load<Font>("Font/Lato-Bold")?.SourcePath);
        Assert.Empty(lines);
        Assert.Null(Resources.Load<Font>("Font/JP/JP SDF"));
        Assert.Single(lines);

        using var lib = new FontLibrary();
        // The CN and TC fonts are separate objects but name the same source file, which the
        // library answers with its default face.
        Assert.True(Resources.FindFile(cn.SourcePath!) is not null && cn.SourcePath == tc.SourcePath);
        Assert.Same(lib.Default, lib.Get(cn.SourcePath));           // Latin from the Latin face, CJK from the CJK face
    }

    /// <summary>
    /// Mixes Latin, digits, accents, punctuation and Chinese with awkward cases: an ideographic
    /// space, a tab, a private-use character and an emoji that takes two chars.
    /// </summary>
    private const string Sample = "The quick brown fox, 1234567890! Wij-fi? ÀÉÎõü «»—… 你好世界，餐廳們體\u3000\t\uE000\U0001F600";

    /// <summary>
    /// Measures as the drawing code does, so that Text can lay out its lines with the window's
    /// widths in a test without a window.
    /// </summary>
    private sealed class SdfMeasurer(FontLibrary fonts) : ITextMeasurer
    {
        public float MeasureWidth(Font? font, ReadOnlySpan<char> text, float fontSize) => SdfText.MeasureLine(fonts.Get(font?.SourcePath), text, fontSize);
        /// <summary>
        /// Takes its factor from FontMeasurer, so only widths can make the two layouts differ.
        /// </summary>
        public float LineHeight(Font? font, float fontSize) => fontSize * FontMeasurer.LineHeightFactor;
    }

    // What is measured without a window is what the window draws: every glyph advances as far.
    [Theory]
    [InlineData(null)]
    [InlineData("Font/Fredoka-SemiBold.ttf")]
    [InlineData("Font/CN/CN SDF")]
    public void Headless_and_window_measure_every_glyph_and_a_wrapped_text_the_same(string? fontPath)
    {
        using var player = new HeadlessPlayer();
        var font = fontPath is null ? null : Resources.Load<Font>(fontPath);
        using var lib = new FontLibrary();
        var drawn = lib.Get(font?.SourcePath);
        // Goes by runes so that the emoji is measured once and not as two surrogates. The
        // comparison is exact because small differences would add up along a line.
        foreach (var r in Sample.EnumerateRunes())
            Assert.True(drawn.Advance(r.Value) == FontMeasurer.Shared.Advance(font, r.Value), $"U+{r.Value:X4}: drawn {drawn.Advance(r.Value)}, measured {FontMeasurer.Shared.Advance(font, r.Value)}");

        var o = new SceneObject("text", rect: true);
        // Narrow enough to force many line breaks, and tall enough to leave room for them.
        o.RectTransform!.SizeDelta = new Vector2(230, 2000);
        var text = o.AddComponent<Text>();
        text.Font = font;
        text.FontSize = 31;
        text.Content = string.Concat(Enumerable.Repeat(Sample + " ", 3));
        // Writes each line as start+length:width, so a line of 12 chars from 0 that is 201.5 wide
        // reads 0+12:201.50. A moved break or a changed width both show in the string.
        string Breaks() => string.Join("|", text.Lines.ToArray().Select(l => $"{l.Start}+{l.Length}:{l.Width:F2}"));
        var headless = Breaks();
        try
        {
            Text.Measurer = new SdfMeasurer(lib);
            Assert.Equal(headless, Breaks());
        }
        finally
        {
            // The measurer is static: left in place, it would serve later tests from a library
            // that is disposed when this method ends.
            Text.Measurer = null!;
        }
    }
}
