/*
 * Checks how AnimationCurve evaluates its keys and how EngineEvent and UiEvent dispatch to their
 * listeners. The curve tests build small curves and compare sampled values with ones worked out by
 * hand. In the event tests listeners write to a list of strings, so the order of calls and any
 * call that should not have happened show up in one comparison.
 */
namespace Simmer.Engine.Tests.Scene3D;

public class CurveAndEventTests
{
    /// <summary>
    /// The ease rows follow 3t² - 2t³: at 0.25 that is 0.1875 - 0.03125 = 0.15625. Outside the
    /// keys, loop reads 1.25 as 0.25, while pingpong runs back and reads it as 0.75.
    /// </summary>
    [Theory]
    [InlineData("linear", 0.25f, 0.25f)]
    [InlineData("linear", 2f, 1f)]       // clamped after the end
    [InlineData("linear", -1f, 0f)]      // clamped before the start
    [InlineData("ease", 0.5f, 0.5f)]
    [InlineData("ease", 0.25f, 0.15625f)]
    [InlineData("ease", 0.75f, 0.84375f)]
    [InlineData("constant", 0.3f, 7f)]
    [InlineData("step", 0.99f, 0f)]
    [InlineData("step", 1f, 1f)]
    [InlineData("loop", 1.25f, 0.25f)]
    [InlineData("pingpong", 1.25f, 0.75f)]
    [InlineData("pingpong", -0.25f, 0.25f)]
    public void Curves_evaluate_hermite_segments_and_wrap(string kind, float time, float expected)
    {
        // The infinite out tangent in the step curve holds the first key's value right up to the
        // second key's time, so 0.99 still gives 0.
        var curve = kind switch
        {
            "linear" => AnimationCurve.Linear(0, 0, 1, 1),
            "ease" => AnimationCurve.EaseInOut(0, 0, 1, 1),
            "constant" => AnimationCurve.Constant(0, 1, 7),
            "step" => new AnimationCurve(new Keyframe(0, 0, 0, float.PositiveInfinity), new Keyframe(1, 1)),
            "loop" => new AnimationCurve(AnimationCurve.Linear(0, 0, 1, 1).Keys) { PostWrapMode = WrapMode.Loop },
            _ => new AnimationCurve(AnimationCurve.Linear(0, 0, 1, 1).Keys) { PreWrapMode = WrapMode.PingPong, PostWrapMode = WrapMode.PingPong },
        };
        Assert.Equal(expected, curve.Evaluate(time), 4);
    }

    [Fact]
    public void Curve_keys_stay_in_time_order_with_tangents_shaping_the_segment()
    {
        // The later key is passed first, so finding time 0 at index 0 shows that the constructor
        // sorts.
        var curve = new AnimationCurve(new Keyframe(2, 10), new Keyframe(0, 0, 0, 20));
        Assert.Equal(0, curve[0].Time);
        // The straight line gives 2.5 here. With a flat arrival at the second key, the Hermite sum
        // is 5.625 from the tangent plus 1.5625 from the value, about 7.19.
        Assert.True(curve.Evaluate(0.5f) > 5); // steep start overshoots the straight line
        // AddKey returns the index where the key landed, here between times 0 and 2.
        Assert.Equal(1, curve.AddKey(1, 3));
        Assert.Equal(3, curve.Evaluate(1), 4);
        Assert.Equal(2, curve.Duration);
        Assert.Equal(0, new AnimationCurve().Evaluate(1));
        Assert.Equal(4, new AnimationCurve(new Keyframe(1, 4)).Evaluate(-3));
    }

    [Fact]
    public void Events_call_persistent_then_runtime_actions_and_changes_apply_to_the_next_invoke()
    {
        var calls = new List<string>();
        var e = new EngineEvent<int>();
        Action<int> late = v => calls.Add($"late{v}");
        // This listener changes the list while it is being invoked; "late1" must not appear in the
        // calls.
        e.AddListener(v => { calls.Add($"run{v}"); e.AddListener(late); });
        e.AddPersistentListener(v => calls.Add($"bound{v}"));
        e.Invoke(1);
        Assert.Equal(new[] { "bound1", "run1" }, calls);
        calls.Clear();
        // The first invoke did add late, so without this removal "late2" would follow "run2".
        e.RemoveListener(late);
        e.Invoke(2);
        Assert.Equal(new[] { "bound2", "run2" }, calls);
        e.RemoveAllListeners();
        calls.Clear();
        e.Invoke(3);
        Assert.Equal(new[] { "bound3" }, calls);
        Assert.Equal(0, e.ListenerCount);
        Assert.Equal(1, e.PersistentListenerCount);
    }

    [Fact]
    public void Interface_events_log_a_failing_listener_and_go_on_while_engine_events_let_it_through()
    {
        using var capture = new LogCapture();
        var calls = new List<string>();
        var click = new Engine.UI.UiEvent<int>();
        click.AddListener(_ => throw new InvalidOperationException("broken"));
        // The broken listener comes first, so "after1" is reached only if its exception was
        // caught. The nested one joins during the first invoke and is heard from the second on.
        click.AddListener(v => { calls.Add($"after{v}"); click.AddListener(v2 => calls.Add($"late{v2}")); });
        click.Invoke(1);
        Assert.Equal(new[] { "after1" }, calls);
        Assert.Single(capture.Errors);
        click.Invoke(2);
        Assert.Equal(new[] { "after1", "after2", "late2" }, calls);

        var engine = new EngineEvent();
        engine.AddListener(() => throw new InvalidOperationException("broken"));
        Assert.Throws<InvalidOperationException>(engine.Invoke);
    }
}
