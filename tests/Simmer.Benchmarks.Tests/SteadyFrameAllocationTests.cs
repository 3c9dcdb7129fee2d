using Simmer.Benchmarks;
using Simmer.Benchmarks.Restaurant;

[assembly: CollectionBehavior(DisableTestParallelization = true)]

namespace Simmer.Benchmarks.Tests;

/// <summary>
/// The benchmarks' own scenes, run for a number of steady frames: none may allocate on the thread.
/// A guard that CI runs on every change (the benchmarks show the times; this shows the bytes).
/// </summary>
public class SteadyFrameAllocationTests
{
    private const int WarmUp = 20;
    private const int Frames = 200;

    private static (Action Step, Action Cleanup) Engine()
    {
        var b = new FrameBenchmark();
        b.Setup();
        return (b.SteadyFrame, b.Cleanup);
    }

    private static (Action Step, Action Cleanup) Animation()
    {
        var b = new AnimationBenchmark();
        b.Setup();
        return (b.SteadyFrame, b.Cleanup);
    }

    private static (Action Step, Action Cleanup) Interface(Func<UiFrameBenchmarks, Action> step)
    {
        var b = new UiFrameBenchmarks();
        b.Setup();
        return (step(b), b.Cleanup);
    }

    private static (Action Step, Action Cleanup) Tweens(string kind)
    {
        var b = new TweenUpdateBenchmarks { Kind = kind };
        b.Setup();
        return (b.Update5000, b.Cleanup);
    }

    public static TheoryData<string, Func<(Action Step, Action Cleanup)>> Scenes => new()
    {
        { "engine: 2,000 objects, 1,000 updates, routines", Engine },
        { "animation", Animation },
        { "interface: pointer resting", () => Interface(b => b.InputFrameResting) },
        { "interface: pointer moving", () => Interface(b => b.InputFrameMoving) },
        { "interface: whole frame", () => Interface(b => b.WholeFrame) },
        { "5,000 number tweens", () => Tweens("float") },
        { "5,000 transform tweens", () => Tweens("transform") },
    };

    [Theory]
    [MemberData(nameof(Scenes))]
    public void Steady_frames_allocate_nothing(string scene, Func<(Action Step, Action Cleanup)> start)
    {
        var (step, cleanup) = start();
        try
        {
            for (var i = 0; i < WarmUp; i++) step();
            var before = GC.GetAllocatedBytesForCurrentThread();
            for (var i = 0; i < Frames; i++) step();
            var allocated = GC.GetAllocatedBytesForCurrentThread() - before;
            Assert.True(allocated == 0, $"{scene}: {allocated} bytes in {Frames} frames");
        }
        finally
        {
            cleanup();
        }
    }

    /// <summary>
    /// The full restaurant, with the pool keeping idle customer looks (with its 30 s expiry a look wanted
    /// again is built anew, see the benchmark). The pool still builds an instance when more customers,
    /// dishes or coins are out at once than ever before; a frame in which it built one is left out, and
    /// every other frame allocates nothing.
    /// </summary>
    [Fact]
    public void Restaurant_frames_in_which_the_pool_builds_nothing_allocate_nothing()
    {
        var b = new RestaurantFrameBenchmark { IdleLooks = "kept" };
        b.Setup();
        try
        {
            for (var i = 0; i < WarmUp; i++) b.SteadyFrame();
            long allocated = 0;
            var counted = 0;
            var allocating = new List<int>();
            for (var i = 0; i < 1000; i++)
            {
                var built = RestaurantFrameBenchmark.PoolBuilt;
                var before = GC.GetAllocatedBytesForCurrentThread();
                b.SteadyFrame();
                var bytes = GC.GetAllocatedBytesForCurrentThread() - before;
                if (RestaurantFrameBenchmark.PoolBuilt != built) continue;
                counted++;
                allocated += bytes;
                if (bytes > 0) allocating.Add(i);
            }
            Assert.True(counted >= 900, $"the pool built in {1000 - counted} of 1,000 frames");
            Assert.True(allocated == 0, $"{allocated} bytes in {allocating.Count} of {counted} frames (first: {string.Join(", ", allocating.Take(10))})");
        }
        finally
        {
            b.Cleanup();
        }
    }
}
