/*
 * Checks how a RectTransform gets its box from anchors, pivot, position and size, and how
 * CanvasScaler fits a canvas to the screen. The rect tests hang children under a 400 x 300 parent
 * at the origin, so boxes in the parent and in the world agree until the parent is moved or
 * scaled. The canvas tests set the screen size and compare world boxes in pixels. No test here
 * runs a frame: reading a box after a change must already give the new layout.
 */
using System.Numerics;
using Simmer.Engine.UI;
using static Simmer.Engine.Tests.UI.UiTestKit;

namespace Simmer.Engine.Tests.UI;

public class RectLayoutTests
{
    private static RectTransform Parent400x300()
    {
        var p = new SceneObject("parent", rect: true).RectTransform!;
        p.SizeDelta = new Vector2(400, 300);
        return p;
    }

    /// <summary>
    /// Size is added to the span between the anchors, and pos moves the pivot from the point at the
    /// pivot's fraction of that span. With anchors 0 to 1 in a 400 wide parent, a size of -20 gives
    /// 380.
    /// </summary>
    private static RectTransform Child(RectTransform parent, Vector2 aMin, Vector2 aMax, Vector2 pivot, Vector2 pos, Vector2 size)
    {
        var c = new SceneObject("child", rect: true, parent: parent).RectTransform!;
        c.AnchorMin = aMin;
        c.AnchorMax = aMax;
        c.Pivot = pivot;
        c.AnchoredPosition = pos;
        c.SizeDelta = size;
        return c;
    }

    // anchorMin, anchorMax, pivot, anchored position, size delta -> box in the parent (x, y, w, h)
    public static TheoryData<float[], float[]> Cases => new()
    {
        { new float[] { .5f, .5f, .5f, .5f, .5f, .5f, 10, 20, 100, 50 }, new float[] { -40, -5, 100, 50 } },     // centred
        { new float[] { 0, 0, 0, 0, 0, 0, 5, 5, 100, 50 }, new float[] { -195, -145, 100, 50 } },                 // lower-left corner
        { new float[] { 1, 1, 1, 1, 1, 1, -10, -10, 50, 50 }, new float[] { 140, 90, 50, 50 } },                  // upper-right corner
        { new float[] { 0, 0, 1, 1, .5f, .5f, 0, 0, -20, -40 }, new float[] { -190, -130, 380, 260 } },           // stretched with insets
        { new float[] { 0, .5f, 1, .5f, 0, 1, 0, 0, 0, 60 }, new float[] { -200, -60, 400, 60 } },                // stretched across, pivot top-left
        { new float[] { .5f, .5f, .5f, .5f, 1, 0, 0, 0, 100, 40 }, new float[] { -100, 0, 100, 40 } },            // pivot lower-right
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Rect_in_parent_follows_anchors_pivot_position_and_size(float[] a, float[] box)
    {
        using var player = new HeadlessPlayer();
        var parent = Parent400x300();
        var c = Child(parent, new(a[0], a[1]), new(a[2], a[3]), new(a[4], a[5]), new(a[6], a[7]), new(a[8], a[9]));
        var expected = new Rect(box[0], box[1], box[2], box[3]);
        // LocalPosition is where the pivot lies in the parent, and Rect.Min leads from there to
        // the lower-left corner. In the upper-right case that is (190, 140) + (-50, -50) = (140,
        // 90).
        var inParent = new Rect(new Vector2(c.LocalPosition.X, c.LocalPosition.Y) + c.Rect.Min, c.Rect.Size);
        AssertClose(expected, inParent);
        AssertClose(expected, WorldBox(c)); // the parent sits at the origin unscaled
    }

    [Fact]
    public void Layout_is_current_when_read_right_after_a_change_and_plain_moves_keep_their_place()
    {
        using var player = new HeadlessPlayer();
        var parent = Parent400x300();
        var stretched = Child(parent, Vector2.Zero, Vector2.One, new(.5f, .5f), Vector2.Zero, new(-20, -20));
        var grandchild = Child(stretched, Vector2.One, Vector2.One, Vector2.One, Vector2.Zero, new(10, 10));

        parent.SizeDelta = new Vector2(600, 100);
        AssertClose(new Rect(-290, -40, 580, 80), WorldBox(stretched));
        // The grandchild hangs on the upper-right corner of the stretched rect, now (290, 40), so
        // a change two levels up must reach it.
        AssertClose(new Rect(280, 30, 10, 10), WorldBox(grandchild));

        // Moving and scaling the parent moves the world corners; world-to-local undoes it.
        parent.LocalPosition = new Vector3(1000, 500, 0);
        parent.LocalScale = new Vector3(2, 2, 1);
        AssertClose(new Rect(1000 - 580, 500 - 80, 1160, 160), WorldBox(stretched));
        AssertClose(new Vector2(-290, -40), stretched.WorldToLocal(new Vector3(1000 - 580, 500 - 80, 0)));

        // Setting the local position through the plain transform API moves the anchored position.
        grandchild.LocalPosition = new Vector3(0, 0, 0);
        // The pivot now lies at the stretched rect's centre, which is (-290, -40) from its anchor
        // in the corner.
        Assert.Equal(new Vector2(-290, -40), grandchild.AnchoredPosition);
        parent.SizeDelta = new Vector2(400, 300);
        // The anchored position is what stays: the stretched rect is now 380 x 280 with its corner
        // at (190, 140), and adding (-290, -40) gives (-100, 100).
        AssertClose(new Vector2(-100, 100), new Vector2(grandchild.LocalPosition.X, grandchild.LocalPosition.Y));
    }

    [Fact]
    public void Offsets_and_size_with_current_anchors_edit_the_same_rect()
    {
        using var player = new HeadlessPlayer();
        var parent = Parent400x300();
        var c = Child(parent, Vector2.Zero, Vector2.One, new(0.3f, 0.7f), Vector2.Zero, Vector2.Zero);
        // Offsets run from the anchors to the rect's own corners, so the uneven pivot must not
        // affect the box: -200 + 10 = -190 on the left, 200 - 30 = 170 on the right.
        c.OffsetMin = new Vector2(10, 20);
        c.OffsetMax = new Vector2(-30, -40);
        AssertClose(new Rect(-190, -130, 360, 240), WorldBox(c));
        c.SetSizeWithCurrentAnchors(RectAxis.Horizontal, 100);
        Assert.Equal(100, c.Rect.Width, 3);
        // The anchors still span 400, so a width of 100 needs a size delta of -300.
        Assert.Equal(-300, c.SizeDelta.X, 3);
    }

    // screen, mode (0 constant, 1 match, 2 expand, 3 shrink), match -> scale factor
    [Theory]
    [InlineData(1920, 1080, 2, 0f, 1f)]
    [InlineData(960, 1080, 2, 0f, 0.5f)]
    [InlineData(3840, 2160, 2, 0f, 2f)]
    [InlineData(960, 1080, 3, 0f, 1f)]
    [InlineData(960, 1080, 1, 0f, 0.5f)]
    [InlineData(960, 1080, 1, 1f, 1f)]
    [InlineData(960, 1080, 1, 0.5f, 0.70711f)]
    [InlineData(1000, 1000, 0, 0f, 2f)]
    public void Scaler_sizes_the_canvas_and_anchored_children_follow_at_each_screen_size(int w, int h, int mode, float match, float scale)
    {
        using var player = new HeadlessPlayer();
        Screen.SetSize(w, h);
        var ui = UiBuilder.Canvas("c", referenceResolution: new Vector2(1920, 1080));
        var scaler = ui.Object.GetComponent<CanvasScaler>()!;
        scaler.UiScaleMode = mode == 0 ? ScaleMode.ConstantPixelSize : ScaleMode.ScaleWithScreenSize;
        // Set in all modes, but only the constant mode may use it. On a 960 x 1080 screen the
        // ratios to the reference are 0.5 and 1: Expand takes the smaller, Shrink the larger, and
        // a match of 0.5 their geometric mean, 0.70711.
        scaler.ScaleFactor = 2;
        scaler.ScreenMatchMode = mode switch { 2 => ScreenMatchMode.Expand, 3 => ScreenMatchMode.Shrink, _ => ScreenMatchMode.MatchWidthOrHeight };
        scaler.MatchWidthOrHeight = match;
        ui.Panel("corner", p => p.Anchor(TextAnchor.UpperRight).At(-10, -10).Size(100, 100));
        var corner = ui.Find("corner").RectTransform!;

        var canvas = ui.Object.GetComponent<Canvas>()!;
        Assert.Equal(scale, canvas.ScaleFactor, 3);
        AssertClose(new Vector2(w / scale, h / scale), ui.Rect.Rect.Size, 0.05f);
        // The far edges are 10 units from the screen's corner and the near ones 110, and each unit
        // is scale pixels.
        AssertClose(new Rect(w - 110 * scale, h - 110 * scale, 100 * scale, 100 * scale), WorldBox(corner), 0.05f);
    }

    [Fact]
    public void A_screen_resize_is_seen_by_the_next_read()
    {
        using var player = new HeadlessPlayer();
        Screen.SetSize(1920, 1080);
        var ui = UiBuilder.Canvas("c", referenceResolution: new Vector2(1920, 1080));
        ui.Panel("full", p => p.Stretch());
        Screen.SetSize(3840, 2160);
        AssertClose(new Rect(0, 0, 3840, 2160), WorldBox(ui.Find("full").RectTransform!), 0.05f);
    }
}
