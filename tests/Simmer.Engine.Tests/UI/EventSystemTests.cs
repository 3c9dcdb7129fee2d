/*
 * Drives the pointer through PointerInput and checks which objects receive which events, in what
 * order, across overlay, camera and world canvases and colliders. Input calls are queued, and
 * RunFrame hands them to the handlers, so a test sets up its scene, runs a frame to bring the
 * canvases up to date, queues input and runs another frame before it asserts. Recorder components
 * log the events they get by name. UiSystem.Canvases lists the canvases from back to front, and
 * the pointer is expected to hit them the other way round.
 */
using System.Numerics;
using Simmer.Engine.UI;
using static Simmer.Engine.Tests.UI.UiTestKit;

namespace Simmer.Engine.Tests.UI;

public class EventSystemTests
{
    /// <summary>
    /// The middle of a 1080 x 1920 screen, in pixels. Tests that rely on it need a screen of that
    /// size.
    /// </summary>
    private static readonly Vector2 Centre = new(540, 960);

    /// <summary>
    /// Stretches an image over the whole canvas, so any point on the screen hits it unless
    /// something in front takes the pointer. The recorder's object is found again by name, so
    /// targets in one canvas need different names.
    /// </summary>
    private static Recorder FullScreenTarget(UiBuilder canvas, string name)
    {
        canvas.Image(name, Color.White, build: b => b.Stretch());
        return canvas.Find(name).AddComponent<Recorder>();
    }

    /// <summary>
    /// Queues press and release together, and the one frame that follows delivers both. Changes
    /// made to the scene just before are seen by that frame too.
    /// </summary>
    private static void Click(HeadlessPlayer player, Vector2 at)
    {
        PointerInput.Tap(at);
        player.RunFrame();
    }

    /// <summary>
    /// Overlay and camera canvases share one sorting: the higher order is drawn later and gets the
    /// click, and the kind of canvas gives no advantage. The row with -5 and -10 shows that
    /// negative orders compare as numbers.
    /// </summary>
    [Theory]
    [InlineData(10, 20, "camera")]
    [InlineData(30, 20, "overlay")]
    [InlineData(-5, -10, "overlay")]
    public void Sort_order_decides_draw_order_and_hits_across_overlay_and_camera_canvases(int overlayOrder, int cameraOrder, string top)
    {
        using var player = new HeadlessPlayer();
        Screen.SetSize(1080, 1920);
        OrthoCamera();
        var overlay = UiBuilder.Canvas("overlay", overlayOrder);
        var camera = UiBuilder.Canvas("camera", cameraOrder, mode: RenderMode.ScreenSpaceCamera);
        var overlayHit = FullScreenTarget(overlay, "o");
        var cameraHit = FullScreenTarget(camera, "c");
        player.RunFrame();

        var drawn = UiSystem.Canvases.ToArray().Select(c => c.Name).ToArray();
        Assert.Equal(top, drawn[^1]);
        Click(player, Centre);
        Assert.Equal(top == "camera" ? 1 : 0, cameraHit.Count("click"));
        Assert.Equal(top == "overlay" ? 1 : 0, overlayHit.Count("click"));
    }

    /// <summary>
    /// On a tie the later sibling is drawn on top and takes the click. Moving it to the front of
    /// the sibling list reverses both, once a frame has sorted the canvases again.
    /// </summary>
    [Fact]
    public void Canvases_of_equal_order_draw_in_hierarchy_order()
    {
        using var player = new HeadlessPlayer();
        Screen.SetSize(1080, 1920);
        var holder = new SceneObject("holder");
        var first = UiBuilder.Canvas("first", parent: holder.Transform);
        var second = UiBuilder.Canvas("second", parent: holder.Transform);
        var firstHit = FullScreenTarget(first, "a");
        var secondHit = FullScreenTarget(second, "b");
        player.RunFrame();
        Click(player, Centre);
        Assert.Equal(1, secondHit.Count("click"));

        second.Object.Transform.SetAsFirstSibling();
        player.RunFrame();
        Assert.Equal(new[] { "second", "first" }, UiSystem.Canvases.ToArray().Select(c => c.Name));
        Click(player, Centre);
        Assert.Equal(1, firstHit.Count("click"));
    }

    /// <summary>
    /// The orthographic size is half the height of the view, so size 5 shows 10 world units upwards
    /// and 10 * 1080 / 1920 = 5.625 across. The canvas stretches over exactly that area.
    /// </summary>
    [Fact]
    public void A_camera_canvas_fills_the_view_so_world_sizes_follow_the_orthographic_size()
    {
        using var player = new HeadlessPlayer();
        Screen.SetSize(1080, 1920);
        var cam = OrthoCamera(5);
        var ui = UiBuilder.Canvas("camera", mode: RenderMode.ScreenSpaceCamera, referenceResolution: new Vector2(1080, 1920));
        ui.Object.GetComponent<Canvas>()!.PlaneDistance = 30;
        ui.Panel("full", p => p.Stretch()).Panel("box", p => p.Size(108, 192));
        var full = WorldBox(ui.Find("full").RectTransform!);
        AssertClose(new Rect(-5 * 1080f / 1920, -5, 10 * 1080f / 1920, 10), full);
        Assert.Equal(20, ui.Find("full").Transform.Position.Z, 3);

        // The renderer's world-to-screen map agrees with the camera: the canvas covers the screen.
        Assert.True(ui.Object.GetComponent<Canvas>()!.TryGetWorldToScreenMatrix(out var toScreen));
        // The top right corner of the canvas in the world has to land on the top right pixel, with
        // a small tolerance for the matrix arithmetic.
        var corner = Vector3.Transform(new Vector3(full.XMax, full.YMax, 20), toScreen);
        AssertClose(new Vector2(1080, 1920), new Vector2(corner.X, corner.Y), 0.05f);

        // Halving the size shrinks the canvas after the next frame: 1920 canvas units now span 5
        // world units, so the box of 108 x 192 becomes 0.28125 x 0.5.
        cam.OrthographicSize = 2.5f;
        player.RunFrame();
        var box = WorldBox(ui.Find("box").RectTransform!);
        AssertClose(new Vector2(5 * 108f / 1920, 5 * 192f / 1920), box.Size, 0.001f);
    }

    /// <summary>
    /// The group sits on the canvas object, so it governs the whole upper canvas. With raycasts off
    /// the image is still drawn, at half alpha, but the click falls through to the canvas below.
    /// </summary>
    [Fact]
    public void A_group_that_does_not_block_raycasts_lets_the_pointer_through_and_groups_combine_alpha()
    {
        using var player = new HeadlessPlayer();
        var below = OverlayCanvas("below", 0);
        var above = UiBuilder.Canvas("above", 10);
        var lower = FullScreenTarget(below, "lower");
        var upper = FullScreenTarget(above, "upper");
        var group = above.Object.GetComponent<CanvasGroup>()!;
        player.RunFrame();

        Click(player, Centre);
        Assert.Equal(1, upper.Count("click"));

        group.BlocksRaycasts = false;
        group.Alpha = 0.5f;
        Click(player, Centre);
        Assert.Equal(1, upper.Count("click"));
        Assert.Equal(1, lower.Count("click"));
        Assert.Equal(0.5f, above.Object.GetComponent<Canvas>()!.DrawItems[0].Alpha);

        // A group that ignores its parents starts over: it blocks again and has its own alpha.
        var inner = upper.SceneObject.AddComponent<CanvasGroup>();
        inner.IgnoreParentGroups = true;
        inner.Alpha = 0.8f;
        Click(player, Centre);
        Assert.Equal(2, upper.Count("click"));
        // The image takes the inner group's alpha alone; combined with the outer group it would be
        // 0.5 * 0.8 = 0.4.
        Assert.Equal(0.8f, above.Object.GetComponent<Canvas>()!.DrawItems[0].Alpha);
    }

    /// <summary>
    /// Interface and colliders compete for the same pointer, and the interface wins. The cube's log
    /// has to stay quite empty while the button is there: not even an enter event may leak through.
    /// </summary>
    [Fact]
    public void An_interface_button_over_a_collider_takes_the_click_and_the_collider_gets_it_once_the_button_is_gone()
    {
        using var player = new HeadlessPlayer();
        var ui = OverlayCanvas();
        OrthoCamera();
        var cube = new SceneObject("cube");
        cube.AddComponent<BoxCollider>();
        var cubeHit = cube.AddComponent<Recorder>();
        var clicks = 0;
        ui.Button("button", "Go", () => clicks++, b => b.Size(200, 200));
        player.RunFrame();

        Click(player, Centre);
        Assert.Equal(1, clicks);
        Assert.Empty(cubeHit.Events);
        Assert.True(EventSystem.IsPointerOverInterface);

        ui.Find("button").SetActive(false);
        Click(player, Centre);
        Assert.Equal(1, clicks);
        // The full order for a click on an object the pointer was not over before. The pointer has
        // not moved on the screen, but the object under it has changed, so the cube gets its own
        // enter event.
        Assert.Equal(new[] { "enter", "down", "up", "click" }, cubeHit.Events);
        Assert.Equal(cube, EventSystem.Pointer.PointerCurrentRaycast.SceneObject);
    }

    /// <summary>
    /// Both colliders cover the pointer, at z = 0 and z = 5, and the one closer to the camera takes
    /// the whole gesture. It is also under the pointer at the release, so it receives the drop of
    /// its own drag.
    /// </summary>
    [Fact]
    public void Without_any_canvas_the_nearest_collider_gets_the_drag()
    {
        using var player = new HeadlessPlayer();
        Screen.SetSize(1080, 1920);
        OrthoCamera();
        var far = new SceneObject("far");
        far.Transform.Position = new Vector3(0, 0, 5);
        far.AddComponent<BoxCollider>().Size = new Vector3(20, 20, 1);
        var farHit = far.AddComponent<Recorder>();
        var near = new SceneObject("near");
        near.AddComponent<BoxCollider>().Size = new Vector3(20, 20, 1);
        var nearHit = near.AddComponent<Recorder>();
        player.RunFrame();

        // Press, move and release each get their own frame, so the events come from three separate
        // updates.
        PointerInput.Press(Centre);
        player.RunFrame();
        PointerInput.Move(Centre + new Vector2(0, 50));
        player.RunFrame();
        PointerInput.Release();
        player.RunFrame();
        Assert.Equal(new[] { "enter", "down", "begin", "drag", "up", "drop", "end" }, nearHit.Events);
        Assert.Empty(farHit.Events);
        Assert.False(EventSystem.IsPointerOverInterface);
    }

    /// <summary>
    /// Small movements between press and release count as a shaky click and send no drag events at
    /// all. Once a movement is long enough to drag, the release ends in drop and end, and no click
    /// follows.
    /// </summary>
    [Theory]
    [InlineData(5f, true)]
    [InlineData(9.9f, true)]
    [InlineData(30f, false)]
    public void A_move_below_the_drag_threshold_still_clicks_and_a_longer_one_drags(float distance, bool clicks)
    {
        using var player = new HeadlessPlayer();
        var ui = OverlayCanvas();
        var target = FullScreenTarget(ui, "t");
        player.RunFrame();

        PointerInput.Press(Centre);
        player.RunFrame();
        PointerInput.Move(Centre + new Vector2(distance, 0));
        player.RunFrame();
        PointerInput.Release();
        player.RunFrame();

        var expected = clicks
            ? new[] { "enter", "down", "up", "click" }
            : new[] { "enter", "down", "begin", "drag", "up", "drop", "end" };
        Assert.Equal(expected, target.Events);
    }

    /// <summary>
    /// The object pressed first keeps receiving the drag wherever the pointer goes, while the
    /// object under the pointer at the release receives only the drop.
    /// </summary>
    [Fact]
    public void Drags_stay_with_the_pressed_object_and_a_click_needs_release_on_it()
    {
        using var player = new HeadlessPlayer();
        var ui = OverlayCanvas();
        // The anchors split the canvas at half its width and a size of 0 adds nothing to them, so
        // the border lies at x = 540.
        ui.Image("left", build: b => b.Anchors(Vector2.Zero, new Vector2(0.5f, 1)).Size(0, 0));
        ui.Image("right", build: b => b.Anchors(new Vector2(0.5f, 0), Vector2.One).Size(0, 0));
        var left = ui.Find("left").AddComponent<Recorder>();
        var right = ui.Find("right").AddComponent<Recorder>();
        player.RunFrame();

        PointerInput.Press(new Vector2(200, 900));
        player.RunFrame();
        // Seven moves of 100 pixels, one for each frame, from 300 to 900. The first one also
        // begins the drag, and the step from 500 to 600 crosses the border, which gives the single
        // exit.
        for (var x = 300; x <= 900; x += 100) { PointerInput.Move(new Vector2(x, 900)); player.RunFrame(); }
        Assert.Equal(1, left.Count("begin"));
        Assert.Equal(7, left.Count("drag"));
        Assert.Equal(1, left.Count("exit"));
        Assert.Equal(0, right.Count("drag"));
        Assert.Equal(new Vector2(100, 0), EventSystem.Pointer.Delta);
        PointerInput.Release();
        player.RunFrame();
        Assert.Equal(1, left.Count("end"));
        Assert.Equal(1, right.Count("drop"));
        Assert.Equal(0, left.Count("click") + right.Count("click"));

        // No drag handler upward: press on one object and release on the other is no click either.
        SceneObject.DestroyImmediate(left);
        SceneObject.DestroyImmediate(right);
        var leftClicks = ui.Find("left").AddComponent<ClickCounter>();
        var rightClicks = ui.Find("right").AddComponent<ClickCounter>();
        PointerInput.Press(new Vector2(200, 900));
        PointerInput.Release(new Vector2(900, 900));
        player.RunFrame();
        Assert.Equal(0, leftClicks.Clicks + rightClicks.Clicks);
        Click(player, new Vector2(900, 900));
        Click(player, new Vector2(900, 900));
        Assert.Equal(2, rightClicks.Clicks);
        // Two taps in quick succession at the same place are counted as one series, while the
        // handler is still called for each of them.
        Assert.Equal(2, EventSystem.Pointer.ClickCount);
    }

    /// <summary>
    /// Handles clicks only. Without any drag interface a press on it cannot turn into a drag, which
    /// separates the click rules from the drag rules.
    /// </summary>
    private sealed class ClickCounter : Behaviour, IPointerClickHandler
    {
        public int Clicks;
        public void OnPointerClick(PointerEventData eventData) => Clicks++;
    }

    /// <summary>
    /// The pointer hits the icon, which has no handler, so the click goes up to the row that holds
    /// it. At first the other canvas, with order 10 against 5, covers both and takes the click.
    /// </summary>
    [Fact]
    public void Handlers_are_found_on_the_nearest_parent_and_nested_canvases_sort_on_their_own_when_asked()
    {
        using var player = new HeadlessPlayer();
        var ui = OverlayCanvas("root", 5);
        ui.Panel("row", r => r.Stretch().Image("icon", build: i => i.Size(100, 100)));
        var row = ui.Find("row").AddComponent<ClickCounter>();
        var other = UiBuilder.Canvas("other", 10);
        var otherHit = FullScreenTarget(other, "cover");
        player.RunFrame();

        Click(player, Centre);
        Assert.Equal(1, otherHit.Count("click"));

        // With its own sorting order of 20 the row leaves its place inside the root canvas and
        // moves in front of the other canvas. It also gets a raycaster of its own, so that its
        // content can be hit there.
        var nested = ui.Find("row").AddComponent<Canvas>();
        nested.OverrideSorting = true;
        nested.SortingOrder = 20;
        ui.Find("row").AddComponent<GraphicRaycaster>();
        player.RunFrame();
        Assert.Equal("row", UiSystem.Canvases[^1].Name);
        Click(player, Centre);
        Assert.Equal(1, row.Clicks);
        Assert.Equal(1, otherHit.Count("click"));
    }

    /// <summary>
    /// Disabling the nested canvas does not hand its content back to the root canvas: the front
    /// image vanishes from the root's draw list too, and the click reaches the image behind it.
    /// </summary>
    [Fact]
    public void A_switched_off_nested_canvas_hides_what_it_holds_from_drawing_and_hits()
    {
        using var player = new HeadlessPlayer();
        var ui = OverlayCanvas("root", 5);
        var back = FullScreenTarget(ui, "back");
        ui.Panel("view", v => v.Stretch());
        var view = ui.Find("view");
        var front = FullScreenTarget(UiBuilder.On(view), "front");
        var nested = view.AddComponent<Canvas>();
        player.RunFrame();
        Click(player, Centre);
        // The nested canvas has no sorting of its own here, so plain sibling order puts the front
        // image over the back one.
        Assert.Equal((0, 1), (back.Count("click"), front.Count("click")));

        nested.Enabled = false;
        player.RunFrame();
        Click(player, Centre);
        Assert.Equal((1, 1), (back.Count("click"), front.Count("click")));
        Assert.Equal(new[] { "back" }, ui.Object.GetComponent<Canvas>()!.DrawItems.ToArray().Select(i => i.Graphic.Name));
    }

    /// <summary>
    /// A scroll carries no position, so the pointer is moved over the target first.
    /// </summary>
    [Fact]
    public void Scroll_goes_to_the_object_under_the_pointer_and_a_second_touch_counts()
    {
        using var player = new HeadlessPlayer();
        var ui = OverlayCanvas();
        var target = FullScreenTarget(ui, "t");
        player.RunFrame();
        PointerInput.Move(Centre);
        PointerInput.Scroll(new Vector2(0, 3));
        player.RunFrame();
        Assert.Equal(1, target.Count("scroll"));

        // The touch queries answer straight from the queued input, without a frame in between.
        // When the first touch is released, the second moves down to index 0, so an index does not
        // identify a finger over time.
        PointerInput.Press(Centre);
        PointerInput.SetSecondTouch(new Vector2(100, 100));
        Assert.Equal(2, PointerInput.TouchCount);
        Assert.Equal(new Vector2(100, 100), PointerInput.GetTouchPosition(1));
        PointerInput.Release();
        Assert.Equal(1, PointerInput.TouchCount);
        Assert.Equal(new Vector2(100, 100), PointerInput.GetTouchPosition(0));
    }

    /// <summary>
    /// Notes the touch count and the first touch's x at the moment each handler runs, which is what
    /// a game script would see if it asked PointerInput from inside a handler.
    /// </summary>
    private sealed class TouchWatcher : Behaviour, IBeginDragHandler, IDragHandler, IEndDragHandler
    {
        public readonly List<string> Seen = new();
        public void OnBeginDrag(PointerEventData d) => Seen.Add($"begin {PointerInput.TouchCount} {PointerInput.GetTouchPosition(0).X}");
        public void OnDrag(PointerEventData d) => Seen.Add($"drag {PointerInput.TouchCount} {PointerInput.GetTouchPosition(0).X}");
        public void OnEndDrag(PointerEventData d) => Seen.Add($"end {PointerInput.TouchCount} {PointerInput.GetTouchPosition(0).X}");
    }

    /// <summary>
    /// The input is replayed step by step: the move is delivered at 540 + 40 = 580 and the release
    /// at 540 + 70 = 610. During each step the queries answer for that step, so even the end
    /// handler still sees one touch, though outside the frame the count is already 0.
    /// </summary>
    [Fact]
    public void Handlers_see_the_touches_of_the_step_they_are_sent_for_even_when_the_release_is_queued_already()
    {
        using var player = new HeadlessPlayer();
        var ui = OverlayCanvas();
        ui.Image("t", Color.White, build: b => b.Stretch());
        var watcher = ui.Find("t").AddComponent<TouchWatcher>();
        player.RunFrame();
        PointerInput.Press(Centre);
        player.RunFrame();
        // A move and the release in one frame, as a quick flick gives them: the last drag is sent while held.
        PointerInput.Move(Centre + new Vector2(40, 0));
        PointerInput.Release(Centre + new Vector2(70, 0));
        Assert.Equal(0, PointerInput.TouchCount);
        player.RunFrame();
        Assert.Equal(["begin 1 580", "drag 1 580", "drag 1 610", "end 1 610"], watcher.Seen);
        Assert.Equal(0, PointerInput.TouchCount);
    }

    /// <summary>
    /// The canvas is 100 units at scale 0.01, one world unit wide, and centred on x = 2. It
    /// therefore covers 1.5 to 2.5, and a click in the middle of the screen misses it.
    /// </summary>
    [Fact]
    public void A_world_canvas_is_hit_where_the_camera_sees_it_and_a_disabled_canvas_is_not()
    {
        using var player = new HeadlessPlayer();
        Screen.SetSize(1080, 1920);
        OrthoCamera(5);
        var ui = UiBuilder.Canvas("world", mode: RenderMode.WorldSpace);
        ui.Rect.SizeDelta = new Vector2(100, 100);
        ui.Rect.LocalScale = new Vector3(0.01f, 0.01f, 0.01f);
        ui.Rect.Position = new Vector3(2, 0, 0);
        var target = FullScreenTarget(ui, "sign");
        player.RunFrame();

        // World x = 2 is 2 / 5 of the half height right of the centre: 960 * 0.4 = 384 pixels.
        Click(player, new Vector2(540 + 384, 960));
        Assert.Equal(1, target.Count("click"));
        Click(player, Centre);
        Assert.Equal(1, target.Count("click"));

        ui.Object.GetComponent<Canvas>()!.Enabled = false;
        player.RunFrame();
        // A disabled canvas leaves the list at the next frame, so it can be neither drawn nor hit,
        // and the same click as before adds nothing.
        Assert.Empty(UiSystem.Canvases.ToArray());
        Click(player, new Vector2(540 + 384, 960));
        Assert.Equal(1, target.Count("click"));
    }

    /// <summary>
    /// The rows put the world canvas above, below and level with the overlay by sorting order, and
    /// the outcome must be the same for all three.
    /// </summary>
    [Theory]
    [InlineData(50, 0)]
    [InlineData(-50, 0)]
    [InlineData(0, 0)]
    public void A_world_canvas_drawn_under_the_screen_canvases_never_takes_the_pointer_through_them(int worldOrder, int overlayOrder)
    {
        using var player = new HeadlessPlayer();
        OrthoCamera(5);
        var world = UiBuilder.Canvas("world", worldOrder, mode: RenderMode.WorldSpace);
        // 1000 units at scale 0.01 are 10 world units, the full height of the view at orthographic
        // size 5. The sign thus lies under the pointer, and it loses the click only because the
        // panel is in front.
        world.Rect.SizeDelta = new Vector2(1000, 1000);
        world.Rect.LocalScale = new Vector3(0.01f, 0.01f, 0.01f);
        var sign = FullScreenTarget(world, "sign");
        var overlay = UiBuilder.Canvas("overlay", overlayOrder);
        var panel = FullScreenTarget(overlay, "panel");
        player.RunFrame();

        // The world canvas draws inside the camera's pass, before every screen canvas, whatever its order.
        Assert.Equal(new[] { "world", "overlay" }, UiSystem.Canvases.ToArray().Select(c => c.Name));
        Click(player, Centre);
        Assert.Equal(1, panel.Count("click"));
        Assert.Equal(0, sign.Count("click"));
    }
}
