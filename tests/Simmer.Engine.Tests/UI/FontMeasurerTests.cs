using System.Numerics;
using Simmer.Engine.UI;

namespace Simmer.Engine.Tests.UI;

public class FontMeasurerTests
{
    [Fact]
    public void Headless_texts_are_measured_from_the_glyph_advances_of_the_font_files()
    {
        using var player = new HeadlessPlayer();
        Assert.IsType<FontMeasurer>(Text.Measurer);
        var m = FontMeasurer.Shared;
        float W(string s) => m.MeasureWidth(null, s, 40);
        Assert.True(W("iiii") < W("WWWW") / 2, "narrow and wide Latin glyphs differ");
        Assert.Equal(W("ab") + W("c"), W("abc"));
        Assert.InRange(W("中"), 28, 41);                   // a Chinese glyph from the CJK face: a square, about the line's height
        Assert.Equal(W("?"), W("\uE000"));                  // no face has it: it advances like '?'
        Assert.True(W(" ") > 0);
        Assert.Equal(2 * W("a"), m.MeasureWidth(null, "a", 80), 3); // advances scale with the size
        Assert.Equal(48, m.LineHeight(null, 40));
    }

    [Fact]
    public void Wrapping_follows_the_real_widths()
    {
        using var player = new HeadlessPlayer();
        var o = new SceneObject("text", rect: true);
        var t = o.AddComponent<Text>();
        t.FontSize = 40;
        t.Content = "iiiiiiii WWWWWWWW";
        // Wide enough for the narrow word and the space, not for the wide one: the fixed-width
        // measurement (every glyph half an em) would keep both words on one line.
        o.RectTransform!.SizeDelta = new Vector2(FontMeasurer.Shared.MeasureWidth(null, "iiiiiiii WWWWWWW", 40), 500);
        Assert.Equal(2, t.Lines.Length);
    }
}
