/*
 * Describes the game's interface sprites as data: a name, a size, slice borders, a pivot and a
 * delegate that paints the picture. All yields one AtlasDef per atlas, and each builder fills its
 * own from shared shapes such as buttons, panels, bars and tabs. Nothing is painted while the
 * definitions are built; the delegates run when a caller invokes Paint, so values from counting
 * loops are copied into locals first. Painting uses Skia coordinates with y running down, whereas
 * borders and pivots are measured from the bottom left. Card backgrounds and particle pictures are
 * listed separately, outside the atlases.
 */
using System.Globalization;
using Simmer.Art;
using SkiaSharp;

namespace Simmer.ArtGen;

/// <summary>One sprite: its size, nine-slice borders (left, bottom, right, top) and pivot, and how to paint it.</summary>
internal sealed record SpriteDef(string Name, int W, int H, Action<SKCanvas> Paint)
{
    /// <summary>
    /// The order is left, bottom, right, top, unlike SKRect's left, top, right, bottom. Left unset,
    /// all four are zero.
    /// </summary>
    public (int L, int B, int R, int T) Border { get; init; }
    /// <summary>
    /// A fraction of the sprite's size with y counted from the bottom edge: (0.5, 0) is the middle
    /// of the bottom edge, and the default is the centre.
    /// </summary>
    public (float X, float Y) Pivot { get; init; } = (0.5f, 0.5f);
}

/// <summary>
/// Keeps sprites in the order they were added and does not check for a name used twice, so builders
/// must keep names distinct.
/// </summary>
internal sealed class AtlasDef(string name)
{
    public string Name { get; } = name;
    public List<SpriteDef> Sprites { get; } = new();

    public SpriteDef Add(string name, int w, int h, Action<SKCanvas> paint, int border = 0)
    {
        // One number serves all four sides; a sprite with uneven borders or another pivot is built
        // by the caller and passed to the other overload.
        var s = new SpriteDef(name, w, h, paint) { Border = (border, border, border, border) };
        Sprites.Add(s);
        return s;
    }

    public void Add(SpriteDef s) => Sprites.Add(s);
}

/// <summary>The ten interface atlases, every sprite the screens name, in one style.</summary>
internal sealed class Atlases(Emoji emoji)
{
    // Dishes Food1 to Food8: fried rice, dumplings, noodle soup, steamed buns, roast duck, hot pot,
    // sweet and sour fish, lobster.
    public static readonly string[] DishEmoji = ["1f35a", "1f95f", "1f35c", "1f96e", "1f357", "1f372", "1f41f", "1f99e"];

    // Card pictures by card id: eight dish masters, then the manager, luck, thrift and fortune cards.
    public static readonly string[] CardEmoji =
    [
        "1f468-200d-1f373", "1f469-200d-1f373", "1f9d1-1f3fd-200d-1f373", "1f469-1f3fb-200d-1f373",
        "1f468-1f3fe-200d-1f373", "1f9d1-200d-1f373", "1f469-1f3fd-200d-1f373", "1f468-1f3fb-200d-1f373",
        "1f935", "1f31f", "1f9ee", "1f431",
    ];

    // Super chefs by id: Ming, Mei, Old Zhang, Big Tiger, Sister Hua, Wok King, Granny Yu, Master Long.
    public static readonly string[] ChefEmoji =
    [
        "1f468-200d-1f373", "1f469-200d-1f373", "1f474", "1f468-1f3fe-200d-1f373",
        "1f469-1f3fd-200d-1f373", "1f9d1-1f3fb-200d-1f373", "1f475", "1f9d3",
    ];

    /// <summary>
    /// These counts go with tables that are read by id: 12 card pictures and 8 chef pictures, at
    /// index id - 1. Raising a count without extending its table makes the builder fail with an
    /// index out of range. CoinTiers is the highest tier rather than a number of sprites, since
    /// tier 0 is made too.
    /// </summary>
    public const int CardIds = 12, CardLevels = 5, ChefIds = 8, ChefRanks = 5, CoinTiers = 5;
    /// <summary>
    /// Paired by position with the themes in StoreView, where the second key also gets the extra
    /// picture.
    /// </summary>
    public static readonly string[] PackageKeys = ["StarterPackage", "StarterPackageXL"];
    /// <summary>
    /// Paired by position with the gem counts in StoreView, so both lists must keep the same length
    /// and order.
    /// </summary>
    public static readonly string[] DiamondSkus = ["Diamond30", "Diamond80", "Diamond170", "Diamond360", "Diamond950", "Diamond2000"];

    /// <summary>
    /// Invariant digits keep sprite names the same whatever culture the tool runs under.
    /// </summary>
    private static string N(int i) => i.ToString(CultureInfo.InvariantCulture);

    /// <summary>
    /// A lazy iterator: an atlas is built when the caller reaches it, and enumerating again builds
    /// new definitions.
    /// </summary>
    public IEnumerable<AtlasDef> All()
    {
        yield return UiBase();
        yield return GameScene();
        yield return Food();
        yield return UpgradeView();
        yield return StoreView();
        yield return AchievementView();
        yield return ChestCardView();
        yield return PrestigeView();
        yield return PrestigeChef();
        yield return IncomeView();
    }

    // ---- shared pieces -------------------------------------------------------------------

    private SpriteDef Icon(string name, string code, int size = 128) =>
        new(name, size, size, c => emoji.Draw(c, code, Painter.Box(size, size, size * 0.04f)));

    /// <summary>
    /// The borders exceed the corner radius of 34, so corners keep their shape when the button is
    /// stretched. Top and bottom take 100 px together, so h must stay above that: the 104 px card
    /// button has 4 rows left to stretch.
    /// </summary>
    private static SpriteDef Button(string name, Tone tone, int w = 176, int h = 120) =>
        new(name, w, h, c => Painter.RaisedFace(c, Painter.Box(w, h, 3), 34, tone, 10, 4)) { Border = (52, 52, 52, 48) };

    /// <summary>
    /// The border grows with the radius, and twice that border must stay below the size. By default
    /// it is 44 + 26 = 70 a side, leaving 52 of 192 px to stretch; a size of 160 with radius 36
    /// leaves 36.
    /// </summary>
    private static SpriteDef Panel(string name, uint top, uint bottom, uint edge, int size = 192, int radius = 44) =>
        new(name, size, size, c => Painter.PaperPanel(c, new SKRect(6, 4, size - 6, size - 10), radius, top, bottom, edge)) { Border = (radius + 26, radius + 26, radius + 26, radius + 26) };

    /// <summary>
    /// Half the height is border above and below, so no row is left over and the bar is meant to
    /// grow in width. At 96 by 44 the caps take 22 px each and 52 columns stretch.
    /// </summary>
    private static SpriteDef BarBack(string name, int w = 96, int h = 44) => new(name, w, h, c =>
    {
        var r = Painter.Box(w, h, 2);
        using (var ink = Painter.Fill(Palette.Ink)) c.DrawRoundRect(r, h / 2f - 2, h / 2f - 2, ink);
        // The trough is 4 px smaller on every side than the ink beneath it, which is what shows as
        // the outline.
        var i = Painter.Inset(r, 4);
        using var f = Painter.Vertical(i, 0x5A3A22, 0x7A5433);
        c.DrawRoundRect(i, i.Height / 2, i.Height / 2, f);
        using var sh = Painter.Stroke(Palette.Ink, 3, 120);
        // Starts and ends half the trough's height in from the sides, so this shading line stays
        // on the straight part and does not run over the round caps.
        c.DrawLine(i.Left + i.Height / 2, i.Top + 2, i.Right - i.Height / 2, i.Top + 2, sh);
    })
    { Border = (h / 2, h / 2, h / 2, h / 2) };

    /// <summary>
    /// Paints a capsule and then two bands over it. As with the trough, the borders use up the full
    /// height and leave just the width to stretch.
    /// </summary>
    private static SpriteDef BarFill(string name, Tone tone, int w = 96, int h = 36) => new(name, w, h, c =>
    {
        var r = Painter.Box(w, h);
        using (var f = Painter.Vertical(r, tone.Top, tone.Bottom)) c.DrawRoundRect(r, h / 2f, h / 2f, f);
        using var dark = Painter.Fill(tone.Dark, 160);
        // Save and Restore enclose the clip. Inside it the straight dark band cannot spill past
        // the round ends.
        c.Save();
        using (var clip = new SKPath())
        {
            // The path can be disposed straight after ClipPath, because the canvas keeps its own
            // record of the clip.
            clip.AddRoundRect(r, h / 2f, h / 2f);
            c.ClipPath(clip, antialias: true);
        }
        // The dark band covers the lowest 22 percent of the height, about 8 px at the default 36.
        c.DrawRect(new SKRect(r.Left, r.Bottom - h * 0.22f, r.Right, r.Bottom), dark);
        using var hl = Painter.Fill(Palette.White, 110);
        // The highlight lies between 14 and 36 percent of the height, about 5 to 13 px down at 36,
        // and is drawn last so that it stays on top.
        c.DrawRoundRect(new SKRect(r.Left + h * 0.35f, r.Top + h * 0.14f, r.Right - h * 0.35f, r.Top + h * 0.36f), h * 0.1f, h * 0.1f, hl);
        c.Restore();
    })
    { Border = (h / 2, h / 2, h / 2, h / 2) };

    private static SpriteDef Tab(string name, Tone tone, bool on, int w = 176, int h = 104) => new(name, w, h, c =>
    {
        // The shape runs 30 px past the bottom and is clipped there, so its lower corners are cut
        // off and the tab ends in a straight edge. A tab that is off starts 10 px lower, at 13
        // instead of 3, which makes the chosen one stand taller.
        var r = new SKRect(3, on ? 3 : 13, w - 3, h + 30);
        c.Save();
        c.ClipRect(new SKRect(0, 0, w, h));
        Painter.RaisedFace(c, r, 30, tone, 0, 4, gloss: on);
        c.Restore();
        using var line = Painter.Fill(Palette.Ink);
        // Drawn after Restore, over the cut edge. The bottom border of 12 px contains this 4 px
        // line, so it keeps its thickness when the tab is stretched.
        c.DrawRect(new SKRect(0, h - 4, w, h), line);
    })
    { Border = (44, 12, 44, 44) };

    /// <summary>
    /// The radius is half the height less the 2 px margin, which makes the ends fully round. The
    /// width must exceed the height or no middle is left: the 72 by 48 badge has 24 columns to
    /// stretch.
    /// </summary>
    private static SpriteDef Pill(string name, Tone tone, int w = 120, int h = 56) =>
        new(name, w, h, c => Painter.RaisedFace(c, Painter.Box(w, h, 2), h / 2f - 2, tone, 5, 4)) { Border = (h / 2, h / 2, h / 2, h / 2) };

    /// <summary>
    /// Twice the border, radius + 12 a side, must stay below both width and height. The tightest
    /// use is 176 by 80 with radius 22: 34 px a side leaves 12 rows.
    /// </summary>
    private static SpriteDef Plate(string name, uint top, uint bottom, uint edge, int w = 160, int h = 120, int radius = 28) =>
        new(name, w, h, c => Painter.PaperPanel(c, new SKRect(4, 3, w - 4, h - 8), radius, top, bottom, edge, 4, 4)) { Border = (radius + 12, radius + 12, radius + 12, radius + 12) };

    /// <summary>
    /// The centre sits 3 px above the middle. At 128 the disc reaches from 3 to 119, which leaves 9
    /// px below it against 3 above.
    /// </summary>
    private static SpriteDef Disc(string name, Tone tone, int size) =>
        new(name, size, size, c => Painter.Disc(c, new SKPoint(size / 2f, size / 2f - 3), size / 2f - 6, tone));

    /// <summary>
    /// A radius of zero fills the canvas to its edges, so stretched copies have no soft rim.
    /// Otherwise a 1 px margin leaves room for the smoothed edge, and a radius of about half the
    /// size, such as 63.5 for 128, gives a circle.
    /// </summary>
    private static SpriteDef White(string name, int size, float radius, int border) => new(name, size, size, c =>
    {
        using var p = Painter.Fill(Palette.White);
        if (radius <= 0) c.DrawRect(0, 0, size, size, p);
        else c.DrawRoundRect(Painter.Box(size, size, 1), radius, radius, p);
    })
    { Border = (border, border, border, border) };

    /// <summary>A dish picture standing on a round plate.</summary>
    private SpriteDef DishOnPlate(string name, int dish, int size = 144) => new(name, size, size, c =>
    {
        // The plate takes the band from 52 to 94 percent of the height and the picture reaches
        // down to 80 percent, so the two overlap and the dish seems to stand on the plate. At 144
        // px the plate begins at about 75 and the picture ends at about 115.
        var plate = new SKRect(size * 0.08f, size * 0.52f, size * 0.92f, size * 0.94f);
        using (var sh = Painter.Blurred(Palette.Ink, 80, 4)) c.DrawOval(new SKRect(plate.Left, plate.Top + 6, plate.Right, plate.Bottom + 6), sh);
        using (var ink = Painter.Fill(Palette.Ink)) c.DrawOval(plate, ink);
        using (var rim = Painter.Vertical(plate, Palette.White, 0xE6DCCB)) c.DrawOval(Painter.Inset(plate, 3), rim);
        // Dish numbers start at 1 and both tables at 0, hence dish - 1; a dish of 0 would fail
        // when the sprite is painted, not when it is defined.
        using (var well = Painter.Fill(Palette.Dish[dish - 1], 90)) c.DrawOval(Painter.Inset(plate, size * 0.1f), well);
        emoji.Draw(c, DishEmoji[dish - 1], new SKRect(size * 0.12f, size * 0.04f, size * 0.88f, size * 0.8f));
    });

    /// <summary>White strokes with a dark outline (a cross, a plus).</summary>
    private static void Glyph(SKCanvas c, (float X0, float Y0, float X1, float Y1)[] lines, float width)
    {
        // The ink is twice as wide as the white, so half the width shows on either side: 5.5 px
        // for a stroke of 11.
        using var ink = Painter.Stroke(Palette.Ink, width * 2);
        using var w = Painter.Stroke(Palette.White, width);
        // The ink pass covers all lines before the white pass begins. Drawing line by line would
        // let the outline of the second stroke cut across the white of the first.
        foreach (var p in new[] { ink, w })
            foreach (var (x0, y0, x1, y1) in lines) c.DrawLine(x0, y0, x1, y1, p);
    }

    // ---- the atlases ---------------------------------------------------------------------

    private AtlasDef UiBase()
    {
        var a = new AtlasDef("UiBase");
        (string Name, string Code)[] icons =
        [
            ("Coin", "1fa99"), ("Diamond", "1f48e"), ("SpecialMoney", "1f31f"), ("Cash", "1f4b0"), ("Timer", "23f1-fe0f"),
            ("Hourglass", "23f3"), ("Video", "1f3ac"), ("Speed", "26a1"), ("Boost", "1f680"), ("Gift", "1f381"),
            ("Trophy", "1f3c6"), ("Cook", "1f9d1-200d-1f373"), ("Manager", "1f69a"), ("Settings", "2699-fe0f"),
            ("Store", "1f6d2"), ("Research", "1f4d6"), ("Card", "1f3b4"), ("Star", "2b50"), ("Lock", "1f512"),
            ("Unlock", "1f513"), ("Music", "1f3b5"), ("Sound", "1f50a"), ("Mute", "1f507"), ("Language", "1f310"),
            ("Help", "2753"), ("Check", "2705"), ("Hand", "1f446"), ("Fire", "1f525"), ("Party", "1f389"),
            ("Chart", "1f4c8"), ("Bell", "1f6ce-fe0f"), ("Calendar", "1f4c5"), ("Heart", "2764-fe0f"), ("Drum", "1f941"),
            ("Prestige", "1f451"), ("Pan", "1f373"), ("Box", "1f4e6"), ("Mail", "1f4e7"),
        ];
        // The first entry of each pair becomes part of the sprite's name, so renaming one here
        // renames what the screens must ask for.
        foreach (var (n, code) in icons) a.Add(Icon("UiBase_" + n, code));

        a.Add(Panel("UiBase_Panel", Palette.PanelLight, Palette.Panel, Palette.PanelRim));
        a.Add(new SpriteDef("UiBase_Panel_Inner", 96, 96, c =>
        {
            var r = Painter.Box(96, 96, 2);
            using (var f = Painter.Fill(Palette.InsetDark)) c.DrawRoundRect(r, 26, 26, f);
            // The lighter face begins 5 px below the dark shape and shares its other edges, so a
            // dark lip remains along the top and the panel looks sunken.
            var i = new SKRect(r.Left, r.Top + 5, r.Right, r.Bottom);
            using var face = Painter.Vertical(i, Palette.Inset, Palette.PanelShade);
            c.DrawRoundRect(i, 24, 24, face);
        })
        { Border = (34, 34, 34, 34) });
        a.Add(new SpriteDef("UiBase_Panel_Header", 192, 128, c =>
        {
            c.Save();
            c.ClipRect(new SKRect(0, 0, 192, 128));
            // The face reaches down to 160 on a canvas of 128, and the clip removes its lower
            // corners so that the header can meet a panel with a straight edge.
            Painter.RaisedFace(c, new SKRect(4, 4, 188, 160), 44, Tone.Orange, 0, 4);
            c.Restore();
            using var ink = Painter.Fill(Palette.Ink);
            // Redraws the outline along the cut, 6 px high. The bottom border of 20 px keeps it
            // from being stretched.
            c.DrawRect(new SKRect(4, 122, 188, 128), ink);
        })
        { Border = (64, 20, 64, 64) });
        // Borders at the sides alone: the two 120 px ends keep their width while the 120 px
        // between them stretches.
        a.Add(new SpriteDef("UiBase_Ribbon", 360, 120, c => Painter.Ribbon(c, new SKRect(0, 4, 360, 116), new Tone(Palette.RedTop, Palette.Ribbon, Palette.RibbonDark))) { Border = (120, 0, 120, 0) });
        // The text in each pair completes the sprite name, and it need not match the tone's own:
        // "Gray" is painted with Tone.Grey.
        foreach (var (n, t) in new[] { ("Green", Tone.Green), ("Yellow", Tone.Yellow), ("Blue", Tone.Blue), ("Red", Tone.Red), ("Purple", Tone.Purple), ("Gray", Tone.Grey) })
            a.Add(Button("UiBase_Btn_" + n, t));
        a.Add(new SpriteDef("UiBase_Btn_Close", 112, 112, c =>
        {
            Painter.Disc(c, new SKPoint(56, 53), 50, Tone.Red);
            // The two strokes cross at (56, 51), slightly above the disc's centre at 53.
            Glyph(c, [(38, 33, 74, 69), (74, 33, 38, 69)], 11);
        }));
        foreach (var (n, t) in new[] { ("Yellow", Tone.Yellow), ("Blue", Tone.Blue), ("Green", Tone.Green), ("Cream", Tone.Cream) })
            a.Add(Disc("UiBase_Btn_Round_" + n, t, 128));
        a.Add(BarBack("UiBase_Bar_Bg"));
        foreach (var (n, t) in new[] { ("Green", Tone.Green), ("Yellow", Tone.Yellow), ("Blue", Tone.Blue), ("Red", Tone.Red), ("Purple", Tone.Purple) })
            a.Add(BarFill("UiBase_Bar_Fill_" + n, t));
        // Three circles of radius 22, 19 and 15, painted from the largest to the smallest, leave a
        // 3 px ink ring and a 4 px white ring around the red.
        a.Add(new SpriteDef("UiBase_RedPoint", 48, 48, c =>
        {
            using (var ink = Painter.Fill(Palette.Ink)) c.DrawCircle(24, 24, 22, ink);
            using (var w = Painter.Fill(Palette.White)) c.DrawCircle(24, 24, 19, w);
            using (var r = Painter.Vertical(new SKRect(8, 8, 40, 40), Palette.RedTop, Palette.RedDot)) c.DrawCircle(24, 24, 15, r);
            using var hl = Painter.Fill(Palette.White, 150);
            c.DrawOval(new SKRect(16, 12, 28, 19), hl);
        }));
        a.Add(Pill("UiBase_Badge", Tone.Red, 72, 48));
        // The pivot is the middle of the bottom edge, the end the arrow points to, so placing or
        // scaling the sprite keeps that end on its target.
        a.Add(new SpriteDef("UiBase_Arrow_Down", 96, 120, c => Painter.Arrow(c, new SKRect(4, 8, 92, 116), 90, Tone.Yellow)) { Pivot = (0.5f, 0f) });
        // Angles turn clockwise from pointing right, as y runs down: 0 is right, 90 is down and
        // -90 is up.
        a.Add(new SpriteDef("UiBase_Arrow_Right", 96, 96, c => Painter.Arrow(c, new SKRect(6, 6, 90, 90), 0, Tone.Yellow)));
        a.Add(new SpriteDef("UiBase_Arrow_Up", 72, 72, c => Painter.Arrow(c, new SKRect(4, 4, 68, 68), -90, Tone.Green, 4)));
        a.Add(White("UiBase_Mask_Circle", 128, 63.5f, 0));
        a.Add(White("UiBase_Mask_Rounded", 64, 24, 28));
        a.Add(White("UiBase_White", 16, 0, 4));
        // The 48 px core leaves 24 px on each side for the blur to fade out in. Borders of 44 hold
        // the fade and leave 8 px in the middle to stretch.
        a.Add(new SpriteDef("UiBase_Shadow", 96, 96, c =>
        {
            using var p = Painter.Blurred(Palette.Ink, 140, 10);
            c.DrawRoundRect(new SKRect(24, 24, 72, 72), 12, 12, p);
        })
        { Border = (44, 44, 44, 44) });
        a.Add(new SpriteDef("UiBase_Glow", 256, 256, c => Painter.Glow(c, new SKPoint(128, 128), 126, Palette.Glow)));
        a.Add(new SpriteDef("UiBase_Rays", 384, 384, c => Painter.Rays(c, new SKPoint(192, 192), 190, 14, Palette.Glow, 170)));
        a.Add(new SpriteDef("UiBase_Sparkle", 96, 96, c => Painter.Sparkle(c, new SKPoint(48, 48), 44, Palette.GoldLight)));
        a.Add(Tab("UiBase_Tab_On", Tone.Cream, true));
        a.Add(Tab("UiBase_Tab_Off", new Tone(Palette.PanelShade, Palette.Inset, Palette.PanelRimDark), false));
        // A foreach variable is new in each pass, so the delegate may capture it directly; a
        // counter of a for loop is shared and has to be copied.
        foreach (var on in new[] { true, false })
            a.Add(new SpriteDef(on ? "UiBase_Toggle_On" : "UiBase_Toggle_Off", 128, 72, c =>
            {
                var track = new SKRect(4, 8, 124, 64);
                Painter.RaisedFace(c, track, 28, on ? Tone.Green : Tone.Grey, 0, 4, gloss: false);
                // The knob positions mirror each other about the middle of the track at 64: 92
                // when on, 36 when off.
                Painter.Disc(c, new SKPoint(on ? 92 : 36, 34), 26, Tone.Cream, 3, 4);
            }));
        // A dark line above a light one reads as a groove. Borders at the sides keep the rounded
        // ends, and there are none above or below.
        a.Add(new SpriteDef("UiBase_Divider", 128, 12, c =>
        {
            using var d = Painter.Fill(Palette.InsetDark);
            c.DrawRoundRect(new SKRect(2, 2, 126, 7), 3, 3, d);
            using var l = Painter.Fill(Palette.PanelLight);
            c.DrawRoundRect(new SKRect(2, 7, 126, 10), 2, 2, l);
        })
        { Border = (8, 0, 8, 0) });
        // The bottom border is 14 px deeper than the top one, 58 against 44, so more of the
        // bubble's lower part is kept from stretching.
        a.Add(new SpriteDef("UiBase_Tip", 176, 144, c => Painter.Bubble(c, new SKRect(6, 4, 170, 136), 30, 26)) { Border = (48, 58, 48, 44) });
        a.Add(new SpriteDef("UiBase_Frame", 128, 128, c =>
        {
            var r = Painter.Box(128, 128, 4);
            using var ink = Painter.Stroke(Palette.Ink, 16);
            c.DrawRoundRect(Painter.Inset(r, 8), 28, 28, ink);
            // Gold of 9 px runs along the same path as the 16 px ink, so 3.5 px of ink stays
            // visible on either side of it. Swapping the order would hide the gold.
            using var g = Painter.Stroke(Palette.Gold, 9);
            c.DrawRoundRect(Painter.Inset(r, 8), 28, 28, g);
            using var hl = Painter.Stroke(Palette.GoldLight, 3);
            c.DrawRoundRect(Painter.Inset(r, 6), 30, 30, hl);
        })
        { Border = (48, 48, 48, 48) });
        a.Add(new SpriteDef("UiBase_Plus", 80, 80, c =>
        {
            Painter.Disc(c, new SKPoint(40, 38), 34, Tone.Green, 3, 5);
            Glyph(c, [(40, 22, 40, 52), (25, 37, 55, 37)], 8);
        }));
        a.Add(new SpriteDef("UiBase_Slot", 128, 128, c =>
        {
            using (var d = Painter.Fill(Palette.InsetDark)) c.DrawCircle(64, 64, 60, d);
            using var f = Painter.Vertical(new SKRect(8, 12, 120, 124), Palette.Inset, Palette.PanelShade);
            // The light circle is smaller and sits 3 px lower than the dark one, which leaves 8 px
            // of dark at the top and 2 at the bottom, the look of a hollow.
            c.DrawCircle(64, 67, 55, f);
        }));
        return a;
    }

    private AtlasDef GameScene()
    {
        var a = new AtlasDef("GameScene");
        a.Add(BarBack("GameScene_ProgressBg", 96, 40));
        a.Add(BarFill("GameScene_ProgressUp", Tone.Green, 96, 30));
        a.Add(BarFill("GameScene_ProgressUp_Gold", Tone.Gold, 96, 30));
        a.Add(Button("GameScene_UpgradeBtn", Tone.Green, 160, 120));
        // Same size and borders as the active button, so one can replace the other without moving
        // its caption.
        a.Add(Button("GameScene_UpgradeBtn_Unable", Tone.Grey, 160, 120));
        a.Add(Button("GameScene_UnlockBtn", Tone.Yellow, 160, 120));
        // The number in the name is the dish number, 1 to 8, which DishOnPlate expects.
        for (var d = 1; d <= 8; d++) a.Add(DishOnPlate("GameScene_WorkFood" + N(d), d));
        a.Add(Plate("GameScene_Desk_Bg", Palette.PanelLight, Palette.Panel, Palette.PanelRim, 176, 144, 32));
        a.Add(Plate("GameScene_Desk_Lock", 0xE8E1D6, 0xCFC6B8, Palette.GreyDark, 176, 144, 32));
        a.Add(new SpriteDef("GameScene_Talk", 128, 120, c => Painter.Bubble(c, new SKRect(6, 4, 122, 114), 28, 22)) { Border = (40, 50, 40, 36) });
        a.Add(Icon("GameScene_Wait", "23f3", 96));
        a.Add(White("GameScene_FoodBg", 96, 47.5f, 0));
        a.Add(Icon("GameScene_Favorite", "2764-fe0f", 64));
        // Like the downward arrow of the base atlas, this pivots on the end it points with.
        a.Add(new SpriteDef("GameScene_Marker", 80, 100, c => Painter.Arrow(c, new SKRect(4, 6, 76, 96), 90, Tone.Yellow, 4)) { Pivot = (0.5f, 0f) });
        a.Add(Pill("GameScene_CoinBg", new Tone(0x7A5433, 0x5A3A22, Palette.Ink), 96, 52));
        a.Add(Icon("GameScene_Drum", "1f941", 96));
        // The coins waiting at a station, from a couple to a heap.
        int[] pile = [2, 3, 5, 8];
        // Names count from 1 although the array starts at 0: GameScene_CoinPile1 holds 2 coins and
        // GameScene_CoinPile4 holds 8. Each count here has a row layout in Pile.
        for (var p = 0; p < pile.Length; p++)
        {
            // Copied because the delegate runs after the loop has ended. Reading pile[p] inside it
            // would then find p at 4, past the end of the array.
            var count = pile[p];
            a.Add(new SpriteDef("GameScene_CoinPile" + N(p + 1), 160, 160, c => Pile(c, "1fa99", count, 160)));
        }
        return a;
    }

    private AtlasDef Food()
    {
        var a = new AtlasDef("Food");
        for (var d = 1; d <= 8; d++)
        {
            // Looked up now rather than in the delegate, where d would already have reached 9 and
            // the index would be out of range.
            var code = DishEmoji[d - 1];
            a.Add(new SpriteDef("Food" + N(d), 160, 160, c => emoji.DrawGrounded(c, code, Painter.Box(160, 160, 6))));
        }
        return a;
    }

    private AtlasDef UpgradeView()
    {
        var a = new AtlasDef("UpgradeView");
        a.Add(new SpriteDef("UpgradeView_Bg", 192, 192, c =>
        {
            c.Save();
            c.ClipRect(new SKRect(0, 0, 192, 192));
            // The panel extends to 240 on a canvas of 192, so the clip leaves a straight lower
            // edge where the sheet can run off the screen or meet another surface. The bottom
            // border can be small, 24 px, as no corner remains there.
            Painter.PaperPanel(c, new SKRect(4, 6, 188, 240), 48, Palette.PanelLight, Palette.Panel, Palette.PanelRim, 4, 6, shadow: false);
            c.Restore();
        })
        { Border = (72, 24, 72, 72) });
        a.Add(Pill("UpgradeView_Type_On", Tone.Yellow, 128, 80));
        a.Add(Pill("UpgradeView_Type_Off", Tone.Cream, 128, 80));
        a.Add(Plate("UpgradeView_Stat_Bg", Palette.Inset, Palette.PanelShade, Palette.InsetDark, 128, 96, 24));
        a.Add(BarBack("UpgradeView_Milestone_Bg", 96, 40));
        a.Add(BarFill("UpgradeView_Milestone_Fill", Tone.Blue, 96, 30));
        a.Add(new SpriteDef("UpgradeView_Mega_Badge", 128, 128, c =>
        {
            // The glow comes first so that the star covers its centre.
            Painter.Glow(c, new SKPoint(64, 64), 62, Palette.Glow, 200);
            Painter.Star(c, new SKPoint(64, 66), 54, Tone.Gold, 4);
        }));
        foreach (var (n, code) in new[] { ("Speed", "26a1"), ("Profit", "1f4b0"), ("Capacity", "1f4e6"), ("Load", "1f69a"), ("Station", "1f373"), ("Manager", "1f935"), ("Level", "2b50") })
            a.Add(Icon("UpgradeView_Icon_" + n, code, 112));
        a.Add(new SpriteDef("UpgradeView_Arrow", 72, 72, c => Painter.Arrow(c, new SKRect(4, 4, 68, 68), -90, Tone.Green, 4)));
        return a;
    }

    private AtlasDef StoreView()
    {
        var a = new AtlasDef("StoreView");
        a.Add(Tab("StoreView_TagSelectBg", Tone.Yellow, true));
        a.Add(Tab("StoreView_TagBg", new Tone(Palette.PanelShade, Palette.Inset, Palette.PanelRimDark), false));
        (Tone Tone, uint Edge)[] themes = [(Tone.Blue, Palette.BlueDark), (Tone.Purple, Palette.PurpleDark)];
        // Walks the package keys and takes the theme at the same position, so a new key needs a
        // theme of its own.
        for (var i = 0; i < PackageKeys.Length; i++)
        {
            var (tone, edge) = themes[i];
            var key = PackageKeys[i];
            a.Add(Panel("StoreView_Package_Bg_" + key, Tone.Mix(tone.Top, Palette.White, 0.55f), Tone.Mix(tone.Bottom, Palette.White, 0.45f), edge));
            a.Add(new SpriteDef("StoreView_Package_Title_" + key, 420, 120, c => Painter.Ribbon(c, new SKRect(0, 4, 420, 116), tone)));
            // True for the second package alone, which adds a diamond to its picture.
            var big = i == 1;
            a.Add(new SpriteDef("StoreView_Package_Ad_" + key, 200, 160, c =>
            {
                Painter.Rays(c, new SKPoint(100, 80), 100, 12, Palette.Glow, 150);
                // The pictures overlap and the later ones lie in front: the gift, then the diamond
                // if there is one, then the last picture at the lower left.
                emoji.DrawGrounded(c, "1f381", new SKRect(40, 24, 160, 144));
                if (big) emoji.Draw(c, "1f48e", new SKRect(118, 70, 186, 138));
                emoji.Draw(c, "1f3ac", new SKRect(10, 86, 78, 154));
            }));
        }
        // Pictures drawn for each pack, not the amounts in the names: Diamond950 shows 6. Choose
        // counts that Pile has a row layout for.
        int[] gems = [1, 2, 3, 4, 6, 8];
        for (var i = 0; i < DiamondSkus.Length; i++)
        {
            var count = gems[i];
            a.Add(new SpriteDef("StoreView_" + DiamondSkus[i], 176, 176, c => Pile(c, "1f48e", count, 176)));
        }
        for (var i = 1; i <= 3; i++)
        {
            // The painter branches on this copy when it runs; by then the loop counter itself
            // would be 4.
            var level = i;
            a.Add(new SpriteDef("StoreView_Instant_Coin" + N(i), 176, 176, c =>
            {
                // The smallest pack is a plain pile of two and returns early; the larger two
                // combine a glow, a bag and loose coins.
                if (level == 1)
                {
                    Pile(c, "1fa99", 2, 176);
                    return;
                }
                Painter.Glow(c, new SKPoint(88, 96), 88, Palette.Glow, 170);
                var bag = level == 2 ? 104 : 124;
                // The bag's right edge stays at 150 and its top at 10, so a larger bag grows to
                // the left and down: from 46 to 150 across at level 2, and from 26 to 150 at level
                // 3.
                emoji.DrawGrounded(c, "1f4b0", new SKRect(150 - bag, 10, 150, 10 + bag));
                var coins = level == 2 ? 2 : 3;
                for (var k = 0; k < coins; k++)
                {
                    // Coins are centred at 30, 70 and 110 and are 56 px wide, so neighbours
                    // overlap by 16 px. The odd one is raised by 10 px to break the line.
                    var x = 30 + k * 40f;
                    emoji.Draw(c, "1fa99", new SKRect(x - 28, 108 - (k % 2) * 10, x + 28, 164 - (k % 2) * 10));
                }
                if (level == 3) Painter.Sparkle(c, new SKPoint(146, 28), 16, Palette.White);
            }));
        }
        a.Add(Icon("StoreView_Free", "1f381", 176));
        a.Add(Panel("StoreView_Item_Bg", Palette.PanelLight, Palette.Panel, Palette.PanelRim, 160, 36));
        a.Add(new SpriteDef("StoreView_Section_Title", 360, 120, c => Painter.Ribbon(c, new SKRect(0, 4, 360, 116), Tone.Orange)) { Border = (120, 0, 120, 0) });
        return a;
    }

    /// <summary>
    /// A heap of one picture, more pieces for the bigger packs: rows from the back (small, high) to the
    /// front (large, low), drawn back to front.
    /// </summary>
    private void Pile(SKCanvas c, string code, int count, int size, float scale = 1f)
    {
        // Each layout adds up to count and is listed from the back row to the front, so the later
        // and larger rows cover the earlier ones. A count with no layout falls into one row: 7
        // would give seven pieces side by side.
        int[] rows = count switch { 1 => [1], 2 => [2], 3 => [1, 2], 4 => [1, 3], 5 => [2, 3], 6 => [1, 2, 3], 8 => [2, 3, 3], _ => [count] };
        if (count > 1) Painter.Glow(c, new SKPoint(size / 2f, size * 0.55f), size * 0.5f, Palette.Glow, 150);
        // Pieces shrink as the number grows. At a size of 176 a single piece measures about 141
        // px, two or three measure about 92, and more than three about 74.
        var piece = size * scale * (count == 1 ? 0.8f : count <= 3 ? 0.52f : 0.42f);
        // At scale 1 this is 0 and the heap fills the canvas. A smaller scale moves it to 8
        // percent from the left, and a larger one spreads it evenly past both sides.
        var left = scale < 1 ? size * 0.08f : size * 0.5f - size * 0.5f * scale;
        var width = size * scale;
        for (var r = 0; r < rows.Length; r++)
        {
            var n = rows[r];
            // The back row is drawn at 82 percent and the front row at full size; three rows give
            // 0.82, 0.91 and 1. A single row is handled apart because rows.Length - 1 would be
            // zero.
            var depth = rows.Length == 1 ? 1f : 0.82f + 0.18f * r / (rows.Length - 1);
            var s = piece * depth;
            // Row centres run from 34 percent of the height at the back to 70 percent at the
            // front; a single row sits at 52 percent.
            var y = size * (rows.Length == 1 ? 0.52f : 0.34f + 0.36f * r / (rows.Length - 1)) + (scale < 1 ? size * 0.12f : 0);
            for (var k = 0; k < n; k++)
            {
                // The width cancels out, so neighbours stand 0.56 * 1.25 = 0.7 of a piece apart,
                // centred on the middle. Two pieces at size 160 measure 83.2 px and stand 58.24
                // apart, at about 51 and 109. The step uses piece and not s, so the spacing is the
                // same in all rows.
                var x = left + width * (n == 1 ? 0.5f : 0.5f + (k - (n - 1) / 2f) * 0.56f * piece / width * 1.25f);
                emoji.Draw(c, code, new SKRect(x - s / 2, y - s / 2, x + s / 2, y + s / 2));
            }
        }
    }

    private AtlasDef AchievementView()
    {
        // Sprites here begin with "Achievement_", without the "View" of the atlas name.
        var a = new AtlasDef("AchievementView");
        a.Add(new SpriteDef("Achievement_Tab_Select", 48, 48, c => Painter.Star(c, new SKPoint(24, 25), 20, Tone.Gold, 3)));
        a.Add(new SpriteDef("Achievement_Tab_Point", 48, 48, c =>
        {
            using var ink = Painter.Fill(Palette.PanelRimDark, 160);
            c.DrawCircle(24, 24, 9, ink);
        }));
        a.Add(Tab("Achievement_Tab_SelectBg", Tone.Cream, true));
        // Wood under the light caption of the tab not chosen.
        a.Add(Tab("Achievement_Tab_Bg", new Tone(Palette.Wood, Palette.WoodDark, Palette.PanelRimDark), false));
        // Makes the same set twice, plain and then with "_Complete" in gold. Sizes and borders
        // match between the two, so an item can change state by changing its sprite names.
        foreach (var done in new[] { false, true })
        {
            var sfx = done ? "_Complete" : "";
            var tone = done ? Tone.Gold : Tone.Cream;
            a.Add(new SpriteDef("Achievement_Item_Bg" + sfx, 960, 216, c =>
            {
                Painter.PaperPanel(c, new SKRect(6, 4, 954, 206), 36, tone.Top, tone.Bottom, done ? Palette.GoldDark : Palette.PanelRim);
                if (done) Painter.Sparkle(c, new SKPoint(914, 40), 22, Palette.White);
            })
            { Border = (60, 60, 60, 60) });
            a.Add(Pill("Achievement_Item_Name_Bg" + sfx, done ? Tone.Orange : Tone.Brown, 160, 60));
            a.Add(new SpriteDef("Achievement_Item_Name_Pic" + sfx, 136, 136, c =>
            {
                Painter.Disc(c, new SKPoint(68, 64), 60, done ? Tone.Yellow : Tone.Cream, 4, 6);
                emoji.Draw(c, "1f3c6", new SKRect(28, 22, 108, 102));
            }));
            a.Add(Plate("Achievement_Reward_Bg" + sfx, done ? Palette.GoldLight : Palette.Inset, done ? Palette.Gold : Palette.PanelShade, done ? Palette.GoldDark : Palette.InsetDark, 128, 128, 26));
        }
        // Needs CoinTiers + 1 entries, because the loop below runs from 0 up to and including
        // CoinTiers. Tier 0 shares gold with tier 3 and differs by the flag passed to Medal.
        Tone[] tiers = [Tone.Gold, new Tone(0xF2C49A, Palette.Bronze, 0x8A5326), new Tone(0xF4F8FB, Palette.Silver, 0x7D8A96), Tone.Gold, Tone.Blue, Tone.Purple];
        for (var t = 0; t <= CoinTiers; t++)
        {
            // Copied for the delegate, which would otherwise see t at 6 and read past the end of
            // the six tones.
            var tier = t;
            a.Add(new SpriteDef("Achievement_Coin_" + N(t), 64, 64, c => Painter.Medal(c, new SKPoint(32, 31), 27, tiers[tier], tier == 0)));
        }
        return a;
    }

    private AtlasDef ChestCardView()
    {
        var a = new AtlasDef("ChestCardView");
        uint[] extraBg = [0xE9B24C, 0xF5D547, 0x8CCB5E, 0xF28FA4];
        for (var id = 1; id <= CardIds; id++)
        {
            var code = CardEmoji[id - 1];
            a.Add(Icon("Card_Cooker_Icon" + N(id), code, 160));
            // Ids 1 to 8 take the colour of their dish; 9 to 12 take the four extra colours, so id
            // 9 reads extraBg[0] and id 12 reads extraBg[3]. Further cards need further colours
            // here.
            var bg = id <= 8 ? Palette.Dish[id - 1] : extraBg[id - 9];
            a.Add(new SpriteDef("Card_Cooker_Icon_Bg" + N(id), 176, 176, c =>
            {
                var r = Painter.Box(176, 176, 6);
                using (var f = Painter.Vertical(r, Tone.Mix(bg, Palette.White, 0.35f), bg)) c.DrawRoundRect(r, 40, 40, f);
                Painter.Rays(c, new SKPoint(88, 88), 90, 10, Palette.White, 70);
            }));
        }
        for (var lv = 1; lv <= CardLevels; lv++)
        {
            // Rank gives the tone that the frame and the level badge of this level share. It is
            // declared inside the loop, so each painter keeps its own.
            var tone = Tone.Rank(lv);
            a.Add(new SpriteDef("Card_Icon_Frame" + N(lv), 192, 192, c =>
            {
                var r = Painter.Box(192, 192, 8);
                using var ink = Painter.Stroke(Palette.Ink, 18);
                c.DrawRoundRect(r, 44, 44, ink);
                using var f = Painter.Stroke(tone.Bottom, 10);
                c.DrawRoundRect(r, 44, 44, f);
                using var hl = Painter.Stroke(tone.Top, 3);
                // A negative inset enlarges the rectangle by 3 px, and the radius grows from 44 to
                // 47 with it, so the thin highlight follows the outer side of the coloured stroke
                // at an even distance.
                c.DrawRoundRect(Painter.Inset(r, -3), 47, 47, hl);
            })
            { Border = (60, 60, 60, 60) });
            a.Add(Pill("Card_Level_Bg" + N(lv), tone, 120, 52));
        }
        a.Add(Plate("Card_Area_Item_Bg", Palette.PanelLight, Palette.Panel, Palette.PanelRim, 176, 80, 22));
        a.Add(Plate("Card_Area_Item_Bg_Selected", Palette.GoldLight, Palette.Gold, Palette.GoldDark, 176, 80, 22));
        a.Add(Panel("Chest_Bg1", 0xE8F8E8, 0xCDEFCB, Palette.GreenDark));
        a.Add(Panel("Chest_Bg2", 0xEFE6FF, 0xDCCBFA, Palette.PurpleDark));
        a.Add(new SpriteDef("Chest_Name_Bg1", 240, 72, c => Painter.RaisedFace(c, Painter.Box(240, 72, 2), 30, Tone.Green, 5, 4)) { Border = (36, 36, 36, 36) });
        a.Add(new SpriteDef("Chest_Name_Bg2", 240, 72, c => Painter.RaisedFace(c, Painter.Box(240, 72, 2), 30, Tone.Purple, 5, 4)) { Border = (36, 36, 36, 36) });
        (Tone Wood, Tone Metal)[] chests =
        [
            (Tone.Brown, new Tone(0xE6EEF5, Palette.Silver, Palette.SteelDark)),
            (Tone.Red, Tone.Gold),
            (Tone.Blue, Tone.Gold),
            (Tone.Purple, Tone.Gold),
        ];
        for (var i = 0; i < chests.Length; i++)
        {
            // Both sprites of a chest use the same pair of tones, so opening it changes its shape
            // and not its colours.
            var (wood, metal) = chests[i];
            a.Add(new SpriteDef("Chest_Icon" + N(i + 1), 256, 256, c => Painter.Chest(c, Painter.Box(256, 256, 8), wood, metal)));
            // The open chest is painted from 58 px down, which leaves space above it on a canvas
            // of the same size as the closed one.
            a.Add(new SpriteDef("Chest_Icon" + N(i + 1) + "_Open", 256, 256, c => Painter.Chest(c, new SKRect(14, 58, 242, 250), wood, metal, open: true)));
        }
        a.Add(Button("Card_Btn_Upgrade", Tone.Green, 176, 104));
        // The rim of a drawn card's back, white so that its level colours it.
        a.Add(new SpriteDef("Card_Bg_Frame", 128, 128, c =>
        {
            var r = Painter.Inset(Painter.Box(128, 128, 4), 10);
            using var glow = Painter.Blurred(Palette.White, 150, 6);
            // Turned into a stroke so that the blur follows the rim; filled, it would spread a
            // white haze over the whole middle. The inset of 4 + 10 px leaves room for it to fade
            // outwards.
            glow.Style = SKPaintStyle.Stroke;
            glow.StrokeWidth = 12;
            c.DrawRoundRect(r, 30, 30, glow);
            using var rim = Painter.Stroke(Palette.White, 9);
            c.DrawRoundRect(r, 30, 30, rim);
        })
        { Border = (48, 48, 48, 48) });
        a.Add(Pill("Card_Filter_On", Tone.Yellow, 96, 64));
        a.Add(Pill("Card_Filter_Off", Tone.Cream, 96, 64));
        return a;
    }

    /// <summary>The card backgrounds loaded from "Sprites/ChestCardView/": the back (0) and the face of each level.</summary>
    public static IEnumerable<SpriteDef> CardBackgrounds()
    {
        // Shared by the back and the faces, so that a card can be turned over without a change of
        // size.
        const int w = 256, h = 344;
        yield return new SpriteDef("Card_Bg0", w, h, c =>
        {
            var r = new SKRect(6, 4, w - 6, h - 10);
            Painter.PaperPanel(c, r, 30, 0xC85A3C, 0x9E3A28, Palette.GoldDark, 4, 8);
            var inner = Painter.Inset(r, 26);
            c.Save();
            using (var clip = new SKPath())
            {
                // Limits the lattice to the inner field; its lines are drawn much longer than the
                // field.
                clip.AddRoundRect(inner, 16, 16);
                c.ClipPath(clip, antialias: true);
            }
            using var pattern = Painter.Stroke(Palette.Gold, 3, 90);
            // The start at -h is needed because a line moves h px sideways over the full height:
            // the first one, from -344, reaches x = 0 at the very bottom. A later start would
            // leave the lower left corner bare.
            for (var d = -h; d < w + h; d += 22)
            {
                c.DrawLine(d, 0, d + h, h, pattern);
                c.DrawLine(d + h, 0, d, h, pattern);
            }
            // The clip must end before the rim is drawn, or the outer half of its 4 px stroke
            // would be cut off.
            c.Restore();
            using var rim = Painter.Stroke(Palette.Gold, 4);
            c.DrawRoundRect(inner, 16, 16, rim);
            Painter.Star(c, new SKPoint(w / 2f, h / 2f - 4), 46, Tone.Gold, 4);
        });
        // Levels start at 1 because Card_Bg0 is the back.
        for (var lv = 1; lv <= CardLevels; lv++)
        {
            var tone = Tone.Rank(lv);
            yield return new SpriteDef("Card_Bg" + N(lv), w, h, c =>
            {
                var r = new SKRect(6, 4, w - 6, h - 10);
                Painter.PaperPanel(c, r, 30, Tone.Mix(tone.Top, Palette.White, 0.4f), Tone.Mix(tone.Bottom, Palette.White, 0.2f), tone.Dark, 4, 8);
                // The pale field for the picture keeps 18 px from the sides and the top of the
                // card and measures 208 by 172 px, leaving the lower part of the card free.
                var top = new SKRect(r.Left + 18, r.Top + 18, r.Right - 18, r.Top + 190);
                using var well = Painter.Fill(Palette.White, 80);
                c.DrawRoundRect(top, 22, 22, well);
            });
        }
    }

    private AtlasDef PrestigeView()
    {
        var a = new AtlasDef("PrestigeView");
        a.Add(Panel("PrestigeView_Bg", 0xF6EEFF, 0xE4D4FA, Palette.PurpleDark));
        // The 130 px ends stay fixed and the 160 px between them stretches. The package ribbons in
        // StoreView have the same size but no borders.
        a.Add(new SpriteDef("PrestigeView_Header", 420, 120, c => Painter.Ribbon(c, new SKRect(0, 4, 420, 116), Tone.Purple)) { Border = (130, 0, 130, 0) });
        a.Add(new SpriteDef("PrestigeView_Crown", 224, 224, c =>
        {
            // Rays first, so that the crown stands in front of them.
            Painter.Rays(c, new SKPoint(112, 112), 112, 16, Palette.Glow, 160);
            emoji.DrawGrounded(c, "1f451", new SKRect(32, 28, 192, 188));
        }));
        a.Add(Icon("PrestigeView_SpecialMoney", "1f31f", 176));
        a.Add(new SpriteDef("PrestigeView_Rays", 384, 384, c => Painter.Rays(c, new SKPoint(192, 192), 190, 18, 0xF3E1FF, 180)));
        a.Add(BarBack("PrestigeView_Bar_Bg"));
        // At its default height of 36 px the fill is 8 px lower than the 44 px trough made above,
        // enough for a 4 px edge above and below when centred.
        a.Add(BarFill("PrestigeView_Bar_Fill", Tone.Purple));
        a.Add(new SpriteDef("PrestigeView_Arrow", 96, 96, c => Painter.Arrow(c, new SKRect(6, 6, 90, 90), -90, Tone.Purple)));
        a.Add(Button("PrestigeView_Btn", Tone.Purple));
        return a;
    }

    private AtlasDef PrestigeChef()
    {
        var a = new AtlasDef("PrestigeChef");
        for (var rank = 1; rank <= ChefRanks; rank++)
        {
            var tone = Tone.Rank(rank);
            a.Add(Panel("Prestige_ChefItem_Bg" + N(rank), Tone.Mix(tone.Top, Palette.White, 0.5f), Tone.Mix(tone.Bottom, Palette.White, 0.3f), tone.Dark, 176, 40));
            // The locked version keeps the size and radius of the open one and mixes the rank's
            // colours with grey, so the rank can still be told apart and the sprites can be
            // swapped in place.
            a.Add(Panel("Prestige_ChefItem_LockBg" + N(rank), 0xE9E4DC, Tone.Mix(tone.Bottom, 0xBDB5A8, 0.75f), Tone.Mix(tone.Dark, Palette.GreyDark, 0.6f), 176, 40));
            a.Add(Pill("Prestige_ChefItem_LevelBg" + N(rank), tone, 120, 52));
        }
        for (var id = 1; id <= ChefIds; id++)
        {
            // Chef ids start at 1, hence id - 1; the code is taken here because the painter runs
            // after id has moved on.
            var code = ChefEmoji[id - 1];
            a.Add(new SpriteDef("Prestige_ChefItem_Icon" + N(id), 192, 192, c => emoji.DrawGrounded(c, code, Painter.Box(192, 192, 8))));
        }
        return a;
    }

    /// <summary>
    /// Static because it paints shapes and needs no emoji source, unlike most of the other
    /// builders.
    /// </summary>
    private static AtlasDef IncomeView()
    {
        var a = new AtlasDef("IncomeView");
        a.Add(new SpriteDef("IncomeView_indicatorBg1", 320, 192, c => Painter.Gauge(c, Painter.Box(320, 192), false)));
        a.Add(new SpriteDef("IncomeView_indicatorBg2", 320, 192, c => Painter.Gauge(c, Painter.Box(320, 192), true)));
        // The needle turns about the centre of its hub, 20 px above its bottom edge.
        a.Add(new SpriteDef("IncomeView_indicator1", 40, 132, c => Painter.Needle(c, new SKRect(0, 0, 40, 132), Tone.Brown)) { Pivot = (0.5f, 20f / 132f) });
        // Same size and pivot as the first needle, so either one turns correctly at the same spot.
        // The f suffixes matter: 20f / 132f is about 0.15, while whole numbers would give 0 and
        // move the turning point to the bottom edge.
        a.Add(new SpriteDef("IncomeView_indicator2", 40, 132, c => Painter.Needle(c, new SKRect(0, 0, 40, 132), Tone.Red)) { Pivot = (0.5f, 20f / 132f) });
        a.Add(Pill("IncomeView_income_bg0", new Tone(0x7A5433, 0x5A3A22, Palette.Ink), 120, 64));
        a.Add(Pill("IncomeView_income_Bg1", Tone.Red, 120, 64));
        a.Add(Pill("IncomeView_income_bg2", Tone.Gold, 120, 64));
        return a;
    }

    /// <summary>Particle pictures, each a texture of its own under "Textures/Particles/".</summary>
    public IEnumerable<SpriteDef> Particles()
    {
        // Names carry no atlas prefix since these are separate textures. Apart from the coin, they
        // are painted in plain white.
        yield return new SpriteDef("Puff", 128, 128, c => Painter.Puff(c, new SKPoint(64, 64), 58, Palette.White));
        yield return new SpriteDef("Glow", 128, 128, c => Painter.Glow(c, new SKPoint(64, 64), 62, Palette.White));
        yield return new SpriteDef("Sparkle", 128, 128, c => Painter.Sparkle(c, new SKPoint(64, 64), 60, Palette.White));
        yield return new SpriteDef("Star", 96, 96, c =>
        {
            // The path and the paint live inside the delegate, so they are created and released
            // each time the sprite is painted.
            using var path = Painter.StarPath(new SKPoint(48, 50), 44, 20);
            using var p = Painter.Fill(Palette.White);
            c.DrawPath(path, p);
        });
        yield return new SpriteDef("Coin", 96, 96, c => emoji.Draw(c, "1fa99", Painter.Box(96, 96, 2)));
        yield return new SpriteDef("Confetti", 64, 64, c =>
        {
            using var p = Painter.Fill(Palette.White);
            // The piece is 36 by 20 px in the middle of a 64 px canvas, which leaves a clear
            // margin on all sides for it to turn in.
            c.DrawRoundRect(new SKRect(14, 22, 50, 42), 4, 4, p);
        });
    }
}
