/*
 * Draws interface pieces on a Skia canvas by stacking simple layers, from shadow and ink up to
 * gradient face and highlight. A Tone supplies the three colours of a piece, and Painter's small
 * paint factories turn colours into paints that the caller must dispose. Larger pieces such as the
 * chest, lock and medal are built from the smaller ones, such as RaisedFace, Disc and StarPath.
 * Later calls cover earlier ones, so the order of drawing is part of each shape. No state is kept
 * between calls, and methods that clip or move the canvas restore it before they return.
 */
using Simmer.Art;
using SkiaSharp;

namespace Simmer.ArtGen;

/// <summary>Top, bottom and rim colours of a raised face (buttons, bars, badges).</summary>
internal readonly record struct Tone(uint Top, uint Bottom, uint Dark)
{
    /// <summary>
    /// In the drawing code Top and Bottom are the ends of the face gradient, while Dark fills the
    /// base that shows beneath the face.
    /// </summary>
    public static readonly Tone Green = new(Palette.GreenTop, Palette.Green, Palette.GreenDark);
    public static readonly Tone Yellow = new(Palette.YellowTop, Palette.Yellow, Palette.YellowDark);
    public static readonly Tone Blue = new(Palette.BlueTop, Palette.Blue, Palette.BlueDark);
    public static readonly Tone Red = new(Palette.RedTop, Palette.Red, Palette.RedDark);
    public static readonly Tone Purple = new(Palette.PurpleTop, Palette.Purple, Palette.PurpleDark);
    public static readonly Tone Grey = new(Palette.GreyTop, Palette.Grey, Palette.GreyDark);
    public static readonly Tone Orange = new(Palette.HeaderTop, Palette.HeaderBottom, 0xB0560E);
    public static readonly Tone Gold = new(Palette.GoldLight, Palette.Gold, Palette.GoldDark);
    public static readonly Tone Cream = new(Palette.PanelLight, Palette.Panel, Palette.PanelRim);
    public static readonly Tone Brown = new(0xB27A48, 0x8E5A2E, 0x5E3619);

    /// <summary>The rank tone of cards and chefs (1 to 5).</summary>
    public static Tone Rank(int rank)
    {
        // Ranks outside 1 to 5 take the nearest end: 0 uses index 0 and 9 uses index 4. Both
        // palette tables are read with the same index, so they need an entry for each of the five
        // ranks.
        var i = Math.Clamp(rank, 1, 5) - 1;
        return new Tone(Mix(Palette.Rank[i], Palette.White, 0.35f), Palette.Rank[i], Palette.RankDark[i]);
    }

    /// <summary>
    /// Blends two 0xRRGGBB colours channel by channel; t = 0 gives a and t = 1 gives b. Mixing
    /// black with white at 0.35 gives 255 * 0.35 = 89.25, rounded to 89, so 0x595959. The clamp
    /// stops a t outside 0 to 1 from spilling into the next channel.
    /// </summary>
    public static uint Mix(uint a, uint b, float t)
    {
        static float Ch(uint c, int s) => (c >> s) & 0xFF;
        uint M(int s) => (uint)Math.Clamp(MathF.Round(Ch(a, s) + (Ch(b, s) - Ch(a, s)) * t), 0, 255) << s;
        return M(16) | M(8) | M(0);
    }
}

/// <summary>
/// Vector drawing of the interface pieces: rounded faces with a bevel, a dark rim and a soft shadow,
/// in the palette's colours. Every operation draws into the given rectangle of a canvas.
/// </summary>
internal static class Painter
{
    /// <summary>
    /// The byte casts keep the low eight bits of each shift, so anything above the 24 colour bits
    /// is ignored and opacity comes from alpha alone.
    /// </summary>
    public static SKColor C(uint rgb, byte alpha = 255) => new((byte)(rgb >> 16), (byte)(rgb >> 8), (byte)rgb, alpha);

    public static SKPaint Fill(uint rgb, byte alpha = 255) => new() { IsAntialias = true, Color = C(rgb, alpha), Style = SKPaintStyle.Fill };

    /// <summary>
    /// Half of the width falls on each side of the path. Round caps also lengthen open lines by
    /// half the width at both ends, which matters for arcs and dashes.
    /// </summary>
    public static SKPaint Stroke(uint rgb, float width, byte alpha = 255) =>
        new() { IsAntialias = true, Color = C(rgb, alpha), Style = SKPaintStyle.Stroke, StrokeWidth = width, StrokeJoin = SKStrokeJoin.Round, StrokeCap = SKStrokeCap.Round };

    /// <summary>
    /// The gradient is fixed to canvas coordinates, not to the shape drawn with it, so r should be
    /// the bounds of that shape. Outside r the end colours simply continue.
    /// </summary>
    public static SKPaint Vertical(SKRect r, uint top, uint bottom, byte alpha = 255) => new()
    {
        IsAntialias = true,
        Shader = SKShader.CreateLinearGradient(new SKPoint(r.MidX, r.Top), new SKPoint(r.MidX, r.Bottom), [C(top, alpha), C(bottom, alpha)], SKShaderTileMode.Clamp),
    };

    /// <summary>
    /// The blur spreads beyond the shape's edge, so the canvas needs spare room around it or the
    /// shadow is cut off.
    /// </summary>
    public static SKPaint Blurred(uint rgb, byte alpha, float sigma) => new()
    {
        IsAntialias = true,
        Color = C(rgb, alpha),
        MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, sigma),
    };

    /// <summary>A soft shadow under a rounded shape, offset downwards.</summary>
    public static void Shadow(SKCanvas c, SKRect r, float radius, float drop = 6, float sigma = 5, byte alpha = 90)
    {
        using var p = Blurred(Palette.Ink, alpha, sigma);
        // SKRect is a struct, so moving this copy leaves the caller's rectangle where it was.
        var s = r;
        s.Offset(0, drop);
        c.DrawRoundRect(s, radius, radius, p);
    }

    /// <summary>
    /// A raised face: dark rim, a thicker darker base below (depth), a vertical gradient face, a light
    /// band across its top half and a thin highlight line under the top edge.
    /// </summary>
    public static void RaisedFace(SKCanvas c, SKRect r, float radius, Tone tone, float depth = 8, float rim = 4, bool gloss = true)
    {
        // Three filled shapes lie on top of each other, and what the upper ones leave uncovered
        // becomes rim and base. A 100 x 60 rectangle with rim 4 and depth 8 has a 92 x 52 base and
        // a 92 x 44 face, so 8 units of the dark base show at the bottom.
        using (var ink = Fill(Palette.Ink)) c.DrawRoundRect(r, radius, radius, ink);
        var inner = Inset(r, rim);
        // Taking the rim off the radius keeps the inner corners parallel to the outer ones; the
        // floor of 1 guards against a rim wider than the radius.
        var ir = Math.Max(1, radius - rim);
        using (var baseP = Fill(tone.Dark)) c.DrawRoundRect(inner, ir, ir, baseP);
        var face = new SKRect(inner.Left, inner.Top, inner.Right, inner.Bottom - depth);
        using (var fp = Vertical(face, tone.Top, tone.Bottom)) c.DrawRoundRect(face, ir, ir, fp);
        if (!gloss) return;
        var band = new SKRect(face.Left + ir * 0.35f, face.Top + 3, face.Right - ir * 0.35f, face.Top + face.Height * 0.46f);
        using (var gp = Vertical(band, Palette.White, Palette.White, 0))
        {
            // This replaces the shader made by Vertical, whose alpha of 0 would leave the band
            // invisible. The light now fades from alpha 120 to 20.
            gp.Shader = SKShader.CreateLinearGradient(new SKPoint(0, band.Top), new SKPoint(0, band.Bottom), [C(Palette.White, 120), C(Palette.White, 20)], SKShaderTileMode.Clamp);
            var br = Math.Max(1, ir - 3);
            c.DrawRoundRect(band, br, br, gp);
        }
    }

    /// <summary>A flat paper panel: shadow, dark rim, caramel edge, gradient face and a light top bevel.</summary>
    public static void PaperPanel(SKCanvas c, SKRect r, float radius, uint top, uint bottom, uint edge, float rim = 4, float edgeWidth = 6, bool shadow = true)
    {
        // Drawn before the ink so that the panel hides all but the part that falls outside it,
        // mainly below.
        if (shadow) Shadow(c, Inset(r, 2), radius, 6, 6, 80);
        using (var ink = Fill(Palette.Ink)) c.DrawRoundRect(r, radius, radius, ink);
        var e = Inset(r, rim);
        var er = Math.Max(1, radius - rim);
        using (var ep = Fill(edge)) c.DrawRoundRect(e, er, er, ep);
        var f = Inset(e, edgeWidth);
        // Raising the bottom makes the edge thicker there: an edgeWidth of 6 shows 6 units at the
        // sides and 9 at the bottom.
        f.Bottom -= edgeWidth * 0.5f;
        var fr = Math.Max(1, er - edgeWidth);
        using (var fp = Vertical(f, top, bottom)) c.DrawRoundRect(f, fr, fr, fp);
        using var hl = Stroke(Palette.White, 3, 150);
        var h = Inset(f, 3);
        using var path = new SKPath();
        // The line starts and ends one corner radius in, so it stays on the straight part of the
        // top edge.
        path.MoveTo(h.Left + fr, h.Top);
        path.LineTo(h.Right - fr, h.Top);
        c.DrawPath(path, hl);
    }

    /// <summary>
    /// A positive d shrinks the rectangle and a negative one grows it. More than half a side turns
    /// it inside out, so callers must keep d small for small pieces.
    /// </summary>
    public static SKRect Inset(SKRect r, float d) => new(r.Left + d, r.Top + d, r.Right - d, r.Bottom - d);

    public static SKRect Box(int w, int h, float margin = 0) => new(margin, margin, w - margin, h - margin);

    /// <summary>A round raised disc (round buttons, badges).</summary>
    public static void Disc(SKCanvas c, SKPoint centre, float radius, Tone tone, float rim = 4, float depth = 6)
    {
        using (var sh = Blurred(Palette.Ink, 80, 4)) c.DrawCircle(centre.X, centre.Y + 5, radius, sh);
        using (var ink = Fill(Palette.Ink)) c.DrawCircle(centre, radius, ink);
        using (var b = Fill(tone.Dark)) c.DrawCircle(centre, radius - rim, b);
        // Moving the face up by half the depth and shrinking it by the same amount makes its top
        // meet the top of the dark disc. With radius 40, rim 4 and depth 6 the dark disc has
        // radius 36 and the face 33, leaving 6 units of dark at the bottom only.
        var fc = new SKPoint(centre.X, centre.Y - depth * 0.5f);
        var fr = radius - rim - depth * 0.5f;
        var fb = new SKRect(fc.X - fr, fc.Y - fr, fc.X + fr, fc.Y + fr);
        using (var f = Vertical(fb, tone.Top, tone.Bottom)) c.DrawCircle(fc, fr, f);
        var g = new SKRect(fc.X - fr * 0.62f, fc.Y - fr * 0.86f, fc.X + fr * 0.62f, fc.Y - fr * 0.05f);
        using var gp = new SKPaint
        {
            IsAntialias = true,
            Shader = SKShader.CreateLinearGradient(new SKPoint(0, g.Top), new SKPoint(0, g.Bottom), [C(Palette.White, 140), C(Palette.White, 10)], SKShaderTileMode.Clamp),
        };
        c.DrawOval(g, gp);
    }

    /// <summary>A filled star with a dark outline.</summary>
    public static SKPath StarPath(SKPoint centre, float outer, float inner, int points = 5, float rotation = -90)
    {
        // Walks 2 * points corners, even ones on the outer radius and odd ones on the inner. Five
        // points give steps of 36 degrees. Y grows downwards, so a rotation of -90 puts the first
        // tip at the top. The caller owns the returned path and must dispose it.
        var path = new SKPath();
        for (var i = 0; i < points * 2; i++)
        {
            var a = (rotation + i * 180f / points) * MathF.PI / 180f;
            var rad = (i & 1) == 0 ? outer : inner;
            var p = new SKPoint(centre.X + MathF.Cos(a) * rad, centre.Y + MathF.Sin(a) * rad);
            if (i == 0) path.MoveTo(p); else path.LineTo(p);
        }
        path.Close();
        return path;
    }

    public static void Star(SKCanvas c, SKPoint centre, float radius, Tone tone, float outline = 5)
    {
        using var path = StarPath(centre, radius, radius * 0.5f);
        // The stroke is centred on the path and the fill then covers its inner half, so double the
        // width leaves exactly the outline visible. It reaches that far beyond the radius at the
        // edges, and further at no cost to the fill.
        using (var ink = Stroke(Palette.Ink, outline * 2)) c.DrawPath(path, ink);
        var b = path.Bounds;
        using (var f = Vertical(b, tone.Top, tone.Bottom)) c.DrawPath(path, f);
        using var hl = StarPath(new SKPoint(centre.X - radius * 0.08f, centre.Y - radius * 0.1f), radius * 0.45f, radius * 0.22f);
        using var hp = Fill(Palette.White, 90);
        c.DrawPath(hl, hp);
    }

    /// <summary>A soft radial light, strongest in the middle.</summary>
    public static void Glow(SKCanvas c, SKPoint centre, float radius, uint rgb, byte alpha = 255)
    {
        // Light drops quickly and then trails off: an alpha of 200 falls to 90 at 35 percent of
        // the radius and to 0 at the rim, so the circle drawn below shows no hard edge.
        using var p = new SKPaint
        {
            IsAntialias = true,
            Shader = SKShader.CreateRadialGradient(centre, radius, [C(rgb, alpha), C(rgb, (byte)(alpha * 0.45f)), C(rgb, 0)], [0, 0.35f, 1], SKShaderTileMode.Clamp),
        };
        c.DrawCircle(centre, radius, p);
    }

    /// <summary>A burst of light rays fading outwards.</summary>
    public static void Rays(SKCanvas c, SKPoint centre, float radius, int count, uint rgb, byte alpha = 200)
    {
        using var p = new SKPaint
        {
            IsAntialias = true,
            Shader = SKShader.CreateRadialGradient(centre, radius, [C(rgb, alpha), C(rgb, (byte)(alpha * 0.5f)), C(rgb, 0)], [0, 0.5f, 1], SKShaderTileMode.Clamp),
        };
        using var path = new SKPath();
        // Half the angle of one ray. Each ray spans pi / count and they start 2 * pi / count
        // apart, so rays and gaps are equally wide: 12 rays of 15 degrees, one every 30.
        var half = MathF.PI / count * 0.5f;
        for (var i = 0; i < count; i++)
        {
            var a = i * 2 * MathF.PI / count;
            path.MoveTo(centre);
            path.LineTo(centre.X + MathF.Cos(a - half) * radius, centre.Y + MathF.Sin(a - half) * radius);
            path.LineTo(centre.X + MathF.Cos(a + half) * radius, centre.Y + MathF.Sin(a + half) * radius);
            path.Close();
        }
        // All rays are one path and so one draw; the gradient reaches zero at the radius, which
        // hides their straight outer ends.
        c.DrawPath(path, p);
    }

    /// <summary>A four-pointed twinkle.</summary>
    public static void Sparkle(SKCanvas c, SKPoint centre, float radius, uint rgb, byte alpha = 255)
    {
        // The glow goes first so that the star and its white core stay crisp on top of it.
        Glow(c, centre, radius * 0.7f, rgb, (byte)(alpha * 0.5f));
        using var path = StarPath(centre, radius, radius * 0.18f, 4, -90);
        using var p = Fill(rgb, alpha);
        c.DrawPath(path, p);
        using var core = Fill(Palette.White, alpha);
        c.DrawCircle(centre, radius * 0.16f, core);
    }

    /// <summary>A soft round puff (smoke, steam, dust), blurred at the edge.</summary>
    public static void Puff(SKCanvas c, SKPoint centre, float radius, uint rgb, byte alpha = 230)
    {
        // Three overlapping discs give the lumpy outline. They reach at most 0.72 of the radius
        // sideways, which leaves the rest for the blur to fade in. Each is drawn separately, so a
        // translucent puff is denser where they overlap.
        using var p = Blurred(rgb, alpha, radius * 0.18f);
        c.DrawCircle(centre.X, centre.Y, radius * 0.62f, p);
        c.DrawCircle(centre.X - radius * 0.3f, centre.Y + radius * 0.12f, radius * 0.42f, p);
        c.DrawCircle(centre.X + radius * 0.32f, centre.Y + radius * 0.16f, radius * 0.4f, p);
    }

    /// <summary>A chunky arrow pointing along the angle (degrees, 0 = right, 90 = down).</summary>
    public static void Arrow(SKCanvas c, SKRect r, float angle, Tone tone, float outline = 5)
    {
        using var path = new SKPath();
        // An arrow pointing right inside a unit box, then mapped.
        SKPoint[] pts =
        [
            new(0.08f, 0.36f), new(0.52f, 0.36f), new(0.52f, 0.12f), new(0.94f, 0.5f),
            new(0.52f, 0.88f), new(0.52f, 0.64f), new(0.08f, 0.64f),
        ];
        // The turn happens in the unit box, before scaling, so a rectangle that is not square
        // stretches the arrow. At 90 degrees the tip moves from (0.94, 0.5) to (0.5, 0.94),
        // pointing down. No corner lies further than about 0.44 from the middle, so the path stays
        // inside the box at any angle.
        var m = SKMatrix.CreateRotationDegrees(angle, 0.5f, 0.5f);
        for (var i = 0; i < pts.Length; i++)
        {
            var p = m.MapPoint(pts[i]);
            p = new SKPoint(r.Left + p.X * r.Width, r.Top + p.Y * r.Height);
            if (i == 0) path.MoveTo(p); else path.LineTo(p);
        }
        path.Close();
        using (var ink = Stroke(Palette.Ink, outline * 2)) c.DrawPath(path, ink);
        using (var f = Vertical(path.Bounds, tone.Top, tone.Bottom)) c.DrawPath(path, f);
        using var hl = Stroke(Palette.White, 3, 110);
        c.Save();
        // The highlight runs across the whole bounding box, so the clip is what keeps it on the
        // arrow. Restore then removes the clip for later drawing.
        c.ClipPath(path);
        var b = path.Bounds;
        c.DrawLine(b.Left + 6, b.Top + 6, b.Right - 6, b.Top + 6, hl);
        c.Restore();
    }

    /// <summary>A white speech bubble with a tail at the bottom centre.</summary>
    public static void Bubble(SKCanvas c, SKRect r, float radius, float tail)
    {
        var body = new SKRect(r.Left, r.Top, r.Right, r.Bottom - tail);
        using var path = new SKPath();
        path.AddRoundRect(body, radius, radius);
        using var t = new SKPath();
        // The tail starts 2 units inside the body so that the two shapes truly overlap. The union
        // then has a single outline, with no ink line between body and tail.
        t.MoveTo(r.MidX - tail * 0.8f, body.Bottom - 2);
        t.LineTo(r.MidX, r.Bottom);
        t.LineTo(r.MidX + tail * 0.8f, body.Bottom - 2);
        t.Close();
        using var all = path.Op(t, SKPathOp.Union);
        using (var sh = Blurred(Palette.Ink, 60, 4))
        {
            c.Save();
            c.Translate(0, 4);
            c.DrawPath(all, sh);
            c.Restore();
        }
        // The fill covers the inner half of this stroke, so 4 units of ink remain, lying outside
        // the given rectangle.
        using (var ink = Stroke(Palette.Ink, 8)) c.DrawPath(all, ink);
        using (var f = Vertical(all.Bounds, Palette.White, 0xF4ECDF)) c.DrawPath(all, f);
    }

    /// <summary>A title ribbon: a band with folded, notched ends.</summary>
    public static void Ribbon(SKCanvas c, SKRect r, Tone tone)
    {
        // The fold sets how far the band is drawn in at the sides and how far the tails hang below
        // it. At a height of 100 it is 32, and the band ends 19.2 above the bottom.
        var fold = r.Height * 0.32f;
        var band = new SKRect(r.Left + fold, r.Top, r.Right - fold, r.Bottom - fold * 0.6f);
        void Tail(float x0, float x1, float notch)
        {
            using var p = new SKPath();
            p.MoveTo(x0, band.Top + fold);
            p.LineTo(x1, band.Top + fold);
            // The notch must point towards the middle of the ribbon, so the left tail passes a
            // positive value and the right tail a negative one.
            p.LineTo(x1 + notch, band.Top + fold + (band.Height) * 0.5f);
            p.LineTo(x1, r.Bottom);
            p.LineTo(x0, r.Bottom);
            p.Close();
            using (var ink = Stroke(Palette.Ink, 8)) c.DrawPath(p, ink);
            using var f = Fill(tone.Dark);
            c.DrawPath(p, f);
        }
        // Both tails are drawn before the band, which covers their inner ends.
        Tail(band.Left + fold, r.Left + 4, fold * 0.7f);
        Tail(band.Right - fold, r.Right - 4, -fold * 0.7f);
        using (var ink = Fill(Palette.Ink)) c.DrawRoundRect(band, 10, 10, ink);
        var f = Inset(band, 4);
        using (var fp = Vertical(f, tone.Top, tone.Bottom)) c.DrawRoundRect(f, 7, 7, fp);
        using var hl = Stroke(Palette.White, 3, 120);
        c.DrawLine(f.Left + 10, f.Top + 5, f.Right - 10, f.Top + 5, hl);
        using var stitch = Stroke(tone.Dark, 2, 180);
        // The round caps from Stroke add 1 unit to each end of a dash, so 8 on and 6 off appears
        // as about 10 on and 4 off.
        stitch.PathEffect = SKPathEffect.CreateDash([8, 6], 0);
        c.DrawLine(f.Left + 8, f.Bottom - 7, f.Right - 8, f.Bottom - 7, stitch);
    }

    /// <summary>A padlock.</summary>
    public static void Lock(SKCanvas c, SKRect r)
    {
        var body = new SKRect(r.Left + r.Width * 0.14f, r.Top + r.Height * 0.42f, r.Right - r.Width * 0.14f, r.Bottom - r.Height * 0.04f);
        // The shackle is a closed loop reaching down to 0.62 of the height, while the body starts
        // at 0.42. The body is drawn later and hides the lower part, leaving an arch.
        var shackle = new SKRect(r.Left + r.Width * 0.28f, r.Top + r.Height * 0.06f, r.Right - r.Width * 0.28f, r.Top + r.Height * 0.62f);
        using (var ink = Stroke(Palette.Ink, r.Width * 0.2f)) c.DrawRoundRect(shackle, shackle.Width / 2, shackle.Width / 2, ink);
        using (var s = Stroke(Palette.SteelDark, r.Width * 0.1f)) c.DrawRoundRect(shackle, shackle.Width / 2, shackle.Width / 2, s);
        RaisedFace(c, body, r.Width * 0.12f, Tone.Gold, 4, 4);
        using var hole = Fill(Palette.Ink);
        c.DrawCircle(body.MidX, body.MidY - body.Height * 0.08f, body.Width * 0.09f, hole);
        c.DrawRect(body.MidX - body.Width * 0.035f, body.MidY - body.Height * 0.05f, body.Width * 0.07f, body.Height * 0.28f, hole);
    }

    /// <summary>A treasure chest, front view; <paramref name="open"/> lifts the lid.</summary>
    public static void Chest(SKCanvas c, SKRect r, Tone wood, Tone metal, bool open = false)
    {
        var w = r.Width;
        var body = new SKRect(r.Left + w * 0.06f, r.Top + r.Height * 0.44f, r.Right - w * 0.06f, r.Bottom - r.Height * 0.05f);
        var lid = new SKRect(body.Left - w * 0.02f, r.Top + r.Height * 0.12f, body.Right + w * 0.02f, body.Top + r.Height * 0.1f);
        // A closed lid overlaps the body by 0.1 of the height. Lifting it by 0.24 leaves an
        // opening of 0.14, which the beam fills further down.
        if (open) lid.Offset(0, -r.Height * 0.24f);
        using (var sh = Blurred(Palette.Ink, 70, 6)) c.DrawOval(new SKRect(body.Left, body.Bottom - 14, body.Right, body.Bottom + 14), sh);
        if (open)
        {
            // The light is centred on the body's top edge and drawn before body and lid, so both
            // cover it and it seems to come from behind them.
            Rays(c, new SKPoint(body.MidX, body.Top), w * 0.56f, 12, Palette.Gold, 150);
            Glow(c, new SKPoint(body.MidX, body.Top), w * 0.5f, Palette.Glow, 255);
        }
        RaisedFace(c, body, w * 0.06f, wood, 6, 5, gloss: false);
        // Lid: a rounded top.
        using (var lidPath = new SKPath())
        {
            lidPath.AddRoundRect(new SKRoundRect(lid, w * 0.16f, w * 0.16f));
            using var bottomHalf = new SKPath();
            bottomHalf.AddRect(new SKRect(lid.Left, lid.MidY, lid.Right, lid.Bottom));
            // Joining the rounded lid with a plain rectangle over its lower half squares the
            // bottom corners and keeps the top ones round.
            using var shape = lidPath.Op(bottomHalf, SKPathOp.Union);
            using (var ink = Stroke(Palette.Ink, 10)) c.DrawPath(shape, ink);
            using (var f = Vertical(lid, wood.Top, wood.Bottom)) c.DrawPath(shape, f);
            c.Save();
            // Gloss and metal bands are plain rectangles; the clip cuts them to the lid's rounded
            // top.
            c.ClipPath(shape);
            using var gl = Fill(Palette.White, 60);
            c.DrawRect(new SKRect(lid.Left, lid.Top, lid.Right, lid.Top + lid.Height * 0.3f), gl);
            foreach (var fx in new[] { 0.18f, 0.82f })
            {
                var bx = lid.Left + lid.Width * fx;
                using var band = Vertical(lid, metal.Top, metal.Bottom);
                c.DrawRect(new SKRect(bx - w * 0.05f, lid.Top, bx + w * 0.05f, lid.Bottom), band);
            }
            c.Restore();
        }
        // The same fractions as on the lid keep the straps nearly in line, although the lid is
        // slightly wider than the body.
        foreach (var fx in new[] { 0.18f, 0.82f })
        {
            var bx = body.Left + body.Width * fx;
            var band = new SKRect(bx - w * 0.05f, body.Top + 4, bx + w * 0.05f, body.Bottom - 4);
            using var bp = Vertical(band, metal.Top, metal.Bottom);
            c.DrawRect(band, bp);
            using var bi = Stroke(Palette.Ink, 3);
            c.DrawRect(band, bi);
        }
        var plate = new SKRect(body.MidX - w * 0.11f, body.Top - w * 0.06f, body.MidX + w * 0.11f, body.Top + w * 0.16f);
        if (open)
        {
            // Light pouring out of the open chest, with a few twinkles.
            using var beam = new SKPaint
            {
                IsAntialias = true,
                Shader = SKShader.CreateLinearGradient(new SKPoint(0, body.Top + 10), new SKPoint(0, lid.Bottom - 10), [C(Palette.Glow, 255), C(Palette.Glow, 0)], SKShaderTileMode.Clamp),
            };
            // Fills the opening between lid and body, strongest at the body and fading upwards. It
            // relies on the lid having been moved up already.
            c.DrawRect(new SKRect(body.Left + 10, lid.Bottom, body.Right - 10, body.Top + 8), beam);
            Sparkle(c, new SKPoint(body.Left + w * 0.12f, lid.Top + w * 0.05f), w * 0.07f, Palette.White);
            Sparkle(c, new SKPoint(body.Right - w * 0.1f, lid.MidY), w * 0.05f, Palette.White);
            // An open chest ends here and gets no lock plate.
            return;
        }
        RaisedFace(c, plate, w * 0.04f, metal, 3, 3);
        using var key = Fill(Palette.Ink);
        c.DrawCircle(plate.MidX, plate.MidY - 2, w * 0.025f, key);
    }

    /// <summary>A round medal coin with a star, for achievement tiers.</summary>
    public static void Medal(SKCanvas c, SKPoint centre, float radius, Tone tone, bool empty)
    {
        if (empty)
        {
            using var slot = Fill(Palette.InsetDark);
            c.DrawCircle(centre, radius, slot);
            using var rim = Stroke(Palette.PanelRim, 4);
            c.DrawCircle(centre, radius - 2, rim);
            using var star = StarPath(centre, radius * 0.5f, radius * 0.25f);
            using var sp = Fill(Palette.PanelRim, 120);
            c.DrawPath(star, sp);
            return;
        }
        Disc(c, centre, radius, tone, 3, 4);
        // Disc raises its face by half the depth, here 2 of 4, so the star moves up by 2 to sit in
        // the middle of that face.
        using var s = StarPath(new SKPoint(centre.X, centre.Y - 2), radius * 0.5f, radius * 0.24f);
        using var sf = Fill(Tone.Mix(tone.Top, Palette.White, 0.5f));
        using var si = Stroke(tone.Dark, 3);
        c.DrawPath(s, sf);
        c.DrawPath(s, si);
    }

    /// <summary>A gauge dial: a half ring from red through yellow to green, on a dark plate.</summary>
    public static void Gauge(SKCanvas c, SKRect r, bool gold)
    {
        var centre = new SKPoint(r.MidX, r.Bottom - r.Height * 0.12f);
        // The half ring is limited by half the width or by the height above the centre, whichever
        // is smaller; the 6 units taken off leave room for the ink.
        var outer = Math.Min(r.Width * 0.5f, r.Height * 0.86f) - 6;
        using (var sh = Blurred(Palette.Ink, 90, 5)) c.DrawCircle(centre.X, centre.Y + 4, outer, sh);
        using var plate = new SKPath();
        // Angles start at the right and run clockwise, so 180 plus a sweep of 180 goes from left
        // over the top to right. The lines that follow extend the plate below the centre.
        plate.AddArc(new SKRect(centre.X - outer, centre.Y - outer, centre.X + outer, centre.Y + outer), 180, 180);
        plate.LineTo(centre.X + outer, centre.Y + r.Height * 0.1f);
        plate.LineTo(centre.X - outer, centre.Y + r.Height * 0.1f);
        plate.Close();
        using (var ink = Stroke(Palette.Ink, 10)) c.DrawPath(plate, ink);
        var tone = gold ? Tone.Gold : Tone.Cream;
        using (var f = Vertical(plate.Bounds, tone.Top, tone.Bottom)) c.DrawPath(plate, f);
        var ring = outer * 0.78f;
        var width = outer * 0.22f;
        var arc = new SKRect(centre.X - ring, centre.Y - ring, centre.X + ring, centre.Y + ring);
        uint[] seg = [Palette.Red, 0xF7883A, Palette.Yellow, 0x9AD94E, Palette.Green];
        for (var i = 0; i < seg.Length; i++)
        {
            using var p = Stroke(seg[i], width);
            // Round caps would reach past each segment's ends and cover the gaps between them.
            p.StrokeCap = SKStrokeCap.Butt;
            // Five segments share 180 degrees, 36 each. Starting 1 degree late and sweeping 34
            // leaves a gap of 2: the middle one runs from 253 to 287.
            c.DrawArc(arc, 180 + i * 36 + 1, 34, false, p);
        }
        using var tick = Stroke(Palette.Ink, 3, 160);
        // Eleven ticks stand 18 degrees apart, starting 6 units inside the ring and running
        // towards the centre. Those at 0, 5 and 10 are longer, marking both ends and the middle.
        for (var i = 0; i <= 10; i++)
        {
            var a = MathF.PI + i * MathF.PI / 10;
            var r0 = ring - width * 0.5f - 6;
            var r1 = r0 - (i % 5 == 0 ? 14 : 8);
            c.DrawLine(centre.X + MathF.Cos(a) * r0, centre.Y + MathF.Sin(a) * r0, centre.X + MathF.Cos(a) * r1, centre.Y + MathF.Sin(a) * r1, tick);
        }
        if (gold) Sparkle(c, new SKPoint(centre.X + outer * 0.72f, centre.Y - outer * 0.78f), outer * 0.16f, Palette.White);
    }

    /// <summary>A needle pointing up from its pivot at the bottom of the rectangle.</summary>
    public static void Needle(SKCanvas c, SKRect r, Tone tone)
    {
        // The pivot lies half the width above the bottom, so the hub of 0.42 of the width fits
        // inside the rectangle. Code that turns the needle has to rotate about this point.
        var pivot = new SKPoint(r.MidX, r.Bottom - r.Width * 0.5f);
        using var path = new SKPath();
        path.MoveTo(r.MidX, r.Top + 4);
        path.LineTo(r.MidX + r.Width * 0.22f, pivot.Y);
        path.LineTo(r.MidX - r.Width * 0.22f, pivot.Y);
        path.Close();
        using (var ink = Stroke(Palette.Ink, 6)) c.DrawPath(path, ink);
        using (var f = Vertical(path.Bounds, tone.Top, tone.Bottom)) c.DrawPath(path, f);
        // Drawn last so that the hub covers the needle's flat lower end.
        Disc(c, pivot, r.Width * 0.42f, tone, 3, 3);
    }
}
