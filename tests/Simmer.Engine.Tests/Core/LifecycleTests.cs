/*
 * Drives small object trees through a HeadlessPlayer and checks when the engine calls back into
 * behaviours. Tests that check order give several Recorder components one shared list, trigger a
 * step, and compare the whole list, so a missing, extra or reordered callback fails. Each test
 * creates its player before any object and disposes it on leaving. The list is cleared between
 * steps where only the later callbacks matter.
 */
namespace Simmer.Engine.Tests.Core;

public class LifecycleTests
{
    [Fact]
    public void Instantiate_runs_creation_of_the_whole_tree_before_it_returns_and_start_on_the_next_frame()
    {
        using var player = new HeadlessPlayer();
        var log = new List<string>();
        var template = new Template("Prefabs/Game/Table", parent =>
        {
            var root = new SceneObject("table", rect: false, parent);
            // Log is assigned after AddComponent, yet table.awake still reaches it: inside a
            // template's build, callbacks wait until the delegate has returned. Outside a build
            // Awake runs within AddComponent and would write to the Recorder's own initial list.
            root.AddComponent<Recorder>().Log = log;
            var leg = new SceneObject("leg", rect: false, root.Transform);
            leg.AddComponent<Recorder>().Log = log;
            log.Add("built");
            return root;
        });
        var host = new SceneObject("host");
        var made = SceneObject.Instantiate(template, host.Transform);
        log.Add("returned");
        Assert.Same(host.Transform, made.Transform.Parent);
        // An object gets awake and enable as a pair before its child gets either, and all four
        // come after "built", when the tree is complete.
        Assert.Equal(new[] { "built", "table.awake", "table.enable", "leg.awake", "leg.enable", "returned" }, log);
        log.Clear();
        player.RunFrame();
        // Callbacks run phase by phase over the tree, parent first: both starts, then both
        // updates, then both late updates, not one object's three in a row.
        Assert.Equal(new[] { "table.start", "leg.start", "table.update", "leg.update", "table.late", "leg.late" }, log);
    }

    [Fact]
    public void An_awake_that_instantiates_another_template_leaves_the_rest_of_its_tree_awoken()
    {
        using var player = new HeadlessPlayer();
        var log = new List<string>();
        var item = new Template("Prefabs/View/Item", parent =>
        {
            var o = new SceneObject("item", rect: false, parent);
            o.AddComponent<Recorder>().Log = log;
            return o;
        });
        var view = new Template("Prefabs/View/List", parent =>
        {
            var root = new SceneObject("list", rect: false, parent);
            var r = root.AddComponent<Recorder>();
            r.Log = log;
            // This nested Instantiate runs in the middle of the outer tree's awakening. The item
            // must be awoken and enabled inside the inner call, before list.enable, and the outer
            // pass must then still reach the footer without awaking the item a second time.
            r.OnAwake = self => SceneObject.Instantiate(item, self.Transform);
            new SceneObject("footer", rect: false, root.Transform).AddComponent<Recorder>().Log = log;
            return root;
        });
        SceneObject.Instantiate(view);
        Assert.Equal(new[] { "list.awake", "item.awake", "item.enable", "list.enable", "footer.awake", "footer.enable" }, log);
    }

    [Fact]
    public void Components_created_during_a_frame_start_on_the_next_one_and_adding_awakes_at_once()
    {
        using var player = new HeadlessPlayer();
        var log = new List<string>();
        var spawner = new SceneObject("spawner").AddComponent<Recorder>();
        spawner.Log = log;
        Recorder? child = null;
        spawner.OnUpdate = r =>
        {
            // Update runs in both frames, so this guard keeps the spawner from making a second
            // child in frame two.
            if (child is not null) return;
            child = new SceneObject("child").AddComponent<Recorder>();
            child.Log = log; // awake ran inside AddComponent, before the log was attached
            log.Add("added");
        };
        player.RunFrame();
        Assert.Equal(new[] { "spawner.start", "spawner.update", "added", "spawner.late" }, log);
        log.Clear();
        player.RunFrame();
        // Pending starts run ahead of the updates, so child.start comes before spawner.update
        // although the spawner is older. In the frame that created it, the child had neither start
        // nor update.
        Assert.Equal(new[] { "child.start", "spawner.update", "child.update", "spawner.late", "child.late" }, log);
    }

    [Fact]
    public void Destroy_waits_for_the_end_of_the_frame_and_children_go_in_reverse_order()
    {
        using var player = new HeadlessPlayer();
        var log = new List<string>();
        var parent = new SceneObject("p");
        parent.AddComponent<Recorder>().Log = log;
        foreach (var name in new[] { "a", "b", "c" })
            new SceneObject(name, rect: false, parent.Transform).AddComponent<Recorder>().Log = log;
        // One frame is run first so that the start callbacks are out of the way and only the last
        // frame's callbacks are in the list.
        player.RunFrame();
        log.Clear();

        SceneObject.Destroy(parent);
        Assert.True(parent.IsAlive());
        Assert.True(parent.IsDestroyPending);
        Assert.Equal(3, parent.Transform.ChildCount);
        var c = parent.Transform.GetChild(2).SceneObject;
        SceneObject.Destroy(c); // awaiting destruction, still a child until the frame ends
        Assert.Equal(3, parent.Transform.ChildCount);
        player.RunFrame();
        Assert.False(parent.IsAlive());
        Assert.False(c.IsAlive());
        // The pending objects still get update and late update in their last frame. Then the
        // parent is disabled first and destroyed last, with its children torn down one by one
        // between, from c back to a. The separate request for c adds no second c.destroy, because
        // the parent's teardown already covers it.
        Assert.Equal(
            new[] { "p.update", "a.update", "b.update", "c.update", "p.late", "a.late", "b.late", "c.late",
                    "p.disable", "c.disable", "c.destroy", "b.disable", "b.destroy", "a.disable", "a.destroy", "p.destroy" },
            log);
    }

    [Fact]
    public void Delayed_destroy_counts_game_seconds_and_a_component_can_go_alone()
    {
        using var player = new HeadlessPlayer(0.1f);
        var o = new SceneObject("o");
        var r = o.AddComponent<Recorder>();
        var other = o.AddComponent<Recorder>();
        SceneObject.Destroy(o, 1f);
        // With the scale at 0, two real seconds pass without moving the game clock, so the
        // one-second delay must not run out.
        Time.TimeScale = 0;
        player.RunForReal(2);
        Assert.True(o.IsAlive());             // no game time passed
        Time.TimeScale = 1;
        // RunFor goes on in whole frames of 0.1, so 0.75 takes eight of them.
        player.RunFor(0.75);                  // game time 0.8, then 0.9 after the next frame
        Assert.True(o.IsAlive());
        // r was added first, so GetComponent can return other only once r has really left the
        // object.
        SceneObject.Destroy(r);
        player.RunFrame();
        Assert.False(r.IsAlive());
        Assert.Same(other, o.GetComponent<Recorder>());
        // Two more frames bring game time to about 1.1, past the delay of 1, and the object takes
        // its remaining component with it.
        player.RunFor(0.2);
        Assert.False(o.IsAlive());
        Assert.False(other.IsAlive());
    }

    /// <summary>
    /// Destroys its Victim from inside its own OnDestroy, to re-enter a teardown that is already
    /// running. Victim must be set before the destruction starts.
    /// </summary>
    private sealed class Teardown : Behaviour
    {
        public SceneObject? Victim;
        public int Destroys;

        protected override void OnDestroy()
        {
            // Stops after two rounds, so a loop shows as a count instead of a stack overflow.
            if (++Destroys < 3) SceneObject.DestroyImmediate(Victim);
        }
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_destroy_callback_that_destroys_the_object_under_way_again_runs_once(bool fromChild)
    {
        using var player = new HeadlessPlayer();
        var parent = new SceneObject("parent");
        var child = new SceneObject("child", rect: false, parent.Transform);
        var teardown = (fromChild ? child : parent).AddComponent<Teardown>();
        teardown.Victim = parent;
        // The component alone, whose callback takes its object down; or the parent, whose child's callback takes it down again.
        SceneObject.Destroy(fromChild ? parent : teardown);
        player.RunFrame();
        // A teardown that could be entered twice would call OnDestroy again and give 2 or more. In
        // the false case only the component was named, yet parent and child both go, since the
        // callback destroys the parent.
        Assert.Equal(1, teardown.Destroys);
        Assert.False(parent.IsAlive());
        Assert.False(child.IsAlive());
    }

    [Fact]
    public void Enable_disable_and_activation_drive_the_callbacks_once_each()
    {
        using var player = new HeadlessPlayer();
        var log = new List<string>();
        var parent = new SceneObject("p");
        var child = new SceneObject("c", rect: false, parent.Transform);
        // Deactivated before the component is added, so Awake is held back until activation and
        // the log can be attached in time to record it.
        child.SetActive(false);
        var r = child.AddComponent<Recorder>();
        r.Log = log;
        Assert.Empty(log);                    // an inactive object awakes when it activates
        child.SetActive(true);
        parent.SetActive(false);
        r.Enabled = false;                    // already off through the parent: nothing more
        parent.SetActive(true);               // stays off: the behaviour is disabled
        r.Enabled = true;
        player.RunFrame();
        // Activation gives awake and enable, the parent going off gives disable, and the next two
        // changes give nothing, because a behaviour is on only while its own flag and the whole
        // parent chain are. Setting Enabled again gives the second enable. Start comes once, in
        // the first frame, not with each enable.
        Assert.Equal(new[] { "c.awake", "c.enable", "c.disable", "c.enable", "c.start", "c.update", "c.late" }, log);
        Assert.False(new SceneObject("d").IsDestroyed);
        Assert.False(((SceneObject?)null).IsAlive());
    }

    [Fact]
    public void Objects_a_build_switches_back_on_are_enabled_or_awoken_with_the_tree()
    {
        using var player = new HeadlessPlayer();
        var log = new List<string>();
        // Already awoken when its log is attached, so it records only the disable here and later
        // needs an enable without a second awake.
        var known = new SceneObject("known");
        known.AddComponent<Recorder>().Log = log;
        known.SetActive(false);
        var sleeping = new SceneObject("sleeping");
        sleeping.SetActive(false);
        sleeping.AddComponent<Recorder>().Log = log; // never awoken yet
        var template = new Template("Prefabs/Game/Panel", parent =>
        {
            // Neither object belongs to the tree being built, but their callbacks are held back
            // with it and run ahead of the panel's, in the order of activation.
            known.SetActive(true);
            sleeping.SetActive(true);
            var root = new SceneObject("panel", rect: false, parent);
            root.AddComponent<Recorder>().Log = log;
            return root;
        });
        SceneObject.Instantiate(template);
        Assert.Equal(new[] { "known.disable", "known.enable", "sleeping.awake", "sleeping.enable", "panel.awake", "panel.enable" }, log);
        log.Clear();
        player.RunFrame();
        // Three updates for three objects shows that none was registered twice or left out on the
        // way back.
        Assert.Equal(3, log.Count(l => l.EndsWith(".update", StringComparison.Ordinal)));
    }

    [Fact]
    public void Application_events_reach_active_enabled_behaviours_and_quit_pauses_first()
    {
        using var player = new HeadlessPlayer();
        var log = new List<string>();
        new SceneObject("on").AddComponent<Recorder>().Log = log;
        var off = new SceneObject("off").AddComponent<Recorder>();
        off.Log = log;
        off.Enabled = false;
        // Disabling the second Recorder has just logged off.disable, which is not part of the
        // sequence under test.
        log.Clear();
        player.Pause();
        player.Resume();
        player.Quit();
        // Pausing takes the focus away first and resuming gives it back last. Quitting from the
        // running state goes through blur and pause before quit, and the disabled behaviour hears
        // none of it.
        Assert.Equal(new[] { "on.blur", "on.pause", "on.resume", "on.focus", "on.blur", "on.pause", "on.quit" }, log);
    }

    [Fact]
    public void A_failing_callback_is_logged_and_the_frame_goes_on()
    {
        using var player = new HeadlessPlayer();
        using var capture = new LogCapture();
        var log = new List<string>();
        var bad = new SceneObject("bad").AddComponent<Recorder>();
        bad.OnUpdate = _ => throw new InvalidOperationException("boom");
        new SceneObject("good").AddComponent<Recorder>().Log = log;
        player.RunFrames(2);
        var errors = capture.Errors.ToList();
        // One error per frame: the failing behaviour is called again in the second frame instead
        // of being dropped after its first exception.
        Assert.Equal(2, errors.Count);
        Assert.Contains("boom", errors[0]);
        Assert.Equal(2, log.Count(l => l == "good.update"));
    }
}
