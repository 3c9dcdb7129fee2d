/*
 * Checks scene loading, the rules for which objects outlive a load, and the lookups by type, name
 * and path. A scene is registered as a name with a build delegate, and objects created in the
 * delegate become the scene's contents. LoadScene called outside a frame finishes before it
 * returns, while inside a frame it only records a request that is carried out when the frame ends.
 * The lookup tests build small trees with inactive or disabled parts to show what each search
 * skips.
 */
namespace Simmer.Engine.Tests.Core;

public class SceneTests
{
    /// <summary>
    /// Lets the lookups be tried with an interface as well as with the component class.
    /// </summary>
    private interface ITagged { }
    private sealed class Marker : Behaviour, ITagged { }

    [Fact]
    public void Loading_a_scene_destroys_its_objects_except_surviving_roots_and_builds_the_new_one_whole()
    {
        using var player = new HeadlessPlayer();
        var log = new List<string>();
        SceneManager.Register("Game", scene =>
        {
            var game = new SceneObject("Game");
            // As in a template build, awake is held back until the delegate returns, so the log is
            // attached in time and "built" comes first.
            game.AddComponent<Recorder>().Log = log;
            new SceneObject("scene", rect: false, game.Transform).AddComponent<Recorder>().Log = log;
            log.Add("built");
        });
        var keep = new SceneObject("keep");
        keep.AddComponent<Recorder>().Log = log;
        var keepChild = new SceneObject("keepChild", rect: false, keep.Transform);
        // Marks the root only, but its child moves to the persistent scene with it.
        SceneObject.DontDestroyOnLoad(keep);
        var gone = new SceneObject("gone");
        gone.AddComponent<Recorder>().Log = log;
        log.Clear();

        string? loaded = null;
        SceneManager.SceneLoaded += s => loaded = s.Name;
        var scene = SceneManager.LoadScene("Game");
        Assert.Equal("Game", SceneManager.ActiveScene.Name);
        Assert.Equal("Game", loaded);
        Assert.False(gone.IsAlive());
        Assert.True(keep.IsAlive());
        Assert.True(keepChild.IsAlive());
        Assert.Same(SceneManager.PersistentScene, keepChild.Scene);
        // The old scene is torn down completely before the new one is built.
        Assert.Equal(new[] { "gone.disable", "gone.destroy", "built", "Game.awake", "Game.enable", "scene.awake", "scene.enable" }, log);
        Assert.Equal(new[] { "Game" }, scene.RootObjects.Select(r => r.Name));

        // A second load keeps the survivor again; an object moved under it survives too.
        var moved = SceneObject.Find("Game/scene")!;
        // The new parent belongs to the persistent scene, so the object changes scene too and no
        // longer goes with the Game root it was built under.
        moved.Transform.SetParent(keep.Transform);
        SceneManager.LoadScene("Game");
        Assert.True(moved.IsAlive());
        Assert.Same(SceneManager.PersistentScene, moved.Scene);
        Assert.NotNull(SceneObject.Find("Game"));
    }

    [Fact]
    public void Find_by_type_goes_through_active_scene_roots_in_order_depth_first_then_survivors()
    {
        using var player = new HeadlessPlayer();
        // Created before the other objects but expected last, since survivors are searched after
        // the active scene.
        var survivor = new SceneObject("survivor");
        var s = survivor.AddComponent<Marker>();
        SceneObject.DontDestroyOnLoad(survivor);
        var a = new SceneObject("a");
        var aChild = new SceneObject("a1", rect: false, a.Transform);
        var disabled = aChild.AddComponent<Marker>();
        // Only the behaviour is off here, not its object, so the search skips it but must still go
        // down to a11 below.
        disabled.Enabled = false;
        var deep = new SceneObject("a11", rect: false, aChild.Transform).AddComponent<Marker>();
        var inactive = new SceneObject("a2", rect: false, a.Transform);
        inactive.AddComponent<Marker>();
        inactive.SetActive(false);
        var b = new SceneObject("b").AddComponent<Marker>();

        Assert.Same(deep, SceneObject.FindFirstObjectByType<Marker>());
        Assert.Same(deep, SceneObject.FindFirstObjectByType<ITagged>());
        var all = new List<Marker>();
        SceneObject.FindObjectsByType(all);
        // deep comes before b because the whole tree under a is searched before the next root. The
        // disabled and the inactive Marker are missing.
        Assert.Equal(new[] { deep, b, s }, all);
        Assert.Null(SceneObject.FindFirstObjectByType<Camera>());
    }

    [Fact]
    public void Find_by_name_and_path_sees_active_objects_only_while_transform_find_sees_all()
    {
        using var player = new HeadlessPlayer();
        var game = new SceneObject("Game");
        var scene = new SceneObject("scene", rect: false, game.Transform);
        var table = new SceneObject("table0", rect: false, scene.Transform);
        var hidden = new SceneObject("hidden", rect: false, scene.Transform);
        hidden.SetActive(false);

        Assert.Same(table, SceneObject.Find("Game/scene/table0"));
        Assert.Same(table, SceneObject.Find("/Game/scene/table0"));
        // A name without a slash matches at any depth, while a leading slash ties the first part
        // to a root.
        Assert.Same(table, SceneObject.Find("table0"));
        Assert.Same(game, SceneObject.Find("/Game"));
        Assert.Null(SceneObject.Find("/scene"));         // not a root
        Assert.Null(SceneObject.Find("Game/table0"));    // not a direct child
        Assert.Null(SceneObject.Find("Game/scene/hidden"));
        Assert.Null(SceneObject.Find("hidden"));
        Assert.Null(SceneObject.Find(""));
        // The path is relative to the transform it is called on and, unlike SceneObject.Find, also
        // reaches inactive objects.
        Assert.Same(hidden.Transform, game.Transform.Find("scene/hidden"));
        Assert.Same(scene.Transform, game.Transform.Find("scene"));
    }

    [Fact]
    public void Component_lookups_by_type_and_interface_in_children_and_parents()
    {
        using var player = new HeadlessPlayer();
        var root = new SceneObject("root");
        var mid = new SceneObject("mid", rect: false, root.Transform);
        var leaf = new SceneObject("leaf", rect: false, mid.Transform);
        var m1 = leaf.AddComponent<Marker>();
        var m2 = root.AddComponent<Marker>();
        // Makes leaf inactive through its parent, so m1 is found only with includeInactive until
        // mid is switched on again.
        mid.SetActive(false);

        Assert.Same(m2, root.GetComponentInChildren<ITagged>());
        Assert.Null(mid.GetComponentInChildren<Marker>());
        Assert.Same(m1, mid.GetComponentInChildren<Marker>(includeInactive: true));
        var list = new List<ITagged>();
        root.GetComponentsInChildren(list);
        Assert.Equal(new ITagged[] { m2 }, list);
        // The list is refilled, not appended to: it already held m2 and ends as m2, m1.
        root.GetComponentsInChildren(list, includeInactive: true);
        Assert.Equal(new ITagged[] { m2, m1 }, list);
        Assert.Same(m1, leaf.GetComponentInParent<Marker>(includeInactive: true));
        Assert.Same(m2, leaf.GetComponentInParent<Marker>()); // skips the inactive objects
        mid.SetActive(true);
        Assert.Same(m1, leaf.GetComponentInParent<Marker>());
        Assert.True(leaf.TryGetComponent<ITagged>(out var found) && found == m1);
        Assert.IsType<Marker>(leaf.GetComponent(typeof(Marker)));
        // AddComponent refuses a second Transform with an exception.
        Assert.Throws<ArgumentException>(() => leaf.AddComponent(typeof(Transform)));
    }

    /// <summary>
    /// Asks for two loads from inside its own Update and logs what it can still see at each later
    /// point of that frame.
    /// </summary>
    private sealed class LoadsFromUpdate : Behaviour
    {
        public readonly List<string> Log = new();
        public bool Load;
        protected override void Update()
        {
            if (!Load) return;
            Load = false;
            // The returned scene already carries its name, though nothing is built yet and the
            // active scene stays as it was.
            var next = SceneManager.LoadScene("Menu");
            SceneManager.LoadScene("Next"); // the last load asked for in a frame wins
            Log.Add($"update goes on: alive {this.IsAlive()}, active {SceneManager.ActiveScene.Name}, pending {SceneManager.IsLoadPending}, next {next.Name}");
            // Started after the requests, to show that the caller can still run routines while a
            // load is pending.
            StartRoutine(EndOfFrame());
        }

        protected override void LateUpdate()
        {
            // The count is 1 only after Update has logged, so the idle first frame writes nothing
            // and this entry is made once.
            if (Log.Count == 1) Log.Add($"late update: alive {this.IsAlive()}");
        }

        private System.Collections.IEnumerator EndOfFrame()
        {
            yield return new WaitForEndOfFrame();
            Log.Add($"end of frame: active {SceneManager.ActiveScene.Name}");
        }
    }

    [Fact]
    public void A_load_asked_for_in_an_update_leaves_the_caller_alive_until_the_frames_end()
    {
        using var player = new HeadlessPlayer();
        var built = new List<string>();
        SceneManager.Register("Menu", _ => built.Add("Menu"));
        SceneManager.Register("Next", _ => { built.Add("Next"); new SceneObject("next root"); });
        var caller = new SceneObject("button").AddComponent<LoadsFromUpdate>();
        // A frame with Load still false gets the caller's start over, so the load is asked for in
        // an ordinary update.
        player.RunFrame();
        caller.Load = true;
        player.RunFrame();
        // The end-of-frame wait still sees Untitled, so the scene is switched only after those
        // waits have resumed.
        Assert.Equal(new[]
        {
            "update goes on: alive True, active Untitled, pending True, next Menu",
            "late update: alive True",
            "end of frame: active Untitled",
        }, caller.Log);
        // The later request replaced the earlier one, so the Menu delegate never ran.
        Assert.Equal(new[] { "Next" }, built);
        Assert.False(caller.IsAlive());
        Assert.False(SceneManager.IsLoadPending);
        Assert.Equal("Next", SceneManager.ActiveScene.Name);
        Assert.NotNull(SceneObject.Find("next root"));
    }
}
