/*
 * Checks how Text wraps, splits into coloured runs, fits its size and caches its layout, then how
 * layout groups and UiBuilder place whole trees. Text tests get a component from MakeText and read
 * Lines, Runs or the preferred sizes, and such a read brings the layout up to date. Group tests
 * build an overlay canvas of 1080 x 1920 and compare world boxes, whose y counts up from the
 * bottom. The expected numbers rest on the static Text.Measurer, which the constructor sets and
 * Dispose clears around each test.
 */
using System.Numerics;
using Simmer.Engine.UI;
using static Simmer.Engine.Tests.UI.UiTestKit;

namespace Simmer.Engine.Tests.UI;

// The layout is checked with the fixed-width measurement: a glyph is half the font size wide, a line
// 1.2 font sizes high (the font measurer, checked below, is the default).
public sealed class TextAndLayoutTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance for each test, so this runs before the test body. The tests
    /// rely on HeadlessPlayer leaving the measurer in place.
    /// </summary>
    public TextAndLayoutTests() => Text.Measurer = HeadlessTextMeasurer.Instance;

    /// <summary>
    /// The measurer is static, so without this the fixed widths would carry over into tests of
    /// other classes.
    /// </summary>
    public void Dispose() => Text.Measurer = null!;

    private static Text MakeText(string content, float w, float h, int size = 20)
    {
        var o = new SceneObject("text", rect: true);
        o.RectTransform!.SizeDelta = new Vector2(w, h);
        var t = o.AddComponent<Text>();
        t.FontSize = size;
        t.Content = content;
        return t;
    }

    /// <summary>
    /// Lines index into PlainText, where colour tags are already removed, not into Content.
    /// </summary>
    private static string[] LineTexts(Text t) => t.Lines.ToArray().Select(l => t.PlainText.Substring(l.Start, l.Length)).ToArray();

    /// <summary>
    /// A line may fill the width exactly: "hello world" is 11 glyphs, so it fits in 110 but not in
    /// 105. The space at a break belongs to neither line, and a word wider than the rect is cut
    /// after the last glyph that fits. The Chinese glyphs count as 20 wide, so two fit in 40.
    /// </summary>
    [Theory]
    [InlineData("hello world again", 100, new[] { "hello", "world", "again" })]
    [InlineData("hello world", 105, new[] { "hello", "world" })]
    [InlineData("hello world", 110, new[] { "hello world" })]
    [InlineData("abcdefghijkl", 100, new[] { "abcdefghij", "kl" })]
    [InlineData("one\n\ntwo", 200, new[] { "one", "", "two" })]
    [InlineData("你好世界", 40, new[] { "你好", "世界" })]
    public void Wrapping_breaks_at_spaces_then_at_glyphs(string content, float width, string[] lines)
    {
        using var player = new HeadlessPlayer();
        var t = MakeText(content, width, 500);
        Assert.Equal(lines, LineTexts(t));
    }

    // Everything the renderer and the layout read of a text.
    private static object Drawn(Text t) => (
        string.Join("|", t.Lines.ToArray()), t.AppliedFontSize, t.PreferredWidth, t.PreferredHeight,
        string.Join("|", t.Runs.ToArray().Select(r => $"{r}:{t.GetRunText(r)}")), t.PlainChars.ToString());

    [Theory]
    [InlineData("1.23aq", 100, false)]
    [InlineData("hello world again", 100, false)]
    [InlineData("one\n\ntwo  ", 200, false)]
    [InlineData("你好世界", 40, false)]
    [InlineData("abcdefghijabcdefghij", 100, true)]
    [InlineData("a<color=#ff0000>bc</color>d", 200, false)]
    public void A_text_set_from_characters_lays_out_like_one_set_from_the_same_string(string content, float width, bool bestFit)
    {
        using var player = new HeadlessPlayer();
        var fromString = MakeText("", width, 100);
        var fromChars = MakeText("old content", width, 100);
        foreach (var t in new[] { fromString, fromChars })
        {
            t.ResizeTextForBestFit = bestFit;
            t.ResizeTextMinSize = 8;
            // Forces a layout of the earlier content, so the new content has to replace a cached
            // result.
            _ = t.Lines.Length;
        }
        fromString.Content = content;
        fromChars.SetContent(content.ToCharArray());
        Assert.Equal(Drawn(fromString), Drawn(fromChars));
        Assert.Equal(fromString.PlainText, fromChars.PlainText);
        Assert.Equal(content, fromChars.Content);
        // The string made from the characters is kept, so reading it twice gives the same object.
        Assert.Same(fromChars.Content, fromChars.Content);
        // Set back from a string, it reads the string's content again.
        fromChars.Content = "x";
        Assert.Equal(("x", "x"), (fromChars.Content, fromChars.PlainChars.ToString()));
    }

    /// <summary>
    /// Counts width measurements as a sign that a layout took place. The results are those of the
    /// fixed-width measurer, so the layout itself does not change.
    /// </summary>
    private sealed class CountingMeasurer : ITextMeasurer
    {
        public int Calls;
        public float MeasureWidth(Font? font, ReadOnlySpan<char> text, float fontSize) { Calls++; return HeadlessTextMeasurer.Instance.MeasureWidth(font, text, fontSize); }
        public float LineHeight(Font? font, float fontSize) => HeadlessTextMeasurer.Instance.LineHeight(font, fontSize);
    }

    [Fact]
    public void Characters_equal_to_the_content_change_nothing_and_others_lay_out_again()
    {
        using var player = new HeadlessPlayer();
        var measurer = new CountingMeasurer();
        Text.Measurer = measurer;
        var t = MakeText("1.23K", 200, 100);
        _ = t.Lines.Length;
        var content = t.Content;
        // Reset only after the first layout, so that any later call comes from SetContent.
        measurer.Calls = 0;
        t.SetContent("1.23K");
        _ = t.Runs.Length;
        Assert.Equal(0, measurer.Calls);
        Assert.Same(content, t.Content);

        t.SetContent("1.24K");
        Assert.Equal("1.24K", t.GetRunText(t.Runs[0]).ToString());
        var calls = measurer.Calls;
        Assert.NotEqual(0, calls);
        // Equality is judged by the characters, whichever way they were set, so neither of these
        // two assignments may cause a layout.
        t.Content = "1.24K"; // a string equal to characters set before
        t.SetContent("1.24K");
        _ = t.Runs.Length;
        Assert.Equal(calls, measurer.Calls);
        // A longer text than any before grows the buffer and keeps all of it.
        t.SetContent("a much longer text than before");
        Assert.Equal("a much longer text than before", t.Content);
    }

    [Fact]
    public void Setting_a_thousand_different_values_from_characters_allocates_nothing()
    {
        using var player = new HeadlessPlayer();
        var t = MakeText("", 200, 100);
        // Kept outside the lambda so that repeated runs go on counting. Starting again from 1
        // could repeat values already set, while the test wants each one to differ from the last.
        var value = 0;
        Assert.Equal(0, Allocations.OnRepeat(() =>
        {
            Span<char> chars = stackalloc char[16];
            for (var i = 0; i < 1000; i++)
            {
                (++value * 7.31).TryFormat(chars, out var n, "0.##", System.Globalization.CultureInfo.InvariantCulture);
                t.SetContent(chars[..n]);
                // These reads force the layout, so its cost is measured along with that of
                // SetContent.
                foreach (ref readonly var run in t.Runs) _ = t.GetRunText(run);
                _ = t.PreferredWidth + t.PreferredHeight;
            }
        }));
        // Content is read only here, outside the measured part, because building its string
        // allocates.
        Assert.Equal((value * 7.31).ToString("0.##", System.Globalization.CultureInfo.InvariantCulture), t.Content);
    }

    [Fact]
    public void Texts_lay_out_again_when_the_backend_installs_its_measurer()
    {
        using var player = new HeadlessPlayer();
        var t = MakeText("hello world", 200, 500);
        Assert.Single(t.Lines.ToArray());
        try
        {
            // Glyphs are now 20 wide, so the 11 of them need 220 and no longer fit in 200. Nothing
            // on the text itself was changed, so the new measurer alone must make the old layout
            // stale.
            Text.Measurer = new HeadlessTextMeasurer { AverageGlyphWidth = 1f };
            Assert.Equal(new[] { "hello", "world" }, LineTexts(t));
        }
        finally
        {
            Text.Measurer = HeadlessTextMeasurer.Instance;
        }
    }

    [Fact]
    public void Colour_tags_split_runs_and_alignment_places_lines()
    {
        using var player = new HeadlessPlayer();
        var t = MakeText("a<color=#ff0000>bc</color>d", 200, 100);
        t.Color = new Color(1, 1, 1, 0.5f);
        t.Alignment = TextAnchor.MiddleCenter;
        Assert.Equal("abcd", t.PlainText);
        var runs = t.Runs.ToArray();
        Assert.Equal(new[] { "a", "bc", "d" }, runs.Select(r => t.GetRunText(r).ToString()));
        // The tag gives the red, and the text's own alpha of 0.5 still applies.
        Assert.Equal(new Color(1, 0, 0, 0.5f), runs[1].Color);
        Assert.Equal(t.Color, runs[2].Color);
        // A colour set after layout reaches the runs drawn next; a tagged span keeps its own colour.
        t.Color = new Color(0, 0, 1);
        Assert.Equal([new Color(0, 0, 1), new Color(1, 0, 0), new Color(0, 0, 1)], t.Runs.ToArray().Select(r => r.Color));
        t.Color = new Color(1, 1, 1, 0.5f);
        runs = t.Runs.ToArray();
        // 4 glyphs of 10 centred in 200 start at -20; one line of 24 centred in 100 has its top at 12.
        Assert.Equal(new Vector2(-20, 12), runs[0].Position);
        // Each run starts where the one before ends: -20 + 10 for "a", then -10 + 20 for "bc".
        Assert.Equal(-10, runs[1].Position.X);
        Assert.Equal(10, runs[2].Position.X);

        t.SupportRichText = false;
        Assert.Equal("a<color=#ff0000>bc</color>d", t.PlainText);
        // A tag with an unknown colour is not removed but stays in the text as it was written.
        t.Content = "<color=nope>x</color>";
        t.SupportRichText = true;
        Assert.Equal("<color=nope>x</color>", t.PlainText);
        // Colour names ignore case and may stand in quotes.
        t.Content = "<color=Green>ok</color><color=\"white\">!</color>";
        Assert.Equal("ok!", t.PlainText);
        Assert.Equal([Color.FromBytes(0, 128, 0).WithAlpha(0.5f), new Color(1, 1, 1, 0.5f)], t.Runs.ToArray().Select(r => r.Color));
    }

    [Fact]
    public void Best_fit_shrinks_to_fit_and_truncation_drops_lines_that_do_not_fit()
    {
        using var player = new HeadlessPlayer();
        var t = MakeText("abcdefghij", 100, 100);
        t.HorizontalOverflow = HorizontalWrapMode.Overflow;
        t.ResizeTextForBestFit = true;
        t.ResizeTextMinSize = 8;
        t.ResizeTextMaxSize = 40;
        // Ten glyphs at size 20 are exactly 100 wide; size 21 would need 105. Overflow keeps them
        // on one line, so the width sets the limit.
        Assert.Equal(20, t.AppliedFontSize);
        t.Content = "abcdefghijabcdefghijabcdefghijabcdefghij";
        // Forty glyphs would need size 5 to fit, but the minimum size holds even though the text
        // is then 160 wide.
        Assert.Equal(8, t.AppliedFontSize);

        var lines = MakeText("aa bb cc", 20, 50);
        // Each word fills a line of 24. Two lines take 48 of the 50, and a third would need 72, so
        // it is dropped.
        Assert.Equal(new[] { "aa", "bb" }, LineTexts(lines));
        lines.VerticalOverflow = VerticalWrapMode.Overflow;
        Assert.Equal(3, lines.Lines.Length);
        // Spacing multiplies the line height: 24 becomes 48, and three lines take 144.
        lines.LineSpacing = 2;
        Assert.Equal(48, lines.Lines[1].Top, 3);
        Assert.Equal(144, lines.PreferredHeight, 3);
    }

    [Fact]
    public void Font_material_supplies_face_and_outline_colours()
    {
        using var player = new HeadlessPlayer();
        var t = MakeText("x", 100, 100);
        Assert.Equal(Color.White, t.FaceColor);
        var m = new Material("Distance Field");
        m.SetColor("_FaceColor", Color.Yellow);
        m.SetColor("_OutlineColor", Color.Black);
        m.SetFloat("_OutlineWidth", 0.2f);
        // The text finds its colours and width under these exact property names. Without a
        // material the face is white.
        t.FontMaterial = m;
        Assert.Equal(Color.Yellow, t.FaceColor);
        Assert.Equal(Color.Black, t.OutlineColor);
        Assert.Equal(0.2f, t.OutlineWidth);
    }

    [Fact]
    public void Vertical_list_with_fitter_stacks_rows_and_relayouts_when_a_row_is_switched_off()
    {
        using var player = new HeadlessPlayer();
        var ui = OverlayCanvas();
        ui.Panel("list", l => l.Anchor(TextAnchor.UpperLeft).Size(300, 0)
            .With<VerticalLayoutGroup>(g =>
            {
                g.Padding = new RectOffset(10, 10, 5, 5);
                g.Spacing = 4;
                g.ChildControlWidth = true;
                g.ChildControlHeight = true;
                g.ChildForceExpandHeight = false;
            })
            .With<ContentSizeFitter>(f => f.VerticalFit = ContentSizeFitter.FitMode.PreferredSize)
            .Image("a", build: r => r.With<LayoutElement>(e => e.PreferredHeight = 50))
            .Text("b", "two words", 20, build: r => r.Size(0, 0))
            .Image("c", build: r => r.With<LayoutElement>(e => e.PreferredHeight = 30)));
        var list = ui.Find("list").RectTransform!;

        // The fitter replaces the height of 0 with padding, rows and spacing. Row "b" has no size
        // of its own: its 24 is the preferred height of one line of text at size 20.
        Assert.Equal(5 + 50 + 4 + 24 + 4 + 30 + 5, list.Rect.Height, 2);
        var c = ui.Find("list/c").RectTransform!;
        // The list hangs from the top of the canvas at 1920, and its rows are 300 - 10 - 10 = 280
        // wide.
        AssertClose(new Rect(10, 1920 - 5 - 50 - 4 - 24 - 4 - 30, 280, 30), WorldBox(c));

        // Read without a frame in between: switching a row off or adding one relayouts at once.
        ui.Find("list/b").SetActive(false);
        // A row that is off gives up its spacing too, so the list shrinks by 24 + 4.
        Assert.Equal(5 + 50 + 4 + 30 + 5, list.Rect.Height, 2);
        AssertClose(new Rect(10, 1920 - 5 - 50 - 4 - 30, 280, 30), WorldBox(c));
        UiBuilder.On(ui.Find("list")).Panel("d", d => d.With<LayoutElement>(e => e.PreferredHeight = 20));
        Assert.Equal(5 + 50 + 4 + 30 + 4 + 20 + 5, list.Rect.Height, 2);

        // A bare rect switched off is noticed by the next frame.
        ui.Find("list/d").SetActive(false);
        player.RunFrame();
        Assert.Equal(5 + 50 + 4 + 30 + 5, list.Rect.Height, 2);
    }

    // corner, cell index -> its left edge and its top edge below the grid's top
    [Theory]
    [InlineData(GridLayoutGroup.Corner.UpperLeft, 4, 100, 130)]
    [InlineData(GridLayoutGroup.Corner.UpperRight, 0, 200, 0)]
    [InlineData(GridLayoutGroup.Corner.LowerRight, 4, 100, 0)]
    [InlineData(GridLayoutGroup.Corner.LowerRight, 0, 200, 130)]
    public void Grid_places_cells_by_columns_from_its_start_corner(GridLayoutGroup.Corner corner, int index, float left, float top)
    {
        using var player = new HeadlessPlayer();
        var ui = OverlayCanvas();
        ui.Grid("grid", new Vector2(100, 100), new Vector2(0, 30), columns: 3, build: g =>
        {
            g.Anchor(TextAnchor.UpperLeft).Size(300, 360);
            g.Object.GetComponent<GridLayoutGroup>()!.StartCorner = corner;
            for (var i = 0; i < 6; i++) g.Image("cell" + i);
        });
        // Six cells make two rows, with the second 100 + 30 = 130 below the first. The corner only
        // decides the order within that block, which stays at the grid's top although 130 is left
        // free below. From the lower right, cell 4 is the middle one of the upper row.
        AssertClose(new Rect(left, 1920 - top - 100, 100, 100), WorldBox(ui.Find("grid/cell" + index).RectTransform!));
    }

    [Fact]
    public void Horizontal_group_shares_free_space_by_flexible_weight()
    {
        using var player = new HeadlessPlayer();
        var ui = OverlayCanvas();
        ui.Panel("row", r => r.Anchor(TextAnchor.LowerLeft).Size(400, 50)
            .With<HorizontalLayoutGroup>(g => { g.ChildControlWidth = true; g.ChildControlHeight = true; g.ChildForceExpandWidth = false; })
            .Image("a", build: x => x.With<LayoutElement>(e => { e.PreferredWidth = 100; e.FlexibleWidth = 1; }))
            .Image("b", build: x => x.With<LayoutElement>(e => { e.PreferredWidth = 100; e.FlexibleWidth = 3; })));
        // Of the 400, 200 goes to the preferred widths, and the rest is shared 1 to 3: 100 + 50
        // and 100 + 150.
        AssertClose(new Rect(0, 0, 150, 50), WorldBox(ui.Find("row/a").RectTransform!));
        AssertClose(new Rect(150, 0, 250, 50), WorldBox(ui.Find("row/b").RectTransform!));
    }

    [Fact]
    public void Builder_templates_build_named_children_that_views_bind_to()
    {
        using var player = new HeadlessPlayer();
        // The screen matches the canvas's reference size, so canvas units are pixels and the tap
        // below can use the button's layout numbers.
        Screen.SetSize(1080, 1920);
        var clicks = 0;
        Engine.Resources.RegisterTemplate("Prefabs/View/Test/Popup", parent =>
        {
            var root = UiBuilder.Canvas("Popup", 60, new Vector2(1080, 1920), parent: parent);
            root.Image("Panel", new Color(0, 0, 0, 0.5f), build: p => p.Stretch()
                .Text("Title", "Hello", 40, build: t => t.Anchors(new(0, 1), new(1, 1)).Pivot(0.5f, 1).Size(0, 80))
                .Button("BtnClose", "Close", () => clicks++, b => b.Anchor(TextAnchor.LowerCenter).At(0, 40).Size(300, 100)));
            return root.Object;
        });
        var view = SceneObject.Instantiate(Engine.Resources.Load<Template>("Prefabs/View/Test/Popup")!);
        // Get finds "Title" by its bare name although it lies under "Panel". Find also takes a
        // path, and gives null when nothing matches. The "Text" child is the label that Button
        // adds.
        Assert.Equal("Hello", UiBind.Get<Text>(view, "Title")!.Content);
        Assert.NotNull(UiBind.Find(view, "Panel/BtnClose/Text"));
        Assert.Null(UiBind.Find(view, "Missing"));
        player.RunFrame();
        // The button is 300 x 100 and starts 40 above the lower edge, so its centre is (540, 90).
        // One frame runs before the tap, and another before the click is counted.
        PointerInput.Tap(new Vector2(540, 90));
        player.RunFrame();
        Assert.Equal(1, clicks);
        // Removes the path again, so the template does not stay registered after the test.
        Engine.Resources.Unregister("Prefabs/View/Test/Popup");
    }
}
