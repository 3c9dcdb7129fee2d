/*
 * Exercises the pointer listeners on a simulated player, mostly by scripted input. Most tests
 * build a small canvas, subscribe handlers that append to a list, queue input through PointerInput
 * and then run a frame, since handlers fire while a frame is processed. The hold-to-repeat tests
 * skip the pointer input and call the listener's handlers directly, so only the frame length
 * decides when callbacks come. The player has to exist before any UI is built, and the recorded
 * list is compared in order, so the sequence of events matters as well as their number.
 */
using System.Numerics;
using Simmer.Engine;
using Simmer.Engine.UI;
using Simmer.Foundation;

namespace Simmer.Tests.Foundation;

public class PointerListenerTests
{
    /// <summary>
    /// Half of the 1080 by 1920 screen that Target sets, so it falls on the centred panel. Change
    /// it together with that size.
    /// </summary>
    private static readonly Vector2 Centre = new(540, 960);
    private static readonly Vector2 Outside = new(5, 5);

    // An overlay canvas with a centred panel that holds a full-size image: the pointer hits the image.
    private static (SceneObject Panel, SceneObject Image) Target()
    {
        Screen.SetSize(1080, 1920);
        var canvas = UiBuilder.Canvas("ui");
        // The build callback of Panel assigns this, so it is filled before the return reads it.
        SceneObject image = null!;
        canvas.Panel("panel", p =>
        {
            p.Size(400, 400);
            p.Image("image", Color.White, build: i => i.Stretch());
            image = p.Find("image");
        });
        return (canvas.Find("panel"), image);
    }

    [Fact]
    public void Click_raises_onClick_with_the_listeners_object_then_onClickNull()
    {
        using var player = new HeadlessPlayer();
        var (panel, image) = Target();
        var calls = new List<string>();
        var click = ClickListener.Get(panel)!;
        // The suffix appears only when the raycast hit the child image while the event reports the
        // panel, which proves that a hit on a child reaches the listener on its parent.
        click.onClick += (go, data) => calls.Add("click:" + go.Name + (data.PointerCurrentRaycast.SceneObject == image ? "/image" : ""));
        click.onClickNull += () => calls.Add("null");
        player.RunFrame();

        PointerInput.Tap(Centre);
        player.RunFrame();
        Assert.Equal(new[] { "click:panel/image", "null" }, calls);

        // Only the argument-free event subscribed: it is still raised.
        var onlyNull = 0;
        // The second listener sits on the image itself and leaves onClick without subscribers.
        var other = ClickListener.Get(image)!;
        other.onClickNull += () => onlyNull++;
        PointerInput.Tap(Centre);
        player.RunFrame();
        Assert.Equal(1, onlyNull);
    }

    [Fact]
    public void Get_reuses_the_listener_and_gives_none_for_missing_objects()
    {
        using var player = new HeadlessPlayer();
        var go = new SceneObject("a", rect: true);
        var first = ClickListener.Get(go);
        Assert.Same(first, ClickListener.Get(go));
        Assert.Same(first, ClickListener.Get(go.Transform));
        Assert.Single(go.GetComponents<ClickListener>());
        // The casts pick the overload, as a bare null would fit both the object and the component
        // version.
        Assert.Null(ClickListener.Get((SceneObject?)null));
        Assert.Null(DragListener.Get((Component?)null));
        SceneObject.Destroy(go);
        player.RunFrame();
        // The variable still holds a reference here, so a destroyed object must count as missing
        // just like null.
        Assert.Null(PointerEnterExitListener.Get(go));
    }

    [Fact]
    public void Drags_that_start_on_the_object_raise_begin_drag_and_end_in_order()
    {
        using var player = new HeadlessPlayer();
        var (panel, _) = Target();
        var drag = DragListener.Get(panel)!;
        var calls = new List<string>();
        drag.onBeginDrag += (go, d) => calls.Add("begin");
        drag.onDrag += (go, d) => calls.Add($"drag {d.Delta.X}");
        drag.onEndDrag += (go, d) => calls.Add("end:" + go.Name);
        player.RunFrame();

        PointerInput.Press(Centre);
        player.RunFrame();
        // The moves go to +30 and then +50 from the press point, so the last drag step is 50 - 30
        // = 20. Only that last step is pinned; the entries between begin and end just have to be
        // drags.
        PointerInput.Move(Centre + new Vector2(30, 0));
        player.RunFrame();
        PointerInput.Move(Centre + new Vector2(50, 0));
        player.RunFrame();
        PointerInput.Release();
        player.RunFrame();
        Assert.Equal("begin", calls[0]);
        Assert.Equal("drag 20", calls[^2]);
        Assert.Equal("end:panel", calls[^1]);
        Assert.All(calls.Skip(1).SkipLast(1), c => Assert.StartsWith("drag", c));

        // A drag that starts elsewhere never reaches the listener.
        calls.Clear();
        // The press decides who owns a drag: passing over the panel later, with the pointer still
        // down, must not hand it over.
        PointerInput.Press(Outside);
        player.RunFrame();
        PointerInput.Move(Centre);
        player.RunFrame();
        PointerInput.Release();
        player.RunFrame();
        Assert.Empty(calls);
    }

    [Fact]
    public void Enter_and_exit_toggle_the_stay_flag_and_disabling_clears_it_silently()
    {
        using var player = new HeadlessPlayer();
        var (panel, _) = Target();
        var hover = PointerEnterExitListener.Get(panel)!;
        var calls = new List<string>();
        // The handlers read the flag while the event is being raised, so the expected "enter:True"
        // and "exit:False" require it to change before the subscribers are called.
        hover.onEnter += (go, d) => calls.Add("enter:" + hover.IsPointerStay);
        hover.onExit += (go, d) => calls.Add("exit:" + hover.IsPointerStay);
        // Parks the pointer off the panel for a frame, so that the next move is a real entry.
        PointerInput.Move(Outside);
        player.RunFrame();

        PointerInput.Move(Centre);
        player.RunFrame();
        Assert.True(hover.IsPointerStay);
        PointerInput.Move(Outside);
        player.RunFrame();
        Assert.False(hover.IsPointerStay);
        Assert.Equal(new[] { "enter:True", "exit:False" }, calls);

        PointerInput.Move(Centre);
        player.RunFrame();
        Assert.True(hover.IsPointerStay);
        hover.Enabled = false;
        // No frame runs between disabling and this check: the flag has to drop at once. The count
        // of 3 is enter, exit, enter, so no exit was raised.
        Assert.False(hover.IsPointerStay);
        Assert.Equal(3, calls.Count);
    }

    [Fact]
    public void Up_down_listener_tracks_hold_and_hover_through_the_event_system()
    {
        using var player = new HeadlessPlayer();
        var (panel, _) = Target();
        var listener = PointerUpDownListener.Get(panel)!;
        var calls = new List<string>();
        listener.onDown += (go, d) => calls.Add("down");
        listener.onUp += (go, d) => calls.Add("up");
        listener.onEnter += (go, d) => calls.Add("enter");
        listener.onExit += (go, d) => calls.Add("exit");
        PointerInput.Move(Outside);
        player.RunFrame();

        // Move and press fall in the same frame, and the enter must still be reported before the
        // down.
        PointerInput.Move(Centre);
        PointerInput.Press(Centre);
        player.RunFrame();
        Assert.True(listener.IsLongClick && listener.IsPointerStay);
        PointerInput.Release();
        player.RunFrame();
        Assert.False(listener.IsLongClick);
        PointerInput.Press(Centre);
        player.RunFrame();
        // Leaving while pressed ends the hold as well as the hover. The pointer is not released,
        // so the expected list has an exit but no second "up".
        PointerInput.Move(Outside);
        player.RunFrame();
        Assert.False(listener.IsLongClick || listener.IsPointerStay);
        Assert.Equal(new[] { "enter", "down", "up", "down", "exit" }, calls);
    }

    /// <summary>
    /// Starts a repetition on a button held by a direct down event, and records each callback as
    /// seconds since the start, rounded to milliseconds, with its count. The down event comes first
    /// so that the listener is already held when DoAutoUpgrade begins.
    /// </summary>
    private static (PointerUpDownListener Listener, Button Button, List<(double At, int Count)> Calls) HeldButton(HeadlessPlayer player, int maxCount)
    {
        var canvas = UiBuilder.Canvas("ui");
        canvas.Button("btn");
        var button = canvas.Get<Button>("btn");
        var listener = PointerUpDownListener.Get(button)!;
        var calls = new List<(double, int)>();
        listener.OnPointerDown(new PointerEventData());
        var start = Time.TimeAsDouble;
        listener.DoAutoUpgrade(button, n => calls.Add((Math.Round(Time.TimeAsDouble - start, 3), n)), maxCount);
        return (listener, button, calls);
    }

    [Fact]
    public void Holding_repeats_slowly_then_every_frame_with_a_growing_count()
    {
        using var player = new HeadlessPlayer(0.01f);
        var (_, _, calls) = HeldButton(player, 3);
        // 60 frames make 0.6 s. The four waits add up to 0.5 s and may overrun by a frame each,
        // giving 0.54 s at worst, which leaves room for the sixth call.
        player.RunFrames(60);
        // Each wait ends within one frame of its time: after 0.2, 0.15, 0.1 and 0.05 s, then on the next frame.
        var gaps = new[] { 0.2, 0.15, 0.1, 0.05, 0.01 };
        Assert.True(calls.Count >= 6, string.Join(" ", calls));
        for (var i = 0; i < gaps.Length; i++)
        {
            var gap = calls[i].At - (i == 0 ? 0 : calls[i - 1].At);
            // The upper bound allows one 0.01 s frame plus a little slack for rounding; the lower
            // one only absorbs floating-point error.
            Assert.InRange(gap, gaps[i] - 1e-6, gaps[i] + 0.0105);
            Assert.Equal(1, calls[i].Count);
        }
        // The first five calls report 1 and growth begins with the sixth. The later frames must
        // reach the maximum of 3 and stay there.
        Assert.Equal(2, calls[5].Count);
        player.RunFrames(20);
        Assert.Equal(3, calls[^1].Count);
        Assert.All(calls, c => Assert.InRange(c.Count, 1, 3));
        // Distinct times mean that no two callbacks share a frame.
        Assert.Equal(calls.Count, calls.Select(c => c.At).Distinct().Count());
    }

    [Fact]
    public void A_max_count_below_two_reports_one_on_every_tick()
    {
        using var player = new HeadlessPlayer(0.05f);
        var (_, _, calls) = HeldButton(player, 0);
        // 40 frames make 2 s. The slow waits use at most 0.7 s of it, 14 frames, so well over 20
        // ticks fit even with a maximum of 0.
        player.RunFrames(40);
        Assert.True(calls.Count > 20);
        Assert.All(calls, c => Assert.Equal(1, c.Count));
    }

    [Theory]
    [InlineData("release")]
    [InlineData("exit")]
    [InlineData("deactivate")]
    [InlineData("non-interactable")]
    [InlineData("kill")]
    public void Repetition_ends_without_a_further_callback(string how)
    {
        using var player = new HeadlessPlayer(0.05f);
        var (listener, button, calls) = HeldButton(player, 5);
        // 0.25 s is past the first wait of 0.2 s but short of the second, which ends at 0.35 s or
        // later, so exactly one call has come before the repetition is stopped.
        player.RunFrames(5);
        Assert.Single(calls);
        // Release, exit and kill go through the listener, while the other two change only the
        // button, so the repetition has to watch the button's state itself.
        switch (how)
        {
            case "release": listener.OnPointerUp(new PointerEventData()); break;
            case "exit": listener.OnPointerExit(new PointerEventData()); break;
            case "deactivate": button.SceneObject.SetActive(false); break;
            case "non-interactable": button.Interactable = false; break;
            case "kill": listener.KillCoroutine(); break;
        }
        player.RunFrames(20);
        Assert.Single(calls);
    }

    [Fact]
    public void A_missing_callback_leaves_the_running_repetition_alone()
    {
        using var player = new HeadlessPlayer(0.05f);
        var (listener, button, calls) = HeldButton(player, 5);
        // The null callback must neither replace nor stop the repetition under way; 0.5 s is
        // enough for its first call.
        listener.DoAutoUpgrade(button, null, 5);
        player.RunFrames(10);
        Assert.NotEmpty(calls);
    }

    [Fact]
    public void Custom_listener_passes_the_object_and_for_drags_the_event_data()
    {
        using var player = new HeadlessPlayer();
        var (panel, _) = Target();
        var custom = CustomEventListener.Get(panel);
        Assert.Same(custom, CustomEventListener.Get(panel));
        var calls = new List<string>();
        custom.onDown = go => calls.Add("down:" + go.Name);
        custom.onClick = go => calls.Add("click:" + go.Name);
        custom.onBeginDrag = go => calls.Add("begin:" + go.Name);
        // This callback receives event data instead of the object, so the pattern match reaches
        // the delta. A "?" in the list would mean that another data type arrived.
        custom.onDrag = data => calls.Add("drag:" + (data is PointerEventData p ? p.Delta.Y.ToString(System.Globalization.CultureInfo.InvariantCulture) : "?"));
        player.RunFrame();

        PointerInput.Tap(Centre);
        player.RunFrame();
        PointerInput.Press(Centre);
        player.RunFrame();
        PointerInput.Move(Centre + new Vector2(0, 40));
        player.RunFrame();
        PointerInput.Release();
        player.RunFrame();
        // The tap gives down and click, but the release after the drag adds no second click.
        Assert.Equal(new[] { "down:panel", "click:panel", "down:panel", "begin:panel", "drag:40" }, calls);
    }
}
