/*
 * Checks how windows stack, open and close: layer order and touch, the wait for close animations,
 * the close time-out, repeated back presses and the clearing of every layer. Each test creates a
 * ScreenRig, registers a view factory under a name, opens the view through IdleWindowManager and
 * then advances the rig's player by frames or real seconds. PressTarget builds views without a
 * close animation, PopupWith builds popups whose close lengths the test picks. IdleWindowManager
 * is reached statically, so the state under test is shared through it and the rig has to exist
 * before the first call.
 */
using System.Numerics;
using IdleGame;
using IdleView;
using Simmer.Engine;
using Simmer.Engine.UI;
using Simmer.Foundation;

namespace Simmer.Tests.Screens;

public class WindowLayerTests
{
    /// <summary>A popup that counts its close actions.</summary>
    private sealed class CountingPopup : IdlePopupViewBase
    {
        public int Closed;
        protected override void Awake() => SetUIName(ViewName);
        public string ViewName = "";
        /// <summary>
        /// Only counts, so a test can tell the view's own close action apart from the callback
        /// handed to CloseView.
        /// </summary>
        public override void CloseAction() => Closed++;
    }

    // A full-screen button that counts its presses, on a view of the given name.
    private static SceneObject PressTarget(string name, Transform? parent)
    {
        var root = UiBuilder.On(new SceneObject(name, rect: true, parent)).Stretch();
        // Stretched over the whole view, so targets on different layers overlap fully and only the
        // layer order decides which one gets a tap.
        root.Button("Hit", color: new Color(1, 1, 1, 0.01f), build: b => b.Stretch());
        return root.Object;
    }

    // A popup whose close animations are tween components with the given close-list lengths (s) and flags.
    private static Func<Transform?, SceneObject> PopupWith(string name, params (float Seconds, bool Flag)[] twirls) => parent =>
    {
        var root = ViewKit.Popup(name, parent, new Vector2(1000, 800), _ => { });
        // The popup kit's own tween components go at once, before new ones are added, so the close
        // length depends on the given list alone.
        foreach (var old in root.Object.GetComponentsInChildren<UITwirl>()) SceneObject.DestroyImmediate(old);
        for (var i = 0; i < twirls.Length; i++)
        {
            // One child object per tween; the stalled-animation test finds its tween by the name
            // "Twirl0", so the naming matters.
            var holder = new SceneObject("Twirl" + i, rect: true, root.Object.Transform);
            var twirl = holder.AddComponent<UITwirl>();
            twirl.IsExecuteCloseAction = twirls[i].Flag;
            // A single step without a delay makes tweenTime the whole close length of this
            // component: 0.5f means half a second.
            twirl.EndSingleTweens = [new SingleTween { mode = TweenType.ScaleTween, tweenTime = twirls[i].Seconds, endScale = new Vector3(0.5f) }];
        }
        var view = root.BindPopup<CountingPopup>();
        view.ViewName = name;
        return root.Object;
    };

    [Fact]
    public void The_five_layers_draw_through_the_interface_camera_in_order_and_the_top_one_takes_the_touch()
    {
        using var rig = new ScreenRig();
        var windows = IdleWindowManager.Instance;
        Assert.NotNull(windows.UiCamera);
        foreach (var layer in IdleWindowManager.Layers)
        {
            var window = IdleWindowManager.GetWindow(layer);
            var canvas = window.GetComponent<Canvas>()!;
            // The layer number itself is the sorting order, so a higher entry in Layers draws over
            // a lower one.
            Assert.Equal((layer, RenderMode.ScreenSpaceCamera, 100f), (canvas.SortingOrder, canvas.RenderMode, canvas.PlaneDistance));
            Assert.Same(windows.UiCamera, canvas.WorldCamera);
            var scaler = window.GetComponent<CanvasScaler>()!;
            Assert.Equal((new Vector2(1920, 1080), ScreenMatchMode.Expand), (scaler.ReferenceResolution, scaler.ScreenMatchMode));
            Assert.Equal(LayerMask.UI, window.Layer);
        }
        // Expanded to the 9:16 window: 1920 wide.
        Assert.Equal(1920, IdleWindowManager.GetWindow(60).RectTransform!.Rect.Width, 1);

        // Listed in the order of IdleWindowManager.Layers, because show[i] is later paired with
        // Layers[i]; moving an entry breaks the press check.
        Func<string, SceneObject?>[] show =
        [
            IdleWindowManager.ShowMainUiView, IdleWindowManager.ShowBottomPopupView, n => IdleWindowManager.ShowPopupView(n, false),
            IdleWindowManager.ShowChestOpenView, IdleWindowManager.ShowGuideView,
        ];
        var pressed = new List<int>();
        var views = new SceneObject[5];
        // Opened from the top layer down: the order comes from the layers, not from the opening.
        for (var i = 4; i >= 0; i--)
        {
            // Declared inside the loop so that each factory lambda keeps its own name.
            var name = "Test/Layer" + i;
            rig.Register(name, p => PressTarget(name, p));
            views[i] = show[i](name)!;
        }
        for (var i = 0; i < 5; i++)
        {
            // Copied to a local because the listener runs after this loop: a captured i would by
            // then be 5 for every button.
            var layer = IdleWindowManager.Layers[i];
            views[i].GetComponentInChildren<Button>()!.OnClick.AddListener(() => pressed.Add(layer));
        }
        Assert.True(IdleWindowManager.HasPopupView());
        for (var i = 4; i >= 0; i--)
        {
            // The same point is tapped each round; closing the top view afterwards uncovers the
            // next one for the following tap.
            PointerInput.Tap(new Vector2(270, 480));
            rig.Player.RunFrame();
            Assert.Equal(IdleWindowManager.Layers[i], pressed[^1]);
            IdleWindowManager.CloseView("Test/Layer" + i, null);
            Assert.Null(IdleWindowManager.GetView("Test/Layer" + i));
            // Views 0 to i-1 are left. After i = 2 the bottom popup is still open and counts as a
            // popup; after i = 1 only the main view is left, which does not.
            Assert.Equal(i >= 2, IdleWindowManager.HasPopupView());
        }
        // Five taps gave five presses in total, so no tap reached a covered button as well.
        Assert.Equal(5, pressed.Count);
        Assert.False(IdleWindowManager.HasPopupView());
    }

    [Theory]
    // No tween component: gone in the same call.
    [InlineData(new float[0], new bool[0], 0.0)]
    // The view stays until the last of its animations has ended, whatever their flags say.
    [InlineData(new[] { 0.2f, 0.5f }, new[] { true, true }, 0.5)]
    [InlineData(new[] { 0.4f, 0.1f }, new[] { false, true }, 0.4)]
    [InlineData(new[] { 0.3f }, new[] { false }, 0.3)]
    public void A_view_closes_once_after_its_last_close_animation(float[] seconds, bool[] flags, double closesAfter)
    {
        using var rig = new ScreenRig();
        const string name = "Test/Animated";
        // Zip pairs lengths and flags by position: { 0.4, 0.1 } with { false, true } becomes (0.4,
        // false), (0.1, true). Both arrays need the same length, as Zip drops the surplus.
        rig.Register(name, PopupWith(name, seconds.Zip(flags).ToArray()));
        var view = IdleWindowManager.ShowPopupView(name, false)!;
        rig.Player.RunFrame();
        var actions = new List<string>();
        IdleWindowManager.CloseView(name, () => actions.Add("first"));
        if (closesAfter > 0)
        {
            // A second close during the animation joins it: one close, each action once.
            IdleWindowManager.CloseView(name, () => actions.Add("second"));
            // Stops 0.05 s short of the end, and the later 0.1 s step lands 0.05 s past it: for
            // 0.5 the checks fall at 0.45 and 0.55.
            rig.Player.RunForReal(closesAfter - 0.05);
            Assert.Same(view, IdleWindowManager.GetView(name));
            Assert.True(IdleWindowManager.HasPopupView());
            Assert.Empty(actions);
            rig.Player.RunForReal(0.1);
        }
        Assert.Null(IdleWindowManager.GetView(name));
        Assert.False(IdleWindowManager.HasPopupView());
        Assert.Equal(closesAfter > 0 ? ["first", "second"] : ["first"], actions);
        // Extra time in which a repeated close would show itself as an additional action.
        rig.Player.RunForReal(2);
        Assert.Equal(closesAfter > 0 ? 2 : 1, actions.Count);
    }

    [Fact]
    public void A_close_animation_that_stops_closes_the_view_after_a_time_out_and_only_its_own_instance()
    {
        using var rig = new ScreenRig();
        const string name = "Test/Stalled";
        rig.Register(name, PopupWith(name, (0.3f, true)));
        var first = IdleWindowManager.ShowPopupView(name, false)!;
        rig.Player.RunFrame();
        var closed = 0;
        var twirl = first.Transform.Find("Twirl0")!.SceneObject;
        // Set before the close starts: the 0.2 s delay plus the 0.3 s tween make the 0.5 s close
        // length used in the time-out sum below.
        twirl.GetComponent<UITwirl>()!.EndSingleTweens[0].delay = 0.2f;
        IdleWindowManager.CloseView(name, () => closed++);
        // The tween component's object switched off during the step's delay: its close list never ends.
        twirl.SetActive(false);
        // One second is well past the 0.5 s length, yet the view stays, so the nominal length
        // alone does not end the close.
        rig.Player.RunForReal(1);
        Assert.NotNull(IdleWindowManager.GetView(name));
        // The time-out falls at 0.5 plus the margin after the close call. One second has already
        // run, hence the minus 1, and 0.1 steps just beyond it.
        rig.Player.RunForReal(0.5 + IdleWindowManager.CloseTimeoutMargin - 1 + 0.1);
        Assert.Equal(1, closed);
        Assert.Null(IdleWindowManager.GetView(name));

        // Reopened while the old instance was still closing: the old close leaves the new view open.
        var old = IdleWindowManager.ShowPopupView(name, false)!;
        rig.Player.RunFrame();
        // Closes by instance, not by name, since the name is about to belong to the new view.
        IdleWindowManager.CloseView(old, () => closed++);
        var fresh = IdleWindowManager.ShowPopupView(name, false)!;
        rig.Player.RunForReal(3);
        Assert.Same(fresh, IdleWindowManager.GetView(name));
        // Still 1 from the first half: the action passed with the replaced instance did not run.
        Assert.Equal(1, closed);
    }

    [Fact]
    public void A_popup_opens_with_its_sound_and_animation_and_a_second_back_press_while_it_closes_is_ignored()
    {
        using var rig = new ScreenRig();
        const string name = "Test/Counting";
        rig.Register(name, PopupWith(name, (0.3f, true)));
        // Silence first, so that a sound found playing afterwards comes from the step being
        // checked.
        rig.Hush();
        IdleWindowManager.ShowPopupView(name, false);
        Assert.False(ScreenRig.Playing(IdleSoundsController.PopupSound));
        var view = IdleWindowManager.ShowPopupView(name, true)!.GetComponent<CountingPopup>()!;
        Assert.True(ScreenRig.Playing(IdleSoundsController.PopupSound));

        // The cost-diamond popup's frame pops in from 0.7 over 0.28 s of real time, also with the game stopped.
        Time.TimeScale = 0;
        var diamond = IdleWindowManager.ShowPopupView(IdleViewNameConst.COST_DIAMOND_VIEW, true)!.Transform.Find("Frame")!;
        rig.Player.RunFrame();
        // The range leaves room for the progress of one frame from 0.7 but excludes the finished
        // scale of 1.
        Assert.InRange(diamond.LocalScale.X, 0.6f, 0.95f);
        rig.Player.RunForReal(0.3);
        Assert.Equal(1f, diamond.LocalScale.X, 3);
        Time.TimeScale = 1;
        IdleWindowManager.CloseView(IdleViewNameConst.COST_DIAMOND_VIEW, null);
        rig.Player.RunForReal(0.5);

        rig.Hush();
        var back = view.m_BackBtn!;
        rig.Tap(back);
        Assert.True(view.IsClosing);
        Assert.True(ScreenRig.Playing(IdleSoundsController.CloseSound));
        rig.Hush();
        rig.Tap(back);
        Assert.False(ScreenRig.Playing(IdleSoundsController.CloseSound));
        view.CloseView();
        // Read before the wait and again after it: neither the ignored second press, nor the
        // direct call, nor the end of the animation may add to the count.
        Assert.Equal(1, view.Closed);
        rig.Player.RunForReal(0.5);
        Assert.Null(IdleWindowManager.GetView(name));
        Assert.Equal(1, view.Closed);
    }

    [Fact]
    public void Clearing_every_layer_runs_no_close_action_and_the_game_ui_canvas_comes_back_once()
    {
        using var rig = new ScreenRig();
        const string name = "Test/Cleared";
        rig.Register(name, PopupWith(name, (0.3f, true)));
        var view = IdleWindowManager.ShowPopupView(name, false)!.GetComponent<CountingPopup>()!;
        var actions = 0;
        // Starts a 0.3 s close that is still under way when the layers are cleared.
        IdleWindowManager.CloseView(name, () => actions++);
        var holder = IdleLoadingGame.Instance.mGameUiTra!;
        var canvas = IdleWindowManager.GetGameUiCanvas();
        // With the canvas already up, asking to show it returns the same object instead of a
        // second one.
        Assert.Same(canvas, IdleWindowManager.ShowGameUiCanvas(holder));

        IdleWindowManager.ClearAllWindow();
        // Outlasts the interrupted animation, so a close that survived the clearing would have run
        // its actions by now.
        rig.Player.RunForReal(2);
        Assert.Equal(0, view.Closed);
        Assert.Equal(0, actions);
        Assert.Null(IdleWindowManager.GetGameUiCanvas());
        Assert.All(IdleWindowManager.Layers, l => Assert.False(IdleWindowManager.HasViewInWindow(l)));
    }
}
