/*
 * Checks the quads that Image produces and how a Mask limits its children. The Image tests build
 * one through MakeImage, set its type and fill, then read Quads and compare. Positions are
 * relative to a centred pivot with y up, while texture coordinates start at the top-left, so v
 * falls as y rises. Radial fills are judged by Area and Covers, so no particular cut into quads is
 * expected. The mask test uses a whole canvas and runs a frame before it reads the draw list.
 */
using System.Numerics;
using Simmer.Engine.UI;
using static Simmer.Engine.Tests.UI.UiTestKit;

namespace Simmer.Engine.Tests.UI;

public class GraphicTests
{
    private static Image MakeImage(float w, float h, Sprite? sprite)
    {
        var o = new SceneObject("img", rect: true);
        o.RectTransform!.SizeDelta = new Vector2(w, h);
        var img = o.AddComponent<Image>();
        img.Sprite = sprite;
        return img;
    }

    /// <summary>
    /// The sprite covers its whole texture, so n pixels are n / 100 in texture coordinates. The
    /// border is in the order left, bottom, right, top.
    /// </summary>
    private static Sprite Sprite100(Vector4 border = default) => new(new Texture2D(100, 100, "t"), new Rect(0, 0, 100, 100), new Vector2(0.5f, 0.5f), 100f, border);

    [Fact]
    public void Sliced_image_keeps_its_borders_and_stretches_the_middle()
    {
        using var player = new HeadlessPlayer();
        var img = MakeImage(200, 300, Sprite100(new Vector4(10, 20, 30, 40)));
        img.Type = ImageType.Sliced;
        var quads = img.Quads.ToArray();
        Assert.Equal(9, quads.Length);
        // P0 and P2 are opposite corners of a piece, so together they give the cutting lines.
        // Borders keep their pixel size: across, -100 + 10 = -90 and 100 - 30 = 70, and the middle
        // takes the other 160.
        var xs = quads.Select(q => q.P0.X).Concat(quads.Select(q => q.P2.X)).Distinct().Order().ToArray();
        var ys = quads.Select(q => q.P0.Y).Concat(quads.Select(q => q.P2.Y)).Distinct().Order().ToArray();
        Assert.Equal(new float[] { -100, -90, 70, 100 }, xs);
        Assert.Equal(new float[] { -150, -130, 110, 150 }, ys);
        // Lower-left corner piece: texture coordinates have the origin at the top-left.
        var corner = quads[0];
        Assert.Equal(new UiQuad(new(-100, -150), new(-100, -130), new(-90, -130), new(-90, -150),
            new(0, 1), new(0, 0.8f), new(0.1f, 0.8f), new(0.1f, 1)), corner);
        // Piece 4 is the middle of the 3 x 3 grid. It samples between the borders: u ends at 1 -
        // 30 / 100 = 0.7 and v at 40 / 100 = 0.4.
        var centre = quads[4];
        AssertClose(new Vector2(0.1f, 0.8f), centre.Uv0);
        AssertClose(new Vector2(0.7f, 0.4f), centre.Uv2);

        img.FillCenter = false;
        Assert.Equal(8, img.Quads.Length);

        // A rect narrower than both borders shrinks them in proportion.
        img.RectTransform.SizeDelta = new Vector2(20, 300);
        // The borders want 10 + 30 = 40 in a width of 20, so both are halved and the left one ends
        // at -10 + 5 = -5.
        var narrow = img.Quads.ToArray().Select(q => q.P0.X).Concat(img.Quads.ToArray().Select(q => q.P2.X)).Distinct().Order().ToArray();
        Assert.Equal(new float[] { -10, -5 }, narrow[..2]);
    }

    // method, origin, fill -> quad box (x0, y0, x1, y1) and its u0, v0 (lower-left), u1, v1 (upper-right)
    [Theory]
    [InlineData(FillMethod.Horizontal, 0, 0.25f, -100, -50, -50, 50, 0, 1, 0.25f, 0)]
    [InlineData(FillMethod.Horizontal, 1, 0.25f, 50, -50, 100, 50, 0.75f, 1, 1, 0)]
    [InlineData(FillMethod.Vertical, 0, 0.5f, -100, -50, 100, 0, 0, 1, 1, 0.5f)]
    [InlineData(FillMethod.Vertical, 1, 0.5f, -100, 0, 100, 50, 0, 0.5f, 1, 0)]
    public void Linear_fill_cuts_the_quad_and_its_texture_together(FillMethod method, int origin, float fill,
        float x0, float y0, float x1, float y1, float u0, float v0, float u1, float v1)
    {
        using var player = new HeadlessPlayer();
        var img = MakeImage(200, 100, Sprite100());
        img.Type = ImageType.Filled;
        img.FillMethod = method;
        img.FillOrigin = origin;
        img.FillAmount = fill;
        // A quarter of 200 is 50, so the first case keeps x from -100 to -50 and u from 0 to 0.25.
        // Origin 1 fills from the right or the top.
        var q = Assert.Single(img.Quads.ToArray());
        Assert.Equal(UiQuad.Box(new(x0, y0), new(x1, y1), new(u0, v0), new(u1, v1)), q);
        img.FillAmount = 0;
        Assert.Empty(img.Quads.ToArray());
    }

    // Points are in a 200 x 200 rect centred on its pivot.
    [Theory]
    [InlineData(FillMethod.Radial360, 0, true, 0.25f, -50, -50, 50, -50)]
    [InlineData(FillMethod.Radial360, 0, false, 0.25f, 50, -50, -50, -50)]
    [InlineData(FillMethod.Radial360, 2, true, 0.5f, 50, 10, -50, 10)]
    [InlineData(FillMethod.Radial360, 1, true, 0.125f, 90, -20, 90, 20)]
    [InlineData(FillMethod.Radial360, 0, true, 1f, 90, 90, 150, 0)]
    [InlineData(FillMethod.Radial180, 0, true, 0.5f, -50, 10, 50, 10)]
    [InlineData(FillMethod.Radial180, 0, false, 0.5f, 50, 10, -50, 10)]
    [InlineData(FillMethod.Radial90, 0, true, 0.5f, -50, 50, 50, -50)]
    [InlineData(FillMethod.Radial90, 2, false, 0.5f, -50, 50, 50, -50)]
    public void Radial_fill_covers_the_swept_part_with_matching_texture_coordinates(FillMethod method, int origin, bool clockwise, float fill,
        float inX, float inY, float outX, float outY)
    {
        using var player = new HeadlessPlayer();
        var img = MakeImage(200, 200, Sprite100());
        img.Type = ImageType.Filled;
        img.FillMethod = method;
        img.FillOrigin = origin;
        img.FillClockwise = clockwise;
        img.FillAmount = fill;
        // Radial360 with origin 0 starts at the middle of the lower edge, and clockwise goes left
        // from there, so a quarter turn holds (-50, -50).
        var quads = img.Quads.ToArray();

        // At multiples of an eighth turn the swept area is exactly that fraction of the rect.
        Assert.Equal(fill * 200 * 200, quads.Sum(Area), 1);
        Assert.Contains(quads, q => Covers(q, new Vector2(inX, inY)));
        Assert.DoesNotContain(quads, q => Covers(q, new Vector2(outX, outY)));
        // Each corner must keep the texture coordinates of its place in the full rect, or the
        // picture would warp: (-100, -100) gives (0, 1).
        foreach (var q in quads)
            foreach (var (p, uv) in new[] { (q.P0, q.Uv0), (q.P1, q.Uv1), (q.P2, q.Uv2), (q.P3, q.Uv3) })
                AssertClose(new Vector2((p.X + 100) / 200, 1 - (p.Y + 100) / 200), uv, 1e-4f);
    }

    [Fact]
    public void Preserve_aspect_fits_the_sprite_inside_the_rect_and_simple_images_cover_it()
    {
        using var player = new HeadlessPlayer();
        var wide = new Sprite(new Texture2D(100, 50), new Rect(0, 0, 100, 50), new Vector2(0.5f, 0.5f));
        var img = MakeImage(200, 200, wide);
        Assert.Equal(UiQuad.Box(new(-100, -100), new(100, 100), new(0, 1), new(1, 0)), Assert.Single(img.Quads.ToArray()));
        // The sprite is twice as wide as high, so the width of 200 limits it and the height
        // becomes 100.
        img.PreserveAspect = true;
        Assert.Equal(UiQuad.Box(new(-100, -50), new(100, 50), new(0, 1), new(1, 0)), Assert.Single(img.Quads.ToArray()));
        img.SetNativeSize();
        Assert.Equal(new Vector2(100, 50), img.RectTransform.Rect.Size);
    }

    [Fact]
    public void Masks_clip_children_in_the_draw_list_and_in_hits()
    {
        using var player = new HeadlessPlayer();
        var ui = OverlayCanvas();
        ui.Image("mask", build: m => m.Size(200, 200).With<Mask>(k => k.ShowMaskGraphic = false)
            .Image("wide", build: w => w.Size(800, 100)));
        player.RunFrame();
        var items = ui.Object.GetComponent<Canvas>()!.DrawItems.ToArray();
        Assert.False(items[0].Visible);
        Assert.True(items[1].Clipped);
        // The mask is centred at (540, 960), so it spans x from 440 to 640, while its child spans
        // 140 to 940. A hit at x = 600 is in both; x = 900 is on the child but outside the mask.
        AssertClose(new Rect(440, 860, 200, 200), items[1].ClipRect);
        Assert.Equal("wide", EventSystem.RaycastInterface(new Vector2(600, 960)).SceneObject?.Name);
        Assert.Null(EventSystem.RaycastInterface(new Vector2(900, 960)).SceneObject);
    }

    /// <summary>
    /// Shoelace formula. The absolute value makes the winding irrelevant, and a quad with two equal
    /// corners counts as a triangle.
    /// </summary>
    private static float Area(UiQuad q)
    {
        Vector2[] p = { q.P0, q.P1, q.P2, q.P3 };
        float a = 0;
        for (var i = 0; i < 4; i++) a += p[i].X * p[(i + 1) % 4].Y - p[(i + 1) % 4].X * p[i].Y;
        return MathF.Abs(a) * 0.5f;
    }

    /// <summary>
    /// A point is inside a convex quad when it lies on the same side of the edges. Cross products
    /// within 1e-4 of zero count for neither side, so a point on an edge is covered.
    /// </summary>
    private static bool Covers(UiQuad q, Vector2 pt)
    {
        Vector2[] p = { q.P0, q.P1, q.P2, q.P3 };
        int pos = 0, neg = 0;
        for (var i = 0; i < 4; i++)
        {
            var a = p[i]; var b = p[(i + 1) % 4];
            if ((b - a).LengthSquared() < 1e-8f) continue;
            var cross = (b.X - a.X) * (pt.Y - a.Y) - (b.Y - a.Y) * (pt.X - a.X);
            if (cross > 1e-4f) pos++; else if (cross < -1e-4f) neg++;
        }
        return pos == 0 || neg == 0;
    }
}
