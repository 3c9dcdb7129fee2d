/*
 * Measures what the tween manager costs per frame and what a tween costs over a whole short life.
 * Both classes create a HeadlessPlayer in setup before any tween or scene object and dispose it in
 * cleanup. The first fills the manager once with endless tweens, so each measured call advances
 * the same population. The second creates, completes and drops its tweens inside each measured
 * call.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Simmer.Engine;
using Simmer.Engine.Tweening;

namespace Simmer.Benchmarks;

/// <summary>One frame of 5,000 running tweens: plain numbers, and moves of scene transforms.</summary>
[MemoryDiagnoser]
public class TweenUpdateBenchmarks
{
    private const int Count = 5000;
    private HeadlessPlayer? _player;
    private float[] _values = Array.Empty<float>();

    [Params("float", "transform")]
    public string Kind { get; set; } = "float";

    [GlobalSetup]
    public void Setup()
    {
        _player = new HeadlessPlayer();
        _values = new float[Count];
        for (var i = 0; i < Count; i++)
        {
            // The getter and setter run long after the loop, and a for loop shares one i among its
            // closures; without this copy they would index _values[5000], past the end.
            var k = i;
            // Durations cycle through ten values from 0.5 to 1.4 s (i = 13 gives 0.8), so the
            // tweens do not all turn around on the same frame.
            var duration = 0.5f + (i % 10) * 0.1f;
            if (Kind == "float")
                Tweens.To(() => _values[k], v => _values[k] = v, 1f, duration).SetLoops(-1, LoopType.Yoyo);
            else
                new SceneObject("t" + i).Transform.TweenLocalMove(new Vector3(i, 1, 2), duration).SetLoops(-1, LoopType.Yoyo);
        }
        // A zero-length step in setup keeps the cost of the first update out of the measurement.
        Tweens.Update(0, 0);
    }

    [GlobalCleanup]
    public void Cleanup() => _player?.Dispose();

    [Benchmark]
    public void Update5000() => Tweens.Update(1f / 60f, 1f / 60f);
}

/// <summary>Making a tween, finishing it and the manager dropping it.</summary>
[MemoryDiagnoser]
public class TweenLifetimeBenchmarks
{
    /// <summary>
    /// The accessors are cached in static fields so that the memory figures show the tween's own
    /// allocations, not new delegates per call.
    /// </summary>
    private static float s_value;
    private static readonly Func<float> s_get = () => s_value;
    private static readonly Action<float> s_set = v => s_value = v;
    private HeadlessPlayer? _player;
    private Transform? _transform;

    [GlobalSetup]
    public void Setup()
    {
        _player = new HeadlessPlayer();
        _transform = new SceneObject("t").Transform;
    }

    [GlobalCleanup]
    public void Cleanup() => _player?.Dispose();

    [Benchmark]
    public void ValueTweenCreateAndFinish()
    {
        // Complete ends the tween at once, and the zero-length update then lets the manager drop
        // it, so finished tweens do not pile up between calls.
        Tweens.To(s_get, s_set, 1f, 0.25f).Complete();
        Tweens.Update(0, 0);
    }

    [Benchmark]
    public void TransformMoveCreateAndFinish()
    {
        _transform!.TweenLocalMoveX(1f, 0.25f).Complete();
        Tweens.Update(0, 0);
    }

    [Benchmark]
    public void SequenceOfTwoCreateAndFinish()
    {
        Tweens.Sequence().Append(Tweens.To(s_get, s_set, 1f, 0.25f)).Append(Tweens.To(s_get, s_set, 0f, 0.25f)).Complete();
        Tweens.Update(0, 0);
    }
}
