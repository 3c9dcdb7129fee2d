/*
 * Checks the basic life of a behaviour, from being added to being destroyed, by recording each
 * callback in order. Parallel test runs are switched off for the whole assembly, because tests
 * here set static engine state such as the time scale, the screen size and the asset root.
 */
using Simmer.Engine;

[assembly: CollectionBehavior(DisableTestParallelization = true)]

namespace Simmer.Engine.Tests;

public class LifecycleSmokeTests
{
    private sealed class Recorder : Behaviour
    {
        public readonly List<string> Calls = new();
        protected override void Awake() => Calls.Add("awake");
        protected override void OnEnable() => Calls.Add("enable");
        protected override void Start() => Calls.Add("start");
        protected override void Update() => Calls.Add("update");
        protected override void OnDisable() => Calls.Add("disable");
        protected override void OnDestroy() => Calls.Add("destroy");
    }

    [Fact]
    public void Callbacks_run_in_engine_order_and_destroy_waits_for_end_of_frame()
    {
        using var player = new HeadlessPlayer();
        var o = new SceneObject("a");
        var r = o.AddComponent<Recorder>();
        // Awake and enable run inside AddComponent, before any frame; start waits for the first
        // frame.
        Assert.Equal(new[] { "awake", "enable" }, r.Calls);
        player.RunFrame();
        Assert.Equal(new[] { "awake", "enable", "start", "update" }, r.Calls);
        SceneObject.Destroy(o);
        Assert.True(o.IsAlive());
        player.RunFrame();
        Assert.False(o.IsAlive());
        // The second update shows that the object still took part in the frame after Destroy;
        // disable then comes before destroy.
        Assert.Equal(new[] { "awake", "enable", "start", "update", "update", "disable", "destroy" }, r.Calls);
    }
}
