/*
 * Runs WindowManagerV2 and WindowManagerV3 through shared scenarios, with further tests for what
 * differs between them. Player registers the view templates, Show and Close pass a call on to the
 * manager named by the test, and HookRecorder writes down each hook the views receive. TakeLog
 * empties that static list, so a test compares the hooks since its last look, in order. Views sit
 * in stacks, one for each window distance: 10 is the normal layer, 100 the background, and pop-ups
 * have a layer of their own.
 */
using System.Numerics;
using Simmer.Engine;
using Simmer.Engine.UI;
using Simmer.Foundation;

namespace Simmer.Tests.Foundation;

/// <summary>A view controller that writes each hook it gets to a shared log, as "view hook other".</summary>
public sealed class HookRecorder : WindowViewController
{
    /// <summary>
    /// Static, so the hooks of all views land in one list and their order across views can be
    /// compared. Player clears it, which keeps entries of an earlier test out.
    /// </summary>
    public static readonly List<string> Log = new();
    public bool Opaque = true;

    public override bool IsOpaque() => Opaque;
    public override void ViewDidAppear(WindowViewInfo? previousView) => Note("appear", previousView);
    public override void ViewDidDisappear(WindowViewInfo topView) => Note("disappear", topView);
    public override void ViewIsCovered(WindowViewInfo topView) => Note("covered", topView);
    public override void ViewIsUncovered(WindowViewInfo? closedView) => Note("uncovered", closedView);
    public override void ViewWillClose() => Log.Add($"{SceneObject.Name} close");

    /// <summary>
    /// A dash stands for a missing other view, as for the first view of a stack.
    /// </summary>
    private void Note(string hook, WindowViewInfo? other) => Log.Add($"{SceneObject.Name} {hook} {other?.Name ?? "-"}");
}

public class StackedWindowManagerTests
{
    public static TheoryData<string> Managers => new() { "V2", "V3" };

    /// <summary>Registers view templates: a canvas with a recorder; "Glass" is not opaque; "Deep" holds a canvas at order 5 and a particle system.</summary>
    private static HeadlessPlayer Player()
    {
        var player = new HeadlessPlayer();
        HookRecorder.Log.Clear();
        foreach (var name in new[] { "A", "B", "C", "Glass", "Deep" })
        {
            // Registered under the root path the managers look in, so the tests can open a view by
            // its bare name. Each pass of the loop has its own name variable, so every template
            // keeps the right one.
            Resources.RegisterTemplate(AssetUtils.DEFAULT_PREFAB_ROOT_PATH + name, parent =>
            {
                var view = new SceneObject(name, rect: true, parent);
                view.AddComponent<Canvas>();
                view.AddComponent<HookRecorder>().Opaque = name != "Glass";
                if (name != "Deep") return view;
                new SceneObject("Badge", rect: true, view.Transform).AddComponent<Canvas>().SortingOrder = 5;
                var fx = new SceneObject("Sparks", rect: true, view.Transform).AddComponent<ParticleSystem>();
                fx.PlayOnAwake = false;
                return view;
            });
        }
        return player;
    }

    /// <summary>
    /// Opens the view at distance 10, the normal layer, which is also where the Close and Below
    /// helpers look. Any manager name other than "V2" means the third manager.
    /// </summary>
    private static SceneObject Show(string manager, string name, bool hidePreviousView = true) =>
        (manager == "V2" ? WindowManagerV2.ShowView(name, 10, hidePreviousView) : WindowManagerV3.ShowView(name, 10, hidePreviousView))!;

    /// <summary>
    /// A hidden view stays an active object; its Canvas is switched off.
    /// </summary>
    private static bool Shown(SceneObject view) => view.GetComponent<Canvas>()!.Enabled;

    /// <summary>
    /// The template adds no raycaster, so the manager must have added one by the time the view is
    /// shown.
    /// </summary>
    private static bool TakesHits(SceneObject view) => view.GetComponent<GraphicRaycaster>()!.Enabled;

    private static void Close(string manager, SceneObject? view = null)
    {
        if (manager == "V2")
        {
            if (view is null) WindowManagerV2.CloseView();
            else WindowManagerV2.CloseView(view);
        }
        else if (view is null) WindowManagerV3.CloseView();
        else WindowManagerV3.CloseView(view);
    }

    /// <summary>The view <paramref name="places"/> below the top of the normal layer.</summary>
    private static SceneObject? Below(string manager, int places) => manager == "V2"
        ? WindowManagerV2.GetViewByReverseIndex(places)?.View
        : WindowManagerV3.GetViewByReverseIndex(places)?.View;

    private static string[] TakeLog()
    {
        var lines = HookRecorder.Log.ToArray();
        HookRecorder.Log.Clear();
        return lines;
    }

    [Theory]
    [MemberData(nameof(Managers))]
    public void A_view_opened_over_another_covers_and_hides_it_and_closing_it_brings_it_back(string manager)
    {
        using var player = Player();
        var a = Show(manager, "A");
        Assert.Equal(new[] { "A appear -" }, TakeLog());
        var b = Show(manager, "B");
        // The lower view hears that it is covered and then that it is gone from sight, before the
        // new view appears.
        Assert.Equal(new[] { "A covered B", "A disappear B", "B appear A" }, TakeLog());
        Assert.Equal((false, false, true, true), (Shown(a), TakesHits(a), Shown(b), TakesHits(b)));

        Close(manager);
        Assert.Equal(new[] { "B close", "A uncovered B", "A appear B" }, TakeLog());
        Assert.Equal((true, true), (Shown(a), TakesHits(a)));
        // The closed view leaves the stack at once, but its object is destroyed with the frame.
        player.RunFrame();
        Assert.False(b.IsAlive());
        Assert.Same(a, Below(manager, 0));
    }

    [Theory]
    [MemberData(nameof(Managers))]
    public void A_view_that_is_not_opaque_only_covers_the_one_beneath_and_only_uncovers_it_on_closing(string manager)
    {
        using var player = Player();
        var a = Show(manager, "A");
        Show(manager, "Glass", hidePreviousView: false);
        Assert.Equal(new[] { "A appear -", "A covered Glass", "Glass appear A" }, TakeLog());
        Assert.True(Shown(a));
        Close(manager);
        // A never disappeared under Glass, so it is uncovered without a second appear hook.
        Assert.Equal(new[] { "Glass close", "A uncovered Glass" }, TakeLog());
    }

    [Theory]
    [MemberData(nameof(Managers))]
    public void In_a_stack_of_three_a_view_below_the_top_closes_with_its_close_hook_alone(string manager)
    {
        using var player = Player();
        var a = Show(manager, "A");
        var b = Show(manager, "B");
        var c = Show(manager, "C");
        Assert.Equal(new[] { "A appear -", "A covered B", "A disappear B", "B appear A", "B covered C", "B disappear C", "C appear B" }, TakeLog());
        Assert.Equal((false, false, true), (Shown(a), Shown(b), Shown(c)));

        // A is at the bottom and already hidden, so neither B nor C has anything to be told.
        Close(manager, a);
        Assert.Equal(new[] { "A close" }, TakeLog());
        Assert.Equal((false, false, true), (TakesHits(b), Shown(b), Shown(c)));
        // The object still exists until the frame ends, but it is no longer in the stack, so
        // closing it again must do nothing.
        Close(manager, a);
        Assert.Empty(TakeLog());
        player.RunFrame();
        Assert.False(a.IsAlive());
        // Counted from the top: 0 is C, 1 is B, and 2 is past the end now that A is gone.
        Assert.Equal(new[] { c, b, null }, new[] { 0, 1, 2 }.Select(i => Below(manager, i)));
    }

    [Theory]
    [MemberData(nameof(Managers))]
    public void A_view_kept_on_show_under_the_middle_one_is_hidden_by_a_third_and_shown_again_when_it_closes(string manager)
    {
        using var player = Player();
        var a = Show(manager, "A");
        var b = Show(manager, "B", hidePreviousView: false);
        Assert.True(Shown(a));
        Show(manager, "C");
        // C hides B, and A with it, although A was on show beneath B.
        Assert.Equal((false, false), (Shown(a), Shown(b)));
        Close(manager);
        // Closing C brings back B, and also A, because B was opened without hiding the view before
        // it.
        Assert.Equal((true, true), (Shown(a), Shown(b)));

    }

    [Theory]
    [MemberData(nameof(Managers))]
    public void Closing_a_hiding_middle_view_under_a_keeping_top_shows_the_view_beneath_again(string manager)
    {
        using var player = Player();
        var a = Show(manager, "A");
        var b = Show(manager, "B");
        var c = Show(manager, "C", hidePreviousView: false);
        // B hides A, while C leaves B visible.
        Assert.Equal((false, true, true), (Shown(a), Shown(b), Shown(c)));
        // With B gone, A lies directly under C, which does not hide it, so A has to be switched on
        // although the top view did not change.
        Close(manager, b);
        Assert.Equal((true, true), (Shown(a), Shown(c)));
    }

    [Fact]
    public void Closing_to_a_view_closes_every_view_above_it_and_uncovers_it()
    {
        using var player = Player();
        var a = WindowManagerV2.ShowView("A")!;
        WindowManagerV2.ShowView("B");
        WindowManagerV2.ShowView("Glass");
        WindowManagerV2.ShowView("C");
        TakeLog();
        WindowManagerV2.CloseToView("B");
        // The views close from the top down, and B is told of the last one closed, Glass. Glass
        // gets no uncovered hook on the way.
        Assert.Equal(new[] { "C close", "Glass close", "B uncovered Glass" }, TakeLog());
        // The index counts from the bottom, starting at 0 for A.
        Assert.Equal(1, WindowManagerV2.GetViewIndex("B"));

        WindowManagerV2.CloseToView("B");
        // B is already on top, so nothing closes and the hook names no closed view.
        Assert.Equal(new[] { "B uncovered -" }, TakeLog());
        WindowManagerV2.CloseToView("Missing");
        // Takes B off the stack without any hook. A becomes the top view but stays hidden, as the
        // checks below show.
        WindowManagerV2.CloseTopView();
        Assert.Empty(TakeLog());
        Assert.False(Shown(a));
        Assert.Same(a, WindowManagerV2.GetTopView()!.View);

        WindowManagerV2.CloseAllViews();
        Assert.Equal(new[] { "A close" }, TakeLog());
        Assert.Null(WindowManagerV2.GetTopView());
    }

    [Theory]
    [InlineData("V2", 6)]
    [InlineData("V3", 9)]
    public void A_view_is_raised_above_the_highest_order_beneath_it(string manager, int raised)
    {
        using var player = Player();
        if (manager == "V3") WindowManagerV3.PreCreateWindowCanvas(10, 3);
        var deep = Show(manager, "Deep");
        var a = Show(manager, "A");
        // The highest order in Deep is the Badge at 5, so the second manager puts A at 6. In the
        // third manager's case the window was first created with 3, and the expected order is 3
        // higher.
        Assert.Equal(raised, a.GetComponent<Canvas>()!.SortingOrder);
        // Without this flag a nested canvas ignores its own sorting order.
        Assert.True(a.GetComponent<Canvas>()!.OverrideSorting);
        // Switching off a Canvas does not stop a particle system from being drawn, so its renderer
        // must be switched off as well.
        Assert.False(deep.GetComponentInChildren<ParticleSystemRenderer>(includeInactive: true)!.Enabled);

        // A view whose lowest order already lies above the one beneath stays where it is.
        var b = Show(manager, "B");
        b.GetComponent<Canvas>()!.SortingOrder = 50;
        var c = Show(manager, "C");
        c.GetComponent<Canvas>()!.SortingOrder = 60;
        // 60 is already above 50, so the order is left alone.
        WindowManagerV2.ConfigViewLayer(c.GetComponent<Canvas>()!, b.GetComponent<Canvas>()!);
        Assert.Equal(60, c.GetComponent<Canvas>()!.SortingOrder);

        Close(manager);
        Close(manager);
        // The third close removes A, after C and B, and so uncovers Deep.
        Close(manager);
        Assert.True(deep.GetComponentInChildren<ParticleSystemRenderer>(includeInactive: true)!.Enabled);
        // The highest order is the Badge's 5, the lowest is the root canvas's 0.
        Assert.Equal((5, 0), (WindowManagerV3.GetViewMaxLayerSortingOrder(deep.GetComponent<Canvas>()!),
            WindowManagerV3.GetViewMinLayerSortingOrder(deep.GetComponent<Canvas>()!)));
    }

    [Fact]
    public void Views_raised_over_the_pop_up_layer_stay_at_the_top_order()
    {
        using var player = Player();
        WindowManagerV3.ShowView("A", WindowManagerV3.PopUpWindowDistance);
        var b = WindowManagerV3.ShowView("B", WindowManagerV3.PopUpWindowDistance)!;
        // Adding one to int.MaxValue would wrap round to a negative order and send B below A, so
        // the order stays at the maximum.
        Assert.Equal(int.MaxValue, b.GetComponent<Canvas>()!.SortingOrder);
    }

    [Fact]
    public void A_pop_up_blocks_the_other_layers_until_it_closes()
    {
        using var player = Player();
        WindowManagerV2.ShowView("A");
        WindowManagerV2.ShowView("B", WindowManagerV2.BackgroundWindowDistance);
        // Both layers already have a window from the views opened above, so GetWindow finds them
        // and does not make new ones.
        bool Blocked(int layer) => !WindowManagerV2.GetWindow(layer).GetComponent<CanvasGroup>()!.BlocksRaycasts;

        WindowManagerV2.ShowPopUpView("C");
        // The block covers the normal and the background layer, while the pop-up's own window
        // keeps taking input.
        Assert.Equal((true, true), (Blocked(10), Blocked(100)));
        Assert.True(WindowManagerV2.GetWindow(-1).GetComponent<CanvasGroup>()!.BlocksRaycasts);
        WindowManagerV2.CloseView(WindowManagerV2.PopUpWindowDistance);
        Assert.Equal((false, false), (Blocked(10), Blocked(100)));

        Assert.Null(WindowManagerV2.ShowPopUpView("Missing"));
        // A pop-up that could not be opened must not leave the other layers blocked, since no
        // close would follow to release them.
        Assert.False(Blocked(10));
    }

    [Fact]
    public void Empty_names_and_missing_templates_open_nothing_and_queries_answer_from_the_stack()
    {
        using var player = Player();
        using var log = new LogCapture(LogLevel.Error);
        Assert.Null(WindowManagerV2.ShowView(""));
        Assert.Null(WindowManagerV3.ShowView("Missing"));
        Assert.Equal(-1, WindowManagerV3.GetViewIndex("A"));
        var first = WindowManagerV3.ShowView("A")!;
        WindowManagerV3.ShowView("B");
        var second = WindowManagerV3.ShowView("A")!;

        // Two views are named "A": GetView returns the lowest one, whereas GetViewIndex gives the
        // position of the highest, 2.
        Assert.Same(first, WindowManagerV3.GetView("A"));
        Assert.Equal(2, WindowManagerV3.GetViewIndex("A"));
        Assert.Same(second, WindowManagerV3.GetViewByReverseIndex(0)!.View);
        Assert.Same(first, WindowManagerV3.GetViewByReverseIndex(2)!.View);
        Assert.Null(WindowManagerV3.GetViewByReverseIndex(3));
        Assert.Null(WindowManagerV3.GetViewByReverseIndex(-1));
        Assert.Null(WindowManagerV3.GetView("A", 100));
        Assert.True(WindowViewInfo.Equals(WindowManagerV3.GetTopView(), new WindowViewInfo("A", second, false)));
        // The view object is the same but the name differs, and that is enough to make the two
        // unequal.
        Assert.False(WindowViewInfo.Equals(WindowManagerV3.GetTopView(), new WindowViewInfo("B", second, true)));
        Assert.Same(second.Transform.Parent, WindowManagerV3.GetWindowCanvas()!.Transform);
        // Each manager keeps windows of its own, and the second one has opened nothing here.
        Assert.Null(WindowManagerV2.GetWindowCanvas());
    }

    [Fact]
    public void The_first_window_fixes_the_design_resolution_of_the_later_ones_in_the_third_manager()
    {
        using var player = Player();
        WindowManagerV3.DesignResolution = new Vector2(1080, 1920);
        WindowManagerV3.MatchWidthOrHeight = 1;
        var first = WindowManagerV3.CreateOrGetWindowCanvas(WindowManagerV3.BackgroundWindowDistance);
        // Changed after the first window exists, so the next window must still use 1080 x 1920 and
        // match 1.
        WindowManagerV3.DesignResolution = new Vector2(640, 480);
        WindowManagerV3.MatchWidthOrHeight = 0;
        var second = WindowManagerV3.CreateOrGetWindowCanvas();

        Assert.Equal(("Window(Background)", "Window(Normal)"), (first.Name, second.Name));
        var scaler = second.GetComponent<CanvasScaler>()!;
        Assert.Equal((new Vector2(1080, 1920), 1f), (scaler.ReferenceResolution, scaler.MatchWidthOrHeight));
        Assert.Same(first, WindowManagerV3.CreateOrGetWindowCanvas(100));
    }

    [Fact]
    public void Second_manager_windows_take_each_requests_match_and_order_unless_made_again_for_a_destroyed_one()
    {
        using var player = Player();
        // The tag makes this the main camera, which the window needs in order to render in camera
        // space.
        var camera = new SceneObject("Main Camera") { Tag = Camera.MainCameraTag }.AddComponent<Camera>();
        camera.Orthographic = true;
        var window = WindowManagerV2.GetWindow(30, isScreenMatchWidth: false, orderLayer: 4);
        var canvas = window.GetComponent<Canvas>()!;
        Assert.Equal((RenderMode.ScreenSpaceCamera, 30f, 4), (canvas.RenderMode, canvas.PlaneDistance, canvas.SortingOrder));
        // Matching by height is 1 on the scaler and matching by width is 0, as the next request
        // shows.
        Assert.Equal(1f, window.GetComponent<CanvasScaler>()!.MatchWidthOrHeight);
        // The same window comes back for distance 30, but its order and match are updated to the
        // new arguments.
        Assert.Same(window, WindowManagerV2.GetWindow(30, true, 7));
        Assert.Equal((7, 0f), (canvas.SortingOrder, window.GetComponent<CanvasScaler>()!.MatchWidthOrHeight));

        var pop = WindowManagerV2.GetWindow(-1).GetComponent<Canvas>()!;
        Assert.Equal(RenderMode.ScreenSpaceOverlay, pop.RenderMode);
        SceneObject.Destroy(pop.SceneObject);
        player.RunFrame();
        // The destroyed window must not be handed out again: a new one is made, with the top
        // sorting order.
        Assert.Equal(int.MaxValue, WindowManagerV2.GetWindow(-1).GetComponent<Canvas>()!.SortingOrder);
    }

    [Fact]
    public void Preloading_makes_a_switched_off_copy_that_is_gone_after_the_frame()
    {
        using var player = Player();
        var host = new SceneObject("Host").AddComponent<WindowViewController>();
        // The routine runs up to its first yield inside this call, so the copy can be found before
        // any frame has run.
        host.StartRoutine(WindowManagerV2.PreloadView("A"));
        var copy = SceneObject.Find("A")!;
        Assert.Null(copy.Transform.Parent);
        // With its behaviours off, the copy neither draws nor takes input during the frame it
        // exists.
        Assert.All(copy.GetComponentsInChildren<Behaviour>(), b => Assert.False(b.Enabled));
        player.RunFrame();
        Assert.False(copy.IsAlive());
    }
}
