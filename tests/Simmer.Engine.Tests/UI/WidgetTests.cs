/*
 * Plays whole widgets through a headless player: a test builds a canvas, runs a frame so that
 * layout settles, feeds pointer or keyboard input, runs another frame and then checks the widget.
 * Input is queued on static classes and takes effect when a frame runs, so the order of input,
 * frame and check matters throughout. Positions are screen pixels on the 1080 x 1920 canvas from
 * UiTestKit, with Y growing upwards. The text measurer is shared static state that is set before a
 * test and cleared after it.
 */
using System.Numerics;
using Simmer.Engine.UI;
using static Simmer.Engine.Tests.UI.UiTestKit;

namespace Simmer.Engine.Tests.UI;

// Widths are checked with the fixed-width measurement (a glyph is half the font size wide).
public sealed class WidgetTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance for each test, so the measurer is in place before any text is
    /// laid out, and Dispose takes it away again afterwards.
    /// </summary>
    public WidgetTests() => Text.Measurer = HeadlessTextMeasurer.Instance;

    public void Dispose() => Text.Measurer = null!;

    /// <summary>
    /// Half of the 1080 x 1920 screen; widgets built without a position of their own are expected
    /// to lie under this point.
    /// </summary>
    private static readonly Vector2 Centre = new(540, 960);

    /// <summary>A 400 x 500 vertical scroll view at the screen centre holding 20 rows of 100.</summary>
    private static ScrollRect TwentyRowList(UiBuilder ui)
    {
        // The content is 20 x 100 = 2000 high in a 500 high view, which leaves 1500 of scroll
        // range; the tests below rely on that number.
        ui.ScrollList("list", content: c =>
        {
            for (var i = 0; i < 20; i++) c.Image("row" + i, build: r => r.With<LayoutElement>(e => e.PreferredHeight = 100));
        }, build: b => b.Size(400, 500));
        return ui.Get<ScrollRect>("list");
    }

    /// <summary>
    /// Press, moves and release get a frame apiece, frames + 2 in all, so the widget sees a gesture
    /// spread over time and can work out a speed. The last position is from + step * frames.
    /// </summary>
    private static void Drag(HeadlessPlayer player, Vector2 from, Vector2 step, int frames)
    {
        PointerInput.Press(from);
        player.RunFrame();
        for (var i = 1; i <= frames; i++) { PointerInput.Move(from + step * i); player.RunFrame(); }
        PointerInput.Release();
        player.RunFrame();
    }

    [Fact]
    public void Scroll_view_glides_on_after_a_fling_and_slows_down_to_rest()
    {
        using var player = new HeadlessPlayer();
        var ui = OverlayCanvas();
        var scroll = TwentyRowList(ui);
        player.RunFrame();
        var content = scroll.Content!;
        Assert.Equal(2000, content.Rect.Height, 1);
        // A normalized position of 1 is the top of the list and 0 the bottom.
        Assert.Equal(1, scroll.VerticalNormalizedPosition, 3);

        // The pointer travels 5 x 40 = 200 upwards, and the content must have followed for more
        // than 150 of it.
        Drag(player, Centre, new Vector2(0, 40), 5);
        var released = content.AnchoredPosition.Y;
        var speed = scroll.Velocity.Y;
        Assert.True(released > 150 && speed > 500, $"position {released}, speed {speed}");
        player.RunFrames(10);
        Assert.True(content.AnchoredPosition.Y > released + 50);
        Assert.True(scroll.Velocity.Y < speed);
        // Ten seconds' worth of frames at 60 a second is ample for the glide to die out. The
        // velocity must then be exactly zero, and the content may not have passed the end at 2000
        // - 500 = 1500.
        player.RunFrames(600);
        Assert.Equal(0, scroll.Velocity.Y);
        Assert.InRange(content.AnchoredPosition.Y, released + 50, 1500.01f);

        var values = new List<Vector2>();
        scroll.OnValueChanged.AddListener(values.Add);
        // Setting the position from code moves the content at once, before a frame runs. By the
        // end of the next frame the listener must have heard exactly one change.
        scroll.VerticalNormalizedPosition = 0;
        Assert.Equal(1500, content.AnchoredPosition.Y, 1);
        player.RunFrame();
        Assert.Equal(0, Assert.Single(values).Y, 3);
    }

    [Fact]
    public void Scroll_view_pulled_past_its_end_stretches_less_than_the_pointer_and_springs_back()
    {
        using var player = new HeadlessPlayer();
        var ui = OverlayCanvas();
        var scroll = TwentyRowList(ui);
        // Without inertia the drag's own speed does not carry on after release, so the later
        // movement is the spring pulling the content back.
        scroll.Inertia = false;
        player.RunFrame();
        var content = scroll.Content!;

        PointerInput.Press(Centre);
        player.RunFrame();
        // The list is at its top, so a downward pull of 200 goes past the end and the offset turns
        // negative. It has to stay between -190 and -20: the content follows, but by less than the
        // pointer.
        PointerInput.Move(Centre - new Vector2(0, 200));
        player.RunFrame();
        var pulled = content.AnchoredPosition.Y;
        Assert.InRange(pulled, -190f, -20f);
        PointerInput.Release();
        player.RunFrame();
        player.RunFor(0.2);
        // After 0.2 seconds the content must be on its way back without having crossed zero, so an
        // overshoot fails here; full rest is checked a second later.
        Assert.InRange(content.AnchoredPosition.Y, pulled, -0.0001f);
        player.RunFor(1.0);
        Assert.Equal(0, content.AnchoredPosition.Y, 0.5f);
        Assert.Equal(Vector2.Zero, scroll.Velocity);
    }

    [Fact]
    public void A_button_inside_a_scroll_view_clicks_on_a_tap_but_not_when_the_list_is_dragged()
    {
        using var player = new HeadlessPlayer();
        var ui = OverlayCanvas();
        var clicks = 0;
        // The button is 600 high in a 500 high view, so it covers the centre and still leaves 100
        // to scroll.
        ui.ScrollList("list", content: c => c.Button("b", "B", () => clicks++, b => b.With<LayoutElement>(e => e.PreferredHeight = 600)),
            build: b => b.Size(400, 500));
        player.RunFrame();
        PointerInput.Tap(Centre);
        player.RunFrame();
        Assert.Equal(1, clicks);
        // The pointer ends 3 x 30 = 90 higher, still over the button, so a click is held back
        // because of the drag and not because the release missed.
        Drag(player, Centre, new Vector2(0, 30), 3);
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void Toggle_group_keeps_one_on_unless_switching_off_is_allowed()
    {
        using var player = new HeadlessPlayer();
        var ui = OverlayCanvas();
        var group = ui.Object.AddComponent<ToggleGroup>();
        var changes = new List<string>();
        for (var i = 0; i < 3; i++)
        {
            // The lambdas need a copy per pass: they run after the loop, when the shared variable
            // i would read 3 for all of them.
            var n = i;
            // The toggles are centred at x = 240, 540 and 840, so a tap on the screen centre hits
            // the middle one.
            ui.Toggle("t" + i, group: group, onChanged: on => changes.Add($"{n}:{on}"), build: t => t.At(-300 + 300 * n, 0).Size(100, 100));
        }
        var toggles = Enumerable.Range(0, 3).Select(i => ui.Get<Toggle>("t" + i)).ToArray();
        player.RunFrame();
        // Nobody has tapped yet: the group itself makes sure that one toggle, the first, is on.
        Assert.Equal(new[] { true, false, false }, toggles.Select(t => t.IsOn));
        Assert.True(ui.Find("t0/Checkmark").GetComponent<Image>()!.Enabled);
        changes.Clear();

        PointerInput.Tap(new Vector2(540, 960));
        player.RunFrame();
        Assert.Equal(new[] { false, true, false }, toggles.Select(t => t.IsOn));
        // The order counts: the toggle that loses its place reports before the one that takes it.
        Assert.Equal(new[] { "0:False", "1:True" }, changes);
        Assert.False(ui.Find("t0/Checkmark").GetComponent<Image>()!.Enabled);

        PointerInput.Tap(new Vector2(540, 960));
        player.RunFrame();
        // A tap on the toggle that is already on would leave the group empty, so it stays on until
        // AllowSwitchOff is set.
        Assert.True(toggles[1].IsOn);

        group.AllowSwitchOff = true;
        PointerInput.Tap(new Vector2(540, 960));
        player.RunFrame();
        Assert.False(group.AnyTogglesOn());

        changes.Clear();
        // No "2:True" may show up in the list, yet the group must know that this toggle is on,
        // because turning on the first one switches it off and reports "2:False".
        toggles[2].SetIsOnWithoutNotify(true);
        toggles[0].IsOn = true;
        Assert.Equal(new[] { "2:False", "0:True" }, changes);
        Assert.Same(toggles[0], group.GetFirstActiveToggle());
    }

    [Fact]
    public void Buttons_tint_by_state_and_ignore_clicks_when_a_group_forbids_interaction()
    {
        using var player = new HeadlessPlayer();
        var ui = OverlayCanvas();
        var clicks = 0;
        ui.Button("b", "B", () => clicks++, b => b.Size(200, 200));
        var button = ui.Get<Button>("b");
        var image = ui.Get<Image>("b");
        player.RunFrame();

        PointerInput.Press(Centre);
        player.RunFrame();
        Assert.Equal(button.Colors.PressedColor, image.TintColor);
        PointerInput.Release();
        player.RunFrame();
        // The pointer has not moved away after the release, so the button goes to its highlighted
        // colour, not its normal one.
        Assert.Equal(button.Colors.HighlightedColor, image.TintColor);
        Assert.Equal(1, clicks);

        ui.Object.GetComponent<CanvasGroup>()!.Interactable = false;
        // No frame runs between the change and this check, so the group has to pass the new state
        // on to its buttons immediately.
        Assert.Equal(button.Colors.DisabledColor, image.TintColor);
        PointerInput.Tap(Centre);
        player.RunFrame();
        Assert.Equal(1, clicks);
        Assert.Equal(button.Colors.DisabledColor, image.TintColor);

        ui.Object.GetComponent<CanvasGroup>()!.Interactable = true;
        // The group allows interaction again but the button's own flag is off; either one alone is
        // enough to block the click.
        button.Interactable = false;
        PointerInput.Tap(Centre);
        player.RunFrame();
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void Slider_clamps_rounds_moves_its_fill_and_follows_the_pointer()
    {
        using var player = new HeadlessPlayer();
        var ui = OverlayCanvas();
        var values = new List<float>();
        ui.Slider("s", value: 5, min: 0, max: 10, onChanged: values.Add, build: b => b.Size(1000, 40));
        var slider = ui.Get<Slider>("s");
        // The fill's right anchor is the value as a share of the range: 5 of 0 to 10 gives 0.5.
        Assert.Equal(0.5f, slider.FillRect!.AnchorMax.X);
        slider.Value = 12;
        Assert.Equal(10, slider.Value);
        slider.WholeNumbers = true;
        slider.Value = 3.6f;
        Assert.Equal(4, slider.Value);
        // Listeners receive the value after clamping and rounding, 10 for 12 and 4 for 3.6, and
        // the starting value 5 is not reported.
        Assert.Equal(new float[] { 10, 4 }, values);
        player.RunFrame();

        // The slider is 1000 wide and centred at 540, so it runs from 40 to 1040; 300 along it is
        // 0.3 of the range, a value of 3.
        PointerInput.Press(new Vector2(40 + 300, 960));
        player.RunFrame();
        Assert.Equal(3, slider.Value);
        PointerInput.Move(new Vector2(40 + 900, 960));
        player.RunFrame();
        // 960 along is 9.6, which rounds up to 10. The handle anchor must then be 1 and not 0.96,
        // as it follows the rounded value.
        PointerInput.Move(new Vector2(40 + 960, 960));
        player.RunFrame();
        PointerInput.Release();
        player.RunFrame();
        Assert.Equal(10, slider.Value);
        Assert.Equal(1f, slider.HandleRect!.AnchorMin.X);
    }

    [Fact]
    public void Input_field_takes_focus_on_press_filters_typing_and_submits_on_enter()
    {
        using var player = new HeadlessPlayer();
        var ui = OverlayCanvas();
        ui.Image("field", build: f => f.Size(400, 80).Text("Text", "", build: t => t.Stretch()));
        var field = ui.Find("field").AddComponent<InputField>();
        field.TextComponent = ui.Get<Text>("field/Text");
        field.ContentType = InputField.ContentKind.IntegerNumber;
        field.CharacterLimit = 4;
        var submitted = new List<string>();
        var ended = new List<string>();
        field.OnSubmit.AddListener(submitted.Add);
        field.OnEndEdit.AddListener(ended.Add);
        player.RunFrame();

        // Typing without focus is lost rather than saved up: the 9 does not appear in the text
        // typed later either.
        KeyboardInput.TypeText("9");
        player.RunFrame();
        Assert.Equal("", field.Text); // not focused yet

        PointerInput.Tap(Centre);
        player.RunFrame();
        Assert.True(field.IsFocused);
        // The integer filter drops the letter, and the limit of four cuts the remaining 123456
        // down to 1234.
        KeyboardInput.TypeText("12a3456");
        player.RunFrame();
        Assert.Equal("1234", field.Text);
        Assert.Equal("1234", field.TextComponent!.Content);
        // Both keys are handled in one frame and in order: the caret goes from 4 to 3, then the
        // character before it, the 3, is removed and the caret ends at 2.
        KeyboardInput.PressKey(UiKey.Left);
        KeyboardInput.PressKey(UiKey.Backspace);
        player.RunFrame();
        Assert.Equal("124", field.Text);
        Assert.Equal(2, field.CaretPosition);
        // "124" at font size 28 is 42 wide, centred from -21; the caret sits two glyphs of 14 in.
        Assert.True(field.TryGetCaret(out var caretTop, out var caretHeight));
        Assert.Equal(-21 + 28, caretTop.X, 3);
        Assert.Equal(28 * 1.2f, caretHeight, 3);
        // Enter reports the text as submitted and as finished, once each, and also gives up focus
        // and selection.
        KeyboardInput.PressKey(UiKey.Enter);
        player.RunFrame();
        Assert.Equal(new[] { "124" }, submitted);
        Assert.Equal(new[] { "124" }, ended);
        Assert.False(field.IsFocused);
        Assert.Null(EventSystem.CurrentSelected);
    }

    [Fact]
    public void Dropdown_opens_its_options_and_a_pick_sets_value_and_caption()
    {
        using var player = new HeadlessPlayer();
        var ui = OverlayCanvas();
        ui.Image("dd", build: d => d.Size(300, 60).Text("Label", ""));
        var dd = ui.Find("dd").AddComponent<Dropdown>();
        dd.CaptionText = ui.Get<Text>("dd/Label");
        dd.AddOptions(new[] { "One", "Two", "Three" });
        // Adding the options fills the caption at once, with the first option as the starting
        // value and before any frame has run.
        Assert.Equal("One", dd.CaptionText.Content);
        var picked = new List<int>();
        dd.OnValueChanged.AddListener(picked.Add);
        player.RunFrame();

        PointerInput.Tap(Centre);
        player.RunFrame();
        Assert.True(dd.IsExpanded);
        // Rows of 40 hang below the 60-high box whose bottom is at 930: the third row spans 810..850.
        PointerInput.Tap(new Vector2(540, 830));
        player.RunFrame();
        Assert.False(dd.IsExpanded);
        Assert.Equal(2, dd.Value);
        Assert.Equal("Three", dd.CaptionText.Content);
        // One entry shows that opening the list and picking a row reports a single change.
        Assert.Equal(new[] { 2 }, picked);

        PointerInput.Tap(Centre);
        player.RunFrame();
        PointerInput.Tap(new Vector2(50, 50)); // outside: the blocker closes the list
        player.RunFrame();
        Assert.False(dd.IsExpanded);
        Assert.Equal(2, dd.Value);
    }
}
