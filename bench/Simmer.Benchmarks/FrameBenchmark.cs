/*
 * Measures the engine's per-frame cost on a scene that no longer changes. Setup builds the scene
 * once and runs ten frames, so that each Start has launched its routine before timing begins.
 * SteadyFrame then steps that same player again and again, and its state carries over from one
 * call to the next.
 */
using System.Collections;
using BenchmarkDotNet.Attributes;
using Simmer.Engine;

namespace Simmer.Benchmarks;

/// <summary>
/// One steady frame of a scene of 2,000 objects with 4,000 components (besides their transforms):
/// 1,000 behaviours update every frame, 200 routines wait for a timer, 200 routines resume every
/// frame, the rest are idle.
/// </summary>
[MemoryDiagnoser]
[ShortRunJob]
public class FrameBenchmark
{
    private sealed class Mover : Behaviour
    {
        public float Travelled;
        protected override void Update() => Travelled += Time.DeltaTime;
    }

    private sealed class Waiter : Behaviour
    {
        protected override void Start() => StartRoutine(Wait());

        /// <summary>
        /// The million-second wait outlasts the run, so the loop makes its wait object during Setup
        /// and not in a measured frame.
        /// </summary>
        private static IEnumerator Wait()
        {
            while (true) yield return new WaitForSeconds(1_000_000f);
        }
    }

    private sealed class Ticker : Behaviour
    {
        public int Ticks;

        protected override void Start() => StartRoutine(Tick());

        private IEnumerator Tick()
        {
            while (true)
            {
                Ticks++;
                // Yielding null resumes the routine on the next frame and creates no object.
                yield return null;
            }
        }
    }

    private sealed class Idle : Behaviour { }

    private sealed class Data : Component { }

    private HeadlessPlayer? _player;

    [GlobalSetup]
    public void Setup()
    {
        Log.ToConsole = false;
        _player = new HeadlessPlayer();
        var root = new SceneObject("Game");
        for (var i = 0; i < 2000; i++)
        {
            // Every tenth object, 200 in all, goes under the root; the other 1,800 have no parent.
            var parent = i % 10 == 0 ? root.Transform : null;
            var o = new SceneObject("obj" + i, rect: false, parent);
            if (i < 1000) o.AddComponent<Mover>();
            else if (i < 1200) o.AddComponent<Waiter>();
            else if (i < 1400) o.AddComponent<Ticker>();
            else o.AddComponent<Idle>();
            o.AddComponent<Data>();
        }
        _player.RunFrames(10); // starts done, routines waiting or ticking
        // 400 is the 200 Waiters (1000 to 1199) plus the 200 Tickers (1200 to 1399); change it
        // together with those ranges.
        if (GameLoop.RoutineCount != 400) throw new InvalidOperationException($"{GameLoop.RoutineCount} routines instead of 400.");
    }

    [GlobalCleanup]
    public void Cleanup() => _player?.Dispose();

    [Benchmark]
    public void SteadyFrame() => _player!.RunFrame();
}
