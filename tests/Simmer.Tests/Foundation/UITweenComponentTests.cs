/*
 * Checks the UI animation components: step lists of UITwirl, the progress bar of SliderAnim, the
 * press effect of ButtonAnimation and the sprite rectangle of SetSpriteUV. Small builders create
 * the object under test, then RunForReal or RunFrame lets the animation advance and the visible
 * state is read back. Several tests set the time scale to 0 to prove that the animation follows
 * real time. In-between states are checked with ranges because a step can end up to a frame late,
 * while end states are compared closely.
 */
using System.Numerics;
using Simmer.Engine;
using Simmer.Engine.Tweening;
using Simmer.Engine.UI;
using Simmer.Foundation;

namespace Simmer.Tests.Foundation;

public class UITweenComponentTests
{
    private const float Frame = 0.02f;

    // A view object built as a template would be: the steps are set before the component wakes.
    private static UITwirl View(Action<UITwirl> configure)
    {
        // Building through a template lets configure fill in the step lists before the component
        // wakes, which adding the component to a live object would not.
        var template = new Template("test/view", parent =>
        {
            var go = new SceneObject("view", rect: true, parent);
            go.AddComponent<CanvasGroup>();
            var twirl = go.AddComponent<UITwirl>();
            // Keeps the start list from playing by itself, so a test decides when a list begins.
            twirl.playOnEnable = false;
            configure(twirl);
            return go;
        });
        return template.Instantiate().GetComponent<UITwirl>()!;
    }

    /// <summary>
    /// Linear easing keeps values halfway through a step easy to predict.
    /// </summary>
    private static SingleTween Fade(float delay, float time, float from = 0f, float to = 1f) =>
        new() { mode = TweenType.CanvasTween, delay = delay, tweenTime = time, startAlpha = from, endAlpha = to, ease = Ease.Linear };

    private static SingleTween Scale(float delay, float time, float to) =>
        new() { mode = TweenType.ScaleTween, delay = delay, tweenTime = time, startScale = Vector3.One, endScale = new Vector3(to), ease = Ease.Linear };

    [Fact]
    public void Close_steps_play_one_after_another_on_real_time_while_game_time_stands()
    {
        using var player = new HeadlessPlayer(Frame);
        Time.TimeScale = 0f;
        var calls = new List<string>();
        // The steps run in sequence: fade 0.3 s, then a wait of 0.2 s, then scaling for 0.3 s, 0.8
        // s in all.
        var view = View(t => t.EndSingleTweens = [Fade(0f, 0.3f, 1f, 0f), Scale(0.2f, 0.3f, 2f)]);
        var group = view.GetComponent<CanvasGroup>()!;
        view.OnClose.AddListener(() => calls.Add("onClose@" + view.Transform.LocalScale.X));
        view.CloseEvent.AddListener(() => calls.Add("closeEvent"));
        double? done = null;
        var start = Time.UnscaledTimeAsDouble;
        view.DoCloseTween(() => { calls.Add("action"); done = Time.UnscaledTimeAsDouble - start; });
        // OnClose runs inside DoCloseTween, before any step has moved, so the recorded scale is
        // still 1.
        Assert.Equal(new[] { "onClose@1" }, calls);

        player.RunForReal(0.4);
        Assert.Equal(0f, group.Alpha);
        Assert.Equal(1f, view.Transform.LocalScale.X); // second step still in its delay
        player.RunForReal(0.25);
        // About 0.65 s in, the scaling is halfway and near 1.5; the wide range allows for frame
        // rounding.
        Assert.InRange(view.Transform.LocalScale.X, 1.05f, 1.95f);
        Assert.Null(done);
        player.RunForReal(0.3);
        // The action passed in runs before the CloseEvent listeners.
        Assert.Equal(new[] { "onClose@1", "action", "closeEvent" }, calls);
        Assert.InRange(done!.Value, 0.8 - 1e-6, 0.8 + 3 * Frame);
        Assert.Equal(2f, view.Transform.LocalScale.X);
    }

    [Theory]
    [InlineData(true, 1)]
    [InlineData(false, 0)]
    public void The_close_flag_gates_action_and_event_also_for_an_empty_list(bool execute, int expected)
    {
        using var player = new HeadlessPlayer(Frame);
        // An empty list must honour the flag as well, though it has no step whose end could
        // trigger the completion.
        foreach (var steps in new[] { Array.Empty<SingleTween>(), [Fade(0f, 0.1f)] })
        {
            var view = View(t => { t.EndSingleTweens = steps; t.IsExecuteCloseAction = execute; });
            var actions = 0;
            var events = 0;
            view.CloseEvent.AddListener(() => events++);
            view.DoCloseTween(() => actions++);
            player.RunForReal(0.2);
            Assert.Equal((expected, expected), (actions, events));
        }
    }

    [Fact]
    public void A_new_list_interrupts_the_running_one_and_its_completion_never_runs()
    {
        using var player = new HeadlessPlayer(Frame);
        var view = View(t =>
        {
            t.StartSingleTweens = [Fade(0.1f, 0.5f)];
            t.EndSingleTweens = [Scale(0f, 0.2f, 0.5f)];
        });
        var started = 0;
        var onStart = 0;
        view.OnStart.AddListener(() => onStart++);
        view.DoStartTween(() => started++);
        Assert.Equal(1, onStart);
        // The fade has waited 0.1 s and run for 0.2 of its 0.5 s, so it is interrupted in the
        // middle.
        player.RunForReal(0.3);
        var closed = 0;
        view.DoCloseTween(() => closed++);
        player.RunForReal(1);
        Assert.Equal((0, 1), (started, closed));
        Assert.Equal(0.5f, view.Transform.LocalScale.X);

        // Starting again restores every step's recorded state first.
        view.StartSingleTweens = [];
        // With no steps the list completes within the call, so started becomes 1 at once; the
        // interrupted first start never added to it.
        view.DoStartTween(() => started++);
        Assert.Equal(1f, view.Transform.LocalScale.X);
        Assert.Equal(1, started);
    }

    [Fact]
    public void Deactivating_the_view_during_a_delay_stops_the_list()
    {
        using var player = new HeadlessPlayer(Frame);
        var view = View(t => t.EndSingleTweens = [Fade(0.3f, 0.1f)]);
        var closed = 0;
        view.DoCloseTween(() => closed++);
        player.RunForReal(0.1);
        // At 0.1 s the list is still inside its 0.3 s delay. Activating the view again does not
        // resume it, so the callback stays uncalled even a second later.
        view.SceneObject.SetActive(false);
        player.RunForReal(0.1);
        view.SceneObject.SetActive(true);
        player.RunForReal(1);
        Assert.Equal(0, closed);
    }

    [Fact]
    public void Steps_without_a_target_are_logged_and_passed_over()
    {
        using var player = new HeadlessPlayer(Frame);
        Log.ToConsole = false;
        using var log = new LogCapture(LogLevel.Error);
        var errors = log.Lines;
        var view = View(t => t.EndSingleTweens =
            [new SingleTween { mode = TweenType.ImageTween }, new SingleTween { mode = (TweenType)42 }, Fade(0f, 0.1f)]);
        // Both errors appear while the view is built, before the list is played. They say that an
        // ImageTween needs an Image component on the object, and that the animation type does not
        // exist.
        Assert.Equal(new[] { "ImageTween类型的UI动画，游戏物体上必须挂载Image组件！", "不存在的UI动画类型！" }, errors);
        var closed = 0;
        view.DoCloseTween(() => closed++);
        player.RunForReal(0.3);
        // The two unusable steps do not hold up the list: the fade after them plays and the
        // completion comes once.
        Assert.Equal(1, closed);
    }

    /// <summary>
    /// Each call builds a new canvas and slider, so no lap or value is carried between tests.
    /// </summary>
    private static (SliderAnim Anim, Slider Slider) Bar()
    {
        var canvas = UiBuilder.Canvas("ui");
        canvas.Slider("bar");
        var slider = canvas.Get<Slider>("bar");
        return (SliderAnim.Get(slider)!, slider);
    }

    [Fact]
    public void Progress_runs_through_whole_bars_and_carries_pending_laps_over()
    {
        using var player = new HeadlessPlayer(Frame);
        Time.TimeScale = 0f;
        var (anim, slider) = Bar();
        var seen = new List<float>();
        slider.OnValueChanged.AddListener(seen.Add);
        var completed = 0;
        anim.SetProgress(2.5f, 0f, 1f, () => completed++);
        player.RunForReal(1.1);
        Assert.Equal(1, completed);
        // 2.5 means two whole bars and a half: the slider wraps twice and stops at 0.5.
        Assert.Equal(0.5f, slider.Value, 4);
        Assert.Equal(2, Wraps(seen));

        // Interrupted inside the second bar, the next target keeps the lap still owed: 1 + 0.8.
        seen.Clear();
        anim.SetProgress(2.5f, 0f, 1f);
        // Stops after one wrap with the bar clearly into its second lap, so one whole lap is still
        // owed when the target changes.
        Assert.True(player.RunUntil(() => seen.Count > 0 && Wraps(seen) == 1 && slider.Value > 0.2f), "the bar never wrapped into its second lap");
        anim.SetProgress(0.8f, 0.5f);
        var from = slider.Value;
        seen.Clear();
        player.RunForReal(0.6);
        Assert.Equal(0.8f, slider.Value, 4);
        Assert.Equal(1, Wraps(seen));
        // The first value after the change continues from where the bar stood; a restart from zero
        // would fall below this bound.
        Assert.True(seen[0] >= from - 0.05f);
    }

    /// <summary>
    /// Counts drops of more than 0.2 between neighbours: 0.9, 1.0, 0.1, 0.3 has one. Smaller dips
    /// are ignored, and fewer than two values give 0.
    /// </summary>
    private static int Wraps(List<float> values)
    {
        var wraps = 0;
        for (var i = 1; i < values.Count; i++)
            if (values[i] < values[i - 1] - 0.2f) wraps++;
        return wraps;
    }

    /// <summary>
    /// Only the fraction is shown, 0.25 for 1.25. A whole number has fraction 0, so the flag
    /// decides between an empty and a full bar; for 0.4 it has no effect.
    /// </summary>
    [Theory]
    [InlineData(2f, true, 1f)]
    [InlineData(2f, false, 0f)]
    [InlineData(1.25f, false, 0.25f)]
    [InlineData(0.4f, true, 0.4f)]
    public void Whole_numbers_show_a_full_bar_only_when_asked(float value, bool stayMax, float shown)
    {
        using var player = new HeadlessPlayer(Frame);
        var (anim, slider) = Bar();
        anim.SetValue(value, stayMax);
        Assert.Equal(shown, slider.Value, 5);
    }

    [Fact]
    public void Forcing_a_value_stops_the_animation_and_shows_a_full_bar_for_whole_numbers()
    {
        using var player = new HeadlessPlayer(Frame);
        var (anim, slider) = Bar();
        anim.SetProgress(0.9f, 0f, 1f);
        player.RunForReal(0.2);
        anim.value = 2f;
        player.RunForReal(1);
        // A second later the bar is still full, so the earlier run towards 0.9 no longer writes to
        // it.
        Assert.Equal(1f, slider.Value);
        // Reads back what the bar shows, 1, and not the 2 that was assigned.
        Assert.Equal(1f, anim.value);
        Assert.Same(slider, (Slider?)anim);
        Assert.Same(anim, SliderAnim.Get(slider.SceneObject));
        // The cast chooses between the Get overloads, which a bare null would leave open.
        Assert.Null(SliderAnim.Get((SceneObject?)null));
    }

    private static (Button Button, ButtonAnimation Anim) PressableButton(Vector3 scale)
    {
        // With this size the screen centre is (540, 960), the point where the pointer test presses
        // the button.
        Screen.SetSize(1080, 1920);
        var canvas = UiBuilder.Canvas("ui");
        canvas.Button("btn", build: b => b.Size(300, 300));
        var button = canvas.Get<Button>("btn");
        // Set before the animation component is added, because press scales are measured against
        // the scale found at the start.
        button.Transform.LocalScale = scale;
        return (button, button.AddComponent<ButtonAnimation>());
    }

    [Fact]
    public void Pressing_and_releasing_scales_down_then_up_then_back_within_the_durations()
    {
        using var player = new HeadlessPlayer(0.01f);
        Time.TimeScale = 0f;
        var (button, _) = PressableButton(Vector3.One);
        var centre = new Vector2(540, 960);
        player.RunFrame();
        PointerInput.Press(centre);
        player.RunForReal(0.2);
        Assert.Equal(0.94f, button.Transform.LocalScale.X, 4);
        // Only the X and Y axes take part in the press effect.
        Assert.Equal(1f, button.Transform.LocalScale.Z, 4);

        PointerInput.Release();
        var peak = 0f;
        // The 32 frames make 0.32 s, enough for both the overshoot and the return. The peak is
        // only passed through, so it is sampled in every frame.
        for (var i = 0; i < 32; i++)
        {
            player.RunFrame();
            peak = Math.Max(peak, button.Transform.LocalScale.X);
        }
        Assert.Equal(1.08f, peak, 2);
        Assert.Equal(1f, button.Transform.LocalScale.X, 4);
    }

    [Fact]
    public void The_press_scale_is_relative_to_the_start_scale_and_a_disabled_button_stays_put()
    {
        using var player = new HeadlessPlayer(0.01f);
        var (button, anim) = PressableButton(new Vector3(2, 2, 1));
        anim.OnPointerDown(new PointerEventData());
        player.RunForReal(0.2);
        // 2 * 0.94 = 1.88: the factor applies to the start scale of 2 and is not an absolute size.
        Assert.Equal(1.88f, button.Transform.LocalScale.X, 3);
        // Leaving the button ends the press just as a release does, bringing the scale back to 2.
        anim.OnPointerExit(new PointerEventData());
        player.RunForReal(0.4);
        Assert.Equal(2f, button.Transform.LocalScale.X, 3);

        button.Interactable = false;
        anim.OnPointerDown(new PointerEventData());
        anim.OnPointerUp(new PointerEventData());
        player.RunForReal(0.4);
        Assert.Equal(2f, button.Transform.LocalScale.X, 3);
        Assert.False(Tweens.IsTweening(button.Transform));
    }

    [Fact]
    public void On_an_object_without_a_button_the_press_still_scales()
    {
        using var player = new HeadlessPlayer(0.01f);
        var plain = new SceneObject("plain", rect: true);
        var anim = plain.AddComponent<ButtonAnimation>();
        anim.OnPointerDown(new PointerEventData());
        player.RunForReal(0.2);
        Assert.Equal(0.94f, plain.Transform.LocalScale.X, 3);
    }

    [Fact]
    public void A_sprite_uv_image_runs_the_creation_step_of_every_graphic()
    {
        using var player = new HeadlessPlayer();
        using var log = new LogCapture();
        // Created without rect: true, so the single logged line about the missing rect transform
        // is the evidence that the shared graphic set-up ran.
        new SceneObject("flat").AddComponent<SetSpriteUV>();
        Assert.Single(log.Lines);
        Assert.Contains("rect transform", log.Lines[0]);
    }

    [Fact]
    public void Sprite_rectangle_goes_into_a_private_material_copy()
    {
        using var player = new HeadlessPlayer();
        var texture = new Texture2D(100, 100);
        var a = new Sprite(texture, new Rect(0, 0, 50, 100), new Vector2(0.5f, 0.5f));
        var b = new Sprite(texture, new Rect(50, 0, 50, 50), new Vector2(0.5f, 0.5f));
        var shared = new Material("UI/Atlas");
        var template = new Template("test/uv", parent =>
        {
            var go = new SceneObject("uv", rect: true, parent);
            var img = go.AddComponent<SetSpriteUV>();
            // The shared material and first sprite are in place before the component wakes; waking
            // then makes the private copy and writes the rectangle.
            img.Material = shared;
            img.Sprite = a;
            return go;
        });
        var image = template.Instantiate().GetComponent<SetSpriteUV>()!;
        Assert.NotSame(shared, image.Material);
        // The order is left, right, bottom, top as fractions of the texture: 0 to 50 of 100 across
        // gives 0 and 0.5, the full height gives 0 and 1.
        Assert.Equal(new Vector4(0, 0.5f, 0, 1), image.Material!.GetVector(SetSpriteUV.UVRect));
        // Writing to the shared material would give the same rectangle to the other images using
        // it.
        Assert.False(shared.HasProperty(SetSpriteUV.UVRect));
        // Assigning through this property writes the new rectangle: 50 to 100 across and 0 to 50
        // up become 0.5, 1, 0, 0.5.
        image.sprite = b;
        Assert.Equal(new Vector4(0.5f, 1, 0, 0.5f), image.Material.GetVector(SetSpriteUV.UVRect));

        // SetClass reports whether the two references differ, with null counting as a value of its
        // own.
        Assert.True(SetSpriteUV.SetClass(null, a));
        Assert.True(SetSpriteUV.SetClass(a, null));
        Assert.True(SetSpriteUV.SetClass(a, b));
        Assert.False(SetSpriteUV.SetClass(a, a));
        // Two nulls give the compiler nothing to infer the type from, so it is spelled out.
        Assert.False(SetSpriteUV.SetClass<Sprite>(null, null));
    }
}
