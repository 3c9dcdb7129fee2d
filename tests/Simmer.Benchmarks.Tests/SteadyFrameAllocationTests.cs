using Simmer.Benchmarks;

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
}
