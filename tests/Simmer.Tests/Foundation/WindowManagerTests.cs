/*
 * Checks the window manager inside a headless player: views come from registered templates, and
 * each numbered layer is a canvas object that GetWindow makes when first asked for. The tests
 * show, close or destroy views, run a frame where a destroyed object has to be really gone, then
 * read the layer's components. Much of the code is about one rule: while the pop-up layer holds a
 * live view, the other layers take no input. Templates, layers and views are reached through
 * static members, so each test starts its own player before touching them.
 */
using System.Numerics;
using Simmer.Engine;
using Simmer.Engine.UI;
using Simmer.Foundation;

namespace Simmer.Tests.Foundation;

public class WindowManagerTests
{
    /// <summary>
    /// The manager looks a view up under its folder plus the name, so the template is registered
    /// under that same joined key. The factory builds an empty rect object, enough for tests that
    /// look only at identity, parent and lifetime.
    /// </summary>
    private static void RegisterView(string name) =>
        Resources.RegisterTemplate(WindowManager.ViewFolder + name, parent => new SceneObject(name, rect: true, parent));

    /// <summary>
    /// Reads the block from the layer's canvas group, and first insists that raycasts and
    /// interaction are switched together, so a half-applied block fails here. Calling it makes the
    /// layer if it does not exist yet.
    /// </summary>
    private static bool Blocked(int layer)
    {
        var group = WindowManager.GetWindow(layer).GetComponent<CanvasGroup>()!;
        Assert.Equal(group.BlocksRaycasts, group.Interactable);
        return !group.BlocksRaycasts;
    }

    [Fact]
    public void Opening_a_name_twice_replaces_the_first_view()
    {
        using var player = new HeadlessPlayer();
        RegisterView("Main/Hud");
        var first = WindowManager.ShowView("Main/Hud", WindowManager.NormalWindowDistance)!;
        var second = WindowManager.ShowView("Main/Hud", WindowManager.NormalWindowDistance)!;
        // The second call gives a new object, and the name now leads to that one.
        Assert.NotSame(first, second);
        Assert.Same(second, WindowManager.GetView("Main/Hud"));
        Assert.Same(WindowManager.GetWindow(10).Transform, second.Transform.Parent);
        // Destruction takes effect with the frame, so the first view's end can be checked only
        // after one has run.
        player.RunFrame();
        Assert.False(first.IsAlive());
        Assert.True(second.IsAlive());
        Assert.Equal("Window(Normal)", WindowManager.GetWindow(10).Name);
    }

    [Fact]
    public void Canvases_take_the_design_resolution_in_force_when_made()
    {
        using var player = new HeadlessPlayer();
        Assert.Equal(new Vector2(414, 736), WindowManager.GetDesignResolution());
        // This canvas is made before the resolution changes and the next one after it. Each keeps
        // the value it was built with: 414 x 736 for layer 30, 1920 x 1080 for layer 60.
        var before = WindowManager.GetWindow(30);
        WindowManager.SetDesignResolution(1920, 1080);
        var after = WindowManager.GetWindow(60);
        Assert.Equal(("Window(30)", "Window(60)"), (before.Name, after.Name));
        Assert.Equal(new Vector2(414, 736), before.GetComponent<CanvasScaler>()!.ReferenceResolution);
        Assert.Equal(new Vector2(1920, 1080), after.GetComponent<CanvasScaler>()!.ReferenceResolution);
        Assert.Equal(ScaleMode.ScaleWithScreenSize, after.GetComponent<CanvasScaler>()!.UiScaleMode);
        Assert.NotNull(after.GetComponent<GraphicRaycaster>());
        Assert.Same(before, WindowManager.GetWindow(30));

        // The layer is destroyed directly, not through the manager. The manager has to notice the
        // dead object and build a new canvas, which then takes the current 1920 x 1080 and not the
        // old layer's size.
        SceneObject.Destroy(before);
        player.RunFrame();
        var remade = WindowManager.GetWindow(30);
        Assert.NotSame(before, remade);
        Assert.Equal(new Vector2(1920, 1080), remade.GetComponent<CanvasScaler>()!.ReferenceResolution);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Layers_draw_through_an_orthographic_main_camera_else_over_the_screen(bool orthographic)
    {
        using var player = new HeadlessPlayer();
        // The camera has to be tagged and set up before the layer is first requested, because the
        // canvas gets its render mode when it is made.
        var camera = new SceneObject("Main Camera") { Tag = Camera.MainCameraTag }.AddComponent<Camera>();
        camera.Orthographic = orthographic;
        var layer = WindowManager.GetWindow(30).GetComponent<Canvas>()!;
        // The layer number orders the canvases in both modes: layer 30 becomes a plane distance of
        // 30 before an orthographic camera, or a sorting order of 30 as an overlay.
        if (orthographic)
        {
            Assert.Equal(RenderMode.ScreenSpaceCamera, layer.RenderMode);
            Assert.Same(camera, layer.WorldCamera);
            Assert.Equal(30f, layer.PlaneDistance);
        }
        else
        {
            Assert.Equal(RenderMode.ScreenSpaceOverlay, layer.RenderMode);
            Assert.Equal(30, layer.SortingOrder);
        }
        // The pop-up layer ignores the camera choice. It is an overlay with the highest possible
        // sorting order in both cases, so it stays above the numbered layers.
        var pop = WindowManager.GetWindow(WindowManager.PopUpWindowDistance);
        Assert.Equal("Window(Pop)", pop.Name);
        Assert.Equal(RenderMode.ScreenSpaceOverlay, pop.GetComponent<Canvas>()!.RenderMode);
        Assert.Equal(int.MaxValue, pop.GetComponent<Canvas>()!.SortingOrder);
    }

    [Fact]
    public void Pop_up_views_block_other_layers_until_the_last_one_closes()
    {
        using var player = new HeadlessPlayer();
        RegisterView("Hud");
        RegisterView("PopA");
        RegisterView("PopB");
        var hud = WindowManager.ShowView("Hud", 10)!;
        WindowManager.ShowPopUpView("PopA");
        var b = WindowManager.ShowPopUpView("PopB");
        Assert.True(Blocked(10));

        // One of two pop-ups goes, and the other still holds the block.
        WindowManager.CloseView("PopA");
        Assert.True(Blocked(10));
        WindowManager.CloseView(hud); // another layer's view lifts nothing
        Assert.True(Blocked(10));
        // With the last pop-up closed the block lifts at once. No frame runs in this test, so the
        // view just closed must already not count, though its object is still waiting to be
        // destroyed.
        WindowManager.CloseView(b);
        Assert.False(Blocked(10));
        Assert.Null(WindowManager.GetView("PopB"));
    }

    // Steps: "pop X" opens pop-up X, "show X" / "close X" a view of layer 10, "self X" lets pop-up X
    // destroy itself (never through the window manager), "frame" runs a frame.
    [Theory]
    [InlineData("pop A; pop B; close A", true)]
    [InlineData("pop A; pop B; close A; close B", false)] // both only pending: neither counts
    [InlineData("pop A; close A; frame", false)]
    [InlineData("pop A; pop A", true)]
    [InlineData("show Hud; pop A; close Hud", true)] // another layer's close lifts nothing while a pop-up lives
    [InlineData("pop A; show Hud", true)]
    [InlineData("pop A; self A", true)] // nothing closed or shown yet
    [InlineData("show Hud; pop A; self A; close Hud", false)]
    [InlineData("pop A; self A; show Hud", false)]
    [InlineData("pop A; self A; frame; show Hud", false)]
    [InlineData("show Hud; pop A; pop B; self A; close Hud", true)]
    public void The_pop_up_block_holds_exactly_while_the_pop_up_layer_has_a_live_view(string steps, bool blocked)
    {
        using var player = new HeadlessPlayer();
        RegisterView("Hud");
        RegisterView("A");
        RegisterView("B");
        // Layer 10 is made before the steps run, since several rows open no view in it. Otherwise
        // the final check would create it only after the pop-ups had come and gone.
        WindowManager.GetWindow(10);
        var pops = new Dictionary<string, SceneObject>();
        foreach (var step in steps.Split("; "))
        {
            // "pop A" splits at its space into "pop" and "A". "frame" has no space, so IndexOf
            // would give -1 and the range would throw; it is therefore handled first, with an
            // empty name.
            var (verb, name) = step == "frame" ? (step, "") : (step[..step.IndexOf(' ')], step[(step.IndexOf(' ') + 1)..]);
            switch (verb)
            {
                case "pop": pops[name] = WindowManager.ShowPopUpView(name)!; break;
                case "show": WindowManager.ShowView(name, 10); break;
                case "close": WindowManager.CloseView(name); break;
                // Destroys the last object opened under that name, so a row must pop a name before
                // it uses "self" on it. The manager is not told, and by the rows above it notices
                // only at a later show or close.
                case "self": SceneObject.Destroy(pops[name]); break;
                case "frame": player.RunFrame(); break;
            }
        }
        Assert.Equal(blocked, Blocked(10));
    }

    [Fact]
    public void Closing_two_pop_ups_in_one_frame_lifts_the_block()
    {
        using var player = new HeadlessPlayer();
        RegisterView("PopA");
        RegisterView("PopB");
        WindowManager.GetWindow(10);
        WindowManager.ShowPopUpView("PopA");
        WindowManager.ShowPopUpView("PopB");
        // The frame lets both pop-ups live through an update before they are closed together,
        // unlike the rows above that close them in the frame they were opened in.
        player.RunFrame();
        WindowManager.CloseView("PopA");
        WindowManager.CloseView("PopB");
        Assert.False(Blocked(10));

        // Reopening a pop-up under its own name keeps the block on.
        WindowManager.ShowPopUpView("PopA");
        // The old PopA is replaced while its successor opens. If closing the old one lifted the
        // block after the new one had set it, the layer below would wrongly take input.
        WindowManager.ShowPopUpView("PopA");
        Assert.True(Blocked(10));
    }

    [Fact]
    public void A_missing_template_logs_and_opens_nothing()
    {
        using var player = new HeadlessPlayer();
        Log.ToConsole = false;
        // Captures error lines only, so the count below is not disturbed by lesser messages.
        using var log = new LogCapture(LogLevel.Error);
        var errors = log.Lines;
        RegisterView("Hud");
        var hud = WindowManager.ShowView("Hud", 10);
        WindowManager.GetWindow(10);
        Assert.Null(WindowManager.ShowPopUpView("Missing"));
        Assert.Null(WindowManager.ShowView("Missing", 10));
        // One error for each failed call, and the text names the full template path, not just the
        // view name.
        Assert.Equal(2, errors.Count);
        Assert.Contains("Prefabs/View/Missing", errors[0]);
        // A pop-up that could not be made must not leave the block on, as there would be no view
        // whose closing could lift it.
        Assert.False(Blocked(10));
        Assert.Same(hud, WindowManager.GetView("Hud"));
    }

    [Fact]
    public void Close_all_and_clear_remove_layers_and_forget_views()
    {
        using var player = new HeadlessPlayer();
        RegisterView("A");
        RegisterView("B");
        var a = WindowManager.ShowView("A", 30)!;
        var b = WindowManager.ShowView("B", 10)!;
        var stray = new SceneObject("stray");
        // Null and an empty name are accepted and do nothing. An object the manager did not open
        // is still destroyed, as the stray shows after the frame.
        WindowManager.CloseView((SceneObject?)null);
        WindowManager.CloseView("");
        WindowManager.CloseView(stray);
        // Closes the views of layer 30 alone: A is destroyed and its name forgotten, while B in
        // layer 10 stays open.
        WindowManager.CloseAllViews(30);
        player.RunFrame();
        Assert.False(stray.IsAlive());
        Assert.False(a.IsAlive());
        Assert.Null(WindowManager.GetView("A"));
        Assert.Same(b, WindowManager.GetView("B"));

        // The layer is fetched before Clear, since asking afterwards would make a new one and
        // prove nothing about the old.
        var normal = WindowManager.GetWindow(10);
        WindowManager.Clear();
        player.RunFrame();
        Assert.False(b.IsAlive());
        Assert.False(normal.IsAlive());
        Assert.Null(WindowManager.GetView("B"));
    }
}
